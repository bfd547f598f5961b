using System.Security.Cryptography;
using System.Text;
using Zestora.Protocol;

namespace Zestora.Server.Accounts;

/// <summary>Issues credentials (128 random bits in the form <see cref="Credential"/> checks) and keeps only their SHA-256.</summary>
internal static class AuthToken
{
    public static string Create() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(Credential.Length / 2));

    public static byte[] Digest(string hash)
    {
        Span<byte> ascii = stackalloc byte[Credential.Length];
        Encoding.ASCII.GetBytes(hash, ascii);
        return SHA256.HashData(ascii);
    }
}
