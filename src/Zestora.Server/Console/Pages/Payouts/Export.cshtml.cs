/*
 * Checks the two days, fetches the payouts paid in that span, records the export in the audit
 * trail and returns the CSV as a download. A bad range leads back to the paid tab with a warning.
 */
using System.Globalization;
using System.Text;
using Microsoft.AspNetCore.Mvc;

namespace Zestora.Server.Console.Pages.Payouts;

/// <summary>The payouts marked paid between two days (both included), as CSV for the books.</summary>
internal sealed class ExportModel(PayoutDesk payouts, AuditTrail audit, TimeProvider clock) : ConsolePage(clock)
{
    public async Task<IActionResult> OnGetAsync(string? from, string? to)
    {
        if (!Day(from, out var first) || !Day(to, out var last) || last < first)
        {
            Warn("Choose the first and the last day of the export (the last one on or after the first).");
            return RedirectToPage("/Payouts/Index", new { tab = PayoutRow.Paid });
        }
        // The last day is parsed as its midnight, so one day is added to get an exclusive end:
        // first = last = 86,400 covers 86,400 up to but not including 172,800.
        var end = last + 86_400;
        var rows = await payouts.PaidBetweenAsync(first, end, HttpContext.RequestAborted);
        var range = $"{from} to {to}";
        // Written before the file is returned, so if this write throws, no export is handed out.
        await audit.WriteAsync(Acting.Audit(AuditActions.PaidExported, null, "paid list", $"{range}, {rows.Count} payouts"), Now, HttpContext.RequestAborted);
        var bytes = Encoding.UTF8.GetBytes(PaidCsv.Write(rows));
        return File(bytes, "text/csv; charset=utf-8", $"zestora-paid-{from}-to-{to}.csv");
    }

    private static bool Day(string? text, out long unixSeconds)
    {
        // The text is read as UTC and stays UTC, which the zero offset below requires. Null or any
        // other format gives false.
        var ok = DateTime.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var day);
        unixSeconds = ok ? new DateTimeOffset(day, TimeSpan.Zero).ToUnixTimeSeconds() : 0;
        return ok;
    }
}
