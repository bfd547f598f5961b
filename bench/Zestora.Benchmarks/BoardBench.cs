using Zestora.Engine;
using Zestora.Game;
using Zestora.Testing;

namespace Zestora.Benchmarks;

/// <summary>The board benchmarks' screen: a returning player's level 1 under way, its board at rest, drawn every frame.</summary>
internal static class BoardBench
{
    public const float FrameTime = 1f / 60f;

    public static HeadlessHost OpenPlay(DrawList drawList)
    {
        var host = GameTestHost.Create();
        host.FrameTime = FrameTime;
        var renderer = SceneRenderer.For(host.Engine);
        host.OnDraw = () => renderer.Render(drawList);
        GameRandom.Seed(42);

        // A countdown that outlasts any run of the benchmark.
        var maps = DefaultLevels.Build();
        maps[0].LimitTime = 1_000_000f;
        GlobalValues.Maps = maps;
        GlobalValues.level = 1;
        PlayerPrefs.SetInt("TutNum", 1);
        host.Load(ScreenNames.Play);

        host.Frame();
        GameTestHost.TakeOffConnectionChecks();

        // Past the start sequence; chains may begin whether or not the screen runs one.
        host.RunFor(3f);
        GlobalValues.cdstart = true;
        if (!host.RunUntil(BoardBot.BoardAtRest, 5f))
        {
            throw new InvalidOperationException("The board never came to rest");
        }

        host.Frames(120);
        return host;
    }
}
