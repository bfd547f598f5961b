using System.Data.Common;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Zestora.Server.Data;

namespace Zestora.Server.Verification;

/// <summary>
/// Takes runs from the queue that instances sharing one PostgreSQL fill, as many at a time as this
/// instance has workers, and writes back their verdicts. Any instance with workers takes jobs, and
/// so does a server started only for that (--verify-only): verification grows by adding those.
/// A job whose taker went quiet is taken again; after a second try it is failed.
/// </summary>
internal sealed class JobTaker(RunStore runs, RunVerification verification, GameServerOptions options, ILogger<JobTaker> log) : BackgroundService
{
    private const int MostAttempts = 2;
    private static readonly TimeSpan Idle = TimeSpan.FromMilliseconds(50);

    private readonly string me = $"{Environment.MachineName}:{Environment.ProcessId}:{Guid.NewGuid():N}";
    private int inFlight;

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        if (verification.Pool is not { } pool)
        {
            return;
        }

        pool.Prepare();
        var stale = TimeSpan.FromSeconds(options.VerifyCpuSeconds * 3 + 30);
        while (!stoppingToken.IsCancellationRequested)
        {
            try
            {
                if (Volatile.Read(ref inFlight) >= pool.Workers || await runs.TakeJobAsync(me, stale, stoppingToken) is not { } job)
                {
                    await Task.Delay(Idle, stoppingToken);
                    continue;
                }

                Interlocked.Increment(ref inFlight);
                _ = RunAsync(pool, job.Id, job.Record, job.Attempts, stoppingToken);
            }
            catch (OperationCanceledException)
            {
                break;
            }
            catch (DbException e)
            {
                log.LogWarning("Taking a run to verify failed: {Message}", e.Message);
                await Task.Delay(TimeSpan.FromSeconds(1), CancellationToken.None);
            }
        }
    }

    private async Task RunAsync(WorkerPool pool, long job, byte[] record, long attempts, CancellationToken ct)
    {
        try
        {
            var result = attempts > MostAttempts
                ? VerifyResult.Failed("The run could not be verified: its replay never finished.")
                : await pool.VerifyAsync(record);
            if (!result.IsBusy)
            {
                await runs.FinishJobAsync(job, me, result.Verdict, result.Verdict is null ? result.Failure : null, ct);
            }
        }
        catch (Exception e) when (e is DbException or OperationCanceledException)
        {
            // Left taken: another taker picks it up once it has gone stale.
        }
        finally
        {
            Interlocked.Decrement(ref inFlight);
        }
    }
}
