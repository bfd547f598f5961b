/*
 * Parses semicolon-separated listen URLs and decides which may be bound. Check takes each entry
 * apart with Split and passes its host to IsLoopback, throwing at the first entry that breaks a
 * rule and otherwise returning the trimmed list. AllLoopback uses the same parsing and host test
 * but answers only yes or no. No state is kept, and host names are not resolved.
 */
using System.Net;

namespace Zestora.Server;

/// <summary>Plain HTTP only on loopback: a credential crossing a network in clear text is refused at start.</summary>
internal static class ListenUrls
{
    public static string[] Check(string urls, bool allowInsecure)
    {
        var list = urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (list.Length == 0)
        {
            throw new ArgumentException("No listen URL was given.", nameof(urls));
        }
        foreach (var url in list)
        {
            var (scheme, host) = Split(url);
            if (scheme is not ("http" or "https"))
            {
                throw new ArgumentException($"The listen URL {url} is neither http nor https.", nameof(urls));
            }
            if (scheme == "http" && !IsLoopback(host) && !allowInsecure)
            {
                throw new InvalidOperationException(
                    $"Refusing plain HTTP on {url}, which is not a loopback address: serve https with a certificate "
                    + "(the Kestrel:Certificates:Default settings) or start with --insecure.");
            }
        }
        return list;
    }

    /// <summary>Every listen URL is on loopback: nobody but this machine reaches the server.</summary>
    public static bool AllLoopback(string urls) =>
        urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).All(url => IsLoopback(Split(url).Host));

    public static bool IsLoopback(string host)
    {
        if (host.Equals("localhost", StringComparison.OrdinalIgnoreCase))
        {
            return true;
        }
        // Split keeps the brackets of an IPv6 host, so they are trimmed before parsing. Wildcards
        // and names other than localhost do not parse, and so count as not loopback.
        return IPAddress.TryParse(host.Trim('[', ']'), out var address) && IPAddress.IsLoopback(address);
    }

    // Kestrel's wildcards ("*", "+") are not valid URI hosts, so split by hand.
    internal static (string Scheme, string Host) Split(string url)
    {
        var schemeEnd = url.IndexOf("://", StringComparison.Ordinal);
        if (schemeEnd < 0)
        {
            throw new ArgumentException($"The listen URL {url} has no scheme.", nameof(url));
        }
        var scheme = url[..schemeEnd].ToLowerInvariant();
        var rest = url[(schemeEnd + 3)..];
        var slash = rest.IndexOf('/', StringComparison.Ordinal);
        var authority = slash < 0 ? rest : rest[..slash];
        var host = authority.StartsWith('[')
            ? authority[..(authority.IndexOf(']', StringComparison.Ordinal) + 1)]
            : authority.Split(':')[0];
        return (scheme, host);
    }
}
