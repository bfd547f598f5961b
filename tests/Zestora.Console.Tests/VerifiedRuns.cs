/*
 * Drives one browser test from game calls to the console's pages. RegisterAsync gets a credential,
 * and PlayAsync starts a game with it, has the bot play the run and moves the site's clock on.
 * CollectAsync then claims the run's score, once as played and once raised, and the test reads
 * both verdicts on the player's page and their totals on the dashboard. The steps must keep this
 * order, because each one needs the credential, game id or run that the one before it returned.
 */
using System.Net;
using System.Text.Json;
using Zestora.Console.Tests.Support;
using Zestora.Game;
using Zestora.Protocol;
using Zestora.Testing;

namespace Zestora.Console.Tests;

/// <summary>Runs the server replayed, seen in chromium: an honest one verified, a doctored one refused with why, both counted on the dashboard.</summary>
[Collection("game")]
public sealed class VerifiedRuns(VerifyingConsoleSite site) : IClassFixture<VerifyingConsoleSite>, IDisposable
{
    /// <summary>
    /// Used both in the level call and for the bot's run, so the level announced to the server is
    /// the level played.
    /// </summary>
    private const int Level = 1;

    [SkippableFact]
    public async Task A_players_page_shows_a_verified_and_a_refused_run_and_the_dashboard_counts_them()
    {
        var browser = site.Browser;
        await site.ReadyOperatorAsync("ivy", "viewer");
        var hash = await RegisterAsync();

        // ---- an honest run, then one whose score was raised after it was played ----
        var (honestGame, honest) = await PlayAsync(hash);
        // Collected before the second game starts, so each claim follows its own game's clock
        // step.
        Assert.Equal(HttpStatusCode.OK, (await CollectAsync(hash, honest)).Status);
        var (doctoredGame, doctored) = await PlayAsync(hash);
        // Raised before CollectAsync reads the score and encodes the run, so the request claims
        // ten points more than the bot made.
        doctored.Score += 10;
        var refused = await CollectAsync(hash, doctored);
        Assert.Equal((HttpStatusCode)422, refused.Status);

        // ---- the operator sees which was which, and why ----
        await using var context = await browser.CreateBrowserContextAsync();
        var page = await site.SignedInPageAsync(context, "ivy");
        var id = site.Server.User(hash).GetProperty("id").GetInt64();
        await site.OpenAsync(page, $"/players/{id}");
        // Rows are found by game id, so the order in which the page lists the games doesn't
        // matter.
        Assert.Equal("verified", await ConsoleSite.TextAsync(page, $"tr[data-game='{honestGame}'] [data-run] .badge"));
        // N0 with the invariant culture groups thousands by commas: 1234 is expected as "1,234".
        Assert.Equal(honest.Score.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), await ConsoleSite.TextAsync(page, $"tr[data-game='{honestGame}'] td.num:nth-of-type(5)"));
        Assert.Contains("The run does not replay to its score.", await ConsoleSite.TextAsync(page, $"tr[data-game='{doctoredGame}'] [data-run]"), StringComparison.Ordinal);
        Assert.Contains($"claimed {doctored.Score:N0}", await ConsoleSite.TextAsync(page, $"tr[data-game='{doctoredGame}'] [data-run]"), StringComparison.Ordinal);

        await site.OpenAsync(page, "/");
        Assert.Equal("Replaying runs", await ConsoleSite.TextAsync(page, "[data-health=verification]"));
        // The exact counts hold because this test sends the class's server just two collects.
        Assert.Contains("Runs of the last hour: 1 verified, 1 refused.", await ConsoleSite.TextAsync(page, "main"), StringComparison.Ordinal);
    }

    public void Dispose() => ProcessState.Reset();

    private async Task<string> RegisterAsync()
    {
        // The status is dropped: an answer without data.authHash makes GetProperty throw, which
        // fails the test here.
        var (_, body) = await site.Server.PostAsync("/api/register/guest", "{\"authHash\":\"00000000000000000000000000000000\"}");
        return JsonDocument.Parse(body).RootElement.GetProperty("data").GetProperty("authHash").GetString()!;
    }

    // A game as the game plays one: started, its level announced, its run played by the bot, the clock past its end.
    private async Task<(long Game, RunRecord Run)> PlayAsync(string hash)
    {
        var (status, played) = await site.Server.PostAsync("/api/user/play", $"{{\"authHash\":\"{hash}\"}}");
        Assert.True(status == HttpStatusCode.OK, played);
        var answer = JsonDocument.Parse(played).RootElement;
        var (game, seed) = (answer.GetProperty("gameId").GetInt64(), answer.GetProperty("seed").GetInt32());
        var (announced, text) = await site.Server.PostAsync("/api/user/game/level", $"{{\"authHash\":\"{hash}\",\"gameId\":{game},\"level\":{Level}}}");
        Assert.True(announced == HttpStatusCode.OK, text);
        // Played from the seed and game id the server answered with, so that a replay can arrive
        // at the same score.
        var run = BotRun.Play(Level, seed, FrameProfile.Steady20, game);
        // The server runs on this clock, which stands still until moved: a run of 60 seconds puts
        // it 65 seconds on, so the collect doesn't arrive before the run could have ended.
        site.Time.Advance(run.Seconds + 5);
        return (game, run);
    }

    private Task<(HttpStatusCode Status, string Body)> CollectAsync(string hash, RunRecord run) =>
        site.Server.PostAsync("/api/user/collect", ProtocolJson.Write(
            new PlayerCollectScore { authHash = hash, amount = run.Score, run = Convert.ToBase64String(run.Encode()) }, ProtocolJson.Default.PlayerCollectScore));
}
