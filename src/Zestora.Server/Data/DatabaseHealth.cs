/*
 * Answers health checks from a shared last report and probes the database only when that report
 * has aged out. CheckAsync looks once without the semaphore and again while holding it, so callers
 * that waited reuse the probe just made. Changes of state are logged before the new report is
 * published.
 */
using System.Data.Common;
using Microsoft.Extensions.Logging;

namespace Zestora.Server.Data;

/// <summary>
/// Whether the database can take a write, probed at most once a second however often it is
/// asked (a load balancer polls, and so may anyone else: the probe writes).
/// </summary>
internal sealed class DatabaseHealth(Database database, ILogger<DatabaseHealth> log)
{
    public static readonly TimeSpan MaxAge = TimeSpan.FromSeconds(1);

    /// <summary>
    /// Admits one probe at a time; it guards writes to last.
    /// </summary>
    private readonly SemaphoreSlim probing = new(1, 1);
    private HealthReport? last;

    public async ValueTask<HealthReport> CheckAsync(CancellationToken ct)
    {
        if (Fresh(Volatile.Read(ref last)) is { } cached)
        {
            return cached;
        }
        await probing.WaitAsync(ct);
        try
        {
            // Another caller may have probed during the wait.
            if (Fresh(last) is { } probed)
            {
                return probed;
            }
            // Starts unhealthy and is timed before the probe, so the probe's duration counts
            // towards MaxAge.
            var report = new HealthReport(false, null, DateTimeOffset.UtcNow);
            try
            {
                var problem = await database.ProbeAsync(ct);
                report = report with { Healthy = problem is null, Problem = problem };
            }
            catch (Exception e) when (e is DbException or InvalidOperationException or IOException or TimeoutException)
            {
                report = report with { Problem = "The database failed its probe: " + e.Message };
            }
            // Logs a problem only when its text changes, so repeated failures do not fill the log.
            if (!report.Healthy && last?.Problem != report.Problem)
            {
                log.LogWarning("Unhealthy: {Problem}", report.Problem);
            }
            else if (report.Healthy && last is { Healthy: false })
            {
                log.LogInformation("Healthy again.");
            }
            Volatile.Write(ref last, report);
            return report;
        }
        finally
        {
            probing.Release();
        }
    }

    private static HealthReport? Fresh(HealthReport? report) =>
        report is not null && DateTimeOffset.UtcNow - report.CheckedAt < MaxAge ? report : null;
}
