namespace Zestora.Desktop.Tests.Window;

/// <summary>
/// The screens around the run in the real window at its opening size, with real clicks, drags and
/// typing: the home screen and its world carousel, the cash-out form, and the level map.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class HomeWindowTests : IDisposable
{
    // At 540×960 a pixel is two canvas units, and a world unit (the camera shows 19.2) is 50 pixels.
    private const float PixelsPerCanvasUnit = 0.5f;
    private const float PixelsPerWorldUnit = 50f;
    private const int MiddleX = 270;
    private const int MiddleY = 480;

    private static readonly TimeSpan WindowTimeout = TimeSpan.FromSeconds(20);
    private static readonly TimeSpan Settle = TimeSpan.FromSeconds(8);

    private readonly XServer x;
    private readonly string dataDir = Directory.CreateTempSubdirectory("zestora-home-").FullName;

    public HomeWindowTests(XServer x) => this.x = x;

    public void Dispose() => Directory.Delete(dataDir, recursive: true);

    [WindowFact]
    public void A_swipe_on_the_home_screen_moves_the_carousel_to_the_next_world_its_button_and_its_background()
    {
        using var game = Home();
        var before = Picture.Load(game.Screenshot());
        Assert.True(IsGreen(before.Mean(WorldButton(0))), $"the first world's button is not marked: {before.Mean(WorldButton(0))}");
        Assert.True(IsGrey(before.Mean(WorldButton(1))), $"the second world's button is marked: {before.Mean(WorldButton(1))}");
        Assert.True(IsGreen(before.Mean(Ground)), $"no orchard grass under the buttons: {before.Mean(Ground)}");

        // A quick drag to the left, as a finger flicks the strip on.
        game.Press(400, 465);
        Thread.Sleep(100);
        game.MoveTo(250, 465);
        Thread.Sleep(100);
        game.Release();
        var after = game.ScreenshotUntil(p => IsSand(p.Mean(Ground)) && p.CountChanged(before, Badge) > 3000, Settle);

        Assert.True(IsGreen(after.Mean(WorldButton(1))), $"the second world's button is not marked: {after.Mean(WorldButton(1))}");
        Assert.True(IsGrey(after.Mean(WorldButton(0))), "the first world's button is still marked");
        Assert.True(IsSand(after.Mean(Ground)), $"the background did not become the beach: {after.Mean(Ground)}");
        Assert.True(after.CountChanged(before, Badge) > 3000, "the strip did not bring another world to the middle");
        Assert.Equal(0, game.Terminate(TimeSpan.FromSeconds(10)));
    }

    [WindowFact]
    public void The_cash_out_form_takes_a_name_and_an_amount_converts_it_and_shows_the_servers_refusal()
    {
        using var game = Home();
        Click(game, Canvas(0f, -780f));
        var form = game.ScreenshotUntil(p => IsHeaderBlue(p.Mean(FormHeader)) && IsCream(p.Mean(FormBody)), Settle);
        Assert.True(IsHeaderBlue(form.Mean(FormHeader)), $"no form header: {form.Mean(FormHeader)}");
        Assert.True(IsCream(form.Mean(FormBody)), $"no form body: {form.Mean(FormBody)}");

        // Each field is typed into once its caret shows: a click the game has not seen yet would send the keys elsewhere.
        Type(game, form, 130f, "fruit_fan");
        var named = game.ScreenshotUntil(p => p.CountChanged(form, Field(130f)) > 150, Settle);
        Assert.True(named.CountChanged(form, Field(130f)) > 150, "the name did not appear in its field");
        Type(game, named, -20f, "2500");
        var typed = game.ScreenshotUntil(p => p.CountChanged(form, Field(-20f)) > 150 && p.CountChanged(form, Converted) > 10, Settle);
        Assert.True(typed.CountChanged(form, Field(130f)) > 150, "the name is no longer in its field");
        Assert.True(typed.CountChanged(form, Field(-20f)) > 150, "the amount did not appear in its field");
        Assert.True(typed.CountChanged(form, Converted) > 10, "the converted amount did not change");

        // A new guest has no balance and 2500 is under the minimum: the server says why.
        Click(game, Canvas(0f, -400f));
        var refused = game.ScreenshotUntil(p => IsRed(p.Mean(ErrorIcon)) && p.CountChanged(form, ErrorLine) > 300, Settle);
        Assert.True(IsRed(refused.Mean(ErrorIcon)), $"no error strip: {refused.Mean(ErrorIcon)}");
        Assert.True(refused.CountChanged(form, ErrorLine) > 300, "the error strip carries no text");
        Assert.Equal(0, game.Terminate(TimeSpan.FromSeconds(10)));
    }

    [WindowFact]
    public void Play_leads_to_the_level_map_whose_arrows_turn_its_pages_and_whose_back_button_goes_home()
    {
        using var game = Home();
        var home = Picture.Load(game.Screenshot());
        Click(game, Canvas(0f, -560f));
        var map = game.ScreenshotUntil(p => IsCream(p.Mean(PageMiddle)) && IsOrange(p.Mean(Marker(0, 0))), Settle);

        Assert.True(IsCream(map.Mean(PageMiddle)), $"no page panel: {map.Mean(PageMiddle)}");
        Assert.True(IsOrange(map.Mean(Marker(0, 0))), $"level 1 is not open: {map.Mean(Marker(0, 0))}");
        Assert.True(IsGrey(map.Mean(Marker(1, 0))), $"level 2 is not locked: {map.Mean(Marker(1, 0))}");
        Assert.True(IsGrey(map.Mean(Marker(3, 3))), $"level 16 is not locked: {map.Mean(Marker(3, 3))}");

        Click(game, World(3.7f, -5.7f));
        var second = game.ScreenshotUntil(p => IsGrey(p.Mean(Marker(0, 0))), Settle);
        Assert.True(IsGrey(second.Mean(Marker(0, 0))), "the next page did not come: level 17 should be locked");
        Assert.True(second.Brightness(Dot(1)) > second.Brightness(Dot(0)) + 20, "the second page's dot is not the lit one");

        Click(game, World(-4.45f, 8.45f));
        // Home comes back under its fading cover: judge it once the cover has gone.
        var back = game.ScreenshotUntil(p => IsGreen(p.Mean(PlayButton)) && p.CountChanged(home, new PixelRect(0, 0, 540, 960)) < 60_000, Settle);
        Assert.True(IsGreen(back.Mean(PlayButton)), "the back button did not lead home");
        Assert.True(back.CountChanged(home, new PixelRect(0, 0, 540, 960)) < 60_000, "home does not look as it did");
        Assert.Equal(0, game.Terminate(TimeSpan.FromSeconds(10)));
    }

    private static PixelRect PlayButton => Around(Canvas(-120f, -560f), 8);

    // Grass between the cash-out button and the settings gear.
    private static PixelRect Ground => new(385, 905, 30, 30);

    private static PixelRect Badge => Around(World(0f, 0.3f), 100);

    private static PixelRect FormHeader => Around(Canvas(-250f, 450f), 10);

    private static PixelRect FormBody => Around(Canvas(-330f, -330f), 10);

    private static PixelRect Converted => Around(Canvas(0f, -170f), 40);

    private static PixelRect ErrorIcon => Around(Canvas(-336f, -265f), 5);

    private static PixelRect ErrorLine => new(MiddleX - 120, MiddleY + 120, 300, 20);

    private static PixelRect PageMiddle => Around(World(0f, 0.4f), 8);

    private static PixelRect WorldButton(int i) => Around(World((i - 2.5f) * 1.1f, -3.2f), 5);

    // Where a field's caret stands while it is empty: at the start of its text, 350 canvas units left of the middle.
    private static PixelRect Caret(float canvasY) => new(MiddleX - 178, (int)(MiddleY - canvasY * PixelsPerCanvasUnit) - 12, 8, 24);

    private static PixelRect Field(float canvasY) => new(MiddleX - 170, (int)(MiddleY - canvasY * PixelsPerCanvasUnit) - 12, 200, 24);

    // The ring of a marker, left of its middle; columns and rows 2.02 and 2.3 world units apart.
    private static PixelRect Marker(int column, int row) =>
        Around(World(-3.036f + column * 2.024f - 0.62f, 0.4f + 3.45f - row * 2.3f + 0.1f), 3);

    private static PixelRect Dot(int i) => Around(World((i - 2.5f) * 0.55f, -5.7f), 3);

    private GameProcess Home()
    {
        var game = GameProcess.Start(x, dataDir, ["--mute"]);
        try
        {
            game.WaitForWindow(WindowTimeout);
            // The home screen opens covered and uncovers once the level map waits behind it.
            var home = game.ScreenshotUntil(p => IsGreen(p.Mean(PlayButton)), Settle);
            Assert.True(IsGreen(home.Mean(PlayButton)), $"the home screen did not uncover: {home.Mean(PlayButton)}\n{game.ErrorOutput}");
            Thread.Sleep(500);
            return game;
        }
        catch
        {
            // Not yet the caller's to dispose: a failed start must not leave the game running.
            game.Dispose();
            throw;
        }
    }

    // Clicks a field, waits until its caret blinks at its start, and types into it.
    private void Type(GameProcess game, Picture before, float canvasY, string text)
    {
        Click(game, Canvas(0f, canvasY));
        var focused = game.ScreenshotUntil(p => p.CountChanged(before, Caret(canvasY)) > 20, Settle);
        Assert.True(focused.CountChanged(before, Caret(canvasY)) > 20, $"no caret in the field at {canvasY}");
        Tools.Run(x.Display, "xte", $"str {text}");
    }

    private static void Click(GameProcess game, (int X, int Y) at)
    {
        game.Press(at.X, at.Y);
        Thread.Sleep(150);
        game.Release();
        Thread.Sleep(300);
    }

    private static (int X, int Y) Canvas(float x, float y) =>
        ((int)(MiddleX + x * PixelsPerCanvasUnit), (int)(MiddleY - y * PixelsPerCanvasUnit));

    private static (int X, int Y) World(float x, float y) =>
        ((int)(MiddleX + x * PixelsPerWorldUnit), (int)(MiddleY - y * PixelsPerWorldUnit));

    private static PixelRect Around((int X, int Y) p, int half) => new(p.X - half, p.Y - half, half * 2, half * 2);

    private static bool IsGreen((double R, double G, double B) c) => c.G > c.R + 30 && c.G > c.B + 30;

    private static bool IsGrey((double R, double G, double B) c) =>
        Math.Max(c.R, Math.Max(c.G, c.B)) - Math.Min(c.R, Math.Min(c.G, c.B)) < 40 && c.R > 90;

    private static bool IsSand((double R, double G, double B) c) => c.R > 200 && c.G > 160 && c.R > c.B + 40;

    private static bool IsCream((double R, double G, double B) c) => c.R > 225 && c.G > 205 && c.B > 170 && c.R - c.B < 70;

    private static bool IsHeaderBlue((double R, double G, double B) c) => c.B > c.R + 60 && c.B > 180;

    private static bool IsRed((double R, double G, double B) c) => c.R > 200 && c.G < 120 && c.B < 140;

    private static bool IsOrange((double R, double G, double B) c) => c.R > 200 && c.G > 80 && c.G < 190 && c.B < 90;
}
