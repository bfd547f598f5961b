/*
 * Turns coin amounts and Unix seconds into console text, in the invariant culture and in UTC, so
 * the server's locale and time zone never change the output.
 */
using System.Globalization;

namespace Zestora.Server.Console;

/// <summary>How the console writes numbers and times: grouped digits, UTC to the minute.</summary>
internal static class ConsoleFormat
{
    public static string Coins(long value) => value.ToString("N0", CultureInfo.InvariantCulture);

    /// <summary>
    /// Only a positive value needs a sign added, since Coins already writes the minus: 1500 gives
    /// "+1,500", 0 gives "0" and -20 gives "-20".
    /// </summary>
    public static string Signed(long value) => (value > 0 ? "+" : "") + Coins(value);

    public static string Time(long unixSeconds) =>
        DateTimeOffset.FromUnixTimeSeconds(unixSeconds).UtcDateTime.ToString("yyyy-MM-dd HH:mm 'UTC'", CultureInfo.InvariantCulture);

    /// <summary>
    /// Null gives an empty string; otherwise t is a plain long, so the call goes to the other
    /// overload.
    /// </summary>
    public static string Time(long? unixSeconds) => unixSeconds is { } t ? Time(t) : "";

    public static string Day(long unixSeconds) =>
        DateTimeOffset.FromUnixTimeSeconds(unixSeconds).UtcDateTime.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>Month, day and time, for narrow columns.</summary>
    public static string Short(long unixSeconds) =>
        DateTimeOffset.FromUnixTimeSeconds(unixSeconds).UtcDateTime.ToString("MM-dd HH:mm", CultureInfo.InvariantCulture);

    public static string Clock(long unixSeconds) =>
        DateTimeOffset.FromUnixTimeSeconds(unixSeconds).UtcDateTime.ToString("HH:mm 'UTC'", CultureInfo.InvariantCulture);
}
