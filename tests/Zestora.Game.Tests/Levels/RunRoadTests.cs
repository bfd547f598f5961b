using System.Text.Json;
using Zestora.Engine;
using Zestora.Testing;

namespace Zestora.Game.Tests;

/// <summary>
/// Whole runs on the board against the real game server: the bot plays until the countdown runs
/// out, the game-over panel shows the run's stars, and the collect button takes the score into the
/// balance and the player home; a run that reaches its target unlocks the next level for good.
/// </summary>
[Collection("game")]
public sealed class RunRoadTests : IClassFixture<RunRoadTests.Server>
{
    private readonly GameServerFixture server;

    public RunRoadTests(Server fixture) => server = fixture.Game;

    [Fact]
    public void A_played_out_run_is_collected_into_the_balance_and_ends_at_home()
    {
        // A target no run reaches: the run ends on the game-over panel alone, whatever the seed gives the bot.
        using var rig = new RunRig(level: 1, targetScore: 1_000_000);
        server.Use();
        var hash = SignedInWithAGameStarted();
        var balanceBefore = Balance(hash);

        rig.Open();
        PlayUntilTimeIsUp(rig);

        var score = GlobalValues.Score;
        Assert.True(score > 0, "the bot scored nothing");
        rig.Host.RunFor(4f);
        var stars = Math.Min(score / 1000, 5);
        Assert.Equal(stars, rig.GameOver.StarAnimationList.Count(p => p!.transform.localScale.X > 0.9f));
        Assert.False(rig.GameOver.LevelResult!.gameObject.activeSelf);

        rig.Host.Tap(MachineryRig.ScreenPoint(MachineryRig.Named("PanelCanvas/GameOverUI/Panel/Collect")));
        Assert.True(rig.Host.RunPacedUntil(() => Screens.activeName == ScreenNames.Welcome, 15f), "the collect never led home");

        Assert.Equal(balanceBefore + score, Balance(hash));
    }

    [Fact]
    public void A_run_that_reaches_its_target_unlocks_the_next_level_in_the_level_file()
    {
        using var rig = new RunRig(limitTime: 20f, level: 1, targetScore: 300);
        server.Use();
        SignedInWithAGameStarted();

        rig.Open();
        PlayUntilTimeIsUp(rig);
        var score = GlobalValues.Score;
        Assert.True(score >= 300, $"the bot scored only {score}");
        rig.Host.Frame();

        var stored = new FileUtils { path = FileUtils.DefaultPath }.load();
        var grade = score < 800 ? 1 : score < 1300 ? 2 : 3;
        Assert.Equal((score, grade, false), (stored[0].HightScore, stored[0].Stars, stored[1].Locked));
        Assert.All(stored.Skip(2), m => Assert.True(m.Locked));
        Assert.Equal(score, PlayerPrefs.GetInt(WinUI.BestKey));
        Assert.Equal(1, PlayerPrefs.GetInt(WinUI.BestLevelsKey));

        // Collecting from the result dialog: the record stays, and the player is home.
        Assert.True(rig.Host.RunUntil(() => GlobalValues.isWinUI, 8f), "the result dialog never opened");
        rig.Host.RunFor(1f);
        rig.Host.Tap(MachineryRig.ScreenPoint(MachineryRig.Named("PanelCanvas/LevelResult/ResultDialog/Panel/Collect")));
        Assert.True(rig.Host.RunPacedUntil(() => Screens.activeName == ScreenNames.Welcome, 15f), "the collect never led home");
        Assert.False(new FileUtils { path = FileUtils.DefaultPath }.load()[1].Locked);
    }

    // Chains as fast as the board allows, then frames, until the game-over panel is up.
    private static void PlayUntilTimeIsUp(RunRig rig)
    {
        var limit = GlobalValues.LimitTime + 10f;
        var started = Time.time;
        while (!rig.PanelShown)
        {
            Assert.True(Time.time - started < limit, "the countdown never ran out");
            if (GlobalValues.cdstart && !GlobalValues.isPause && rig.Play.Bot.PlayChain(maxWait: 1f) > 0)
            {
                continue;
            }

            rig.Host.Frame();
        }
    }

    private string SignedInWithAGameStarted()
    {
        var hash = Post("/api/register/guest", new { authHash = Config.GenerateRandomMD5() }).GetProperty("authHash").GetString()!;
        PlayerPrefs.SetString(Account.AuthHashKey, hash);
        Post("/api/user/play", new { authHash = hash });
        return hash;
    }

    private long Balance(string hash) => server.User(hash).GetProperty("balance").GetInt64();

    private JsonElement Post(string path, object body)
    {
        var (status, text) = Task.Run(() => server.PostAsync(path, JsonSerializer.Serialize(body))).GetAwaiter().GetResult();
        Assert.True(status == System.Net.HttpStatusCode.OK, $"{path}: {(int)status} {text}");
        return JsonDocument.Parse(text).RootElement.GetProperty("data").Clone();
    }

    /// <summary>The real server with a fresh database, shared by the runs of this class.</summary>
    public sealed class Server : IDisposable
    {
        public GameServerFixture Game { get; } = new();

        public void Dispose() => Game.Dispose();
    }
}
