using Xunit.Abstractions;
using Zestora.Desktop.Tests.PlayThrough;
using Zestora.Engine;
using Zestora.Game;
using Zestora.Testing;

namespace Zestora.Desktop.Tests.Window;

/// <summary>
/// The settings dialog, the energy count and the night world in the real window at its opening
/// size (540 × 960: a canvas unit is half a pixel). The pictures judged here are the README's too
/// (<see cref="ReadmePictures"/>).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SettingsWindowTests : IDisposable
{
    private const int MiddleX = 270;
    private const int MiddleY = 480;

    // The music slider's groove: 360 canvas units centred 10 right of the middle, 320 up.
    private const float SliderLeft = 10f - 180f;
    private const float SliderWidth = 360f;
    private const float MusicRowY = 320f;

    private static readonly TimeSpan WindowTimeout = TimeSpan.FromSeconds(20);
    private static readonly TimeSpan Settle = TimeSpan.FromSeconds(8);

    private readonly XServer x;
    private readonly ITestOutputHelper output;
    private readonly string dataDir = Directory.CreateTempSubdirectory("zestora-settings-").FullName;

    public SettingsWindowTests(XServer x, ITestOutputHelper output)
    {
        this.x = x;
        this.output = output;
    }

    public void Dispose() => Directory.Delete(dataDir, recursive: true);

    [WindowFact]
    public void The_settings_open_from_the_gear_a_slider_follows_a_drag_and_its_value_is_there_after_a_restart()
    {
        var data = new DataFolder(dataDir);
        Picture moved;
        using (var game = Home())
        {
            var home = Picture.Load(game.Screenshot());
            game.Click(Canvas(450f, -860f));
            var panel = game.ScreenshotUntil(p => ShowsPanel(p) && KnobAt(p, 1f), Settle);
            Assert.True(ShowsPanel(panel), $"no settings dialog: header {panel.Mean(Header)}, body {panel.Mean(Body)}");
            Assert.True(KnobAt(panel, 1f), "the music slider does not stand at full");
            Assert.True(panel.CountChanged(home, Around(Canvas(0f, 0f), 100)) > 5000, "the dialog did not come over the home screen");
            ReadmePictures.Keep(game, "settings.png");

            // Down on the knob, along the groove to 40 %, up.
            game.Drag([SliderPoint(1f), SliderPoint(0.7f), SliderPoint(0.4f)]);
            moved = game.ScreenshotUntil(p => KnobAt(p, 0.4f) && data.PreferenceInt(PlayerSettings.MusicVolumeKey) is >= 35 and <= 45, Settle);
            Assert.True(KnobAt(moved, 0.4f), "the knob did not follow the drag to 40 %");
            Assert.False(KnobAt(moved, 1f), "the knob is still at full");
            Assert.InRange(data.PreferenceInt(PlayerSettings.MusicVolumeKey) ?? -1, 35, 45);
            Assert.True(moved.CountChanged(panel, MusicValue) > 30, "the percentage beside the slider did not change");
            Assert.Equal(0, game.Terminate(TimeSpan.FromSeconds(10)));
        }

        // A new start opens the dialog with the slider where it was left.
        using (var game = Home())
        {
            game.Click(Canvas(450f, -860f));
            // Judged once the dialog has popped in and stands still.
            var again = game.ScreenshotUntil(p => ShowsPanel(p) && KnobAt(p, 0.4f) && p.CountChanged(moved, MusicRow) < 150, Settle);
            Assert.True(KnobAt(again, 0.4f), "after the restart the music slider is not where it was left");
            Assert.True(again.CountChanged(moved, MusicRow) < 150, "the music row does not look as it was left");
            Assert.Equal(0, game.Terminate(TimeSpan.FromSeconds(10)));
        }
    }

    [WindowFact]
    public void The_energy_count_reads_against_its_yellow_bar_at_a_contrast_of_at_least_4_5_to_1()
    {
        using var game = Home();
        var home = game.ScreenshotUntil(p => Contrast(p, EnergyCount, darkText: true) >= 4.5, Settle);
        ReadmePictures.Keep(game, "home.png");

        // WCAG's contrast ratio of the text's own colour against what is around it; AA asks 4.5:1.
        var energy = Contrast(home, EnergyCount, darkText: true);
        var balance = Contrast(home, BalanceCount, darkText: false);
        output.WriteLine($"contrast on the screen: energy count {energy:F1}:1, balance {balance:F1}:1");
        Assert.True(energy >= 4.5, $"the energy count has a contrast of {energy:F1}:1");
        Assert.Equal(0, game.Terminate(TimeSpan.FromSeconds(10)));
    }

    [WindowFact]
    public void The_night_worlds_moon_is_a_crescent_with_the_sky_through_its_bite()
    {
        var preferences = new JsonFilePreferences(Path.Join(dataDir, DesktopHost.PreferencesFile), new RecordingLog());
        preferences.SetInt(GameOver.BackgroundKey, 5);
        preferences.SetInt("TutNum", 1);
        preferences.Save();
        using var game = GameProcess.Start(x, dataDir, ["--mute", "--screen", "play", "--level", "1"]);
        game.WaitForWindow(WindowTimeout);

        // The moon sits at 76 % across and 13 % down the picture, a tenth of its width in radius;
        // judged once the screen's cover has gone and the sky stands still.
        Picture? before = null;
        var night = game.ScreenshotUntil(p =>
        {
            var still = before is not null && p.CountChanged(before, Sky) < 20;
            before = p;
            return still && p.Brightness(Bite) > p.Brightness(Halo) + 5;
        }, Settle);
        ReadmePictures.Keep(game, "night-moon.png");
        Assert.True(night.Brightness(Bite) > night.Brightness(Halo) + 5,
            $"the bite ({night.Brightness(Bite):F0}) is darker than the halo beside the moon ({night.Brightness(Halo):F0})");
        Assert.True(night.Brightness(Crescent) > night.Brightness(Bite) + 40, "no bright crescent beside the bite");
        Assert.Equal(0, game.Terminate(TimeSpan.FromSeconds(10)));
    }

    private static PixelRect Header => Around(Canvas(-250f, 450f), 8);

    private static PixelRect Body => Around(Canvas(0f, 100f), 8);

    private static PixelRect MusicValue => new(MiddleX + 110, MiddleY - (int)(MusicRowY / 2) - 14, 70, 28);

    private static PixelRect MusicRow => new(MiddleX - 190, MiddleY - (int)(MusicRowY / 2) - 20, 380, 40);

    // Inside the bar, where "20 / 20" is written, and the balance plate's number.
    private static PixelRect EnergyCount => new(190, 40, 90, 20);

    private static PixelRect BalanceCount => new(430, 36, 40, 28);

    private static PixelRect Sky => new(300, 100, 200, 60);

    private static PixelRect Bite => Around((410 + 24, 125 - 13), 3);

    private static PixelRect Halo => Around((410 - 70, 125), 3);

    private static PixelRect Crescent => Around((410 - 38, 125 + 16), 3);

    // With sound (into nothing: OpenAL's null driver), since --mute holds the volume sliders still.
    private GameProcess Home()
    {
        var game = GameProcess.Start(x, dataDir, [], new Dictionary<string, string> { ["ALSOFT_DRIVERS"] = "null" });
        game.WaitForWindow(WindowTimeout);
        // Uncovered and standing still: the cover's fade is over, so a click reaches the screen.
        Picture? before = null;
        var home = game.ScreenshotUntil(p =>
        {
            var still = before is not null && p.CountChanged(before, Around(Canvas(0f, -560f), 60)) == 0;
            before = p;
            return still && IsGreen(p.Mean(Around(Canvas(-120f, -560f), 8)));
        }, Settle);
        Assert.True(IsGreen(home.Mean(Around(Canvas(-120f, -560f), 8))), $"the home screen did not uncover\n{game.ErrorOutput}");
        return game;
    }

    private static bool ShowsPanel(Picture p) =>
        p.Mean(Header) is var h && h.B > h.R + 60 && p.Mean(Body) is var b && b.R > 225 && b.G > 205 && b.B > 170;

    // The knob stands where the value puts it along the groove: a cream middle in an orange ring
    // (the groove's fill is orange through and through).
    private static bool KnobAt(Picture p, float share)
    {
        var (cx, cy) = SliderPoint(share);
        var cream = Around((cx, cy), 3).Pixels().Count(at => p.At(at.X, at.Y) is var (r, g, b) && r > 235 && g > 220 && b > 180);
        var orange = Around((cx, cy), 17).Pixels().Count(at => p.At(at.X, at.Y) is var (r, g, b) && r > 220 && g is > 100 and < 180 && b < 80);
        return cream > 25 && orange > 40;
    }

    private static (int X, int Y) SliderPoint(float share) => Canvas(SliderLeft + SliderWidth * share, MusicRowY);

    // WCAG's ratio between the text and what is behind it: the text is the darkest (or lightest)
    // tenth of the rectangle's pixels, the ground their median.
    private static double Contrast(Picture p, PixelRect r, bool darkText)
    {
        var lum = r.Pixels().Select(at => Luminance(p.At(at.X, at.Y))).Order().ToList();
        var tenth = Math.Max(1, lum.Count / 10);
        var text = darkText ? lum.Take(tenth).Average() : lum.Skip(lum.Count - tenth).Average();
        var ground = lum[lum.Count / 2];
        return (Math.Max(text, ground) + 0.05) / (Math.Min(text, ground) + 0.05);
    }

    private static double Luminance((int R, int G, int B) c)
    {
        static double Linear(int v) => v / 255.0 <= 0.04045 ? v / 255.0 / 12.92 : Math.Pow((v / 255.0 + 0.055) / 1.055, 2.4);
        return 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);
    }

    private static bool IsGreen((double R, double G, double B) c) => c.G > c.R + 30 && c.G > c.B + 30;

    private static (int X, int Y) Canvas(float x, float y) => ((int)(MiddleX + x * 0.5f), (int)(MiddleY - y * 0.5f));

    private static PixelRect Around((int X, int Y) p, int half) => new(p.X - half, p.Y - half, half * 2, half * 2);
}
