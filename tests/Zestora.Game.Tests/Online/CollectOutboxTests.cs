/*
 * Runs the game's home screen against a real server through a proxy that can spoil single
 * requests, and checks that a collected score is neither lost nor credited twice. Each test signs
 * in, usually opens a game with Play, and sends a score with Collect, then triggers later sends
 * with Refresh or another Play. The outcome is read from three sides: the outbox and its notice in
 * the game, the requests the proxy recorded, and the server's own ledger. The server is shared by
 * the tests of the class, while host and proxy are made anew for each.
 */
using System.Text.Json;
using App;
using Microsoft.Data.Sqlite;
using Zestora.Engine;
using Zestora.Protocol;
using Zestora.Testing;

namespace Zestora.Game.Tests;

/// <summary>
/// Collects that fail on their way, on the home screen against the real server behind a
/// <see cref="FaultProxy"/>: the score waits in the outbox (and the home screen says so) until the
/// server answers it, and the server credits it exactly once.
/// </summary>
[Collection("game")]
public sealed class CollectOutboxTests : IClassFixture<CollectOutboxTests.Server>, IDisposable
{
    private const string CollectPath = "/api/user/collect";

    private readonly GameServerFixture server;
    private readonly FaultProxy proxy;
    private readonly HeadlessHost host = GameTestHost.Create();

    public CollectOutboxTests(Server fixture)
    {
        server = fixture.Game;
        proxy = new FaultProxy(server);
        // From here on the game's requests go through the proxy, which has to be in place before
        // SignIn loads the home screen.
        proxy.Use();
        // A request the proxy holds fails after this, not after the default half a minute.
        ServerSettings.SetRequestTimeout(TimeSpan.FromSeconds(1));
    }

    private static GameObject CameraObject => GameObject.FindWithTag(Camera.MainCameraTag)!;

    private static Account Account => CameraObject.GetComponent<Account>()!;

    private static string BalanceText => Account.BalanceValue!.GetComponent<Label>()!.text;

    private static GameObject Notice => CameraObject.GetComponent<PendingScoreNotice>()!.Notice!;

    /// <summary>
    /// There is a credential to load only once SignIn has run.
    /// </summary>
    private static string Hash => CredentialStore.Load()!;

    private static CollectOutbox Outbox => CollectOutbox.Current;

    /// <summary>
    /// The faults differ in what the server knows. With DropAnswer it has already credited the
    /// score and only the answer is lost, so the repeat must be refused; with the others the
    /// balance is still 0 and the repeat does the crediting.
    /// </summary>
    [Theory]
    [InlineData(ProxyFault.ServerError)]
    [InlineData(ProxyFault.Hang)]
    [InlineData(ProxyFault.DropAnswer)]
    [InlineData(ProxyFault.Garbage)]
    [InlineData(ProxyFault.Busy)]
    public void A_collect_without_a_usable_answer_waits_and_is_credited_once_at_the_next_refresh(ProxyFault fault)
    {
        SignIn();
        // A run left from the pause panel leaves its game open; a repeat that named no game would close it.
        Play();
        // The second game is the one the collect must name. The first stays open on the server, so
        // a score credited to the wrong game would show up in Collects.
        var game = Play();
        // The fault is set only after sign-in and both plays, and only for the collect path, so
        // those calls succeed.
        proxy.Fail(CollectPath, fault);

        Collect(1234);

        Assert.Equal(1, Outbox.Count);
        Assert.Contains("\"amount\":1234", File.ReadAllText(Outbox.FilePath));
        host.Frame();
        Assert.True(Notice.activeSelf, "no notice while the score waits");
        Assert.Equal(PendingScoreNotice.Text, Notice.GetComponentInChildren<Label>()!.text);
        // The waiting score is not added to the balance on screen; that changes only with the
        // server's answer.
        Assert.Equal("0", BalanceText);
        // A dropped answer came after the server had credited the score.
        Assert.Equal(fault == ProxyFault.DropAnswer ? 1234 : 0, ServerBalance());

        proxy.PassAll();
        // A refresh also sends what waits in the outbox, which is the retry tested here.
        Refresh();

        Assert.Equal(0, Outbox.Count);
        // An emptied outbox leaves no file behind.
        Assert.False(File.Exists(Outbox.FilePath));
        host.Frame();
        Assert.False(Notice.activeSelf);
        Assert.Equal("1234", BalanceText);
        Assert.Equal(1234, ServerBalance());
        Assert.Equal([(game, 1234L)], Collects());
        var sent = proxy.To(CollectPath);
        Assert.Equal(2, sent.Count);
        // The repeat must be the same request, game id included, since that id lets the server
        // recognise a score it has already taken.
        Assert.Equal(sent[0].Body, sent[1].Body);
        // The second send found the game closed: refused, dropped, said once.
        Assert.Equal(fault == ProxyFault.DropAnswer ? 1 : 0, host.Log.Lines.Count(l => l.Contains("dropped", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_waiting_score_goes_out_before_the_next_play_and_closes_its_own_game()
    {
        SignIn();
        var first = Play();
        proxy.Fail(CollectPath, ProxyFault.ServerError);
        Collect(700);
        proxy.PassAll();

        // No refresh comes in between, so this play call itself has to send the waiting score
        // first.
        var second = Play();

        Assert.True(second > first);
        // Sign-in and the first play are skipped. What remains is the failed collect, its repeat
        // and then the new play, in that order.
        var calls = proxy.Requests.Select(r => r.Path).SkipWhile(p => p != CollectPath).ToList();
        Assert.Equal([CollectPath, CollectPath, "/api/user/play"], calls);
        Assert.Equal([(first, 700L)], Collects());
        Assert.Equal(700, Account.GetLastPlayerData().balance);
    }

    [Fact]
    public void A_second_score_for_a_game_already_collected_is_not_sent()
    {
        SignIn();
        var game = Play();
        Collect(300);

        // The run is played again from the game-over panel, which opens no new game.
        Collect(900);

        // The second score is held back in the game itself: the proxy saw one request, and the
        // ledger keeps the first 300.
        Assert.Single(proxy.To(CollectPath));
        Assert.Equal([(game, 300L)], Collects());
        Assert.Equal(0, Outbox.Count);
        Assert.Single(host.Log.Lines, l => l.Contains("already has its score", StringComparison.Ordinal));
    }

    [Fact]
    public void A_refused_collect_is_dropped_with_one_line_and_never_sent_again()
    {
        SignIn();
        // No play: the server has no game to close.
        Collect(500);
        Refresh();
        // Refresh and Play both send waiting scores, so one request in total after both shows that
        // the refused score has left the outbox.
        Play();

        Assert.Single(proxy.To(CollectPath));
        Assert.Equal(0, Outbox.Count);
        var line = Assert.Single(host.Log.Lines, l => l.StartsWith("Collect:", StringComparison.Ordinal));
        Assert.Contains("There is no game to collect.", line, StringComparison.Ordinal);
        // The request carries the credential, but the line about its refusal must not.
        Assert.DoesNotContain(Hash, line, StringComparison.Ordinal);
    }

    [Fact]
    public void The_outbox_file_is_owner_only_and_an_unreadable_line_sets_the_file_aside_keeping_the_rest()
    {
        var file = Path.Join(Application.persistentDataPath, CollectOutbox.FileName);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        var good = ProtocolJson.Write(new PlayerCollectScore { authHash = new string('a', 32), amount = 42, gameId = 7 }, ProtocolJson.Default.PlayerCollectScore);
        // The second line is cut off in the middle of a property name, as by an interrupted write,
        // and cannot be parsed. The file is written before this test first reads Outbox, so the
        // entries come from it.
        File.WriteAllText(file, good + "\n{\"authHash\":\"aa\",\"amo\n");

        Assert.Equal(1, Outbox.Count);
        // The damaged file is kept under the suffix, while the file itself is written again with
        // the readable line alone.
        Assert.True(File.Exists(file + AtomicFile.BadSuffix));
        Assert.Equal(good + "\n", File.ReadAllText(file));
        Assert.Single(host.Log.Lines, l => l.Contains(file + AtomicFile.BadSuffix, StringComparison.Ordinal));
        // File.GetUnixFileMode is not supported on Windows and throws there.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        }
    }

    public void Dispose()
    {
        host.Dispose();
        proxy.Dispose();
        ProcessState.Reset();
    }

    private void SignIn()
    {
        host.Load(ScreenNames.Welcome);
        Assert.True(host.RunPacedUntil(() => AppData.Instance is { IsUserAuthorized: true }, 5f), "not signed in");
        host.RunPaced(0.2f);
    }

    private long Play()
    {
        // Null means no answer yet and false a refused play, so a timeout and a refusal fail with
        // different assertions.
        bool? played = null;
        Account.RunPlayRequest(ok => played = ok);
        Assert.True(host.RunPacedUntil(() => played is not null, 5f), "the play call was not answered");
        Assert.True(played);
        Assert.True(CollectOutbox.OpenGame > 0, "the play answer named no game");
        return CollectOutbox.OpenGame;
    }

    private void Collect(int score)
    {
        var done = false;
        Account.CollectScoreRequest(score, () => done = true);
        // Waits for the callback, not for success: it also comes when the request failed. The
        // limit of 5 leaves room for the one-second request timeout of a held request.
        Assert.True(host.RunPacedUntil(() => done, 5f), "the collect did not call back");
    }

    private void Refresh()
    {
        var done = false;
        Account.UpdateUserDataRequest(() => done = true);
        Assert.True(host.RunPacedUntil(() => done, 5f), "the refresh did not call back");
    }

    /// <summary>
    /// Asks the server fixture directly, so the proxy's faults and request list are not involved.
    /// </summary>
    private long ServerBalance() => server.User(Hash).GetProperty("balance").GetInt64();

    // The account's collect rows of the ledger: the game each closed and what it credited.
    private List<(long Game, long Delta)> Collects()
    {
        var id = server.User(Hash).GetProperty("id").GetInt64();
        using var db = new SqliteConnection($"Data Source={server.DatabasePath};Mode=ReadOnly");
        db.Open();
        using var query = db.CreateCommand();
        // The ledger holds the rows of other tests' accounts and rows with other reasons, hence
        // both filters. Ordering by id gives the rows in the order they were written.
        query.CommandText = "SELECT game_id, delta FROM ledger WHERE account_id = $id AND reason = 'collect' ORDER BY id";
        query.Parameters.AddWithValue("$id", id);
        using var rows = query.ExecuteReader();
        var found = new List<(long, long)>();
        while (rows.Read())
        {
            found.Add((rows.GetInt64(0), rows.GetInt64(1)));
        }

        return found;
    }

    public sealed class Server : IDisposable
    {
        public GameServerFixture Game { get; } = new();

        public void Dispose() => Game.Dispose();
    }
}
