/*
 * Gathers the console's front page: database health, request and database metrics,
 * payout-independent dashboard figures and verification figures. Health and metrics are read
 * first, outside the try, so they still show when the dashboard queries fail with a database
 * error.
 */
using Zestora.Server.Data;
using Zestora.Server.Metrics;
using Zestora.Server.Verification;

namespace Zestora.Server.Console.Pages;

internal sealed class IndexModel(Dashboard dashboard, ServerMetrics metrics, DatabaseHealth health, RunVerification verification, TimeProvider clock)
    : ConsolePage(clock)
{
    public static readonly TimeSpan Window = TimeSpan.FromMinutes(5);
    public static readonly TimeSpan History = TimeSpan.FromMinutes(15);

    public DashboardFigures? Figures { get; private set; }

    public HealthReport Health { get; private set; } = null!;

    public DatabaseFigures Database { get; private set; } = null!;

    public List<RequestLine> Requests { get; private set; } = [];

    public VerificationFigures? Verdicts { get; private set; }

    public RunVerification Verification => verification;

    public string DatabaseKind => dashboard.DatabaseKind;

    /// <summary>
    /// Start of the current UTC day in Unix seconds: 1,000,000 % 86,400 is 49,600, which gives
    /// 950,400.
    /// </summary>
    public long Midnight => Now - Now % 86_400;

    public async Task OnGetAsync()
    {
        var ct = HttpContext.RequestAborted;
        Health = await health.CheckAsync(ct);
        Database = await metrics.DatabaseAsync(Window, ct);
        // A database that cannot take a write may still answer reads; the page says which it is either way.
        try
        {
            Figures = await dashboard.FiguresAsync(Midnight, ct);
            Verdicts = await dashboard.VerificationAsync(Now - 3600, ct);
        }
        catch (System.Data.Common.DbException)
        {
            // Drops figures already read when only the second query failed, so after a failure
            // both Figures and Verdicts are null.
            Figures = null;
        }
        var minutes = metrics.RequestHistory(History, TimeSpan.FromMinutes(1));
        // Each endpoint gets one point per minute of history, as requests per minute (0.5 a second
        // is 30); a minute without it counts as 0.
        Requests = metrics.Requests(Window)
            .Select(f => new RequestLine(f, minutes.Select(m => m.Figures.FirstOrDefault(e => e.Endpoint == f.Endpoint)?.PerSecond * 60 ?? 0).ToList()))
            .ToList();
    }
}
