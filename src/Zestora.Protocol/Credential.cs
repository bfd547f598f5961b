namespace Zestora.Protocol;

/// <summary>The account's credential: exactly 32 lowercase hexadecimal characters (128 bits).</summary>
public static class Credential
{
    public const int Length = 32;

    /// <summary>Only ASCII 0-9 and a-f: an uppercase credential is another credential, not a spelling.</summary>
    public static bool IsWellFormed(string? value)
    {
        if (value is null || value.Length != Length)
        {
            return false;
        }

        foreach (var c in value)
        {
            if (c is not ((>= '0' and <= '9') or (>= 'a' and <= 'f')))
            {
                return false;
            }
        }

        return true;
    }
}
