/*
 * Runs three server hosts over a single PostgreSQL test database, sends them overlapping HTTP
 * requests, and compares the answers with the rows left in the database. xUnit calls
 * InitializeAsync before the test and DisposeAsync after it; both work on the database field and
 * on the instances list, whose index is the number that Post takes. Each request names its client
 * in X-Forwarded-For, so the test decides which requests share a rate limit and which do not.
 */
using System.Net;
using System.Text;
using Zestora.Server.Tests.Support;

namespace Zestora.Server.Tests;

/// <summary>Three servers on one PostgreSQL, each with a clock of its own far from the others': together they must act as one.</summary>
public sealed class SeveralInstances : IAsyncLifetime
{
    /// <summary>
    /// Both the limit given to the servers and the exact number of OK answers expected from the 90
    /// requests of one client.
    /// </summary>
    private const int RateLimit = 30;
    private TestDatabase? database;
    private readonly List<(GameServerHost Host, HttpClient Client)> instances = [];

    public async Task InitializeAsync()
    {
        // Without PostgreSQL the list stays empty and the database null; the test skips itself
        // before it touches either.
        if (!TestDatabase.IsAvailable(Backend.Postgres))
        {
            return;
        }
        database = await TestDatabase.CreateAsync(Backend.Postgres);
        for (var i = 0; i < 3; i++)
        {
            var clock = new ManualClock(); // years off the database's clock, and apart from each other
            // The clocks stand 0, 7 and 14 days past their common start; for i = 2 that is
            // 1,209,600 seconds.
            clock.Advance(i * 7 * 24 * 3600);
            var options = new GameServerOptions
            {
                Database = database.Location,
                Quiet = true,
                Clock = clock,
                EnergyMax = 7,
                EnergyGameCost = 1,
                RequestsPerMinute = RateLimit,
                RegistrationsPerHour = 0,
                DatabaseConnections = 12,
            };
            // The test's own requests come from loopback, so the forwarded address counts only if
            // loopback is a known proxy. Otherwise all 100 plays would fall to one client and meet
            // the limit of 30.
            options.KnownProxies.Add(IPAddress.Loopback);
            var host = await GameServerHost.StartAsync(options);
            instances.Add((host, new HttpClient { BaseAddress = host.BaseAddress }));
        }
    }

    public async Task DisposeAsync()
    {
        // The hosts stop before the database they use is disposed.
        foreach (var (host, client) in instances)
        {
            client.Dispose();
            await host.DisposeAsync();
        }
        if (database is not null)
        {
            await database.DisposeAsync();
        }
    }

    [SkippableFact]
    public async Task Energy_games_ledger_and_the_rate_limit_hold_across_three_instances_under_concurrent_load()
    {
        Skip.IfNot(TestDatabase.IsAvailable(Backend.Postgres), TestDatabase.PostgresMissing);
        var db = database!;
        var player = (await Post(0, "/api/register/guest", "{}", "10.0.0.1")).Data.GetProperty("authHash").GetString()!;
        var collector = (await Post(1, "/api/register/guest", "{}", "10.0.0.2")).Data.GetProperty("authHash").GetString()!;

        // 100 plays at once, spread over the instances, each from a client of its own: energy for 7
        var plays = await Task.WhenAll(Enumerable.Range(0, 100).Select(i => Post(i % 3, "/api/user/play", Body(player), $"10.1.{i / 250}.{i % 250}")));
        // 5 games, then 60 collects at once of them
        for (var i = 0; i < 5; i++)
        {
            // Sent one after another, so each must succeed: 5 of the account's 7 energy at a cost
            // of 1 each. They leave five open games for the 60 collects to compete for.
            Assert.Equal(HttpStatusCode.OK, (await Post(i % 3, "/api/user/play", Body(collector), "10.2.0.1")).Status);
        }
        // The amounts run from 100 to 159 and all differ, so the balance check below also shows
        // that the amounts credited are those stored with the games.
        var collects = await Task.WhenAll(Enumerable.Range(0, 60).Select(i =>
            Post(i % 3, "/api/user/collect", Body(collector, $",\"amount\":{100 + i}"), $"10.3.{i / 250}.{i % 250}")));
        // one client, 90 requests over all three at once: the limit is 30 a minute, whichever instance answers
        await PastTheTurnOfAMinute();
        // Nine lanes run at once, each sending its ten requests in sequence and moving to the next
        // instance each time; lane 4 asks 1, 2, 0, 1 and so on.
        var limited = await Task.WhenAll(Enumerable.Range(0, 9).Select(async lane =>
        {
            var answers = new List<HttpStatusCode>();
            for (var i = 0; i < 10; i++)
            {
                answers.Add((await Post((lane + i) % 3, "/api/user/get", Body(player), "203.0.113.50")).Status);
            }
            return answers;
        }));

        Assert.Equal(7, plays.Count(r => r.Status == HttpStatusCode.OK));
        Assert.All(plays.Where(r => r.Status != HttpStatusCode.OK), r => Assert.Equal(HttpStatusCode.Conflict, r.Status));
        var ok = collects.Where(r => r.Status == HttpStatusCode.OK).ToArray();
        Assert.Equal(5, ok.Length);
        Assert.All(collects.Where(r => r.Status != HttpStatusCode.OK), r => Assert.Equal(HttpStatusCode.Conflict, r.Status));
        var balance = (await Post(2, "/api/user/get", Body(collector), "10.4.0.1")).Long("balance");
        // The sum needs no account filter: the player's seven games are never collected, so only
        // the collector's games count.
        Assert.Equal(await db.ScalarAsync("SELECT SUM(amount) FROM games WHERE collected_at IS NOT NULL"), balance);
        // One row for each accepted collect; plays and refused collects add none.
        Assert.Equal(5, await db.ScalarAsync("SELECT COUNT(*) FROM ledger"));
        Assert.Empty(await db.BrokenInvariantsAsync());
        Assert.Equal(RateLimit, limited.Sum(lane => lane.Count(s => s == HttpStatusCode.OK)));
        Assert.All(limited.SelectMany(lane => lane), s => Assert.True(s is HttpStatusCode.OK or HttpStatusCode.TooManyRequests, s.ToString()));

        // energy and game times come from the database's clock, not from any instance's
        var skew = await db.ScalarAsync("SELECT MAX(ABS(started_at - CAST(EXTRACT(EPOCH FROM now()) AS BIGINT))) FROM games");
        // The collector's five games went through instances 0, 1, 2, 0, 1, so each instance
        // started at least one. Their clocks are a week apart, so times taken from them could not
        // all lie within 60 seconds of the database's.
        Assert.InRange(skew, 0, 60);
    }

    /// <summary>
    /// The extra members go in as they are, so they must begin with a comma: ,"amount":100 gives
    /// {"authHash":"...","amount":100}.
    /// </summary>
    private static string Body(string hash, string extra = "") => "{\"authHash\":\"" + hash + "\"" + extra + "}";

    private async Task<Reply> Post(int instance, string path, string body, string client)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        request.Headers.Add("X-Forwarded-For", client);
        using var response = await instances[instance].Client.SendAsync(request);
        return new Reply(response.StatusCode, await response.Content.ReadAsStringAsync(), null);
    }

    // A burst that straddles two windows may pass more than one window's limit, as a sliding window should.
    private static async Task PastTheTurnOfAMinute()
    {
        var second = DateTimeOffset.UtcNow.Second;
        if (second >= 55)
        {
            // At second 57 this waits 4 seconds, into second 1 of the next minute. A burst that
            // starts before second 55 has about five seconds or more to finish.
            await Task.Delay(TimeSpan.FromSeconds(61 - second));
        }
    }
}
