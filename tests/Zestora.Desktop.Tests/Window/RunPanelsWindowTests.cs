using StbImageSharp;
using Zestora.Engine;
using Zestora.Game;
using Zestora.Testing;

namespace Zestora.Desktop.Tests.Window;

/// <summary>
/// A short run of level 1 in the real window, with its target set to what any run reaches: the
/// time bar burning down, the game-over panel, the level result over it, the leaderboard filled
/// from the embedded server, and a share that saves the drawn screen and says so on it.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RunPanelsWindowTests : IDisposable
{
    private const float RunSeconds = 8f;
    private const float PixelsPerCanvasUnit = 0.5f;
    private const float PixelsPerWorldUnit = 50f;
    private const int MiddleX = 270;
    private const int MiddleY = 480;

    // Share and leaderboard end the row of round buttons on the result panel's lower edge (the panel is centred 70 up).
    private const float RoundRow = 70f - 300f;

    private static readonly TimeSpan WindowTimeout = TimeSpan.FromSeconds(20);
    private static readonly TimeSpan RunTimeout = TimeSpan.FromSeconds(RunSeconds + 15);
    private static readonly TimeSpan Settle = TimeSpan.FromSeconds(8);

    private readonly XServer x;
    private readonly string dataDir = Directory.CreateTempSubdirectory("zestora-run-panels-").FullName;

    public RunPanelsWindowTests(XServer x) => this.x = x;

    public void Dispose() => Directory.Delete(dataDir, recursive: true);

    [WindowFact]
    public void A_run_burns_down_ends_in_its_panels_and_the_leaderboard_and_share_work_from_them()
    {
        PrepareShortLevelOne();
        using var game = GameProcess.Start(x, dataDir, ["--mute", "--screen", "play", "--level", "1"]);
        game.WaitForWindow(WindowTimeout);

        // Mid-run: the fill has left the right end of the track and still reaches the bomb on the left.
        var running = ShotUntil(game, p => IsFill(p, BarLeft) && !IsFill(p, BarRight), RunTimeout);
        Assert.True(IsFill(running, BarLeft) && !IsFill(running, BarRight), "the time bar did not burn down from its right end");

        var over = ShotUntil(game, p => IsStrip(p.Mean(GameOverHeader), red: true), RunTimeout);
        Assert.True(IsStrip(over.Mean(GameOverHeader), red: true), $"no game-over panel: {over.Mean(GameOverHeader)}");

        var result = ShotUntil(game, p => IsStrip(p.Mean(ResultHeader), red: false), Settle);
        Assert.True(IsStrip(result.Mean(ResultHeader), red: false), $"no level result over the game-over panel: {result.Mean(ResultHeader)}");
        Thread.Sleep(1500); // its stars come one by one
        result = Picture.Load(game.Screenshot());

        Click(game, Canvas(GameOverPanel.RoundRowX[3], RoundRow));
        var board = ShotUntil(game, p => InkIn(p, FirstScore) > 15, Settle);
        Assert.True(InkIn(board, FirstScore) > 15, "the leaderboard shows no score at the top of the best-score board");
        Assert.True(board.CountChanged(result, LeaderboardRows) > 5000, "the leaderboard did not open over the result");

        Click(game, Canvas(0f, -1040f * 0.175f * 0.5f - 345f));
        var closed = ShotUntil(game, p => p.CountChanged(result, LeaderboardRows) < 1500, Settle);
        Assert.True(closed.CountChanged(result, LeaderboardRows) < 1500, "the leaderboard did not close");

        var picture = Path.Join(dataDir, "cache", ShareScreenShot.FileName);
        Click(game, Canvas(GameOverPanel.RoundRowX[2], RoundRow));
        Assert.True(SpinWait.SpinUntil(() => File.Exists(picture), Settle), "no shared picture was written");
        var info = ImageInfo.FromStream(new MemoryStream(File.ReadAllBytes(picture)))!.Value;
        Assert.Equal((540, 960, ColorComponents.RedGreenBlue), (info.Width, info.Height, info.ColorComponents));
        var shared = Picture.Load(picture);
        Assert.True(IsStrip(shared.Mean(ResultHeader), red: false), "the shared picture is not the screen the player saw");

        // A cream strip low on the screen, below the panel's buttons, says where the picture went, and goes again.
        var notice = ShotUntil(game, p => p.Brightness(NoticeBox) > closed.Brightness(NoticeBox) + 60, Settle);
        Assert.True(notice.Brightness(NoticeBox) > closed.Brightness(NoticeBox) + 60, "the share did not say where the picture is");
        Assert.True(notice.CountChanged(closed, ResultButtons) < 200, "the notice covers the panel's buttons");
        var gone = ShotUntil(game, p => p.Brightness(NoticeBox) < closed.Brightness(NoticeBox) + 10, TimeSpan.FromSeconds(ShareNotice.ShownSeconds + 2));
        Assert.True(gone.Brightness(NoticeBox) < closed.Brightness(NoticeBox) + 10, "the notice stayed on the screen");

        // The clipboard can only be read from outside with xclip; where it is missing the notice is all there is to see.
        if (Tools.OnPath("xclip"))
        {
            Assert.True(Tools.TryRun(x.Display, "xclip", ["-o", "-selection", "clipboard"], out var clipboard, out var why), why);
            Assert.Equal("I'm playing Zestora,Join with me now dear friend |My Best Score| 0 ||My Best Distance|1 |Download: ", clipboard);
        }

        Assert.Equal(0, game.Terminate(TimeSpan.FromSeconds(10)));
    }

    // The time bar's fill lies across world y 5.9, from x −4.2 to 4.2.
    // Below the fuse that runs along the fill's middle.
    private static PixelRect BarLeft => new(World(-3.7f, 0f).X - 4, World(0f, 5.79f).Y, 8, 2);

    private static PixelRect BarRight => new(World(3.9f, 0f).X - 4, World(0f, 5.79f).Y, 8, 2);

    // The panels' header strip (red on game over, green on the result), left of the title.
    private static PixelRect GameOverHeader => new(Canvas(-340f, 378f).X, Canvas(-340f, 378f).Y - 8, 40, 16);

    private static PixelRect ResultHeader => GameOverHeader;

    // The right-aligned first score of the best-score board, and the area of both boards.
    private static PixelRect FirstScore => new(Canvas(200f, 199f).X, Canvas(200f, 199f).Y, 70, 22);

    private static PixelRect LeaderboardRows => new(Canvas(-380f, 260f).X, Canvas(-380f, 260f).Y, 380, 300);

    // The notice's cream strip near the bottom, at its left margin where no line of text reaches.
    private static PixelRect NoticeBox => new(Canvas(-430f, -790f).X, Canvas(-430f, -790f).Y, 10, 20);

    // The result panel's row of round buttons.
    private static PixelRect ResultButtons => new(Canvas(-320f, RoundRow + 55f).X, Canvas(-320f, RoundRow + 55f).Y, 320, 55);

    private void PrepareShortLevelOne()
    {
        var maps = DefaultLevels.Build();
        maps[0].LimitTime = RunSeconds;
        maps[0].TargetScore = 0;
        new FileUtils { path = Path.Join(dataDir, "DataFile", "MapData.dat"), Maps = maps }.Save();

        // A returning player: no tutorial over the board.
        var preferences = new JsonFilePreferences(Path.Join(dataDir, DesktopHost.PreferencesFile), new RecordingLog());
        preferences.SetInt("TutNum", 1);
        preferences.Save();
    }

    private static void Click(GameProcess game, (int X, int Y) at)
    {
        game.Press(at.X, at.Y);
        Thread.Sleep(150);
        game.Release();
    }

    private static Picture ShotUntil(GameProcess game, Func<Picture, bool> done, TimeSpan timeout) => game.ScreenshotUntil(done, timeout);

    private static bool IsFill(Picture p, PixelRect r)
    {
        var (red, green, blue) = p.Mean(r);
        return green > red + 40 && green > blue + 40;
    }

    private static bool IsStrip((double R, double G, double B) c, bool red) =>
        red ? c.R > 180 && c.R > c.G + 80 && c.R > c.B + 40 : c.G > 150 && c.G > c.R + 40 && c.G > c.B + 60;

    // Dark brown text on the cream panel.
    private static int InkIn(Picture p, PixelRect r) => r.Pixels().Count(q =>
    {
        var (red, green, blue) = p.At(q.X, q.Y);
        return red < 140 && green < 100 && blue < 80;
    });

    private static (int X, int Y) Canvas(float x, float y) =>
        ((int)(MiddleX + x * PixelsPerCanvasUnit), (int)(MiddleY - y * PixelsPerCanvasUnit));

    private static (int X, int Y) World(float x, float y) =>
        ((int)(MiddleX + x * PixelsPerWorldUnit), (int)(MiddleY - y * PixelsPerWorldUnit));

    private static PixelRect Around((int X, int Y) p, int half) => new(p.X - half, p.Y - half, half * 2, half * 2);
}
