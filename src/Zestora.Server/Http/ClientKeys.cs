using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Http;

namespace Zestora.Server.Http;

/// <summary>
/// Whom a rate limit counts: the client's address, an IPv6 one by its /64 (one household or
/// host gets a whole /64, so its single addresses are free to change), an IPv4-mapped one as IPv4.
/// </summary>
internal static class ClientKeys
{
    public static string Of(HttpContext context) => Of(context.Connection.RemoteIpAddress);

    public static string Of(IPAddress? address)
    {
        if (address is null)
        {
            return "none";
        }
        if (address.IsIPv4MappedToIPv6)
        {
            address = address.MapToIPv4();
        }
        if (address.AddressFamily != AddressFamily.InterNetworkV6)
        {
            return address.ToString();
        }
        Span<byte> bytes = stackalloc byte[16];
        address.TryWriteBytes(bytes, out _);
        bytes[8..].Clear();
        return new IPAddress(bytes).ToString() + "/64";
    }
}
