using System.Globalization;
using System.Text;

namespace Zestora.Server.Console;

/// <summary>
/// The paid list as CSV (RFC 4180, UTF-8, CRLF). Text that a spreadsheet would run as a formula
/// (starting with =, +, -, @, a tab or a carriage return) is written with a leading apostrophe.
/// </summary>
internal static class PaidCsv
{
    public const string Header = "payout_id,player_id,payout_name,coins,convert_ratio,paid_amount,requested_at_utc,paid_at_utc,paid_by,reference";

    public static string Write(IEnumerable<PayoutRow> rows)
    {
        var csv = new StringBuilder(Header).Append("\r\n");
        foreach (var p in rows)
        {
            csv.Append(p.Id).Append(',')
                .Append(p.AccountId).Append(',')
                .Append(Text(p.UserName)).Append(',')
                .Append(p.Amount).Append(',')
                .Append(p.ConvertRatio).Append(',')
                .Append(p.ConvertedAmount).Append(',')
                .Append(Time(p.CreatedAt)).Append(',')
                .Append(Time(p.DecidedAt ?? 0)).Append(',')
                .Append(Text(p.DecidedBy ?? "")).Append(',')
                .Append(Text(p.Reference ?? "")).Append("\r\n");
        }
        return csv.ToString();
    }

    public static string Text(string value)
    {
        if (value.Length > 0 && value[0] is '=' or '+' or '-' or '@' or '\t' or '\r')
        {
            value = "'" + value;
        }
        return value.AsSpan().IndexOfAny(",\"\r\n") >= 0 ? "\"" + value.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"" : value;
    }

    private static string Time(long unixSeconds) =>
        DateTimeOffset.FromUnixTimeSeconds(unixSeconds).UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);
}
