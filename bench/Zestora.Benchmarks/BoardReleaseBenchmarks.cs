using BenchmarkDotNet.Attributes;
using Zestora.Engine;
using Zestora.Game;
using Zestora.Testing;

namespace Zestora.Benchmarks;

/// <summary>
/// The frame in which a dragged chain of three is let go: the lines go, the fruits burst with
/// their pop-ups and the score. Each iteration first waits for the board to rest and drags a new
/// chain, so the frame is measured alone, one invocation at a time.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class BoardReleaseBenchmarks
{
    private readonly DrawList drawList = new();
    private HeadlessHost host = null!;
    private BoardBot bot = null!;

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
    }

    [IterationSetup]
    public void DragChainOfThree()
    {
        if (!host.RunUntil(BoardBot.BoardAtRest, 10f))
        {
            throw new InvalidOperationException("The board never came to rest");
        }

        var chain = bot.FindChain(3) ?? throw new InvalidOperationException("No chain of three on the board");
        bot.Drag(chain, release: false);
        host.PointerUp(BoardBot.ScreenPoint(chain[^1]));
    }

    [Benchmark(Description = "release frame: a chain of three lets go and bursts")]
    public void ReleaseFrame() => host.Frame();
}
