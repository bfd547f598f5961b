using System.Diagnostics.CodeAnalysis;
using System.Security.Cryptography;
using Zestora.Protocol;

namespace Zestora.Game;

/// <summary>The app's constants and its random-hash generator.</summary>
public static class Config
{
    public const int APP_VERSION = 4;
    public const int CONVERT_RATIO = PlayerDefaults.CashoutConvertRatio;
    public const long MIN_CASHOUT = PlayerDefaults.CashoutMinAmount;
    public const int ENERGY_MAX = PlayerDefaults.EnergyMax;
    public const int ENERGY_DEFAULT_VALUE = PlayerDefaults.Energy;
    public const string AD_COLLECT_SCORE_PLACEMENT = "collectScore";
    public const string AD_ENERGY_REFILL_PLACEMENT = "energyRefill";

    /// <summary>The root of every call: the server's origin and "/api"; empty when no usable server is set.</summary>
    public static string BASE_API_URL => ServerSettings.ApiRoot;

    /// <summary>32 lowercase hexadecimal characters made from <paramref name="length"/> strong random bytes.</summary>
    [SuppressMessage("Security", "CA5351", Justification = "A digest of random bytes as a name, not a protection; the server issues its own credential.")]
    public static string GenerateRandomMD5(int length = 16) => Convert.ToHexStringLower(MD5.HashData(GenerateRandomBytes(length)));

    public static byte[] GenerateRandomBytes(int length)
    {
        var bytes = new byte[Math.Max(1, length)];
        RandomNumberGenerator.Fill(bytes);
        return bytes;
    }
}
