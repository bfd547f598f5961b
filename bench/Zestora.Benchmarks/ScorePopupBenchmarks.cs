using BenchmarkDotNet.Attributes;
using Zestora.Engine;
using Zestora.Game;
using Zestora.Testing;

namespace Zestora.Benchmarks;

/// <summary>
/// What the release frame makes for each fruit of a chain: its score pop-up and its burst, copied
/// from the board's templates onto the fruit, for a whole board's fruits at once. The copies are
/// destroyed between iterations.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class ScorePopupBenchmarks
{
    private const int Fruits = 49;

    private readonly DrawList drawList = new();
    private readonly List<GameObject> made = new(2 * Fruits);
    private HeadlessHost host = null!;
    private Transform[] fruits = [];
    private GameObject popup = null!;
    private GameObject burst = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = BoardBench.OpenPlay(drawList);
        var board = GlobalValues.FruitMap;
        fruits = board.Select(f => f.transform).ToArray();
        popup = board[0].ScoreEffects[2]!;
        burst = board[0].ScoreEffects[3]!;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        ProcessState.Reset();
    }

    [IterationCleanup]
    public void DestroyCopies()
    {
        foreach (var copy in made)
        {
            Component.Destroy(copy);
        }

        made.Clear();
        host.Frame();
    }

    [Benchmark(OperationsPerInvoke = Fruits, Description = "a fruit's score pop-up and burst, copied onto it")]
    public void PopupsOfABoard()
    {
        foreach (var fruit in fruits)
        {
            made.Add(Component.Instantiate(popup, fruit));
            made.Add(Component.Instantiate(burst, fruit.position, fruit.rotation, fruit));
        }
    }
}
