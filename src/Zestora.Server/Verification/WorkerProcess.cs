using System.Diagnostics;
using System.Text;
using Zestora.Protocol;

namespace Zestora.Server.Verification;

/// <summary>
/// One verifier worker: a child process that replays one run at a time, a run in base64 per line
/// in, its verdict as JSON per line out. It is watched while it replays: past its CPU budget, or
/// gone, it is killed, and the pool starts another.
/// </summary>
internal sealed class WorkerProcess : IAsyncDisposable
{
    private static readonly TimeSpan Watch = TimeSpan.FromMilliseconds(50);
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(60);

    private readonly Process process;
    private readonly StringBuilder errors = new();

    private WorkerProcess(Process process) => this.process = process;

    public bool HasExited => process.HasExited;

    public int Id => process.Id;

    /// <summary>Starts the program and waits for it to have warmed up.</summary>
    public static async Task<WorkerProcess> StartAsync(string assembly, CancellationToken ct)
    {
        var process = Process.Start(VerifierProgram.StartInfo(assembly))
            ?? throw new InvalidOperationException("The run verifier did not start.");
        var worker = new WorkerProcess(process);
        process.ErrorDataReceived += (_, e) => worker.Note(e.Data);
        process.BeginErrorReadLine();
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(ct);
        limit.CancelAfter(StartLimit);
        string? first;
        try
        {
            first = await process.StandardOutput.ReadLineAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            first = null;
        }

        if (first != "ready")
        {
            var why = worker.LastErrors();
            await worker.DisposeAsync();
            throw new InvalidOperationException($"The run verifier did not get ready{(why.Length > 0 ? ": " + why : ".")}");
        }

        return worker;
    }

    /// <summary>
    /// Replays one run; null when the worker died or went past <paramref name="cpuBudget"/> of
    /// processor time on it (and was killed for it), with why in <paramref name="failure"/>.
    /// </summary>
    public async Task<(RunVerdict? Verdict, string Failure)> VerifyAsync(string base64, TimeSpan cpuBudget, CancellationToken ct)
    {
        var startCpu = Cpu();
        await process.StandardInput.WriteLineAsync(base64.AsMemory(), ct);
        await process.StandardInput.FlushAsync(ct);
        var answer = process.StandardOutput.ReadLineAsync(ct).AsTask();
        while (!answer.IsCompleted)
        {
            await Task.WhenAny(answer, Task.Delay(Watch, ct));
            if (!answer.IsCompleted && Cpu() - startCpu > cpuBudget)
            {
                Kill();
                return (null, "The run took too long to verify.");
            }
        }

        var line = await answer;
        if (line is null || !ProtocolJson.TryRead(line, ProtocolJson.Default.RunVerdict, out var verdict))
        {
            Kill();
            return (null, "The run could not be verified: the replay stopped." + (LastErrors() is { Length: > 0 } e ? " " + e : ""));
        }

        return (verdict, "");
    }

    public void Kill()
    {
        try
        {
            process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
            // already gone
        }
    }

    public async ValueTask DisposeAsync()
    {
        try
        {
            process.StandardInput.Close();
            using var wait = new CancellationTokenSource(TimeSpan.FromSeconds(2));
            await process.WaitForExitAsync(wait.Token);
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or InvalidOperationException)
        {
            Kill();
        }

        process.Dispose();
    }

    private TimeSpan Cpu()
    {
        try
        {
            process.Refresh();
            return process.TotalProcessorTime;
        }
        catch (InvalidOperationException)
        {
            return TimeSpan.Zero;
        }
    }

    private void Note(string? line)
    {
        if (line is null)
        {
            return;
        }

        lock (errors)
        {
            if (errors.Length > 4000)
            {
                errors.Remove(0, 2000);
            }

            errors.AppendLine(line);
        }
    }

    private string LastErrors()
    {
        lock (errors)
        {
            var text = errors.ToString().Trim();
            return text.Length > 300 ? text[^300..] : text;
        }
    }
}
