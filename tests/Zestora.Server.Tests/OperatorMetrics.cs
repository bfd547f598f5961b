/*
 * Drives a server through a fixed set of requests, including one refused login and one database
 * failure, and checks that the resulting counts agree wherever they can be read. One test scrapes
 * the text served on the separate metrics address, the other turns that address off; both end in
 * the same in-process check. The expected numbers all follow from
 * PlayTwiceFailOnceAndBreakTheDatabaseAsync, so a change to its requests changes the assertions
 * too.
 */
using System.Net;
using System.Text.RegularExpressions;
using Zestora.Server.Tests.Support;

namespace Zestora.Server.Tests;

/// <summary>The figures an operator scrapes, and the same figures read inside the server.</summary>
public abstract partial class OperatorMetrics(ServerFixture fixture)
{
    [SkippableFact]
    public async Task Requests_games_and_database_errors_are_counted_for_scrapers_and_in_process()
    {
        // Port 0 lets the system pick a free port. The limit of 30 leaves room for the six setup
        // requests but is below the 40 scrapes that follow.
        await using var server = await fixture.StartOwnAsync(o => (o.MetricsUrls, o.RequestsPerMinute) = ("http://127.0.0.1:0", 30));
        await PlayTwiceFailOnceAndBreakTheDatabaseAsync(server);

        using var scraper = new HttpClient();
        var metricsAddress = server.Host.MetricsAddress!;
        var scrapes = new List<HttpStatusCode>();
        string text = "";
        for (var i = 0; i < 40; i++) // past the game's rate limit of 30 a minute
        {
            using var response = await scraper.GetAsync(metricsAddress);
            scrapes.Add(response.StatusCode);
            text = await response.Content.ReadAsStringAsync();
        }

        Assert.Equal("127.0.0.1", metricsAddress.Host);
        Assert.NotEqual(server.Host.BaseAddress.Port, metricsAddress.Port);
        Assert.All(scrapes, s => Assert.Equal(HttpStatusCode.OK, s));
        Assert.Equal(2, Sample(text, "zestora_http_request_duration_seconds_count{endpoint=\"/api/user/play\",status=\"200\"}"));
        Assert.Equal(1, Sample(text, "zestora_http_request_duration_seconds_count{endpoint=\"/api/user/play\",status=\"401\"}"));
        Assert.Equal(1, Sample(text, "zestora_http_request_duration_seconds_count{endpoint=\"/api/leaderboard/report\",status=\"500\"}"));
        // Two games were started and one collected.
        Assert.Equal(1, Sample(text, "zestora_open_games"));
        Assert.Equal(1, Sample(text, "zestora_database_errors_total"));
        Assert.Equal(0, Sample(text, "zestora_sqlite_write_queue_length"));
        // PostgreSQL only has to expose the series, so 0 passes as greater than -1; SQLite must
        // have timed at least one commit.
        Assert.True(Sample(text, "zestora_sqlite_commit_duration_seconds_count") > (Backend == Backend.Sqlite ? 0 : -1));
        // The figures are served on the metrics address only, not on the one players reach.
        Assert.Equal(HttpStatusCode.NotFound, (await server.Client.GetAsync("/metrics")).StatusCode);

        await AssertCountedInProcessAsync(server);
    }

    // The game's embedded server has no scraper: its figures are still kept for the console.
    [SkippableFact]
    public async Task Without_a_metrics_address_the_figures_are_still_counted_in_process()
    {
        await using var server = await fixture.StartOwnAsync(o => o.MetricsUrls = null);
        await PlayTwiceFailOnceAndBreakTheDatabaseAsync(server);

        Assert.Null(server.Host.MetricsAddress);
        await AssertCountedInProcessAsync(server);
    }

    /// <summary>
    /// Leaves three play requests (two OK, one 401), one open game and one database error. The
    /// table is dropped last, so that only the score report runs into it and answers 500.
    /// </summary>
    private static async Task PlayTwiceFailOnceAndBreakTheDatabaseAsync(ServerHarness server)
    {
        var hash = await server.RegisterAsync();
        await server.PlayAsync(hash);
        await server.PlayAsync(hash);
        await server.CollectAsync(hash, 10);
        // A well-formed hash that belongs to no registered account, which gives the 401.
        await server.PlayAsync("ffffffffffffffffffffffffffffffff");
        await server.Database.ExecuteAsync("DROP TABLE scores");
        await server.PostAsync("/api/leaderboard/report", hash, ",\"leaderboardId\":\"best\",\"score\":1");
    }

    /// <summary>
    /// Expects 2 good plays + 1 refused = 3 requests, of which 1 is a client error. The failed
    /// report counts under its own endpoint, so plays show no server error, while the database
    /// figures do show one.
    /// </summary>
    private static async Task AssertCountedInProcessAsync(ServerHarness server)
    {
        var plays = Assert.Single(server.Host.Metrics.Requests(TimeSpan.FromMinutes(1)), f => f.Endpoint == "/api/user/play");
        Assert.Equal((3L, 1L, 0L), (plays.Requests, plays.ClientErrors, plays.ServerErrors));
        Assert.True(plays.P99Milliseconds > 0);
        var database = await server.Host.Metrics.DatabaseAsync(TimeSpan.FromMinutes(1), CancellationToken.None);
        Assert.Equal((1L, 1L), (database.OpenGames, database.Errors));
    }

    private Backend Backend => fixture.Backend;

    /// <summary>
    /// Finds the one line for a series, labels included, and parses its value: "zestora_open_games
    /// 1" gives 1. The space added to the name keeps longer names with the same start from
    /// matching; a duplicate series throws, and a missing one fails with the whole text.
    /// </summary>
    private static double Sample(string text, string series)
    {
        var line = text.Split('\n').SingleOrDefault(l => l.StartsWith(series + " ", StringComparison.Ordinal))
            ?? throw new Xunit.Sdk.XunitException($"no sample {series} in\n{text}");
        return double.Parse(SampleValue().Match(line[series.Length..]).Value, System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Includes e and E so that a value in exponent form, such as 1.5e-05, is taken whole.
    /// </summary>
    [GeneratedRegex(@"[-+0-9.eE]+")]
    private static partial Regex SampleValue();
}
