using System.Diagnostics;
using App;
using BenchmarkDotNet.Attributes;
using Zestora.Engine;
using Zestora.Game;
using Zestora.Testing;

namespace Zestora.Benchmarks;

/// <summary>
/// The play screen's frame as the game runs it: level 1 opened with an account signed in to the
/// real game server and the countdown started by the screen's own start sequence. Each frame is an
/// engine update and the scene drawn into a draw list as the window draws it: a steady frame of the
/// running countdown with the board at rest, and the mean frame of a chain cycle, in which the
/// board bot drags three fruits and lets go and the board bursts, refills and comes to rest again.
/// The window's budget is 16.7 ms a frame at 60 Hz; a steady frame should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class PlayFrameBenchmarks
{
    // Press, two links of three frames, release; then the burst after 0.5 s, the refill of one
    // fruit a frame and the fall, with room to spare before the next press.
    private const int CycleFrames = 150;
    private const float FrameTime = 1f / 60f;

    private readonly DrawList drawList = new();
    private GameServerFixture server = null!;
    private HeadlessHost host = null!;
    private BoardBot bot = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The account's periodic refresh is a server call every few minutes, not part of a frame.
        server = new GameServerFixture(o => o.EnergyInterval = 86_400);
        host = GameTestHost.Create();
        host.FrameTime = FrameTime;
        server.Use();
        var renderer = SceneRenderer.For(host.Engine);
        host.OnDraw = () => renderer.Render(drawList);
        bot = new BoardBot(host);

        // A returning player's level 1 with a countdown that outlasts any run of the benchmark, yet
        // small enough that a frame's time still comes off it in single precision.
        var maps = DefaultLevels.Build();
        maps[0].LimitTime = 100_000f;
        GlobalValues.Maps = maps;
        GlobalValues.level = 1;
        PlayerPrefs.SetInt("TutNum", 1);
        host.Load(ScreenNames.Play);

        // The server answers in real time, so the frames are paced to it until the run is under way.
        var clock = Stopwatch.StartNew();
        var frames = 0;
        while (!(GlobalValues.cdstart && AppData.Instance is { IsUserAuthorized: true } && BoardBot.BoardAtRest()))
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(20))
            {
                throw new InvalidOperationException("The run did not get under way: not signed in, not started or not at rest");
            }

            host.Frame();
            var ahead = ++frames * FrameTime - clock.Elapsed.TotalSeconds;
            if (ahead > 0)
            {
                Thread.Sleep(TimeSpan.FromSeconds(ahead));
            }
        }

        host.Frames(60);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        ProcessState.Reset();
        server.Dispose();
    }

    [Benchmark(Description = "steady play frame (board at rest, countdown running)")]
    public void SteadyFrame() => host.Frame();

    [Benchmark(Description = "play frame, mean over a chain of three dragged, burst and refilled", OperationsPerInvoke = CycleFrames)]
    public void ChainCycleFrame()
    {
        // A board can run out of chains of three (the game does not reshuffle); two plain fruits also go.
        var frames = 0;
        if ((bot.FindChain(length: 3) ?? bot.FindChain(length: 2)) is { } chain)
        {
            bot.Drag(chain);
            frames = 2 + (chain.Count - 1) * bot.FramesPerLink;
        }

        host.Frames(CycleFrames - frames);
    }
}
