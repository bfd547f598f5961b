/*
 * Plays one run through the real screens, makes its collect request fail, throws the host away and
 * starts a second one on the same folders and server. StartGame builds each host, PlayARun returns
 * the score to be credited, and the test then compares three views of it: the balance on screen,
 * the server's balance and the ledger rows. The proxy's request log shows how often collecting was
 * tried.
 */
using Microsoft.Data.Sqlite;
using Zestora.Engine;
using Zestora.Testing;

namespace Zestora.Game.Tests;

/// <summary>
/// A run collected while the server fails: the player goes home with the score waiting, the game
/// is killed, started again once the server answers, and the score is credited exactly once.
/// The whole road, on the real screens, against the real server behind a <see cref="FaultProxy"/>.
/// </summary>
[Collection("game")]
public sealed class CollectAcrossRestartTests : IDisposable
{
    private const string CollectPath = "/api/user/collect";

    private readonly GameServerFixture server = new();
    /// <summary>
    /// Assigned in the constructor because a field initializer can't refer to another instance
    /// field. Server, proxy and folders outlive the kill; only the host is replaced.
    /// </summary>
    private readonly FaultProxy proxy;
    private readonly TempAppFolders folders = new();
    /// <summary>
    /// Null until StartGame has run, which is why Dispose checks for it.
    /// </summary>
    private HeadlessHost host = null!;

    public CollectAcrossRestartTests() => proxy = new FaultProxy(server);

    private static GameObject CameraObject => GameObject.FindWithTag(Camera.MainCameraTag)!;

    private static Account Account => CameraObject.GetComponent<Account>()!;

    private static string BalanceText => Account.BalanceValue!.GetComponent<Label>()!.text;

    private static GameObject Notice => CameraObject.GetComponent<PendingScoreNotice>()!.Notice!;

    private static bool HomeCovered() => CameraObject.GetComponent<WelcomeUI>()!.LoadOverlay.activeSelf;

    [Fact]
    public void A_run_collected_while_the_server_answers_500_is_credited_once_after_a_kill_and_a_restart()
    {
        StartGame();
        Assert.True(host.RunPacedUntil(() => CredentialStore.Load() is not null && !HomeCovered(), 10f), "home did not sign in");
        // Identifies the account on the server, and later shows that the restart kept the same
        // account instead of making a new one.
        var hash = CredentialStore.Load()!;

        var score = PlayARun();
        // Set only after sign-in and the run, so the failure hits nothing but the collect request.
        proxy.Fail(CollectPath, ProxyFault.ServerError);
        Tap(CameraObject.GetComponent<GameOver>()!.GameOverUI.transform.Find("Panel/Collect")!.gameObject);
        Assert.True(host.RunPacedUntil(() => Screens.activeName == ScreenNames.Welcome, 10f), "collect did not lead home");
        Assert.True(host.RunPacedUntil(() => !HomeCovered() && Notice.activeSelf, 5f), "home shows no waiting score");
        Assert.Equal("0", BalanceText);
        Assert.Equal(0, server.User(hash).GetProperty("balance").GetInt64());
        // The home screen's own refresh tried it again, and met the same 500.
        var triedBeforeKill = proxy.To(CollectPath).Count;
        Assert.All(proxy.To(CollectPath), r => Assert.Equal(ProxyFault.ServerError, r.Fault));

        // Killed: nothing is saved on the way out.
        host.Dispose();
        ProcessState.Reset();
        // Must come before StartGame, since the home screen sends the waiting score by itself and
        // would otherwise meet the 500 again.
        proxy.PassAll();
        StartGame();

        Assert.True(host.RunPacedUntil(() => BalanceText == score.ToString() && !Notice.activeSelf, 10f),
            $"the restarted game shows {BalanceText}, not the waiting {score}");
        Assert.Equal(hash, CredentialStore.Load());
        Assert.Equal(score, server.User(hash).GetProperty("balance").GetInt64());
        // A double credit would show here as two rows, even if the balance on screen looked right
        // at the moment it was read.
        Assert.Equal([score], CollectsCredited());
        Assert.Equal(triedBeforeKill + 1, proxy.To(CollectPath).Count);

        // Nothing waits any more: the next game starts without another collect.
        Assert.True(host.RunPacedUntil(() => !HomeCovered(), 5f));
        Tap(CameraObject.GetComponent<WelcomeUI>()!.PlayBtn);
        Assert.True(host.RunPacedUntil(() => Screens.activeName == ScreenNames.SelectMap, 10f), "play did not lead to the level map");
        Assert.Equal(triedBeforeKill + 1, proxy.To(CollectPath).Count);
        Assert.Equal([score], CollectsCredited());
    }

    public void Dispose()
    {
        // Goes from the client inwards: the host, then the proxy, then the server it forwards to.
        // The folders go last, after the host that keeps its preferences there.
        host?.Dispose();
        ProcessState.Reset();
        proxy.Dispose();
        server.Dispose();
        folders.Dispose();
    }

    private void StartGame()
    {
        // The preferences file lies in the shared folders, so the second host reads what the first
        // one wrote. Clock and audio are new for each start.
        var services = new PlatformServices
        {
            Folders = folders,
            Clock = new FakeClock(),
            Audio = new RecordingAudioDevice(),
            Preferences = new JsonFilePreferences(Path.Join(folders.persistentDataPath, "preferences.json"), new RecordingLog()),
        };
        host = GameTestHost.Create(services);
        // Comes before the load because the home screen contacts the server as soon as it runs,
        // and those requests have to pass through the proxy.
        proxy.Use();
        host.Load(ScreenNames.Welcome);
    }

    // Home, the level map, level 1 played by the bot for a few chains, then its countdown run out.
    private int PlayARun()
    {
        Tap(CameraObject.GetComponent<WelcomeUI>()!.PlayBtn);
        Assert.True(host.RunPacedUntil(() => Screens.activeName == ScreenNames.SelectMap, 10f), "play did not lead to the level map");
        host.Frame();
        // Level markers are children of the objects in Data.parent. Single fails the test unless
        // exactly one of them stands for level 1.
        var marker = Component.FindObjectOfType<Data>()!.parent
            .SelectMany(g => Enumerable.Range(0, g.transform.childCount).Select(i => g.transform.GetChild(i).gameObject))
            .Single(m => m.GetComponent<MapInf>()!.Level == 1);
        var p = Camera.main!.WorldToScreenPoint(marker.transform.position);
        host.Tap(new System.Numerics.Vector2(p.X, p.Y));
        Assert.Equal(ScreenNames.Play, Screens.activeName);
        Assert.True(host.RunPacedUntil(() => GlobalValues.cdstart && BoardBot.BoardAtRest(), 10f), "the run did not start");

        var bot = new BoardBot(host);
        // Repeats until the score has changed. PlayChain returns 0 when it played nothing, and
        // then a frame is run by hand, as otherwise the board would never move on and the loop
        // would not end.
        while (GlobalValues.Score == 0)
        {
            // The first game's tutorial takes only a chain along its row of kind 0.
            if ((touchSceen.checkTut ? bot.PlayChain(3, 1f, f => f.type == 0) : bot.PlayChain(null, 1f)) == 0)
            {
                host.Frame();
            }
        }

        // Cuts the remaining time to a hundredth of a second, so the run ends through its own
        // countdown without waiting out the level.
        GlobalValues.Countdown = 0.01f;
        var gameOver = CameraObject.GetComponent<GameOver>()!;
        Assert.True(host.RunUntil(() => gameOver.GameOverUI.activeSelf, 2f), "the run did not end");
        // The score is read after two more seconds, so the returned figure is the one in place
        // when Collect is tapped.
        host.RunFor(2f);
        return GlobalValues.Score;
    }

    private List<long> CollectsCredited()
    {
        // Reads the server's own database file, opened read-only so the check can't alter the
        // ledger it inspects.
        using var db = new SqliteConnection($"Data Source={server.DatabasePath};Mode=ReadOnly");
        db.Open();
        using var query = db.CreateCommand();
        query.CommandText = "SELECT delta FROM ledger WHERE reason = 'collect' ORDER BY id";
        using var rows = query.ExecuteReader();
        var deltas = new List<long>();
        while (rows.Read())
        {
            deltas.Add(rows.GetInt64(0));
        }

        return deltas;
    }

    private void Tap(GameObject ui)
    {
        // Converts the object's place to a screen point and then runs 0.15 seconds of frames, so
        // the tap can take effect before the caller goes on.
        host.Tap(MachineryRig.ScreenPoint(ui));
        host.RunFor(0.15f);
    }
}
