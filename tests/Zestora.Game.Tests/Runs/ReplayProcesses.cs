using System.Text.Json;
using Zestora.Protocol;
using Zestora.Testing;

namespace Zestora.Game.Tests;

/// <summary>
/// Many runs at once, each in processes of their own: run labs play and record them with the
/// board bot and replay them where they were played; verifier workers, as the server runs them,
/// replay the records again elsewhere. Spread over a few processes of each, for the machine's cores.
/// </summary>
internal static class ReplayProcesses
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(10);

    public static int Parallel => Math.Clamp(Environment.ProcessorCount / 2, 1, 8);

    /// <summary>Plays "LEVEL:SEED:PROFILE" runs in run labs; each with its record and what its own process replayed.</summary>
    public static List<LabRun> Play(IReadOnlyList<string> runs)
    {
        var groups = Enumerable.Range(0, Parallel).Select(g => runs.Where((_, i) => i % Parallel == g).ToList()).Where(g => g.Count > 0);
        var labs = groups.Select(g => Task.Run(() => Lab(g))).ToArray();
        Task.WaitAll(labs);
        return labs.SelectMany(t => t.Result).OrderBy(r => runs.ToList().IndexOf(r.Run)).ToList();
    }

    /// <summary>Replays each record in verifier workers, as the server would: their verdicts, in the records' order.</summary>
    public static List<RunVerdict> Verify(IReadOnlyList<string> records)
    {
        var count = Math.Min(Parallel, records.Count);
        var workers = Enumerable.Range(0, count).Select(w => Task.Run(() => Worker(records.Where((_, i) => i % count == w).ToList()))).ToArray();
        Task.WaitAll(workers);
        var verdicts = new RunVerdict[records.Count];
        for (var w = 0; w < count; w++)
        {
            var mine = workers[w].Result;
            for (var k = 0; k < mine.Count; k++)
            {
                verdicts[w + k * count] = mine[k];
            }
        }

        return verdicts.ToList();
    }

    private static List<LabRun> Lab(List<string> runs)
    {
        using var lab = ChildProgram.Start("Zestora.RunLab", runs);
        var errors = lab.StandardError.ReadToEndAsync();
        var results = new List<LabRun>();
        while (lab.StandardOutput.ReadLine() is { } line)
        {
            results.Add(JsonSerializer.Deserialize<LabRun>(line)!);
        }

        if (!lab.WaitForExit(Limit) || lab.ExitCode != 0 || results.Count != runs.Count)
        {
            throw new InvalidOperationException($"The run lab stopped after {results.Count} of {runs.Count} runs: {errors.Result}");
        }

        return results;
    }

    private static List<RunVerdict> Worker(List<string> records)
    {
        using var worker = ChildProgram.Start("Zestora.Verifier", ["--worker"], input: true);
        var errors = worker.StandardError.ReadToEndAsync();
        if (worker.StandardOutput.ReadLine() != "ready")
        {
            throw new InvalidOperationException($"The verifier did not get ready: {errors.Result}");
        }

        var verdicts = new List<RunVerdict>();
        foreach (var record in records)
        {
            worker.StandardInput.WriteLine(record);
            worker.StandardInput.Flush();
            var line = worker.StandardOutput.ReadLine() ?? throw new InvalidOperationException($"The verifier stopped: {errors.Result}");
            verdicts.Add(JsonSerializer.Deserialize(line, ProtocolJson.Default.RunVerdict)!);
        }

        worker.StandardInput.Close();
        worker.WaitForExit(Limit);
        return verdicts;
    }
}
