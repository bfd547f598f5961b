/*
 * Compares leaderboard ranks and the bucket counts behind them with plain counts over the scores
 * table. Scores are reported over HTTP, and the tests then query the database to work out the
 * expected result themselves. The first two share the server of the fixture a derived class passes
 * in, so they use freshly named boards; the third builds its own database at an older schema and
 * lets a starting server migrate it.
 */
using System.Net;
using Zestora.Server.Data;
using Zestora.Server.Tests.Support;

namespace Zestora.Server.Tests;

/// <summary>Ranks come from bucket counts; they must always be what a count over the board says.</summary>
public abstract class LeaderboardRanks(ServerFixture fixture)
{
    // Bucket edges at every level a capped score reaches, ties, and the cap itself.
    private static readonly long[] Scores =
        [0, 1, 63, 64, 65, 127, 128, 4095, 4096, 4097, 8191, 8192, 65535, 65536, 99_999, 100_000, 64, 4096, 0, 100_000];

    [SkippableFact]
    public async Task Every_answered_rank_is_one_more_than_the_scores_above_it_as_scores_rise_and_tie()
    {
        var server = fixture.Server;
        var board = "ranks_" + Guid.NewGuid().ToString("N")[..8];
        var hashes = await Task.WhenAll(Enumerable.Range(0, 12).Select(_ => server.RegisterAsync()));
        // A fixed seed, so a failing sequence of scores can be repeated.
        var random = new Random(42);

        var wrong = new List<string>();
        // Twelve accounts report five times each: the first 20 reports take the chosen edge
        // scores, the other 40 random ones up to 100,000, as the upper bound is exclusive.
        for (var i = 0; i < 60; i++)
        {
            var hash = hashes[i % hashes.Length];
            var score = i < Scores.Length ? Scores[i] : random.Next(0, 100_001);
            var reply = await server.PostAsync("/api/leaderboard/report", hash, $",\"leaderboardId\":\"{board}\",\"score\":{score}");
            Assert.Equal(HttpStatusCode.OK, reply.Status);

            // The score in the reply can differ from the one sent, as when the fifth account
            // reports 65 and later 64, so the expected rank is worked out from the reply.
            var kept = reply.Long("score");
            var above = await server.Database.ScalarAsync($"SELECT COUNT(*) FROM scores WHERE leaderboard_id = '{board}' AND score > {kept}");
            // Mismatches are gathered rather than asserted one by one, so a failure lists every
            // wrong rank with its step.
            if (reply.Long("rank") != above + 1)
            {
                wrong.Add($"report {i} of {score}: kept {kept}, rank {reply.Long("rank")}, but {above} scores are above it");
            }
        }

        Assert.Empty(wrong);
        var top = await server.PostAsync("/api/leaderboard/top", $"{{\"leaderboardId\":\"{board}\",\"limit\":100}}");
        var entries = top.Data.GetProperty("entries").EnumerateArray().Select(e => (e.GetProperty("rank").GetInt64(), e.GetProperty("score").GetInt64())).ToArray();
        Assert.Equal(hashes.Length, entries.Length);
        // Equal scores share a rank and the next one skips ahead: 9, 7, 7, 3 would rank 1, 2, 2,
        // 4.
        Assert.All(entries, e => Assert.Equal(entries.Count(o => o.Item2 > e.Item2) + 1, e.Item1));
    }

    [SkippableFact]
    public async Task Concurrent_reports_leave_the_bucket_counts_exactly_those_of_the_scores()
    {
        var server = fixture.Server;
        var board = "race_" + Guid.NewGuid().ToString("N")[..8];
        var hashes = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => server.RegisterAsync()));

        // four clients per account, all reporting at once: the same row is raised from several sides
        await Task.WhenAll(Enumerable.Range(0, 32).Select(async client =>
        {
            // One Random per client, because an instance is not safe to share between concurrent
            // tasks.
            var random = new Random(client);
            for (var i = 0; i < 15; i++)
            {
                var reply = await server.PostAsync("/api/leaderboard/report", hashes[client % 8],
                    $",\"leaderboardId\":\"{board}\",\"score\":{random.Next(0, 100_001)}");
                Assert.Equal(HttpStatusCode.OK, reply.Status);
            }
        }));

        // Rebuilds the counts from the final scores: each score adds one to its bucket at every
        // level for which IsStored says that bucket is kept.
        var expected = new SortedDictionary<(long, long), long>();
        foreach (var score in await server.Database.ColumnAsync($"SELECT score FROM scores WHERE leaderboard_id = '{board}'"))
        {
            for (var level = 0; level < ScoreBuckets.Levels; level++)
            {
                var bucket = ScoreBuckets.Bucket(score, level);
                if (ScoreBuckets.IsStored(bucket, level))
                {
                    expected[(level, bucket)] = expected.GetValueOrDefault((level, bucket)) + 1;
                }
            }
        }
        var actual = new SortedDictionary<(long, long), long>();
        // Rows whose count is zero are left out because the rebuilt side has no entry for an empty
        // bucket.
        foreach (var row in await server.Database.RowsAsync($"SELECT level, bucket, n FROM score_counts WHERE leaderboard_id = '{board}' AND n <> 0"))
        {
            actual[(row[0], row[1])] = row[2];
        }
        Assert.Equal(expected, actual);
    }

    [SkippableFact]
    public async Task A_database_from_before_the_buckets_has_its_scores_counted_and_the_impossible_ones_dropped()
    {
        Skip.IfNot(TestDatabase.IsAvailable(fixture.Backend), TestDatabase.PostgresMissing);
        await using var database = await TestDatabase.CreateAsync(fixture.Backend);
        // Migrates only as far as version 3, before the bucket counts, and closes the database
        // again before the old rows are put in.
        await using (var old = Database.Open(database.Location))
        {
            await Schema.MigrateAsync(old, CancellationToken.None, target: 3);
        }
        // The two backends write binary literals differently. The placeholder receives 1 to 6, so
        // account 1001 gets the single byte 01 and no two accounts share a digest.
        var digest = fixture.Backend == Backend.Sqlite ? "X'0{0}'" : "'\\x0{0}'::bytea";
        // ids clear of what registration hands out, which PostgreSQL's identity does not skip
        for (var id = 1001; id <= 1006; id++)
        {
            await database.ExecuteAsync(
                $"INSERT INTO accounts (id, auth_digest, energy, last_energy_at, created_at) VALUES ({id}, {string.Format(System.Globalization.CultureInfo.InvariantCulture, digest, id - 1000)}, 20, 0, 0)");
        }
        // The largest 64-bit value and -5 are the impossible scores; 70000, 4100, 4100 and 3
        // should survive. Had the largest one stayed, the rank checked below would be 5 instead of
        // 4.
        await database.ExecuteAsync("""
            INSERT INTO scores (leaderboard_id, account_id, score, updated_at) VALUES
                ('best', 1001, 9223372036854775807, 0), ('best', 1002, -5, 0), ('best', 1003, 70000, 0),
                ('best', 1004, 4100, 0), ('best', 1005, 4100, 0), ('best', 1006, 3, 0)
            """);

        // Starting the server runs the remaining migrations, which count the old scores into
        // buckets.
        await using var server = await GameServerHost.StartAsync(new GameServerOptions { Database = database.Location, Quiet = true, RequestsPerMinute = 0, RegistrationsPerHour = 0 });
        using var client = new HttpClient { BaseAddress = server.BaseAddress };
        using var registered = await client.PostAsync("/api/register/guest", new StringContent("{}"));
        var hash = new Reply(registered.StatusCode, await registered.Content.ReadAsStringAsync(), null).Data.GetProperty("authHash").GetString()!;
        using var report = await client.PostAsync("/api/leaderboard/report", new StringContent("{\"authHash\":\"" + hash + "\",\"leaderboardId\":\"best\",\"score\":4000}"));
        var entry = new Reply(report.StatusCode, await report.Content.ReadAsStringAsync(), null);

        Assert.Equal((4000L, 4L), (entry.Long("score"), entry.Long("rank"))); // below 70000, 4100 and 4100
        // The id range leaves out the account registered above, whose 4000 is also on the board.
        Assert.Equal(4, await database.ScalarAsync("SELECT COUNT(*) FROM scores WHERE account_id BETWEEN 1001 AND 1006"));
    }
}
