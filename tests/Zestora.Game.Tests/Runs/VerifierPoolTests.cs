/*
 * Pits replays against a live test server whose clock moves only when a test advances it, so no
 * test waits for a run's length in real time. A test starts a game over HTTP, plays or builds a
 * record carrying the seed and id the server gave, advances the clock, then posts the record to be
 * collected and reads the status. StartAsync, AnnounceAsync and CollectAsync are those steps in
 * the order they must come. The queue and the budget are made small through the server's options,
 * and the PostgreSQL test creates a database of its own and drops it at the end.
 */
using System.Net;
using System.Text.Json;
using Npgsql;
using Zestora.Protocol;
using Zestora.Server;
using Zestora.Server.Verification;
using Zestora.Testing;

namespace Zestora.Game.Tests;

/// <summary>
/// The server's verifier workers: a replay past its CPU budget is stopped, its run refused and its
/// worker replaced for the next run; and on PostgreSQL, runs a serving instance queues are verified
/// by another process that only verifies, taking them from the shared table.
/// </summary>
[Collection("game")]
public sealed class VerifierPoolTests
{
    /// <summary>
    /// Two runs go to one server in turn: the long record must come back as 422, and an honest run
    /// after it as 200. With a single worker, the second answer can't come from an idle neighbour
    /// of the one that was stopped.
    /// </summary>
    [Fact]
    public async Task A_replay_past_its_cpu_budget_is_stopped_and_refused_and_the_next_run_is_verified_by_a_new_worker()
    {
        // As many frames as a record may hold, each a tenth of a millisecond: cheap to send, dear to
        // replay. The budget lies between what it and an honest run cost on this machine, nearer the
        // long record: a worker replays no faster than this process, but a fresh one also spends
        // processor time compiling the game's code as it goes.
        var crawl = new RunRecord { Level = 84, Start = new RunClock(1, 1, 1, 1, 0, 0.0001f, 1, 10) };
        crawl.Frames.AddRange(Enumerable.Repeat(new RunFrame(1, 2160, 4000, RunInput.None), RunRecord.MaxFrames));
        // Played only to be measured; the run collected further down is played anew on the seed
        // the server gives.
        var honest = BotRun.Play(1, 5, FrameProfile.Steady20);
        var (crawlCost, honestCost) = (CpuSeconds(crawl), CpuSeconds(honest));
        // The budget is half the long record's cost, so this ratio leaves an honest run more than
        // four times its own cost. If the long record took 4 s and the honest run 0.4 s, the ratio
        // would be 10 and the budget 2 s, five times what the honest run needs.
        Assert.True(crawlCost > 8 * honestCost, $"the long record costs {crawlCost} s, an honest run {honestCost} s");

        var time = new ServerTime();
        using var server = new GameServerFixture(o =>
            (o.Clock, o.VerifyRuns, o.VerifyWorkers, o.VerifyCpuSeconds) = (time, true, 1, crawlCost / 2));
        var slow = await StartAsync(server);
        (crawl.Seed, crawl.GameId) = (slow.Seed, slow.Id);
        // StartAsync has announced level 1, but the record claims level 84, so that level is
        // announced too before collecting.
        await AnnounceAsync(server, slow, 84);
        time.Advance(60);
        var (status, body) = await CollectAsync(server, slow.Hash, 0, crawl);
        Assert.Equal((422, "The run took too long to verify."), ((int)status, Description(body)));

        var next = await StartAsync(server);
        var run = BotRun.Play(1, next.Seed, FrameProfile.Steady20, next.Id);
        time.Advance(run.Seconds + 5);
        (status, body) = await CollectAsync(server, next.Hash, run.Score, run);
        Assert.True(status == HttpStatusCode.OK, body);
    }

    [Fact]
    public async Task A_run_that_finds_the_queue_full_is_told_to_come_again_and_its_game_stays_open()
    {
        // Four finished runs are sent at once to a server with one worker and a queue of one,
        // which is more than it can hold. How many are turned away depends on timing, so the test
        // asks only for at least one.
        var time = new ServerTime();
        using var server = new GameServerFixture(o => (o.Clock, o.VerifyRuns, o.VerifyWorkers, o.VerifyQueue) = (time, true, 1, 1));
        var played = new List<(RunVerificationTests.Started Game, RunRecord Run)>();
        for (var i = 0; i < 4; i++)
        {
            var game = await StartAsync(server);
            played.Add((game, BotRun.Play(1, game.Seed, FrameProfile.Steady20, game.Id)));
        }

        // The four games share one clock, so the longest run sets how far it moves: for runs of
        // 40, 55, 48 and 50 s it moves 60 s.
        time.Advance(played.Max(p => p.Run.Seconds) + 5);

        // WhenAll starts all the requests before awaiting any, which is what fills the queue. It
        // returns the answers in the order of the runs, so Zip can pair each answer with its game.
        var first = await Task.WhenAll(played.Select(p => CollectAsync(server, p.Game.Hash, p.Run.Score, p.Run)));
        var busy = played.Zip(first).Where(p => p.Second.Status == HttpStatusCode.ServiceUnavailable).ToList();
        Assert.NotEmpty(busy);
        Assert.All(busy, b => Assert.Contains("verification_busy", b.Second.Body, StringComparison.Ordinal));
        // Except compares the status and body by value, so it leaves each distinct answer that was
        // not a refusal, and those must all be OK.
        Assert.All(first.Except(busy.Select(b => b.Second)), r => Assert.Equal(HttpStatusCode.OK, r.Status));

        // The same records go again, now one at a time, so each finds room. An OK here shows that
        // the refusal did not use up the game.
        foreach (var ((game, run), _) in busy)
        {
            var (status, body) = await CollectAsync(server, game.Hash, run.Score, run);
            Assert.True(status == HttpStatusCode.OK, body);
        }
    }

    [Fact]
    public void The_verifiers_warm_up_run_still_replays_as_it_was_recorded()
    {
        // The warm-up run is embedded in the verifier's assembly, which is loaded from the tests'
        // output folder, so the bytes checked are the ones built into it.
        var verifier = System.Reflection.Assembly.LoadFrom(Path.Join(AppContext.BaseDirectory, "Zestora.Verifier.dll"));
        using var stream = verifier.GetManifestResourceStream("warmup.zrun")!;
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);

        Assert.True(RunRecord.TryDecode(bytes, out var run, out var problem), problem);
        var verdict = RunReplay.Verify(run);
        Assert.True((verdict.score, verdict.board) == (run.Score, RunReplay.Hex(run.BoardHash)),
            "The game plays differently now: record a new warm-up run with "
            + "dotnet run --project tests/Zestora.RunLab -- --save src/Zestora.Verifier/warmup.zrun 1:1:Steady60");
    }

    // The quickest of a few replays in this process: near what the replay costs a worker's core, even on a busy machine.
    private static double CpuSeconds(RunRecord run)
    {
        var quickest = double.MaxValue;
        for (var i = 0; i < 3; i++)
        {
            quickest = Math.Min(quickest, ThreadCpu.Seconds(() => RunReplay.Verify(run)));
        }

        return quickest;
    }

    [SkippableFact]
    public async Task On_postgresql_a_run_queued_by_one_instance_is_verified_by_a_process_that_only_verifies()
    {
        // Without a connection string the test is skipped, not failed. The account in it must be
        // allowed to create and drop databases.
        var admin = Environment.GetEnvironmentVariable("ZESTORA_TEST_PG");
        Skip.If(string.IsNullOrEmpty(admin), "needs PostgreSQL: set ZESTORA_TEST_PG to a connection string (.ci/run starts one)");
        // A fresh name for each run keeps parallel or aborted runs apart. It holds only lower-case
        // letters, digits and underscores, so it can stand unquoted in the SQL, where a database
        // name can't be a parameter.
        var name = "zestora_jobs_" + Guid.NewGuid().ToString("N")[..12];
        await Execute(admin!, $"CREATE DATABASE {name}");
        var location = new NpgsqlConnectionStringBuilder(admin) { Database = name }.ConnectionString;
        try
        {
            // Both hosts get this one clock and have DatabaseClock off, so advancing it moves time
            // for both alike.
            var time = new ServerTime();
            await using (var verifier = await VerificationHost.StartAsync(new GameServerOptions
            {
                Database = location, VerifyJobTable = true, VerifyOnly = true, VerifyWorkers = 1, Quiet = true, Clock = time, DatabaseClock = false,
            }))
            {
                // This instance has VerifyRuns on but no workers, so its runs have to be verified
                // by the other host, through the job table they share.
                using var server = new GameServerFixture(o => (o.Database, o.Clock, o.DatabaseClock, o.VerifyRuns, o.VerifyJobTable, o.VerifyWorkers) =
                    (location, time, false, true, true, 0));
                var game = await StartAsync(server);
                var run = BotRun.Play(1, game.Seed, FrameProfile.Steady20, game.Id);
                time.Advance(run.Seconds + 5);

                var (status, body) = await CollectAsync(server, game.Hash, run.Score, run);

                Assert.True(status == HttpStatusCode.OK, body);
                Assert.Equal(run.Score, server.User(game.Hash).GetProperty("balance").GetInt64());
                // COUNT(*) arrives as a boxed long, so the expected value must be 0L: an int zero
                // would not equal it.
                Assert.Equal(0L, await Scalar(location, "SELECT COUNT(*) FROM verify_jobs"));
                Assert.Equal("verified", await Scalar(location, $"SELECT verification FROM games WHERE id = {game.Id}"));
            }
        }
        finally
        {
            // Pooled connections stay open after they are disposed and would keep the database in
            // use. They are closed first, and FORCE ends any session still left.
            NpgsqlConnection.ClearAllPools();
            await Execute(admin!, $"DROP DATABASE IF EXISTS {name} WITH (FORCE)");
        }
    }

    /// <summary>
    /// Each call registers a new guest, so games started in one test belong to different players.
    /// It returns with level 1 announced and the game ready to be played on its seed.
    /// </summary>
    private static async Task<RunVerificationTests.Started> StartAsync(GameServerFixture server)
    {
        var (_, registered) = await server.PostAsync("/api/register/guest", "{\"authHash\":\"00000000000000000000000000000000\"}");
        var hash = JsonDocument.Parse(registered).RootElement.GetProperty("data").GetProperty("authHash").GetString()!;
        var (_, played) = await server.PostAsync("/api/user/play", $"{{\"authHash\":\"{hash}\"}}");
        var game = JsonDocument.Parse(played).RootElement;
        var started = new RunVerificationTests.Started(hash, game.GetProperty("gameId").GetInt64(), game.GetProperty("seed").GetInt32());
        await AnnounceAsync(server, started, 1);
        return started;
    }

    private static async Task AnnounceAsync(GameServerFixture server, RunVerificationTests.Started game, int level)
    {
        var (status, body) = await server.PostAsync("/api/user/game/level", $"{{\"authHash\":\"{game.Hash}\",\"gameId\":{game.Id},\"level\":{level}}}");
        Assert.True(status == HttpStatusCode.OK, body);
    }

    /// <summary>
    /// The answer is returned unchecked, because callers expect refusals as well as successes.
    /// </summary>
    private static Task<(HttpStatusCode Status, string Body)> CollectAsync(GameServerFixture server, string hash, int amount, RunRecord run) =>
        server.PostAsync("/api/user/collect", ProtocolJson.Write(
            new PlayerCollectScore { authHash = hash, amount = amount, run = Convert.ToBase64String(run.Encode()) }, ProtocolJson.Default.PlayerCollectScore));

    private static string Description(string body) =>
        JsonDocument.Parse(body).RootElement.GetProperty("error").GetProperty("description").GetString() ?? "";

    private static async Task Execute(string connection, string sql)
    {
        await using var db = new NpgsqlConnection(connection);
        await db.OpenAsync();
        await using var command = new NpgsqlCommand(sql, db);
        await command.ExecuteNonQueryAsync();
    }

    /// <summary>
    /// Gives the first column of the first row, or null when the query returns no row.
    /// </summary>
    private static async Task<object?> Scalar(string connection, string sql)
    {
        await using var db = new NpgsqlConnection(connection);
        await db.OpenAsync();
        await using var command = new NpgsqlCommand(sql, db);
        return await command.ExecuteScalarAsync();
    }
}
