using System.Security.Cryptography;
using Microsoft.AspNetCore.Identity;

namespace Zestora.Server.Console;

/// <summary>
/// Operators' passwords: ASP.NET Core's password hasher (PBKDF2 with a per-password salt, its
/// parameters kept in the hash), and the one-time passwords the command line hands out.
/// </summary>
internal static class Passwords
{
    public const int MinLength = 12;
    public const int MaxLength = 256;

    // No 0/o, 1/l/i: a one-time password is read off a terminal and typed by hand.
    private const string OneTimeAlphabet = "abcdefghjkmnpqrstuvwxyz23456789";
    private const int OneTimeGroups = 5;
    private const int OneTimeGroupLength = 4;

    private static readonly PasswordHasher<OperatorRow> Hasher = new();

    // Checked against when the name is unknown, so a wrong name costs as long as a wrong password.
    private static readonly Lazy<string> Decoy = new(() => Hash(OneTime()));

    public static string Hash(string password) => Hasher.HashPassword(null!, password);

    public static bool Verify(string hash, string password) =>
        Hasher.VerifyHashedPassword(null!, hash, password) != PasswordVerificationResult.Failed;

    public static void VerifyDecoy(string password) => Verify(Decoy.Value, password);

    /// <summary>About 99 random bits in five groups of four: "abcd-efgh-…".</summary>
    public static string OneTime()
    {
        var groups = new string[OneTimeGroups];
        for (var i = 0; i < groups.Length; i++)
        {
            groups[i] = RandomNumberGenerator.GetString(OneTimeAlphabet, OneTimeGroupLength);
        }
        return string.Join('-', groups);
    }

    /// <summary>Why a new password cannot be taken, or null when it can.</summary>
    public static string? Problem(string operatorName, string password, string confirmation)
    {
        if (password.Length < MinLength)
        {
            return $"The new password needs at least {MinLength} characters.";
        }
        if (password.Length > MaxLength)
        {
            return $"The new password may have at most {MaxLength} characters.";
        }
        if (password != confirmation)
        {
            return "The two new passwords differ.";
        }
        if (password.Contains(operatorName, StringComparison.OrdinalIgnoreCase))
        {
            return "The new password must not contain your operator name.";
        }
        return null;
    }
}
