using System.Numerics;

namespace Zestora.Desktop.Tests.Window;

/// <summary>The real game in a real window: started, looked at, clicked, and closed.</summary>
[Collection(WindowCollection.Name)]
public sealed class DesktopWindowTests : IDisposable
{
    private static readonly TimeSpan WindowTimeout = TimeSpan.FromSeconds(20);
    private static readonly TimeSpan Settle = TimeSpan.FromSeconds(5);
    private static readonly (int, int, int) Bar = (12, 10, 16);

    private readonly XServer x;
    private readonly string dataDir = Directory.CreateTempSubdirectory("zestora-window-").FullName;

    public DesktopWindowTests(XServer x) => this.x = x;

    public void Dispose() => Directory.Delete(dataDir, recursive: true);

    [WindowFact]
    public void The_demo_screen_draws_reacts_to_a_click_and_closes_cleanly()
    {
        var soundFile = Path.Join(dataDir, "sound.wav");
        using var game = GameProcess.Start(x, dataDir, ["--mute", "--screen", "demo"], SoundToFile(soundFile));
        var window = game.WaitForWindow(WindowTimeout);
        Assert.Equal((540, 960), (window.Width, window.Height));
        var demo = new DemoLayout(window);

        Thread.Sleep(TimeSpan.FromSeconds(2));
        var before = Picture.Load(game.Screenshot());
        Assert.Equal((540, 960), (before.Width, before.Height));
        var (distinct, topShare) = before.Palette();
        Assert.True(distinct > 500 && topShare < 0.9, $"the frame looks blank: {distinct} colours, the commonest covers {topShare:P0}");

        // After two seconds the body has fallen and rests on the floor; where it started is empty.
        var (ox, oy) = demo.WorldToWindow(new Vector2(0.3f, -1.52f));
        var (r, g, b) = before.Mean(new PixelRect(ox - 5, oy - 5, 10, 10));
        Assert.True(r > 180 && r > g + 40 && g > b, $"no orange fruit resting on the floor at ({ox}, {oy}): {r:F0},{g:F0},{b:F0}");
        var (sx, sy) = demo.WorldToWindow(new Vector2(0.3f, 1.8f));
        Assert.True(before.Mean(new PixelRect(sx - 5, sy - 5, 10, 10)).R < 100, "the fruit is still where it started");

        var (bx, by) = demo.ButtonCenter;
        game.Press(bx, by);
        var pressed = game.ScreenshotUntil(p => p.Brightness(demo.Button) < 0.8 * before.Brightness(demo.Button), Settle);
        game.Release();
        var after = game.ScreenshotUntil(p => p.CountChanged(before, demo.Status) > 300, Settle);

        Assert.True(pressed.Brightness(demo.Button) < 0.8 * before.Brightness(demo.Button), "the button did not darken while pressed");
        Assert.InRange(after.Brightness(demo.Button), 0.97 * before.Brightness(demo.Button), 1.03 * before.Brightness(demo.Button));
        Assert.True(after.CountChanged(before, demo.Status) > 300, "the status label did not change after the click");
        Assert.Equal(0, after.CountChanged(before, demo.Title));

        Assert.Equal(0, game.Terminate(TimeSpan.FromSeconds(10)));
        Assert.True(File.Exists(Path.Join(dataDir, DesktopHost.PreferencesFile)), "preferences were not saved on the way out");
        Assert.False(File.Exists(soundFile), "a muted game opened the sound device");
    }

    [WindowFact]
    public void The_view_keeps_its_portrait_shape_in_any_window_and_clicks_land_inside_it()
    {
        using var game = GameProcess.Start(x, dataDir, ["--mute", "--screen", "demo", "--window", "800x600"]);
        var window = game.WaitForWindow(WindowTimeout);
        Assert.Equal((800, 600), (window.Width, window.Height));
        var demo = new DemoLayout(window);
        Thread.Sleep(TimeSpan.FromSeconds(1));
        var before = Picture.Load(game.Screenshot());

        var view = demo.View;
        Assert.True(view.X > 200, $"expected bars beside a portrait view, got {view}");
        Assert.Equal(Bar, before.At(view.X / 2, 300));
        Assert.Equal(Bar, before.At(view.X + view.Width + view.X / 2, 300));
        Assert.NotEqual(Bar, before.At(view.X + 2, 300));

        var (bx, by) = demo.ButtonCenter;
        game.Press(bx, by);
        Thread.Sleep(250);
        game.Release();
        var after = game.ScreenshotUntil(p => p.CountChanged(before, demo.Status) > 100, Settle);
        Assert.True(after.CountChanged(before, demo.Status) > 100, "a click on the letterboxed button did not reach it");

        // Made taller than 9:16 while running: the bars move above and below.
        var tall = game.Resize(600, 1200);
        var resized = game.ScreenshotUntil(p => p.Height == 1200, Settle);
        Assert.Equal((600, 1200), (resized.Width, resized.Height));
        var tallView = new DemoLayout(tall).View;
        Assert.True(tallView.Y > 50 && tallView.Width == 600, $"expected bars above and below, got {tallView}");
        Assert.Equal(Bar, resized.At(300, tallView.Y / 2));
        Assert.Equal(Bar, resized.At(300, tallView.Y + tallView.Height + tallView.Y / 2));
        Assert.True(resized.Palette().Distinct > 500, "the resized window lost its picture");
    }

    [WindowFact]
    public void F11_fills_the_display_with_the_letterboxed_view_and_a_second_F11_gives_the_window_back()
    {
        using var game = GameProcess.Start(x, dataDir, ["--mute", "--screen", "demo"]);
        var window = game.WaitForWindow(WindowTimeout);
        var dimensions = Tools.Run(x.Display, "xdpyinfo").Split('\n').First(l => l.TrimStart().StartsWith("dimensions:", StringComparison.Ordinal));
        var size = dimensions.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1].Split('x').Select(int.Parse).ToArray();
        var (screenW, screenH) = (size[0], size[1]);

        Tools.Run(x.Display, "xte", "key F11");
        var full = game.WaitForWindowWhere(w => (w.X, w.Y, w.Width, w.Height) == (0, 0, screenW, screenH), Settle, "cover the display");
        var shot = game.ScreenshotUntil(p => p.Width == screenW && p.Palette().Distinct > 500, Settle);

        // The 9:16 view stands in the middle of the display, whole, with bars at its sides.
        var view = new DemoLayout(full).View;
        Assert.Equal((screenW, screenH), (shot.Width, shot.Height));
        Assert.Equal(screenH, view.Height);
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

    [WindowFact]
    public void A_game_whose_own_server_cannot_open_its_database_says_so_and_ends_with_1()
    {
        Directory.CreateDirectory(Path.Join(dataDir, EmbeddedServer.DatabaseFile)); // a folder where the database file goes

        using var game = GameProcess.Start(x, dataDir, ["--mute"]);

        Assert.Equal(1, game.WaitForExit(TimeSpan.FromSeconds(30)));
        Assert.Contains("Zestora: the game server could not start", game.ErrorOutput);
    }

    [WindowFact]
    public void A_click_plays_the_button_sound_through_the_sound_device()
    {
        var soundFile = Path.Join(dataDir, "sound.wav");
        using var game = GameProcess.Start(x, dataDir, ["--screen", "demo"], SoundToFile(soundFile));
        var demo = new DemoLayout(game.WaitForWindow(WindowTimeout));
        Thread.Sleep(TimeSpan.FromSeconds(1));
        var before = Picture.Load(game.Screenshot());

        var (bx, by) = demo.ButtonCenter;
        game.Press(bx, by);
        Thread.Sleep(250);
        game.Release();
        game.ScreenshotUntil(p => p.CountChanged(before, demo.Status) > 300, Settle);
        Thread.Sleep(500);
        Assert.Equal(0, game.Terminate(TimeSpan.FromSeconds(10)));

        var samples = WaveFile.ReadMono16(soundFile);
        const int rate = 48_000;
        Assert.True(samples.Length > rate, $"only {samples.Length} samples were written");
        Assert.True(samples.AsSpan(0, rate / 2).ToArray().All(s => Math.Abs((int)s) < 8), "sound before the click");
        Assert.True(samples.Count(s => Math.Abs((int)s) > 1000) > 500, "the click made no audible sound");
    }

    // OpenAL Soft writes what it plays to a WAV file instead of a sound card.
    private Dictionary<string, string> SoundToFile(string path)
    {
        var config = Path.Join(dataDir, "alsoft.conf");
        File.WriteAllText(config, $"[general]\ndrivers=wave\nchannels=mono\nsample-type=int16\nfrequency=48000\n[wave]\nfile={path}\n");
        return new Dictionary<string, string> { ["ALSOFT_CONF"] = config };
    }
}
