/*
 * Tests ServerLeaderboard as an engine system: calls to it send requests, and their answers are
 * handed out while frames run. NewAccount registers a guest and stores its credential, which is
 * what makes the service count as signed in. RunUntil then steps frames in real time until the
 * answers have arrived. Scores are checked through the callbacks, the server's own list from Top,
 * or the labels of a panel built by Panel. The tests share one server, so a board may already hold
 * rows of another test.
 */
using System.Diagnostics;
using System.Text.Json;
using Zestora.Engine;
using Zestora.Game;
using Zestora.Testing;

namespace Zestora.Game.Tests;

/// <summary>The leaderboard service against the real game server on loopback.</summary>
[Collection("game")]
public sealed class ServerLeaderboardTests : IClassFixture<ServerLeaderboardTests.Server>, IDisposable
{
    private const string Board = "best_score";
    private const string OtherBoard = "best_level";

    private readonly GameServerFixture server;
    private readonly HeadlessHost host = new();
    private readonly List<Exception> errors = new();
    private readonly ServerLeaderboard service;
    /// <summary>
    /// Taken while the test class is built; callbacks delivered by host.Frame are compared with it.
    /// </summary>
    private readonly int frameThread = Environment.CurrentManagedThreadId;

    public ServerLeaderboardTests(Server fixture)
    {
        server = fixture.Game;
        server.Use();
        // Errors are collected instead of thrown, so a test can assert that there were none.
        service = new ServerLeaderboard((e, _) => errors.Add(e));
        // The service has to be part of the engine, or stepping frames would not bring its
        // callbacks.
        host.Engine.AddSystem(service);
    }

    [Fact]
    public void Without_an_account_the_player_is_signed_out_and_nothing_is_sent()
    {
        bool? signedIn = null, reported = null;
        service.SignIn(ok => signedIn = ok);
        service.ReportScore(10, Board, ok => reported = ok);

        // No frame has been run, so both callbacks must already have come with false during the
        // calls themselves.
        Assert.False(service.IsSignedIn);
        Assert.Equal((false, false), (signedIn, reported));
    }

    [Fact]
    public void A_reported_score_is_kept_at_its_best_and_answered_on_the_frame_thread()
    {
        var hash = NewAccount();
        Assert.True(service.IsSignedIn);
        var answers = new List<(bool Ok, int Thread)>();
        service.SignIn(ok => answers.Add((ok, Environment.CurrentManagedThreadId)));
        service.ReportScore(4200, Board, ok => answers.Add((ok, Environment.CurrentManagedThreadId)));
        service.ReportScore(900, Board, ok => answers.Add((ok, Environment.CurrentManagedThreadId)));
        // Even the sign-in answer has to wait for a frame; no callback may run inside the call
        // that asked for it.
        Assert.Empty(answers);

        Assert.True(RunUntil(() => answers.Count == 3), "the server did not answer");
        Assert.All(answers, a => Assert.Equal((true, frameThread), a));
        var top = Top(Board);
        // The player must have one row. Single throws if 4200 and 900 were both listed, and the
        // next line fails if the later, lower score had replaced the better one.
        var mine = top.EnumerateArray().Single(e => e.GetProperty("score").GetInt64() is 4200 or 900);
        Assert.Equal(4200, mine.GetProperty("score").GetInt64());
        Assert.NotEmpty(hash);
    }

    [Fact]
    public void Showing_the_leaderboard_fills_the_panel_after_the_reports_sent_before_it()
    {
        NewAccount();
        var panel = Panel();
        // High enough to lead the board over the 4200 another test may have left there, so the
        // first row can be checked exactly.
        service.ReportScore(98_765, Board, _ => { });
        service.ReportScore(31, OtherBoard, _ => { });
        // Called straight after the reports, with no frame between, so the list shows the new
        // scores only if the reports reach the server first.
        service.ShowLeaderboard();
        Assert.True(panel.IsOpen);
        Assert.Equal(LeaderboardPanel.LoadingText, panel.StatusText.text);

        Assert.True(RunUntil(() => panel.BoardScores[0].text.Length > 0 && panel.BoardScores[1].text.Length > 0), "the panel was not filled");
        Assert.StartsWith("1. ", panel.BoardNames[0].text);
        Assert.Equal("98765", panel.BoardScores[0].text.Split('\n')[0]);
        // The place on this board is left open; the score only has to be one of the lines.
        Assert.Contains("31", panel.BoardScores[1].text.Split('\n'));
        Assert.Equal("", panel.StatusText.text);
        Assert.Empty(errors);
    }

    [Fact]
    public void An_unreachable_server_fails_the_report_and_says_so_on_the_panel()
    {
        // An account is needed first: without one the report would be answered with false before
        // the server was tried at all.
        NewAccount();
        using var closed = new ClosedPort();
        ServerSettings.SetServer($"http://127.0.0.1:{closed.Port}");
        var panel = Panel();
        bool? reported = null;
        service.ReportScore(5, Board, ok => reported = ok);
        service.ShowLeaderboard();

        Assert.True(RunUntil(() => panel.StatusText.text == LeaderboardPanel.UnavailableText), "the panel never gave up");
        Assert.False(reported);
    }

    [Fact]
    public void A_top_answer_that_is_not_one_reads_as_none()
    {
        // Null stands for an unusable answer, be it invalid JSON or an entry that lacks fields, as
        // the one with only a rank does.
        Assert.Null(ServerLeaderboard.ReadTop("not json"));
        Assert.Null(ServerLeaderboard.ReadTop("""{"statusCode":200,"data":{"entries":[{"rank":1}]}}"""));
        var rows = ServerLeaderboard.ReadTop(
            """{"statusCode":200,"data":{"leaderboardId":"b","entries":[{"rank":2,"playerId":9,"userName":"Kim","score":70},{"rank":3,"playerId":12,"userName":"","score":60}]}}""");
        // Ranks are taken as sent, here starting at 2. An empty user name is replaced by "Player"
        // and the player id, so id 12 reads "Player 12".
        Assert.Equal([new LeaderboardRow(2, "Kim", 70), new LeaderboardRow(3, "Player 12", 60)], rows);
    }

    public void Dispose()
    {
        host.Dispose();
        ProcessState.Reset();
    }

    private string NewAccount()
    {
        var body = JsonSerializer.Serialize(new { authHash = Config.GenerateRandomMD5() });
        // The call runs on the thread pool, so blocking on it here cannot deadlock with a
        // synchronization context of the test thread.
        var (_, text) = Task.Run(() => server.PostAsync("/api/register/guest", body)).GetAwaiter().GetResult();
        var hash = JsonDocument.Parse(text).RootElement.GetProperty("data").GetProperty("authHash").GetString()!;
        // The credential from the answer is stored, not the one sent, so the service uses what the
        // server confirmed.
        CredentialStore.Save(hash);
        return hash;
    }

    private JsonElement Top(string board)
    {
        var body = JsonSerializer.Serialize(new { leaderboardId = board, limit = 100 });
        var (_, text) = Task.Run(() => server.PostAsync("/api/leaderboard/top", body)).GetAwaiter().GetResult();
        // Clone makes the entries independent of the document they were parsed from.
        return JsonDocument.Parse(text).RootElement.GetProperty("data").GetProperty("entries").Clone();
    }

    private static LeaderboardPanel Panel()
    {
        var panel = new GameObject("Leaderboard").AddComponent<LeaderboardPanel>();
        panel.Panel = new GameObject("LeaderboardUI");
        // The panel starts hidden, so an open one shows that ShowLeaderboard opened it.
        panel.Panel.SetActive(false);
        panel.StatusText = new GameObject("Status").AddComponent<Label>();
        // The three lists run in parallel: index 0 is Board and index 1 OtherBoard, which the
        // tests rely on when they read the labels.
        foreach (var board in new[] { Board, OtherBoard })
        {
            panel.BoardIds.Add(board);
            panel.BoardNames.Add(new GameObject("Names").AddComponent<Label>());
            panel.BoardScores.Add(new GameObject("Scores").AddComponent<Label>());
        }

        return panel;
    }

    // Frames with the wall clock running, so the server's answers can arrive.
    private bool RunUntil(Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            // Gives up after ten seconds of real time and returns false, so the caller's assertion
            // can say what was missing.
            if (clock.Elapsed > TimeSpan.FromSeconds(10))
            {
                return false;
            }

            host.Frame();
            // The short sleep gives the server time to answer without a busy loop.
            Thread.Sleep(5);
        }

        return true;
    }

    /// <summary>The real server with a fresh database, shared by the tests of this class.</summary>
    public sealed class Server : IDisposable
    {
        public GameServerFixture Game { get; } = new();

        public void Dispose() => Game.Dispose();
    }
}
