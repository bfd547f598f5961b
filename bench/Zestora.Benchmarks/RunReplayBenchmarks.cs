using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using Zestora.Game;
using Zestora.Protocol;
using Zestora.Testing;

namespace Zestora.Benchmarks;

/// <summary>
/// Verifying a run as a worker does, on one core: the whole replay (a fresh engine, the board,
/// every frame of the record, the verdict), without drawing. The runs are the board bot's at 60
/// frames a second: level 1 (61 s on the clock, 64 s of frames with the start and the settling)
/// and level 84 (227 s). The goal is a 61-s run in 100 ms, 600 times real time.
/// </summary>
[Config(typeof(OneCore))]
[MemoryDiagnoser]
public class RunReplayBenchmarks
{
    private RunRecord run = null!;

    [Params(1, 84)]
    public int Level { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        run = BotRun.Play(Level, 7);
        Console.WriteLine($"// level {Level}: {run.Frames.Count} frames, {run.Seconds:F1} s, score {run.Score}, record {run.Encode().Length} bytes");
    }

    [Benchmark]
    public int Replay()
    {
        var verdict = RunReplay.Verify(run);
        return verdict.score == run.Score ? verdict.frames : throw new InvalidOperationException("The replay went otherwise.");
    }

    /// <summary>
    /// The benchmark's process held to one core: the first, or the one ZESTORA_BENCH_CORE names
    /// (core 0 takes the machine's interrupts, so a quiet core gives steadier figures).
    /// </summary>
    public sealed class OneCore : ManualConfig
    {
        public OneCore() => AddJob(Job.Default.WithAffinity(new IntPtr(1L << Core())));

        private static int Core()
        {
            var named = Environment.GetEnvironmentVariable("ZESTORA_BENCH_CORE");
            if (string.IsNullOrEmpty(named))
            {
                return 0;
            }

            return int.TryParse(named, out var core) && core >= 0 && core < Math.Min(Environment.ProcessorCount, 63)
                ? core
                : throw new InvalidOperationException($"ZESTORA_BENCH_CORE must be a core number from 0 to {Environment.ProcessorCount - 1}, not \"{named}\".");
        }
    }
}
