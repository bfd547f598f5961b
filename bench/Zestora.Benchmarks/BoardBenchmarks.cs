using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zestora.Engine;
using Zestora.Game;
using Zestora.Testing;

namespace Zestora.Benchmarks;

/// <summary>
/// Frames of the real "play" screen (level 1, a returning player, no server), each an engine
/// update with the scene drawn into a draw list as the window draws it: the idle frame of a
/// board at rest, and a frame of the board bot's play — waiting for rest, pressing, dragging
/// three frames a link, letting go, the burst and the refill — averaged over many chains.
/// <see cref="BoardReleaseBenchmarks"/> takes the release frame alone.
/// </summary>
[MemoryDiagnoser]
public class BoardBenchmarks
{
    private const int FramesPerLink = 3;

    private readonly DrawList drawList = new();
    private HeadlessHost host = null!;
    private BoardBot bot = null!;

    // The bot's play, a frame at a time: the points of the chain being dragged and how far along.
    private readonly List<Vector2> dragPoints = new();
    private int dragStep = -1;

    [GlobalSetup]
    public void Setup()
    {
        host = BoardBench.OpenPlay(drawList);
        bot = new BoardBot(host) { FramesPerLink = FramesPerLink };
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        ProcessState.Reset();
    }

    [Benchmark(Description = "idle frame: board at rest, no drag")]
    public void IdleFrame() => host.Frame();

    [Benchmark(Description = "play frame: the bot waits, drags, releases, the board refills")]
    public void PlayFrame()
    {
        if (dragStep < 0 && BoardBot.BoardAtRest() && bot.FindChain() is { } chain)
        {
            dragPoints.Clear();
            for (var i = 0; i < chain.Count; i++)
            {
                var point = BoardBot.ScreenPoint(chain[i]);
                if (i > 0)
                {
                    for (var step = 1; step < FramesPerLink; step++)
                    {
                        dragPoints.Add(Vector2.Lerp(dragPoints[^1], point, (float)step / FramesPerLink));
                    }
                }

                dragPoints.Add(point);
            }

            dragStep = 0;
            host.PointerDown(dragPoints[0]);
        }
        else if (dragStep >= 0 && ++dragStep < dragPoints.Count)
        {
            host.PointerMove(dragPoints[dragStep]);
        }
        else if (dragStep >= 0)
        {
            host.PointerUp(dragPoints[^1]);
            dragStep = -1;
        }

        host.Frame();
    }
}
