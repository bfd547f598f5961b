using Microsoft.Extensions.Logging;
using Zestora.Server.Data;

namespace Zestora.Server.Verification;

/// <summary>
/// Where a collected run is replayed: this instance's own workers, or, with the shared queue on
/// PostgreSQL, whichever instance's workers take it first (<see cref="JobTaker"/>). The request
/// that waits for a verdict never hosts a game itself.
/// </summary>
internal sealed class RunVerification : IAsyncDisposable
{
    private static readonly TimeSpan FirstPoll = TimeSpan.FromMilliseconds(10);
    private static readonly TimeSpan LongestPoll = TimeSpan.FromMilliseconds(100);

    private readonly RunStore runs;
    private readonly TimeSpan queueWait;

    public RunVerification(GameServerOptions options, RunStore runs, ILogger<RunVerification> log)
    {
        this.runs = runs;
        Enabled = options.VerifyRunsResolved;
        SharedQueue = options.VerifyJobTable;
        queueWait = TimeSpan.FromSeconds(options.VerifyCpuSeconds * 4 + 30);
        var assembly = VerifierProgram.Locate(options.Verifier);
        if (Enabled && assembly is null)
        {
            throw new InvalidOperationException(
                $"Runs are to be verified, but the verifier ({options.Verifier ?? VerifierProgram.AssemblyName + ".dll beside the server"}) is missing: "
                + "build src/Zestora.Verifier, name it with --verifier PATH, or start with --verify-runs off.");
        }
        if (options.VerifyWorkers > 0)
        {
            Pool = new WorkerPool(assembly, options.VerifyWorkers, options.VerifyQueue, TimeSpan.FromSeconds(options.VerifyCpuSeconds), log);
        }
    }

    /// <summary>Collects are credited only with the score their run replays to.</summary>
    public bool Enabled { get; }

    public bool SharedQueue { get; }

    /// <summary>This instance's workers; none when it only queues runs for others.</summary>
    public WorkerPool? Pool { get; }

    /// <summary>A game has started: have a worker warm by the time its run comes.</summary>
    public void Prepare()
    {
        if (Enabled && !SharedQueue)
        {
            Pool?.Prepare();
        }
    }

    public async Task<VerifyResult> VerifyAsync(byte[] record, CancellationToken ct)
    {
        if (!SharedQueue)
        {
            return Pool is { } pool ? await pool.VerifyAsync(record) : VerifyResult.Failed("The server cannot verify runs: it has no workers.");
        }

        var job = await runs.QueueAsync(record, ct);
        try
        {
            var waited = TimeSpan.Zero;
            var poll = FirstPoll;
            while (waited < queueWait)
            {
                await Task.Delay(poll, ct);
                waited += poll;
                poll = TimeSpan.FromTicks(Math.Min(poll.Ticks * 2, LongestPoll.Ticks));
                if (await runs.JobOutcomeAsync(job, ct) is { } outcome)
                {
                    return outcome.Verdict is { } verdict ? VerifyResult.Of(verdict) : VerifyResult.Failed(outcome.Failure ?? "The run could not be verified.");
                }
            }
            return VerifyResult.Busy;
        }
        finally
        {
            await runs.DropJobAsync(job, CancellationToken.None);
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (Pool is not null)
        {
            await Pool.DisposeAsync();
        }
    }
}
