using System.Security.Cryptography;
using System.Text;

namespace Zestora.Server.Accounts;

/// <summary>The account credential: 128 random bits as 32 lowercase hex digits, kept only as its SHA-256.</summary>
internal static class AuthToken
{
    public const int Length = 32;

    public static string Create() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(Length / 2));

    /// <summary>Exactly the form <see cref="Create"/> makes; an uppercase hash is another credential, not a spelling.</summary>
    public static bool IsWellFormed(string? hash)
    {
        if (hash is null || hash.Length != Length)
        {
            return false;
        }
        foreach (var c in hash)
        {
            if (!char.IsAsciiDigit(c) && c is not (>= 'a' and <= 'f'))
            {
                return false;
            }
        }
        return true;
    }

    public static byte[] Digest(string hash)
    {
        Span<byte> ascii = stackalloc byte[Length];
        Encoding.ASCII.GetBytes(hash, ascii);
        return SHA256.HashData(ascii);
    }
}
