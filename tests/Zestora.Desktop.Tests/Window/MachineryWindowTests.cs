using System.Diagnostics;

namespace Zestora.Desktop.Tests.Window;

/// <summary>
/// The screen machinery in the real window at its opening size: the exit dialog opened over the
/// home screen and closed with its own button, the play screen's digit header, and its pause panel
/// opened and closed, all with real clicks.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class MachineryWindowTests : IDisposable
{
    // At 540×960 a pixel is two canvas units, and a world unit (the camera shows 19.2) is 50 pixels.
    private const float PixelsPerCanvasUnit = 0.5f;
    private const float PixelsPerWorldUnit = 50f;
    private const int MiddleX = 270;
    private const int MiddleY = 480;

    private static readonly TimeSpan WindowTimeout = TimeSpan.FromSeconds(20);
    private static readonly TimeSpan Settle = TimeSpan.FromSeconds(6);

    private readonly XServer x;
    private readonly string dataDir = Directory.CreateTempSubdirectory("zestora-machinery-").FullName;

    public MachineryWindowTests(XServer x) => this.x = x;

    public void Dispose() => Directory.Delete(dataDir, recursive: true);

    [WindowFact]
    public void The_quit_button_opens_the_exit_dialog_over_the_home_screen_and_its_no_button_closes_it()
    {
        using var game = GameProcess.Start(x, dataDir, ["--mute", "--screen", "welcome"]);
        game.WaitForWindow(WindowTimeout);
        Thread.Sleep(TimeSpan.FromSeconds(3));
        var before = Settled(game);

        var (quitX, quitY) = (45, 960 - 50); // bottom-left, 90 × 100 canvas units in
        game.Press(quitX, quitY);
        Thread.Sleep(150);
        game.Release();
        ShotUntil(game, p => IsPanelBody(p.Mean(PanelBody)), Settle);
        var open = Settled(game); // the dialog scales in: its buttons are where they belong once it stands still

        Assert.True(IsPanelBody(open.Mean(PanelBody)), $"no dialog panel in the middle of the window: {open.Mean(PanelBody)}");
        Assert.True(open.Brightness(Corner) <= 0.7 * before.Brightness(Corner) + 2, "the backdrop does not dim the screen behind the dialog");
        Assert.True(open.CountChanged(before, Header) > 2000, "the dialog has no title strip");

        var (noX, noY) = Canvas(-190f, -52.5f - 150f);
        game.Press(noX, noY);
        Thread.Sleep(150);
        game.Release();
        // The home screen keeps moving behind (the logo bobs, motes drift): judge the dialog's own places.
        bool Closed(Picture p) => !IsPanelBody(p.Mean(PanelBody)) && p.Brightness(Corner) >= 0.9 * before.Brightness(Corner) - 2;
        var closed = ShotUntil(game, Closed, Settle);

        Assert.True(Closed(closed),
            $"the dialog did not close with its No button: panel body {closed.Mean(PanelBody)}, corner {closed.Brightness(Corner):F0} (before {before.Brightness(Corner):F0})");
        Assert.True(closed.CountChanged(before, Header) < 500, "the dialog's title strip is still drawn");
        Assert.Equal(0, game.Terminate(TimeSpan.FromSeconds(10)));
    }

    [WindowFact]
    public void The_play_screen_draws_its_header_in_digits_and_pauses_under_its_panel_until_resumed()
    {
        using var game = GameProcess.Start(x, dataDir, ["--mute", "--screen", "play", "--level", "12"]);
        game.WaitForWindow(WindowTimeout);
        // The header comes in with the screen's cover fading out: wait until every number is there.
        var header = ShotUntil(game, p => HasDigit(p, World(-2.347083f, 8.3f)) && HasDigit(p, World(-2.347083f - 0.42f, 8.3f))
            && HasDigit(p, World(0.15f, 8.3f)) && HasDigit(p, World(1.6f + 1.345f, 8.3f)), Settle);

        // Each number is drawn in digit pictures: light glyphs with a dark outline on the orange bar.
        // Level 12 has two digits, its units digit moved right to centre them.
        Assert.True(HasDigit(header, World(-2.347083f, 8.3f)), "no units digit of level 12");
        Assert.True(HasDigit(header, World(-2.347083f - 0.42f, 8.3f)), "no tens digit of level 12");
        Assert.True(HasDigit(header, World(0.15f, 8.3f)), "no target units digit");
        Assert.True(HasDigit(header, World(1.6f + 1.345f, 8.3f)), "no score digit");
        Assert.False(HasDigit(header, World(-4.6f, 8.3f)), "digits where the bar should be plain");
        var bar = header.Mean(new PixelRect(10, 20, 30, 50));
        Assert.True(bar.R > 200 && bar.G > 90 && bar.B < 90, $"the header bar is not orange: {bar}");

        // The back key opens the pause panel; on a first game the tutorial hides the pause button for a while.
        Tools.Run(x.Display, "xte", "key Escape");
        var panel = ShotUntil(game, p => IsPanelBody(p.Mean(PausePanelBody)), Settle);
        if (!IsPanelBody(panel.Mean(PausePanelBody)))
        {
            game.Press(540 - (int)(95 * PixelsPerCanvasUnit), (int)(120 * PixelsPerCanvasUnit));
            Thread.Sleep(150);
            game.Release();
            panel = ShotUntil(game, p => IsPanelBody(p.Mean(PausePanelBody)), Settle);
        }

        Assert.True(IsPanelBody(panel.Mean(PausePanelBody)), "the pause panel did not open");
        Thread.Sleep(500); // the panel pops in
        panel = Picture.Load(game.Screenshot());
        var (resumeX, resumeY) = Canvas(0f, -59.5f + 50f);
        var green = panel.Mean(new PixelRect(resumeX - 95, resumeY - 6, 20, 12)); // left of the button's text
        Assert.True(green.G > green.R + 40 && green.G > green.B + 40, $"no green resume button on the panel: {green}");

        game.Press(resumeX, resumeY);
        Thread.Sleep(150);
        game.Release();
        var resumed = ShotUntil(game, p => !IsPanelBody(p.Mean(PausePanelBody)), Settle);
        Assert.False(IsPanelBody(resumed.Mean(PausePanelBody)), "resume did not close the pause panel");
        Assert.Equal(0, game.Terminate(TimeSpan.FromSeconds(10)));
    }

    private static PixelRect Whole => new(0, 0, 540, 960);

    private static PixelRect Corner => new(10, 880, 40, 40);

    // A plain part of a dialog's cream body, left of its message; and the orange strip above it.
    private static PixelRect PanelBody => Around(Canvas(-390f, -40f), 12);

    private static PixelRect PausePanelBody => Around(Canvas(-390f, -59.5f + 50f), 12);

    private static PixelRect Header => new(MiddleX - 150, MiddleY - 140, 300, 20);

    private static (int X, int Y) Canvas(float x, float y) =>
        ((int)(MiddleX + x * PixelsPerCanvasUnit), (int)(MiddleY - y * PixelsPerCanvasUnit));

    private static (int X, int Y) World(float x, float y) =>
        ((int)(MiddleX + x * PixelsPerWorldUnit), (int)(MiddleY - y * PixelsPerWorldUnit));

    private static PixelRect Around((int X, int Y) p, int half) => new(p.X - half, p.Y - half, half * 2, half * 2);

    private static bool IsPanelBody((double R, double G, double B) c) => c.R > 225 && c.G > 205 && c.B > 170 && c.R - c.B < 70;

    // A digit glyph: within a digit's box there are both light fill and dark outline pixels.
    private static bool HasDigit(Picture p, (int X, int Y) centre)
    {
        int light = 0, dark = 0;
        foreach (var (px, py) in new PixelRect(centre.X - 10, centre.Y - 14, 20, 28).Pixels())
        {
            var (r, g, b) = p.At(px, py);
            if (r > 230 && g > 210 && b > 150)
            {
                light++;
            }
            else if (r < 180 && g < 110)
            {
                dark++;
            }
        }

        return light > 20 && dark > 20;
    }

    // The home screen uncovers itself after its start: judge it once two shots in a row agree.
    private static Picture Settled(GameProcess game)
    {
        var last = Picture.Load(game.Screenshot());
        return ShotUntil(game, p =>
        {
            var still = p.CountChanged(last, Whole) < 500;
            last = p;
            return still;
        }, Settle);
    }

    private static Picture ShotUntil(GameProcess game, Func<Picture, bool> done, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            var shot = Picture.Load(game.Screenshot());
            if (done(shot) || clock.Elapsed > timeout)
            {
                return shot;
            }

            Thread.Sleep(200);
        }
    }
}
