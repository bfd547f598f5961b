using Microsoft.Data.Sqlite;
using Zestora.Engine;
using Zestora.Testing;

namespace Zestora.Game.Tests;

/// <summary>
/// The whole road, as a player walks it, against the real game server in this process and a fresh
/// data folder: home, play, the level map, a run of level 1 played by the bot to the end of its
/// countdown, the game-over panel, collect, and home again with the server's new balance; then a
/// run that reaches the target, which unlocks level 2 for good, also after the game restarts.
/// </summary>
[Collection("game")]
public sealed class WholeRoadTests : IClassFixture<WholeRoadTests.Server>, IDisposable
{
    private const int FirstRunSeed = 5;
    private const int SecondRunSeed = 3;

    // The start sequence takes 2.7 s; the refresh's connection check removes itself 3 s after its answer.
    private const float SettleSeconds = 4f;

    private readonly GameServerFixture server;
    private readonly TempAppFolders folders = new();
    private readonly string preferencesFile;
    private HeadlessHost host = null!;
    private PlatformServices services = null!;

    public WholeRoadTests(Server fixture)
    {
        server = fixture.Game;
        preferencesFile = Path.Join(folders.persistentDataPath, "preferences.json");
    }

    private static GameObject CameraObject => GameObject.FindWithTag(Camera.MainCameraTag)!;

    private static Account Account => CameraObject.GetComponent<Account>()!;

    private static string EnergyText => Account.EnergyValue!.GetComponent<Label>()!.text;

    private static string BalanceText => Account.BalanceValue!.GetComponent<Label>()!.text;

    private static string Hash => CredentialStore.Load() ?? "";

    [Fact]
    public void Home_map_a_run_to_its_end_collect_home_then_a_run_that_reaches_the_target_unlocks_level_2_for_good()
    {
        StartGame();

        // ---- home: a guest is registered and the server's full energy shows ----
        Assert.True(host.RunPacedUntil(() => Hash.Length == 32 && EnergyText == "20 / 20" && !HomeCovered(), 10f), "home did not sign in");
        Assert.Equal(20, server.User(Hash).GetProperty("energy").GetInt32());
        Assert.Equal("0", BalanceText);

        // ---- first run: the longest chains, dragged slowly, fall short of level 1's target of 10000 ----
        // (the board comes from the seed the server gives the game as the map opens)
        server.GameSeed = FirstRunSeed;
        OpenLevelMap();
        Assert.Equal([1], UnlockedLevels());
        Assert.Equal(19, server.User(Hash).GetProperty("energy").GetInt32());
        var first = PlayLevelOne(FirstRunSeed, chainLength: null, framesPerLink: 10);
        Assert.InRange(first, 1000, GlobalValues.TargetScore - 1);
        Assert.False(LevelResultOpen());
        AssertStarsPlayed(Math.Min(first / 1000, 5));

        CollectFrom(GameOverButton("Collect"));
        Assert.True(host.RunPacedUntil(() => BalanceText == first.ToString(), 5f), $"home shows {BalanceText}, not the collected {first}");
        Assert.Equal(first, server.User(Hash).GetProperty("balance").GetInt64());
        Assert.Equal([("collect", (long)first)], Ledger());
        Assert.Equal("19 / 20", EnergyText);
        Assert.True(new FileUtils { path = LevelFile }.load().Single(m => m.Level == 2).Locked);

        // ---- second run: the longest chains, dragged quickly, reach the target ----
        server.GameSeed = SecondRunSeed;
        OpenLevelMap();
        Assert.Equal([1], UnlockedLevels());
        var second = PlayLevelOne(SecondRunSeed, chainLength: null, framesPerLink: 1);
        Assert.True(second >= GlobalValues.TargetScore, $"the second run scored {second} of {GlobalValues.TargetScore}");
        Assert.True(LevelResultOpen(), "no level result for a run that reached its target");
        var grade = second < GlobalValues.TargetScore + 500 ? 1 : second < GlobalValues.TargetScore + 1000 ? 2 : 3;
        var dialog = Component.FindObjectOfType<FinishDialogue>;
        Assert.True(host.RunUntil(() => dialog() is { ScoreText.text.Length: > 0 }, 8f), "the result dialog did not open");
        Assert.Equal(second.ToString(), dialog()!.ScoreText!.text);

        CollectFrom(ResultDialogButton("Collect")!);
        Assert.True(host.RunPacedUntil(() => BalanceText == (first + second).ToString(), 5f), "the second collect did not reach the balance");
        Assert.Equal([("collect", (long)first), ("collect", (long)second)], Ledger());

        OpenLevelMap();
        Assert.Equal([1, 2], UnlockedLevels());
        Assert.Equal(grade, Data.maps.Single(m => m.Level == 1).Stars);
        Assert.Equal(second, Data.maps.Single(m => m.Level == 1).HightScore);
        Assert.Same(MarkerLook(grade + 1), LevelMarker(1).GetComponent<SpriteRenderer>()!.sprite);

        // ---- the game is closed and opened again: the same account, level 2 still open ----
        RestartGame();
        Assert.True(host.RunPacedUntil(() => BalanceText == (first + second).ToString() && !HomeCovered(), 10f), "the restarted game lost the account");
        Assert.Equal("17 / 20", EnergyText);
        OpenLevelMap();
        Assert.Equal([1, 2], UnlockedLevels());
        Assert.Equal(grade, Data.maps.Single(m => m.Level == 1).Stars);
        Assert.Equal(16, server.User(Hash).GetProperty("energy").GetInt32());
    }

    public void Dispose()
    {
        host?.Dispose();
        ProcessState.Reset();
        folders.Dispose();
    }

    private string LevelFile => folders.persistentDataPath + FileUtils.RelativePath;

    private void StartGame()
    {
        services = new PlatformServices
        {
            Folders = folders,
            Clock = new FakeClock(),
            Audio = new RecordingAudioDevice(),
            Preferences = new JsonFilePreferences(preferencesFile, new RecordingLog()),
        };
        host = GameTestHost.Create(services);
        server.Use();
        host.Load(ScreenNames.Welcome);
    }

    // As the window host does on its way out: the preferences are saved, then the process ends.
    private void RestartGame()
    {
        services.Preferences.Save();
        host.Dispose();
        StartGame();
    }

    private static bool HomeCovered() => CameraObject.GetComponent<WelcomeUI>()!.LoadOverlay.activeSelf;

    private void OpenLevelMap()
    {
        Assert.Equal(ScreenNames.Welcome, Screens.activeName);
        Assert.True(host.RunPacedUntil(() => !HomeCovered(), 5f), "home stayed covered");
        Tap(CameraObject.GetComponent<WelcomeUI>()!.PlayBtn);
        Assert.True(host.RunPacedUntil(() => Screens.activeName == ScreenNames.SelectMap, 10f), "play did not lead to the level map");
        host.Frame();
    }

    /// <summary>Starts level 1 from the map and lets the bot play until the countdown has run out; the run's score.</summary>
    private int PlayLevelOne(int seed, int? chainLength, int framesPerLink)
    {
        // The sparkler on the time bar draws from the game's random source every third physics
        // step, from the board screen's first frame on. Where those steps fall depends on every
        // frame played before the tap, and the home and map screens wait for the server a varying
        // number of frames: aligned here, the board screen's steps, and with them its draws, fall
        // on the same frames every time, however late the answers came.
        GameRandom.Seed(seed);
        host.AlignPhysicsSteps();
        TapWorld(LevelMarker(1));
        Assert.Equal(ScreenNames.Play, Screens.activeName);
        Assert.Equal(1, GlobalValues.level);

        // The screen's own refresh goes out while "Get Ready!" and "Go!" play. The bot starts a fixed
        // while later, once that call and its connection check are over, with the random source
        // seeded again: from there on nothing depends on the network, and the run is the same each time.
        host.RunPaced(SettleSeconds);
        Assert.True(GlobalValues.cdstart && NoCallUnderWay(), "the screen's refresh was still under way when the run began");
        GameRandom.Seed(seed);
        var bot = new BoardBot(host) { FramesPerLink = framesPerLink };
        var gameOver = CameraObject.GetComponent<GameOver>()!;
        while (!gameOver.GameOverUI.activeSelf)
        {
            // The first game's tutorial takes only a chain along its row of kind 0.
            var played = touchSceen.checkTut ? bot.PlayChain(3, 1f, f => f.type == 0) : bot.PlayChain(chainLength, 1f);
            if (played == 0)
            {
                host.Frame();
            }
        }

        Assert.True(GlobalValues.Countdown < 0f, $"the run ended with {GlobalValues.Countdown} s left");
        Assert.True(GlobalValues.isPause);
        Assert.Equal(GlobalValues.Score.ToString(), gameOver.GameOVerScoreTex.text);
        host.RunFor(4f);
        return GlobalValues.Score;
    }

    // The screen's refresh has been answered and its connection check has removed itself.
    private static bool NoCallUnderWay()
    {
        var checkers = new List<InternetOverlay>();
        return Account.GetLastPlayerData().energyGameCost == 1 && CameraObject.GetComponents(checkers) == 0;
    }

    private void CollectFrom(GameObject button)
    {
        Tap(button);
        Assert.True(host.RunPacedUntil(() => Screens.activeName == ScreenNames.Welcome, 10f), "collect did not lead home");
    }

    private void AssertStarsPlayed(int stars)
    {
        string[] starSounds = [GameAssets.SoundWinStar1, GameAssets.SoundWinStar2, GameAssets.SoundWinStar3, GameAssets.SoundWinStar4, GameAssets.SoundWinStar5];
        var played = starSounds.Select(s => host.Audio!.CountOf(GameTestHost.Art.Clip(s).name)).ToArray();
        Assert.Equal(Enumerable.Range(0, 5).Select(i => i < stars ? 1 : 0), played);
    }

    private static bool LevelResultOpen() => Component.FindObjectOfType<WinUI>() is not null;

    private static GameObject GameOverButton(string name) =>
        CameraObject.GetComponent<GameOver>()!.GameOverUI.transform.Find("Panel/" + name)!.gameObject;

    private static GameObject? ResultDialogButton(string name) =>
        Component.FindObjectOfType<FinishDialogue>()?.transform.Find("Panel/" + name)?.gameObject;

    private static List<int> UnlockedLevels() =>
        Data.maps.Where(m => !m.Locked).Select(m => m.Level).Order().ToList();

    private static GameObject LevelMarker(int level) =>
        Component.FindObjectOfType<Data>()!.parent
            .SelectMany(g => Enumerable.Range(0, g.transform.childCount).Select(i => g.transform.GetChild(i).gameObject))
            .Single(m => m.GetComponent<MapInf>()!.Level == level);

    private static Sprite MarkerLook(int index) => Component.FindObjectOfType<Data>()!.MapStar[index];

    private List<(string, long)> Ledger()
    {
        using var db = new SqliteConnection($"Data Source={server.DatabasePath};Mode=ReadOnly");
        db.Open();
        using var query = db.CreateCommand();
        query.CommandText = "SELECT reason, delta FROM ledger ORDER BY id";
        using var rows = query.ExecuteReader();
        var ledger = new List<(string, long)>();
        while (rows.Read())
        {
            ledger.Add((rows.GetString(0), rows.GetInt64(1)));
        }

        return ledger;
    }

    private void Tap(GameObject ui)
    {
        host.Tap(MachineryRig.ScreenPoint(ui));
        host.RunFor(0.15f);
    }

    private void TapWorld(GameObject target)
    {
        var p = Camera.main!.WorldToScreenPoint(target.transform.position);
        host.Tap(new System.Numerics.Vector2(p.X, p.Y));
    }

    /// <summary>The real server with a fresh database; its defaults are the game's (20 energy, a game costs 1).</summary>
    public sealed class Server : IDisposable
    {
        public GameServerFixture Game { get; } = new();

        public void Dispose() => Game.Dispose();
    }
}
