using System.Threading.Channels;
using Microsoft.Extensions.Logging;
using Zestora.Protocol;

namespace Zestora.Server.Verification;

/// <summary>
/// A few verifier workers behind a bounded queue. Each worker replays one run at a time; one that
/// dies or runs over its CPU budget is killed and started again for the next run. A run that finds
/// the queue full is answered at once as busy rather than queued without end. Workers start on
/// first need (or on <see cref="Prepare"/>), so a server that never verifies never starts one.
/// </summary>
internal sealed class WorkerPool : IAsyncDisposable
{
    private readonly string? assembly;
    private readonly TimeSpan cpuBudget;
    private readonly ILogger log;
    private readonly Channel<Job> queue;
    private readonly Task[] loops;
    private readonly CancellationTokenSource stopping = new();
    private readonly TaskCompletionSource wanted = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int queued;

    public WorkerPool(string? assembly, int workers, int queueLength, TimeSpan cpuBudget, ILogger log)
    {
        this.assembly = assembly;
        this.cpuBudget = cpuBudget;
        this.log = log;
        Workers = Math.Max(1, workers);
        queue = Channel.CreateBounded<Job>(new BoundedChannelOptions(Math.Max(1, queueLength)) { FullMode = BoundedChannelFullMode.Wait });
        loops = new Task[Workers];
        for (var i = 0; i < loops.Length; i++)
        {
            loops[i] = Task.Run(RunAsync);
        }
    }

    public int Workers { get; }

    /// <summary>Runs waiting or being replayed now.</summary>
    public int Queued => Volatile.Read(ref queued);

    /// <summary>Starts the workers now, in the background: a game has started, so a run will come.</summary>
    public void Prepare() => wanted.TrySetResult();

    /// <summary>The run's verdict, or why there is none (<see cref="VerifyResult.Busy"/> when the queue is full).</summary>
    public Task<VerifyResult> VerifyAsync(byte[] record)
    {
        if (assembly is null)
        {
            return Task.FromResult(VerifyResult.Unavailable);
        }

        Prepare();
        var job = new Job(Convert.ToBase64String(record));
        if (!queue.Writer.TryWrite(job))
        {
            return Task.FromResult(VerifyResult.Busy);
        }

        Interlocked.Increment(ref queued);
        return job.Done.Task;
    }

    public async ValueTask DisposeAsync()
    {
        queue.Writer.TryComplete();
        stopping.Cancel();
        wanted.TrySetResult();
        try
        {
            await Task.WhenAll(loops);
        }
        catch (OperationCanceledException)
        {
        }

        while (queue.Reader.TryRead(out var job))
        {
            job.Done.TrySetResult(VerifyResult.Busy);
        }

        stopping.Dispose();
    }

    private async Task RunAsync()
    {
        await wanted.Task;
        WorkerProcess? worker = null;
        try
        {
            while (!stopping.IsCancellationRequested)
            {
                worker ??= await StartAsync();
                if (worker is null)
                {
                    // Could not start: answer what waits (its game stays open for the collect sent again), and try again shortly.
                    if (queue.Reader.TryRead(out var waiting))
                    {
                        Interlocked.Decrement(ref queued);
                        waiting.Done.TrySetResult(VerifyResult.Unavailable);
                        continue;
                    }

                    await Task.Delay(TimeSpan.FromSeconds(5), stopping.Token);
                    continue;
                }

                if (!await queue.Reader.WaitToReadAsync(stopping.Token))
                {
                    break;
                }

                if (!queue.Reader.TryRead(out var job))
                {
                    continue;
                }

                var (verdict, failure) = await VerifyOnAsync(worker, job);
                Interlocked.Decrement(ref queued);
                job.Done.TrySetResult(verdict is null ? VerifyResult.Failed(failure) : VerifyResult.Of(verdict));
                if (verdict is null || worker.HasExited)
                {
                    log.LogWarning("A run verifier was stopped: {Failure}", failure);
                    await worker.DisposeAsync();
                    worker = null;
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
        finally
        {
            if (worker is not null)
            {
                await worker.DisposeAsync();
            }
        }
    }

    // A worker that breaks mid-run (its pipe gone) has failed that run; the run is not tried again.
    private async Task<(RunVerdict? Verdict, string Failure)> VerifyOnAsync(WorkerProcess worker, Job job)
    {
        try
        {
            return await worker.VerifyAsync(job.Record, cpuBudget, CancellationToken.None);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException)
        {
            worker.Kill();
            return (null, "The run could not be verified: the replay stopped.");
        }
    }

    private async Task<WorkerProcess?> StartAsync()
    {
        try
        {
            return await WorkerProcess.StartAsync(assembly!, stopping.Token);
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or IOException)
        {
            log.LogError("A run verifier could not start: {Message}", e.Message);
            return null;
        }
    }

    private sealed record Job(string Record)
    {
        public TaskCompletionSource<VerifyResult> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
