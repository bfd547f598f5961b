using App;
using Zestora.Desktop;
using Zestora.Engine;
using Zestora.Game;
using Zestora.Testing;

namespace Zestora.DrawCheck;

/// <summary>
/// One stretch of a screen as the window would draw it: each frame's draw list, in order, made by
/// the real screens in the headless host at 60 frames a second against the real game server, laid
/// out with the window's fonts at the 540×960 letterbox of a 600×960 window.
/// </summary>
internal sealed record SceneFrames(string Name, IReadOnlyList<DrawList> Frames)
{
    public const float FrameTime = 1f / 60f;

    public static List<SceneFrames> Capture(FontLibrary fonts, int frames)
    {
        var scenes = new List<SceneFrames>();
        using var server = new GameServerFixture(o => o.EnergyInterval = 86_400);
        var host = GameTestHost.Create();
        try
        {
            host.FrameTime = FrameTime;
            server.Use();
            GameRandom.Seed(42);
            var renderer = SceneRenderer.For(host.Engine);
            renderer.TextMeasurer = new FontTextMeasurer(fonts);
            var list = new DrawList();
            List<DrawList>? recording = null;
            host.OnDraw = () =>
            {
                renderer.Render(list);
                recording?.Add(Copy(list));
            };

            List<DrawList> Record(int count)
            {
                recording = [];
                host.Frames(count);
                var done = recording;
                recording = null;
                return done;
            }

            // Home once its cover has gone and the account is in; the logo breathes.
            host.Load(ScreenNames.Welcome);
            Expect(host.RunPacedUntil(() => Signedin() && Camera.main?.GetComponent<WelcomeUI>() is { } w && !w.LoadOverlay.activeSelf, 20f), "home never settled");
            host.RunPaced(1f);
            scenes.Add(new SceneFrames("home, idle", Record(frames)));

            // The level map once its page has stopped sliding.
            host.Load(ScreenNames.SelectMap);
            host.RunPaced(4f);
            scenes.Add(new SceneFrames("level map, idle", Record(frames)));

            // A returning player's level 1 under way, the countdown running, the board at rest.
            var maps = DefaultLevels.Build();
            maps[0].LimitTime = 100_000f;
            GlobalValues.Maps = maps;
            GlobalValues.level = 1;
            PlayerPrefs.SetInt("TutNum", 1);
            host.Load(ScreenNames.Play);
            Expect(host.RunPacedUntil(() => GlobalValues.cdstart && Signedin() && BoardBot.BoardAtRest(), 20f), "the run never got under way");
            host.Frames(60);
            scenes.Add(new SceneFrames("board, in play", Record(frames)));

            // The longest chain there is, let go: the burst, the refill and the fall until all is still again.
            var bot = new BoardBot(host);
            var chain = bot.FindChain() ?? throw new InvalidOperationException("no chain on the board");
            bot.Drag(chain, release: false);
            host.PointerUp(BoardBot.ScreenPoint(chain[^1]));
            recording = [];
            host.Frame();
            host.RunUntil(() => !BoardBot.BoardAtRest(), 2f);
            host.RunUntil(BoardBot.BoardAtRest, 10f);
            host.Frames(30);
            scenes.Add(new SceneFrames($"board, a chain of {chain.Count} settling", recording));
            recording = null;
        }
        finally
        {
            host.Dispose();
            ProcessState.Reset();
        }

        return scenes;
    }

    private static bool Signedin() => AppData.Instance is { IsUserAuthorized: true };

    private static void Expect(bool condition, string what)
    {
        if (!condition)
        {
            throw new InvalidOperationException(what);
        }
    }

    private static DrawList Copy(DrawList from)
    {
        var copy = new DrawList { ClearColor = from.ClearColor };
        foreach (ref readonly var c in from.Commands)
        {
            copy.Add() = c;
        }

        return copy;
    }
}
