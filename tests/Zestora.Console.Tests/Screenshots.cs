using PuppeteerSharp;
using Zestora.Console.Tests.Support;

namespace Zestora.Console.Tests;

/// <summary>
/// The dashboard, the payout queue and a player's page at a laptop's and a phone's width: nothing
/// wider than the screen (wide tables scroll inside their cards), every other page held to the
/// same. The pictures go beside the test, and the README's three also to ZESTORA_SCREENSHOTS
/// when it names a folder (docs/screenshots).
/// </summary>
public sealed class Screenshots(ConsoleSite site) : IClassFixture<ConsoleSite>
{
    private static readonly (string Device, int Width, int Height, bool Mobile)[] Screens =
    [
        ("laptop", 1280, 860, false),
        ("phone", 390, 844, true),
    ];

    [SkippableFact]
    public async Task Each_page_fits_the_width_of_a_laptop_and_of_a_phone()
    {
        var browser = site.Browser;
        var player = await SeedAsync();
        await using var context = await browser.CreateBrowserContextAsync();
        var page = await site.SignedInPageAsync(context, "mira");
        await using var strangers = await browser.CreateBrowserContextAsync();
        var signIn = await strangers.NewPageAsync();

        foreach (var (device, width, height, mobile) in Screens)
        {
            var viewport = new ViewPortOptions { Width = width, Height = height, IsMobile = mobile, HasTouch = mobile, DeviceScaleFactor = mobile ? 2 : 1 };
            await page.SetViewportAsync(viewport);
            await signIn.SetViewportAsync(viewport);
            await site.OpenAsync(signIn, "/signin");
            await ConsoleSite.SubmitSignInAsync(signIn, "mira", "not her password");
            Assert.True(await signIn.EvaluateExpressionAsync<int>("document.documentElement.scrollWidth") <= width, $"sign-in is too wide on a {device}");
            await signIn.ScreenshotAsync(Path.Combine(Beside(), $"console-signin-{device}.png"));
            foreach (var (name, path, shown) in Pages(player))
            {
                await site.OpenAsync(page, path);
                var scrollWidth = await page.EvaluateExpressionAsync<int>("document.documentElement.scrollWidth");
                Assert.True(scrollWidth <= width, $"{name} is {scrollWidth} px wide on a {width} px {device}");
                var file = $"console-{name}-{device}.png";
                await page.ScreenshotAsync(Path.Combine(Beside(), file), new ScreenshotOptions { FullPage = !mobile });
                if (shown && Environment.GetEnvironmentVariable("ZESTORA_SCREENSHOTS") is { Length: > 0 } docs)
                {
                    File.Copy(Path.Combine(Beside(), file), Path.Combine(docs, file), overwrite: true);
                }
            }
        }
    }

    // The README shows three of them; every page is held to the width all the same.
    private static (string Name, string Path, bool Shown)[] Pages(Player player) =>
    [
        ("dashboard", "/", true),
        ("payouts", "/payouts", true),
        ("player", $"/players/{player.Id}", true),
        ("paid", "/payouts?tab=paid", false),
        ("players", "/players", false),
        ("leaderboards", "/leaderboards", false),
        ("audit", "/audit", false),
        ("password", "/password", false),
    ];

    private static string Beside()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(folder);
        return folder;
    }

    // A morning's traffic: a few players, a paid, a refused and some pending payouts, a leaderboard.
    private async Task<Player> SeedAsync()
    {
        await site.ReadyOperatorAsync("mira", "payer");
        var fan = await site.PlayerWithPayoutAsync(86_500, 30_000, "fruit_fan");
        var paid = fan.PayoutId;
        await site.CashOutAsync(fan, 20_000, "fruit_fan");
        var refused = (await site.CashOutAsync(fan, 10_000, "fruit_fan")).PayoutId;
        await site.CashOutAsync(fan, 15_000, "fruit_fan");
        var queen = await site.PlayerWithPayoutAsync(42_000, 40_000, "CitrusQueen");
        var berry = await site.PlayerWithPayoutAsync(99_000, 12_000, "berry_bold_77");
        await site.DecideAsync("mira", paid, reference: "SEPA 2026-0311-07");
        await site.DecideAsync("mira", refused, reason: "asked twice within a minute");
        foreach (var (player, score) in new[] { (fan, 48_200L), (queen, 39_950L), (berry, 61_480L) })
        {
            await site.Server.PostAsync("/api/leaderboard/report", $$"""{"authHash":"{{player.Hash}}","leaderboardId":"level_1","score":{{score}}}""");
        }
        return fan;
    }
}
