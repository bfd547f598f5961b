using Zestora.Desktop.Tests.PlayThrough;
using Zestora.Game;

namespace Zestora.Desktop.Tests.Window;

/// <summary>
/// The real game in a real window, on its home screen: started, looked at in windows of several
/// shapes, clicked, heard, and closed.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class DesktopWindowTests : IDisposable
{
    // The canvas is 1080 × 1920; points below are canvas units from the view's middle, y up.
    private const float CanvasHeight = 1920f;
    private const float CashoutY = -780f;

    private static readonly TimeSpan WindowTimeout = TimeSpan.FromSeconds(20);
    private static readonly TimeSpan Settle = TimeSpan.FromSeconds(8);
    private static readonly (int, int, int) Bar = (12, 10, 16);
    private static readonly (float X, float Y) SoundSwitch = (-440f, 860f);

    private readonly XServer x;
    private readonly string dataDir = Directory.CreateTempSubdirectory("zestora-window-").FullName;

    public DesktopWindowTests(XServer x) => this.x = x;

    public void Dispose() => Directory.Delete(dataDir, recursive: true);

    [WindowFact]
    public void The_home_screen_draws_shows_a_press_and_its_effect_and_its_choices_are_saved_on_the_way_out()
    {
        var soundFile = Path.Join(dataDir, "sound.wav");
        var data = new DataFolder(dataDir);
        using var game = GameProcess.Start(x, dataDir, ["--mute"], SoundToFile(soundFile));
        var window = game.WaitForWindow(WindowTimeout);
        Assert.Equal((540, 960), (window.Width, window.Height));
        var view = Letterbox.Fit(window.Width, window.Height);

        // The account stores what the server sent once it has signed in, and next only at its refresh,
        // minutes away: from then on only the exit saves.
        var home = WaitForHome(game, view, () => data.PreferenceInt(Account.LastEnergyKey) is not null);
        Assert.NotNull(data.PreferenceInt(Account.LastEnergyKey));
        Assert.Equal((540, 960), (home.Width, home.Height));
        var (distinct, topShare) = home.Palette();
        Assert.True(distinct > 500 && topShare < 0.9, $"the frame looks blank: {distinct} colours, the commonest covers {topShare:P0}");

        // Started without sound, the sound switch shows off; a click switches the stored choice off
        // (it showed on before), which the switch keeps in memory for the exit to save.
        Assert.True(IsGrey(home.Mean(SoundFace(view))), $"a game started with --mute shows its sound switch on: {home.Mean(SoundFace(view))}");
        HeldClick(game, Canvas(view, SoundSwitch.X, SoundSwitch.Y));
        Assert.False(game.TryScreenshotUntil(p => !IsGrey(p.Mean(SoundFace(view))), TimeSpan.FromSeconds(1.5), out _),
            "the sound switch of a game started with --mute shows on after a click");
        Assert.True(data.PreferenceInt(SoundMusicButtonControll.SoundKey) != 1, "the switch saved its choice itself: nothing here shows the exit saving");

        // Held down, the cash-out button shrinks and the grass shows at its ends; let go, it opens its form.
        Assert.True(IsBlue(home.Mean(CashoutEnd(view))), $"no cash-out button: {home.Mean(CashoutEnd(view))}");
        var (cashoutX, cashoutY) = Canvas(view, 0f, CashoutY);
        game.Press(cashoutX, cashoutY);
        var pressed = game.ScreenshotUntil(p => IsGreen(p.Mean(CashoutEnd(view))), Settle);
        game.Release();
        var form = game.ScreenshotUntil(p => ShowsCashoutForm(p, view), Settle);
        Assert.True(IsGreen(pressed.Mean(CashoutEnd(view))), $"the cash-out button did not shrink while held: {pressed.Mean(CashoutEnd(view))}");
        Assert.True(ShowsCashoutForm(form, view), $"the cash-out form did not open: {form.Mean(FormHeader(view))}, {form.Mean(FormBody(view))}");

        Assert.Equal(0, game.Terminate(TimeSpan.FromSeconds(10)));
        Assert.Equal(1, data.PreferenceInt(SoundMusicButtonControll.SoundKey));
        Assert.Equal(1, data.PreferenceInt(SoundMusicButtonControll.MusicKey));
        Assert.False(File.Exists(soundFile), "a muted game opened the sound device");
    }

    [WindowFact]
    public void The_view_keeps_its_portrait_shape_in_any_window_and_clicks_land_inside_it()
    {
        using var game = GameProcess.Start(x, dataDir, ["--mute", "--window", "800x600"]);
        var window = game.WaitForWindow(WindowTimeout);
        Assert.Equal((800, 600), (window.Width, window.Height));
        var view = Letterbox.Fit(window.Width, window.Height);
        var home = WaitForHome(game, view);

        Assert.True(view.X > 200, $"expected bars beside a portrait view, got {view}");
        Assert.Equal(Bar, home.At(view.X / 2, 300));
        Assert.Equal(Bar, home.At(view.X + view.Width + view.X / 2, 300));
        Assert.NotEqual(Bar, home.At(view.X + 2, 300));

        HeldClick(game, Canvas(view, 0f, CashoutY));
        var form = game.ScreenshotUntil(p => ShowsCashoutForm(p, view), Settle);
        Assert.True(ShowsCashoutForm(form, view), "a click on the letterboxed cash-out button did not open its form");

        // Made taller than 9:16 while running: the bars move above and below, the form with the view.
        var tall = game.Resize(600, 1200);
        var tallView = Letterbox.Fit(tall.Width, tall.Height);
        var resized = game.ScreenshotUntil(p => p.Height == 1200 && ShowsCashoutForm(p, tallView), Settle);
        Assert.Equal((600, 1200), (resized.Width, resized.Height));
        Assert.True(tallView.Y > 50 && tallView.Width == 600, $"expected bars above and below, got {tallView}");
        Assert.Equal(Bar, resized.At(300, tallView.Y / 2));
        Assert.Equal(Bar, resized.At(300, tallView.Y + tallView.Height + tallView.Y / 2));
        Assert.True(ShowsCashoutForm(resized, tallView), "the resized window lost the form");
        Assert.True(resized.Palette().Distinct > 500, "the resized window lost its picture");
    }

    [WindowFact]
    public void F11_fills_the_display_with_the_letterboxed_view_and_a_second_F11_gives_the_window_back()
    {
        using var game = GameProcess.Start(x, dataDir, ["--mute"]);
        var window = game.WaitForWindow(WindowTimeout);
        WaitForHome(game, Letterbox.Fit(window.Width, window.Height));
        var dimensions = Tools.Run(x.Display, "xdpyinfo").Split('\n').First(l => l.TrimStart().StartsWith("dimensions:", StringComparison.Ordinal));
        var size = dimensions.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1].Split('x').Select(int.Parse).ToArray();
        var (screenW, screenH) = (size[0], size[1]);

        Tools.Run(x.Display, "xte", "key F11");
        var full = game.WaitForWindowWhere(w => (w.X, w.Y, w.Width, w.Height) == (0, 0, screenW, screenH), Settle, "cover the display");
        var view = Letterbox.Fit(full.Width, full.Height);
        var shot = game.ScreenshotUntil(p => p.Width == screenW && IsHome(p, view), Settle);

        // The 9:16 view stands in the middle of the display, whole, with bars at its sides.
        Assert.Equal((screenW, screenH), (shot.Width, shot.Height));
        Assert.Equal(screenH, view.Height);
        Assert.True(IsHome(shot, view), $"the home screen is not where the view is: {shot.Mean(PlayButton(view))}");
        Assert.Equal(Bar, shot.At(view.X / 2, screenH / 2));
        Assert.Equal(Bar, shot.At(view.X + view.Width + view.X / 2, screenH / 2));
        foreach (var y in new[] { 5, screenH / 2, screenH - 5 })
        {
            Assert.NotEqual(Bar, shot.At(view.X + 5, y));
            Assert.NotEqual(Bar, shot.At(view.X + view.Width - 5, y));
        }

        Tools.Run(x.Display, "xte", "key F11");
        var back = game.WaitForWindowWhere(w => w == window, Settle, $"come back to {window}");
        var windowed = game.ScreenshotUntil(p => p.Width == window.Width, Settle);
        Assert.Equal((window.Width, window.Height), (windowed.Width, windowed.Height));
        Assert.Equal(window, back);
    }

    public static TheoryData<string> UnusableFolders => new() { "damaged database", "folder in the way of a file" };

    [WindowTheory]
    [MemberData(nameof(UnusableFolders))]
    public void A_data_folder_the_game_cannot_use_is_shown_in_the_window_until_the_player_closes_it_then_ends_with_1(string what)
    {
        var database = Path.Join(dataDir, EmbeddedServer.DatabaseFile);
        var folder = dataDir;
        byte[] damaged = [.. "not a database at all"u8, .. new byte[4096]];
        if (what == "damaged database")
        {
            File.WriteAllBytes(database, damaged);
        }
        else
        {
            // The data folder's parent is a file: the folder can't be made.
            var blocker = Path.Join(dataDir, "blocker");
            File.WriteAllText(blocker, "a file");
            folder = Path.Join(blocker, "data");
        }

        using var game = GameProcess.Start(x, folder, ["--mute"]);
        game.WaitForWindow(WindowTimeout);
        // The panel's cream body, on the plain blue of the problem screen.
        bool Shown(Picture p) => p.Mean(ProblemBody) is var (r, g, b) && r > 220 && g > 200 && b > 170
            && p.Mean(ProblemCorner) is var (cr, cg, cb) && Math.Abs(cr - 46) < 12 && Math.Abs(cg - 74) < 12 && Math.Abs(cb - 98) < 12;
        var shown = game.ScreenshotUntil(Shown, Settle);
        Assert.True(Shown(shown), $"no problem panel: body {shown.Mean(ProblemBody)}, corner {shown.Mean(ProblemCorner)}");
        Thread.Sleep(TimeSpan.FromSeconds(2));
        Assert.NotNull(game.Pid);

        game.Click(CloseButton);

        Assert.Equal(1, game.WaitForExit(TimeSpan.FromSeconds(15)));
        Assert.Contains(what == "damaged database" ? "the game server could not start" : "can't use its data folder", game.ErrorOutput);
        if (what == "damaged database")
        {
            Assert.Equal(damaged, File.ReadAllBytes(database));
            Assert.Equal([DesktopHost.PreferencesFile, EmbeddedServer.DatabaseFile], Directory.GetFiles(dataDir).Select(Path.GetFileName).Order());
        }
        else
        {
            Assert.Equal("a file", File.ReadAllText(Path.Join(dataDir, "blocker")));
        }
    }

    // At 540×960: the panel's body below its header, a corner of the background, and the Close button.
    private static readonly PixelRect ProblemBody = new(200, 560, 140, 40);
    private static readonly PixelRect ProblemCorner = new(4, 4, 30, 30);
    private static readonly (int X, int Y) CloseButton = (270, 730);

    [WindowFact]
    public void A_click_plays_the_button_sound_through_the_sound_device()
    {
        var soundFile = Path.Join(dataDir, "sound.wav");
        using var game = GameProcess.Start(x, dataDir, [], SoundToFile(soundFile));
        var window = game.WaitForWindow(WindowTimeout);
        var view = Letterbox.Fit(window.Width, window.Height);
        WaitForHome(game, view);

        // The home music plays from here on; the click must be found in what is written after the press only.
        var pressedAt = WaveFile.ReadMono16(soundFile).Length;
        HeldClick(game, Canvas(view, 0f, CashoutY));
        var form = game.ScreenshotUntil(p => ShowsCashoutForm(p, view), Settle);
        Assert.True(ShowsCashoutForm(form, view), "the click did not reach the cash-out button");
        Thread.Sleep(500);
        Assert.Equal(0, game.Terminate(TimeSpan.FromSeconds(10)));

        var recording = WaveFile.ReadMono16(soundFile);
        var click = WaveFile.ReadMono16(Path.Join(Path.GetDirectoryName(DesktopBuild.Dll), "assets", GameAssets.SoundClick));
        var likeness = WaveFile.Likeness(recording, click);
        Assert.True(likeness.Length > pressedAt, $"only {recording.Length} samples were written");
        var before = likeness[..pressedAt].Max();
        var after = likeness[pressedAt..].Max();
        var loudest = recording.Skip(Array.IndexOf(likeness, after, pressedAt)).Take(click.Length).Max(s => Math.Abs((int)s));
        Assert.True(before < 0.3, $"the button sound before the click: likeness {before:F2}");
        Assert.True(after > 0.6, $"no button sound after the click: likeness {after:F2}");
        Assert.True(loudest > click.Max(s => Math.Abs((int)s)) / 2, $"the button sound is too quiet: peak {loudest}");
    }

    // The home screen opens covered and uncovers once the level map waits behind it. The cover fades
    // a step a frame and takes the clicks until it has gone: wait until the play button stops changing.
    private static Picture WaitForHome(GameProcess game, Letterbox view, Func<bool>? also = null)
    {
        (double R, double G, double B)? last = null;
        var uncovered = game.TryScreenshotUntil(p =>
        {
            var now = p.Mean(PlayButton(view));
            var still = last is { } l && Math.Abs(now.R - l.R) + Math.Abs(now.G - l.G) + Math.Abs(now.B - l.B) < 2;
            last = now;
            return still && IsHome(p, view) && (also?.Invoke() ?? true);
        }, WindowTimeout, out var home);
        Assert.True(uncovered, $"the home screen did not uncover: {home.Mean(PlayButton(view))}\n{game.ErrorOutput}");
        return home;
    }

    // The game reads the mouse once a frame: a press let go before a slow frame comes is never seen.
    // Held until a frame has drawn a screenshot, it has been.
    private static void HeldClick(GameProcess game, (int X, int Y) at)
    {
        game.Press(at.X, at.Y);
        game.Screenshot();
        game.Release();
    }

    private static bool IsHome(Picture p, Letterbox view) => IsGreen(p.Mean(PlayButton(view)));

    private static bool ShowsCashoutForm(Picture p, Letterbox view) => IsHeaderBlue(p.Mean(FormHeader(view))) && IsCream(p.Mean(FormBody(view)));

    private static PixelRect PlayButton(Letterbox view) => Region(view, -120f, -560f, 16f, 16f);

    private static PixelRect FormHeader(Letterbox view) => Region(view, -250f, 450f, 20f, 20f);

    private static PixelRect FormBody(Letterbox view) => Region(view, -330f, -330f, 20f, 20f);

    // The switch's round face left of its icon: blue while it shows on, grey while it shows off.
    private static PixelRect SoundFace(Letterbox view) => Region(view, SoundSwitch.X - 40f, SoundSwitch.Y, 8f, 8f);

    // The button's left end: inside it at rest (360 units wide), outside it at nine tenths of that while held.
    private static PixelRect CashoutEnd(Letterbox view) => Region(view, -170f, CashoutY, 4f, 16f);

    // OpenAL Soft writes what it plays to a WAV file instead of a sound card, at the clips' own rate.
    private Dictionary<string, string> SoundToFile(string path)
    {
        var config = Path.Join(dataDir, "alsoft.conf");
        File.WriteAllText(config, $"[general]\ndrivers=wave\nchannels=mono\nsample-type=int16\nfrequency=44100\n[wave]\nfile={path}\n");
        return new Dictionary<string, string> { ["ALSOFT_CONF"] = config };
    }

    private static (int X, int Y) Canvas(Letterbox view, float x, float y)
    {
        var scale = view.Height / CanvasHeight;
        return ((int)(view.X + view.Width / 2f + x * scale), (int)(view.Y + view.Height / 2f - y * scale));
    }

    private static PixelRect Region(Letterbox view, float x, float y, float halfWidth, float halfHeight)
    {
        var (left, top) = Canvas(view, x - halfWidth, y + halfHeight);
        var (right, bottom) = Canvas(view, x + halfWidth, y - halfHeight);
        return new PixelRect(left, top, Math.Max(1, right - left), Math.Max(1, bottom - top));
    }

    private static bool IsGreen((double R, double G, double B) c) => c.G > c.R + 30 && c.G > c.B + 30;

    private static bool IsBlue((double R, double G, double B) c) => c.B > c.R + 60 && c.B > c.G + 20;

    private static bool IsGrey((double R, double G, double B) c) => Math.Max(c.R, Math.Max(c.G, c.B)) - Math.Min(c.R, Math.Min(c.G, c.B)) < 45;

    private static bool IsHeaderBlue((double R, double G, double B) c) => c.B > c.R + 60 && c.B > 180;

    private static bool IsCream((double R, double G, double B) c) => c.R > 225 && c.G > 205 && c.B > 170 && c.R - c.B < 70;
}
