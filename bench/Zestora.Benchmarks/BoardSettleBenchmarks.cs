using BenchmarkDotNet.Attributes;
using Zestora.Engine;
using Zestora.Game;
using Zestora.Testing;

namespace Zestora.Benchmarks;

/// <summary>
/// The frames after a chain is let go: the burst, the refill falling from above and landing on
/// the fruits below, the bodies settling, until they sleep. Each iteration first waits for the
/// board to sleep, makes a snake of cells of one kind (column by column, so the chain takes whole
/// columns as a long chain does), drags it and lets go; the benchmark is the mean of the 2.5 s of
/// frames that follow, against the same frames of the board at rest. The cleanup prints after how
/// many frames the board was at rest (the bot's test) and every body asleep.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class BoardSettleBenchmarks
{
    private const int Frames = 150;

    private readonly DrawList drawList = new();
    private readonly List<int> atRest = [];
    private readonly List<int> asleep = [];
    private HeadlessHost host = null!;
    private BoardBot bot = null!;

    [Params(3, 10, 30)]
    public int ChainLength { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = BoardBench.OpenPlay(drawList);
        bot = new BoardBot(host);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        ProcessState.Reset();
        if (atRest.Count > 0)
        {
            Console.WriteLine($"// chain of {ChainLength}, frames after the release: at rest after {Median(atRest)}, every body asleep after {Median(asleep)} (medians of {atRest.Count})");
        }
    }

    [IterationSetup(Target = nameof(SettleFrames))]
    public void DragChain()
    {
        WaitForSleep();
        var chain = Snake(ChainLength);
        bot.Drag(chain, release: false);
        host.PointerUp(BoardBot.ScreenPoint(chain[^1]));
    }

    [IterationSetup(Target = nameof(RestingFrames))]
    public void WaitForSleep()
    {
        if (!host.RunUntil(() => BoardBot.BoardAtRest() && AllAsleep(), 20f))
        {
            throw new InvalidOperationException("The board never went to sleep");
        }
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Frames, Description = "frame of the board at rest")]
    public void RestingFrames() => host.Frames(Frames);

    [Benchmark(OperationsPerInvoke = Frames, Description = "frame of the 2.5 s after a chain's release")]
    public void SettleFrames()
    {
        int? rest = null, sleep = null;
        for (var i = 1; i <= Frames; i++)
        {
            host.Frame();
            rest ??= BoardBot.BoardAtRest() ? i : null;
            sleep ??= rest is not null && AllAsleep() ? i : null;
        }

        atRest.Add(rest ?? -1);
        asleep.Add(sleep ?? -1);
    }

    private static bool AllAsleep() => GlobalValues.FruitMap.TrueForAll(f => f.GetComponent<Rigidbody2D>() is not { } b || b.IsSleeping());

    private static int Median(List<int> values) => values.Order().ElementAt(values.Count / 2);

    // Up the first column, down the next, and so on, each cell of the kind of the first.
    private static List<Fruit> Snake(int length)
    {
        var chain = new List<Fruit>();
        for (var column = 0; chain.Count < length; column++)
        {
            for (var i = 0; i < fruitSpawn.Rows && chain.Count < length; i++)
            {
                var row = column % 2 == 0 ? i : fruitSpawn.Rows - 1 - i;
                var fruit = BoardBot.At(column, row) ?? throw new InvalidOperationException($"no fruit at {column},{row}");
                chain.Add(fruit);
            }
        }

        foreach (var fruit in chain)
        {
            fruit.type = chain[0].type;
        }

        return chain;
    }
}
