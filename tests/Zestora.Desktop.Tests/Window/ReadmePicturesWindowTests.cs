using System.Diagnostics;
using Xunit.Abstractions;
using Zestora.Desktop.Tests.PlayThrough;
using Zestora.Engine;
using Zestora.Game;
using Zestora.Testing;

namespace Zestora.Desktop.Tests.Window;

/// <summary>
/// The README's pictures of a game, taken from this build's window at its opening size as a
/// player would see them: a fresh install's home with its exit dialog and cash-out form, the
/// level map, the first game's tutorial row mid-drag and bursting, a whole run of level 1 played
/// with the longest chains to its game-over panel; then, with level 1's target within reach of a
/// short run, the level result and a share's notice over it. Each screen is waited for and
/// judged before it is kept, so a picture never shows a screen half faded in.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ReadmePicturesWindowTests : IDisposable
{
    private const int MiddleX = 270;
    private const int MiddleY = 480;
    private const float PixelsPerCanvasUnit = 0.5f;
    private const float PixelsPerWorldUnit = 50f;

    // Level 1 as it ships: the chains are open from 2.7 s and the countdown runs 61 s.
    private static readonly TimeSpan RunStart = TimeSpan.FromSeconds(3.5);
    private static readonly TimeSpan FullRun = TimeSpan.FromSeconds(2.7 + 61);

    // The second game's level 1: a short run with a target that the longest chains reach in it.
    private const float ShortRunSeconds = 30f;
    private const int ShortRunTarget = 1000;

    // Sound on, as a player has it (the home screen's switch shows it), played into nothing.
    private static readonly Dictionary<string, string> Silent = new() { ["ALSOFT_DRIVERS"] = "null" };

    private static readonly TimeSpan WindowTimeout = TimeSpan.FromSeconds(20);
    private static readonly TimeSpan Settle = TimeSpan.FromSeconds(10);

    private readonly XServer x;
    private readonly ITestOutputHelper output;
    private readonly string dataDir = Directory.CreateTempSubdirectory("zestora-readme-").FullName;

    public ReadmePicturesWindowTests(XServer x, ITestOutputHelper output)
    {
        this.x = x;
        this.output = output;
    }

    public void Dispose() => Directory.Delete(dataDir, recursive: true);

    [ReadmePicturesFact]
    public void The_readme_pictures_of_home_its_dialogs_the_map_the_board_and_the_run_panels()
    {
        using (var game = GameProcess.Start(x, dataDir, ["--seed", "7"], Silent))
        {
            var layout = PlayThroughLayout.Measure(game.WaitForWindow(WindowTimeout));
            Until(game, p => IsGreen(p.Mean(Around((layout.PlayButton.X - 60, layout.PlayButton.Y), 8))), "the home screen");
            Thread.Sleep(1000);

            game.Key("Escape");
            Keep(game, "exit-dialog.png", p => IsOrange(p.Mean(ExitHeader)) && IsCream(p.Mean(ExitBody)), "the exit dialog", ExitDialog);
            game.Click(Canvas(-190f, -200f));
            Until(game, p => !IsCream(p.Mean(ExitBody)), "home again after Stay");

            game.Click(Canvas(0f, -780f));
            Keep(game, "cashout.png", p => IsHeaderBlue(p.Mean(FormHeader)) && IsCream(p.Mean(FormBody)), "the cash-out form", Form);
            game.Click(Canvas(365f, 450f));
            Until(game, p => !IsCream(p.Mean(FormBody)), "home again after the form's close button");

            game.Click(layout.PlayButton);
            Keep(game, "level-map.png", p => IsCream(p.Mean(Around(World(0f, 0.4f), 8))) && IsOrange(p.Mean(Around((layout.LevelOneMarker.X - 31, layout.LevelOneMarker.Y - 5), 3))),
                "the level map", Around(World(0f, 0.4f), 200));

            game.Click(layout.LevelOneMarker);
            var reader = new BoardReader(layout);
            Until(game, p => BoardReader.Known(reader.Read(p)) >= 40, "the board of level 1");
            var run = Stopwatch.StartNew();
            Thread.Sleep(RunStart);
            DragAndBurstTheTutorialRow(game, layout);
            PlayLongestChains(game, reader, layout, run, FullRun - TimeSpan.FromSeconds(8));
            Until(game, p => IsStrip(p.Mean(PanelHeader), red: true), "the game-over panel", FullRun - run.Elapsed + Settle);
            Keep(game, "game-over.png", p => IsStrip(p.Mean(PanelHeader), red: true), "the game-over panel with its stars", GameOverStars, TimeSpan.FromSeconds(2));
            Assert.Equal(0, game.Terminate(TimeSpan.FromSeconds(15)));
        }

        PrepareShortLevelOne();
        using (var game = GameProcess.Start(x, dataDir, ["--seed", "7", "--screen", "play", "--level", "1"], Silent))
        {
            var layout = PlayThroughLayout.Measure(game.WaitForWindow(WindowTimeout));
            var reader = new BoardReader(layout);
            Until(game, p => BoardReader.Known(reader.Read(p)) >= 40, "the board of the short level 1");
            var run = Stopwatch.StartNew();
            Thread.Sleep(RunStart);
            var end = TimeSpan.FromSeconds(2.7 + ShortRunSeconds);
            PlayLongestChains(game, reader, layout, run, end - TimeSpan.FromSeconds(4));
            Until(game, p => IsStrip(p.Mean(PanelHeader), red: false), $"the level result of a run meant to reach {ShortRunTarget}", end - run.Elapsed + Settle);
            var result = Keep(game, "level-result.png", p => IsStrip(p.Mean(PanelHeader), red: false), "the level result with its stars", ResultStars, TimeSpan.FromSeconds(2));

            game.Click(Canvas(GameOverPanel.RoundRowX[2], 70f - 300f));
            var (notice, _) = Until(game, p => p.Brightness(NoticeBox) > result.Brightness(NoticeBox) + 60, "the share's notice");
            ReadmePictures.Keep(notice, "share-notice.png");
            Assert.Equal(0, game.Terminate(TimeSpan.FromSeconds(15)));
        }
    }

    // The first game's tutorial row (row 3, columns 1 to 5, one kind whatever the seed), linked and
    // held, then let go.
    private void DragAndBurstTheTutorialRow(GameProcess game, PlayThroughLayout layout)
    {
        var row = Enumerable.Range(1, 5).Select(c => layout.Cells[c, 3]).ToList();
        game.Press(row[0].X, row[0].Y);
        for (var i = 1; i < row.Count; i++)
        {
            for (var step = 1; step <= 6; step++)
            {
                game.MoveTo(row[i - 1].X + (row[i].X - row[i - 1].X) * step / 6, row[i].Y);
                Thread.Sleep(25);
            }

            Thread.Sleep(80);
        }

        var (heldFile, held) = Until(game, p => Enumerable.Range(0, row.Count - 1).All(i => GoldBetween(p, row[i], row[i + 1]) > 60), "the tutorial row linked");
        ReadmePictures.Keep(heldFile, "board-drag.png");
        game.Release();
        var cells = row.Select(c => Around(c, 14)).ToList();
        var (burst, _) = Until(game, p => cells.All(c => p.CountChanged(held, c) > 150), "the tutorial row bursting");
        ReadmePictures.Keep(burst, "burst.png");
    }

    // Reads the resting board and drags its longest chain, again and again, until the time given.
    private void PlayLongestChains(GameProcess game, BoardReader reader, PlayThroughLayout layout, Stopwatch run, TimeSpan until)
    {
        while (run.Elapsed < until)
        {
            var chain = ChainSearch.Longest(reader.ReadResting(game));
            if (chain.Count >= 3 && run.Elapsed < until)
            {
                output.WriteLine($"{run.Elapsed.TotalSeconds,5:F1} s: a chain of {chain.Count}");
                game.Drag(chain.Select(c => layout.Cells[c.Column, c.Row]).ToList());
            }
        }
    }

    private void PrepareShortLevelOne()
    {
        var maps = DefaultLevels.Build();
        maps[0].LimitTime = ShortRunSeconds;
        maps[0].TargetScore = ShortRunTarget;
        new FileUtils { path = Path.Join(dataDir, "DataFile", "MapData.dat"), Maps = maps }.Save();
        var preferences = new JsonFilePreferences(Path.Join(dataDir, DesktopHost.PreferencesFile), new RecordingLog());
        preferences.SetInt("TutNum", 1);
        preferences.Save();
    }

    /// <summary>
    /// Waits for the screen, then for <paramref name="still"/> to stand still over two screenshots at
    /// least <paramref name="still"/>'s time apart (a panel's pop-in, its stars), and keeps the last.
    /// </summary>
    private Picture Keep(GameProcess game, string name, Func<Picture, bool> shown, string what, PixelRect still, TimeSpan? apart = null)
    {
        var pause = apart ?? TimeSpan.FromSeconds(0.6);
        Until(game, shown, what);
        var clock = Stopwatch.StartNew();
        var before = Picture.Load(game.Screenshot());
        while (true)
        {
            Thread.Sleep(pause);
            var file = game.Screenshot();
            var now = Picture.Load(file);
            if (shown(now) && now.CountChanged(before, still) < 30)
            {
                ReadmePictures.Keep(file, name);
                output.WriteLine($"{name}: {what}");
                return now;
            }

            Assert.True(clock.Elapsed < Settle, $"{what} did not stand still");
            before = now;
        }
    }

    /// <summary>Screenshots until one shows the screen: its file (the picture judged is the one kept) and the picture.</summary>
    private static (string File, Picture Picture) Until(GameProcess game, Func<Picture, bool> shown, string what, TimeSpan? timeout = null)
    {
        Assert.True(game.TryScreenshotUntil(shown, timeout ?? Settle, out var file, out var picture), $"{what} did not appear:\n{game.ErrorOutput}");
        return (file, picture);
    }

    // The link line's warm gold halfway between two linked fruits.
    private static int GoldBetween(Picture p, (int X, int Y) a, (int X, int Y) b) =>
        new PixelRect((a.X + b.X) / 2 - 8, (a.Y + b.Y) / 2 - 4, 16, 8).Pixels()
            .Count(q => p.At(q.X, q.Y) is var (r, g, bl) && r > 225 && g > 160 && bl < r - 10);

    private static PixelRect ExitHeader => Around(Canvas(-320f, 240f), 6);

    private static PixelRect ExitBody => Around(Canvas(-360f, 60f), 6);

    private static PixelRect ExitDialog => Around(Canvas(0f, 120f), 120);

    private static PixelRect FormHeader => Around(Canvas(-250f, 450f), 10);

    private static PixelRect FormBody => Around(Canvas(-330f, -330f), 10);

    private static PixelRect Form => Around(Canvas(0f, 100f), 150);

    // The run panels' header strip left of its title: red on the game-over panel, green on the result.
    private static PixelRect PanelHeader => new(Canvas(-340f, 378f).X, Canvas(-340f, 378f).Y - 8, 40, 16);

    private static PixelRect GameOverStars => new(Canvas(-350f, 290f).X, Canvas(-350f, 290f).Y, 350, 70);

    private static PixelRect ResultStars => new(Canvas(-300f, 300f).X, Canvas(-300f, 300f).Y, 300, 85);

    private static PixelRect NoticeBox => new(Canvas(-430f, -790f).X, Canvas(-430f, -790f).Y, 10, 20);

    private static (int X, int Y) Canvas(float cx, float cy) =>
        ((int)(MiddleX + cx * PixelsPerCanvasUnit), (int)(MiddleY - cy * PixelsPerCanvasUnit));

    private static (int X, int Y) World(float wx, float wy) =>
        ((int)(MiddleX + wx * PixelsPerWorldUnit), (int)(MiddleY - wy * PixelsPerWorldUnit));

    private static PixelRect Around((int X, int Y) p, int half) => new(p.X - half, p.Y - half, half * 2, half * 2);

    private static bool IsGreen((double R, double G, double B) c) => c.G > c.R + 30 && c.G > c.B + 30;

    private static bool IsCream((double R, double G, double B) c) => c.R > 225 && c.G > 205 && c.B > 170 && c.R - c.B < 70;

    private static bool IsHeaderBlue((double R, double G, double B) c) => c.B > c.R + 60 && c.B > 180;

    private static bool IsOrange((double R, double G, double B) c) => c.R > 200 && c.G > 80 && c.G < 190 && c.B < 90;

    private static bool IsStrip((double R, double G, double B) c, bool red) =>
        red ? c.R > 180 && c.R > c.G + 80 && c.R > c.B + 40 : c.G > 150 && c.G > c.R + 40 && c.G > c.B + 60;
}
