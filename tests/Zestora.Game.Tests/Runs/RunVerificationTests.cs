/*
 * Checks how a real game server judges collected runs. The nested Server starts games, moves the
 * clock, sends requests and reads the outcome from the database, while BotRun or a full headless
 * game supplies the run. Most tests follow one path: start a game for a new guest, announce its
 * level, play on its seed, advance the clock past the run, then collect. The tampering test bends
 * one step of that path, chosen by a key that both the test body and Tamper read. The server is
 * shared by the class, so each test works on an account and game of its own.
 */
using System.Net;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using App;
using Zestora.Engine;
using Zestora.Protocol;
using Zestora.Testing;

namespace Zestora.Game.Tests;

/// <summary>
/// A server that verifies runs credits a collect with the score its run replays to, and refuses,
/// with a reason and nothing credited, a run that was changed after it was played, belongs to
/// another game, or could not have been played in the time since its game began.
/// </summary>
[Collection("game")]
public sealed class RunVerificationTests : IClassFixture<RunVerificationTests.Server>
{
    private const int Level = 1;
    private const float StuckSeconds = 20f;

    private readonly Server server;

    public RunVerificationTests(Server server) => this.server = server;

    /// <summary>
    /// Each row holds a name for failure messages, the key that selects the tampering, the expected
    /// HTTP status and a piece of the expected reason. A new key that changes the record needs its
    /// own case in Tamper; an unknown one falls to the default and sends the run as played.
    /// </summary>
    public static TheoryData<string, string, int, string> Tamperings() => new()
    {
        { "score raised by 10", "score+10", 422, "does not replay to its score" },
        { "one pointer press moved", "press moved", 422, "does not replay" },
        { "frame lengths stretched", "slow motion", 422, "does not replay" },
        { "a countdown the play-time gate held for twenty seconds", "gate held", 422, "does not replay to its score" },
        { "a record of another game's seed", "other seed", 422, "another seed" },
        { "played on another level than its board announced", "other level", 422, "another level" },
        { "game time longer than the real time since play", "too soon", 422, "longer than the time since its game began" },
        { "truncated", "truncated", 422, "could not be read" },
        { "garbage", "garbage", 422, "could not be read" },
        { "65 KiB", "65 KiB", 413, "too large" },
        { "no run at all", "none", 422, "without the run" },
    };

    [Fact]
    public async Task An_honest_run_is_credited_with_its_replayed_score_and_kept_as_verified()
    {
        var (game, run) = await server.PlayedAsync();

        var (status, body) = await server.CollectAsync(game.Hash, run.Score, Convert.ToBase64String(run.Encode()));

        Assert.True(status == HttpStatusCode.OK, body);
        Assert.True(run.Score > 0);
        Assert.Equal(run.Score, server.Game.User(game.Hash).GetProperty("balance").GetInt64());
        Assert.Equal(("verified", (string?)null, (long)run.Score), server.Outcome(game.Id));
    }

    [Fact]
    public async Task A_run_whose_board_could_not_announce_its_level_is_verified_on_its_own_level()
    {
        var game = await server.StartGameAsync(announce: false);
        var run = BotRun.Play(Level, game.Seed, FrameProfile.Steady20, game.Id);
        server.Time.Advance(run.Seconds + 5);

        var (status, body) = await server.CollectAsync(game.Hash, run.Score, Convert.ToBase64String(run.Encode()));

        Assert.True(status == HttpStatusCode.OK, body);
        Assert.Equal(("verified", (string?)null, (long)run.Score), server.Outcome(game.Id));
        Assert.Equal(run.Score, server.Game.User(game.Hash).GetProperty("balance").GetInt64());
    }

    [Fact]
    public async Task A_run_played_through_the_game_is_announced_sent_with_its_collect_and_credited_with_its_replayed_score()
    {
        var (_, registered) = await server.Game.PostAsync("/api/register/guest", "{\"authHash\":\"00000000000000000000000000000000\"}");
        var hash = JsonDocument.Parse(registered).RootElement.GetProperty("data").GetProperty("authHash").GetString()!;
        using var host = GameTestHost.Create();
        server.Game.Use();
        // The credential is saved before the home screen loads, so the game signs in as the guest
        // whose balance is read at the end.
        CredentialStore.Save(hash);
        GlobalValues.Maps = DefaultLevels.Build();
        GlobalValues.level = Level;
        PlayerPrefs.SetInt(DataManager.TutNumKey, 1);

        // The home screen's play call opens the game, as the play button does before the level map.
        host.Load(ScreenNames.Welcome);
        Assert.True(host.RunPacedUntil(() => AppData.Instance is { IsUserAuthorized: true }, 10f), "never signed in");
        // Null means that no answer has come yet, which keeps a call that timed out apart from one
        // answered with false.
        bool? played = null;
        Component.FindObjectOfType<Account>()!.RunPlayRequest(ok => played = ok);
        Assert.True(host.RunPacedUntil(() => played is not null, 10f) && played == true, "the play call failed");
        var (id, seed) = (RunSession.GameId, RunSession.GameSeed!.Value);
        // The seed the game holds must be the one the server stored, or the replay would run on
        // another board.
        Assert.Equal(seed, (int)server.Column(id, "seed")!);

        host.Load(ScreenNames.Play);
        var bot = new BoardBot(host);
        var recorder = Component.FindObjectOfType<RunRecorder>()!;
        while (!recorder.Done)
        {
            // PlayChain is tried while the countdown runs and no pause is on; if it plays nothing,
            // a plain frame moves the game on.
            if (!GlobalValues.cdstart || GlobalValues.isPause || bot.PlayChain(maxWait: 1f) == 0)
            {
                host.Frame();
            }
        }

        var run = recorder.Record!;
        Assert.Equal((id, seed, Level), (run.GameId, run.Seed, run.Level));
        // The test makes no announcement of its own, so a level in the database shows that the
        // game sent it.
        Assert.Equal(Level, server.Column(id, "level"));
        // The clock has to move before the tap, because the tap sends the collect and the run must
        // fit in the time since its game began.
        server.Time.Advance(run.Seconds + 5);
        host.Tap(MachineryRig.ScreenPoint(MachineryRig.Named("PanelCanvas/GameOverUI/Panel/Collect")));
        // The verification column stays null until the collect has been judged, so a value there
        // marks the end of the whole round trip.
        Assert.True(host.RunPacedUntil(() => server.Outcome(id).Verification is not null, 15f), "the collect never came");

        Assert.Equal(("verified", (string?)null, (long)run.Score), server.Outcome(id));
        Assert.Equal(run.Score, server.Game.User(hash).GetProperty("balance").GetInt64());
        Assert.Single(RunFiles.List());
    }

    [Theory]
    [MemberData(nameof(Tamperings))]
    public async Task A_tampered_run_is_refused_with_its_reason_and_nothing_is_credited(string name, string tampering, int status, string reason)
    {
        // For another level, the usual announcement is held back and level 2 is announced instead,
        // while the bot still plays level 1.
        var game = await server.StartGameAsync(announce: tampering != "other level");
        if (tampering == "other level")
        {
            await server.AnnounceAsync(game, Level + 1);
        }

        // These four keys need no run of this game: three send bytes made in Tamper and one sends
        // nothing.
        var run = tampering is "truncated" or "garbage" or "65 KiB" or "none" ? null
            : BotRun.Play(Level, game.Seed, FrameProfile.Steady20, game.Id, tampering == "gate held" ? GateStuckOpen : null);
        // Half the run's length is too little time for it. Three times is ample even for the
        // stretched frames: a run of 100 seconds becomes 150, and 300 have passed. Without a run,
        // 300 seconds pass as well.
        server.Time.Advance(tampering == "too soon" ? run!.Seconds / 2 : 3 * (run?.Seconds ?? 100));
        var (amount, text) = Tamper(tampering, run, game);

        var (answered, body) = await server.CollectAsync(game.Hash, amount, text);

        Assert.True((int)answered == status, $"{name}: {(int)answered} {body}");
        Assert.Contains(reason, Description(body), StringComparison.OrdinalIgnoreCase);
        Assert.Equal(0, server.Game.User(game.Hash).GetProperty("balance").GetInt64());
    }

    [Fact]
    public async Task A_refused_run_closes_its_game_with_the_reason_while_an_unreadable_one_leaves_it_open()
    {
        var (game, run) = await server.PlayedAsync();

        // This is valid base64 for three bytes, too few to be a record. The outcome stays null in
        // all its fields, which is how an open game looks.
        await server.CollectAsync(game.Hash, run.Score, "AAAA");
        Assert.Equal((null, null, null), server.Outcome(game.Id));

        // The refusal is stored with amount 0, not null, and from then on the game is closed: the
        // next collect gets a conflict whatever it holds.
        var raised = Tamper("score+10", run, game);
        await server.CollectAsync(game.Hash, raised.Amount, raised.Text);
        Assert.Equal(("refused", "The run does not replay to its score.", 0L), server.Outcome(game.Id));

        var (status, _) = await server.CollectAsync(game.Hash, run.Score, Convert.ToBase64String(run.Encode()));
        Assert.Equal(HttpStatusCode.Conflict, status);
        Assert.Equal(0, server.Game.User(game.Hash).GetProperty("balance").GetInt64());
    }

    [Fact]
    public async Task The_leaderboards_keep_at_most_the_best_verified_run()
    {
        var (game, run) = await server.PlayedAsync();
        await server.CollectAsync(game.Hash, run.Score, Convert.ToBase64String(run.Encode()));

        // Both reports claim more than the verified run supports, and the values compared are
        // those the server answers with, not those sent.
        var score = await server.ReportAsync(game.Hash, LeaderboardIds.BestScore, run.Score + 5000);
        var level = await server.ReportAsync(game.Hash, LeaderboardIds.BestLevel, 12);

        // Level 1 asks for 10000: a run that reached it would have made the level board 1.
        Assert.Equal((run.Score, run.Score >= 10_000 ? 1 : 0), (score, level));
    }

    /// <summary>
    /// Returns the amount to claim and the encoded run to send with it. A given record is changed
    /// in place, so the caller's run carries the change afterwards. Keys whose tampering lies in
    /// the play, the announcement or the clock reach the default and are sent as they are.
    /// </summary>
    private static (int Amount, string? Text) Tamper(string tampering, RunRecord? run, Started game)
    {
        switch (tampering)
        {
            case "score+10":
                // The claimed amount and the record's own score are raised together, so they agree
                // with each other and the replay is what tells them from the truth.
                run!.Score += 10;
                return (run.Score, Convert.ToBase64String(run.Encode()));
            case "press moved":
                MoveOnePointerEvent(run!);
                return (run!.Score, Convert.ToBase64String(run.Encode()));
            case "slow motion":
                for (var i = 0; i < run!.Frames.Count; i++)
                {
                    // Multiplying before dividing keeps the integer result close to one and a half
                    // times: 167 ticks become 501 / 2 = 250.
                    run.Frames[i] = run.Frames[i] with { Ticks = run.Frames[i].Ticks * 3 / 2 };
                }

                // Stretched frames could by chance end the same way, and a refusal would then be
                // the wrong thing to expect; this stops the test at the cause.
                AssertReplaysOtherwise(run);
                return (run.Score, Convert.ToBase64String(run.Encode()));
            case "other seed":
                // An exclusive or with a constant that is not zero gives a different seed for any
                // game, while the frames stay those played on the real one.
                run!.Seed = game.Seed ^ 0x5A5A5A5A;
                return (run.Score, Convert.ToBase64String(run.Encode()));
            case "truncated":
                // The run is played on a fixed seed, so the cut falls on the same kind of record
                // each time; half of a whole record keeps its start but loses its end.
                var whole = BotRun.Play(Level, 11, FrameProfile.Steady20, game.Id).Encode();
                return (100, Convert.ToBase64String(whole[..(whole.Length / 2)]));
            case "garbage":
                // The product is shifted first and then cut to its low byte: for i = 1, 7919 >> 3
                // is 989, which leaves 221. The bytes are the same on every run.
                return (100, Convert.ToBase64String(Enumerable.Range(0, 3000).Select(i => (byte)(i * 7919 >> 3)).ToArray()));
            case "65 KiB":
                // 65 * 1024 is 66,560 bytes, or 88,748 characters of base64. The size decides
                // here, which is why the status is 413 and not 422.
                return (100, Convert.ToBase64String(new byte[65 * 1024]));
            case "none":
                return (100, null);
            default:
                return (run!.Score, Convert.ToBase64String(run.Encode()));
        }
    }

    // A client whose play-time gate stays open, and so holds the countdown, for the run's first
    // seconds while the player goes on scoring; an honest gate re-arms itself as it opens.
    private static void GateStuckOpen(HeadlessHost host)
    {
        var gate = Component.FindObjectOfType<TrackingTimePlay>()!;
        // The real interval is kept so that the draw hook can put it back when the gate is
        // released.
        var interval = (gate.timeIntervalHours, gate.timeIntervalMinutes, gate.timeIntervalSeconds);
        (gate.timeIntervalHours, gate.timeIntervalMinutes, gate.timeIntervalSeconds) = (0, 0, 0);
        gate.disable = true;
        gate.ResetNextShowTime();
        host.OnDraw = () =>
        {
            // Both conditions must hold, so if the countdown starts after twenty seconds, the gate
            // is released at the first draw after that start. Clearing disable makes the release
            // happen once.
            if (gate.disable && GlobalValues.cdstart && Time.time > StuckSeconds)
            {
                (gate.timeIntervalHours, gate.timeIntervalMinutes, gate.timeIntervalSeconds) = interval;
                gate.disable = false;
            }
        };
    }

    // The first held pointer's move that, shifted by a fruit's width, changes how the run ends:
    // most do, but a move within the same fruit changes nothing and would prove nothing.
    private static void MoveOnePointerEvent(RunRecord run)
    {
        // A pointer position is stored in eighths of a pixel, so 60 pixels make 480 steps.
        const int Shift = 60 * RunRecord.PointerSteps;
        for (var i = 1; i < run.Frames.Count; i++)
        {
            var frame = run.Frames[i];
            // A frame counts as a move if the pointer is held and its X differs from the frame
            // before. Starting at index 1 ensures that there is a frame before.
            if ((frame.Input & RunInput.Held) == 0 || frame.X == run.Frames[i - 1].X)
            {
                continue;
            }

            run.Frames[i] = frame with { X = frame.X + Shift };
            // Every candidate costs a full replay of the run, so the search ends at the first one
            // that changes the score or the board, leaving that change in the record.
            var replay = RunReplay.Verify(run);
            if (replay.score != run.Score || replay.board != RunReplay.Hex(run.BoardHash))
            {
                return;
            }

            // A move without effect is put back before the next is tried, so the record sent
            // differs from the played one in a single frame.
            run.Frames[i] = frame;
        }

        Assert.Fail("No single pointer event of the run changes how it ends.");
    }

    private static void AssertReplaysOtherwise(RunRecord run)
    {
        var replay = RunReplay.Verify(run);
        Assert.NotEqual((run.Score, RunReplay.Hex(run.BoardHash)), (replay.score, replay.board));
    }

    /// <summary>
    /// A description that is JSON null becomes an empty string, while a body without the error or
    /// description property throws and fails the test.
    /// </summary>
    private static string Description(string body) =>
        JsonDocument.Parse(body).RootElement.GetProperty("error").GetProperty("description").GetString() ?? "";

    /// <summary>A started game: its account's credential, and the id and seed of the play answer.</summary>
    public sealed record Started(string Hash, long Id, int Seed);

    /// <summary>The real game server, verifying runs in verifier workers, on a clock the tests move.</summary>
    public sealed class Server : IDisposable
    {
        public Server()
        {
            // Time is set by its property initializer, which runs before this constructor's body,
            // so the server gets the same clock that the tests advance.
            Game = new GameServerFixture(o =>
            {
                o.Clock = Time;
                o.VerifyRuns = true;
                o.VerifyWorkers = 2;
            });
        }

        public ServerTime Time { get; } = new();

        public GameServerFixture Game { get; }

        /// <summary>
        /// Every call registers a new guest, so balances start apart from those of other tests on
        /// the shared server. Without the announcement, the game has no level on the server yet.
        /// </summary>
        public async Task<Started> StartGameAsync(bool announce = true)
        {
            var (_, registered) = await Game.PostAsync("/api/register/guest", "{\"authHash\":\"00000000000000000000000000000000\"}");
            var hash = JsonDocument.Parse(registered).RootElement.GetProperty("data").GetProperty("authHash").GetString()!;
            var (status, played) = await Game.PostAsync("/api/user/play", $"{{\"authHash\":\"{hash}\"}}");
            Assert.True(status == HttpStatusCode.OK, played);
            var answer = JsonDocument.Parse(played).RootElement;
            var game = new Started(hash, answer.GetProperty("gameId").GetInt64(), answer.GetProperty("seed").GetInt32());
            if (announce)
            {
                await AnnounceAsync(game, Level);
            }

            return game;
        }

        /// <summary>A game started and its run played by the bot, with the server's clock past the run's end.</summary>
        public async Task<(Started Game, RunRecord Run)> PlayedAsync()
        {
            var game = await StartGameAsync();
            var run = BotRun.Play(Level, game.Seed, FrameProfile.Steady20, game.Id);
            // Five seconds beyond the run's length leave room for the check against the time since
            // the game began. The clock is shared, so it also moves for other games on this
            // server.
            Time.Advance(run.Seconds + 5);
            return (game, run);
        }

        public async Task AnnounceAsync(Started game, int level)
        {
            var (status, body) = await Game.PostAsync("/api/user/game/level", $"{{\"authHash\":\"{game.Hash}\",\"gameId\":{game.Id},\"level\":{level}}}");
            Assert.True(status == HttpStatusCode.OK, body);
        }

        /// <summary>
        /// The amount is the player's claim and may differ from the score in the record. No game id
        /// is sent beside the run; the record carries its own. A null run stands for a collect
        /// without one.
        /// </summary>
        public Task<(HttpStatusCode Status, string Body)> CollectAsync(string hash, int amount, string? run) =>
            Game.PostAsync("/api/user/collect", ProtocolJson.Write(new PlayerCollectScore { authHash = hash, amount = amount, run = run },
                ProtocolJson.Default.PlayerCollectScore));

        /// <summary>
        /// Returns the score in the server's answer, which can be lower than the one reported.
        /// </summary>
        public async Task<long> ReportAsync(string hash, string board, long score)
        {
            var (status, body) = await Game.PostAsync("/api/leaderboard/report",
                $"{{\"authHash\":\"{hash}\",\"leaderboardId\":\"{board}\",\"score\":{score}}}");
            Assert.True(status == HttpStatusCode.OK, body);
            return JsonDocument.Parse(body).RootElement.GetProperty("data").GetProperty("score").GetInt64();
        }

        /// <summary>
        /// The column text becomes part of the SQL, while the id is bound as a parameter. Text,
        /// NULL or a missing row gives null, so this suits integer columns.
        /// </summary>
        public long? Column(long game, string column)
        {
            using var connection = new SqliteConnection($"Data Source={Game.DatabasePath};Mode=ReadOnly");
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = $"SELECT {column} FROM games WHERE id = $id";
            command.Parameters.AddWithValue("$id", game);
            return command.ExecuteScalar() is long value ? value : null;
        }

        /// <summary>How the game's collect was judged, as the operator's console reads it.</summary>
        public (string? Verification, string? Reason, long? Amount) Outcome(long game)
        {
            using var connection = new SqliteConnection($"Data Source={Game.DatabasePath};Mode=ReadOnly");
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT verification, verify_reason, amount FROM games WHERE id = $id";
            command.Parameters.AddWithValue("$id", game);
            using var reader = command.ExecuteReader();
            // The id must belong to an existing game; without a row, the reads below throw. Null
            // fields mean not judged yet, while a refused game has a reason and amount 0.
            reader.Read();
            return (reader.IsDBNull(0) ? null : reader.GetString(0), reader.IsDBNull(1) ? null : reader.GetString(1),
                reader.IsDBNull(2) ? null : reader.GetInt64(2));
        }

        /// <summary>
        /// xUnit disposes the fixture after the last test of the class, and the game server goes
        /// with it.
        /// </summary>
        public void Dispose() => Game.Dispose();
    }
}
