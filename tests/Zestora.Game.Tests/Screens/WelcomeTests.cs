/*
 * Loads the home screen with a stored account, lets it sign in against the recording server and
 * presses play, then follows the result through dialogs, cover, play button, recorded paths and
 * active screen. Each test sets its server replies before OpenSignedIn, because the sign-in starts
 * with the load. A successful press asks for the user first, then sends the play call and ends on
 * the level map; a failure on the way ends in a dialog and must give the home screen back. Runs
 * that wait for the server use the paced methods of the host.
 */
using System.Text.Json;
using App;
using Zestora.Engine;
using Zestora.Protocol;
using Zestora.Testing;

namespace Zestora.Game.Tests;

/// <summary>
/// The home screen on its real layout against a recording server: the covered start with the
/// level map loading behind it, and every road of the play button.
/// </summary>
[Collection("game")]
public sealed class WelcomeTests : IDisposable
{
    /// <summary>
    /// The same hash is stored as the account's and returned in each answer, so the server appears
    /// to know this player.
    /// </summary>
    private const string Hash = "0123456789abcdef0123456789abcdef";
    private const string PlayPath = "/api/user/play";
    private const string UserPath = "/api/user/get";

    /// <summary>
    /// System.Text.Json leaves public fields out by default, and without this option the fields of
    /// PlayerData would be missing from the answers.
    /// </summary>
    private static readonly JsonSerializerOptions Fields = new() { IncludeFields = true };

    private readonly HeadlessHost host = GameTestHost.Create();
    private readonly RecordingServer server = new();

    public WelcomeTests()
    {
        ServerSettings.SetServer(server.Origin);
        PlayerPrefs.SetString(Account.AuthHashKey, Hash);
    }

    private static GameObject CameraObject => GameObject.FindWithTag(Camera.MainCameraTag)!;

    private static WelcomeUI Home => CameraObject.GetComponent<WelcomeUI>()!;

    private static Modal Dialogs => CameraObject.GetComponent<Modal>()!;

    private static AnimatedButton PlayButton => Home.PlayBtn.GetComponent<AnimatedButton>()!;

    /// <summary>
    /// Keeps only the user and play calls, in the order they arrived, so the login does not disturb
    /// comparisons of the sequence.
    /// </summary>
    private IReadOnlyList<string> GameCalls => server.Paths.Where(p => p is PlayPath or UserPath).ToList();

    [Fact]
    public void The_home_screen_opens_covered_and_uncovers_once_the_level_map_waits_behind_it()
    {
        // A stopped clock and a target of 4700 stand in for what an earlier game leaves behind;
        // the first frame must reset both.
        Time.timeScale = 0f;
        GlobalValues.TargetScore = 4700;
        host.Load(ScreenNames.Welcome);
        Assert.True(Home.LoadOverlay.activeSelf);
        Assert.Equal(1f, Home.LoadOverlay.GetComponent<CanvasGroup>()!.alpha);

        host.Frame();
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(0, GlobalValues.TargetScore);
        Assert.True(Home.LoadOverlay.activeSelf);

        // The load is asked for a frame after the start and is ready at the end of that frame.
        host.Frames(2);
        Assert.True(Home.LoadOverlay.GetComponent<CanvasGroup>()!.alpha < 1f, "the cover did not start to fade");
        // The music is due 0.3 s after the map is ready: still silent after 0.25 s, playing after
        // 0.31 s.
        host.RunFor(0.25f);
        Assert.Null(host.Audio!.LastOf(Clip(GameAssets.MusicHome)));
        host.RunFor(0.06f);
        Assert.True(host.Audio!.LastOf(Clip(GameAssets.MusicHome)) is { IsPlaying: true }, "no home music 0.3 s after the map was ready");
        Assert.True(host.RunUntil(() => !Home.LoadOverlay.activeSelf, 1f), "the cover stayed");

        // The loaded map must wait behind the home screen for a press of play, so 3 s more may not
        // change the screen.
        host.RunFor(3f);
        Assert.Equal(ScreenNames.Welcome, Screens.activeName);
    }

    [Fact]
    public void Only_the_last_background_of_the_list_is_shown()
    {
        host.Load(ScreenNames.Welcome);
        var backgrounds = new[] { new GameObject("A"), new GameObject("B"), new GameObject("C") };
        // The last one starts hidden and the others shown, so the frame has to change all three to
        // pass.
        backgrounds[2].SetActive(false);
        Home.BGList = backgrounds;

        host.Frame();

        Assert.Equal([false, false, true], backgrounds.Select(b => b.activeSelf));
    }

    /// <summary>
    /// Energy equal to the cost is enough, and a free game starts with no energy at all; 4 against
    /// a cost of 5 is refused.
    /// </summary>
    [Theory]
    [InlineData(5, 5, true)]
    [InlineData(4, 5, false)]
    [InlineData(0, 0, true)]
    public void Play_starts_a_game_only_when_the_cost_is_at_most_the_energy(int energy, int cost, bool starts)
    {
        server.Reply("/api/login", 200, Answer(energy, cost));
        server.Reply(UserPath, 200, Answer(energy, cost));
        server.Reply(PlayPath, 200, Answer(energy - cost, cost));
        OpenSignedIn();

        PressPlay();

        // The refusal is decided from the energy already known: the dialog is open right after the
        // press, and a further second brings no call to the server.
        if (!starts)
        {
            Assert.True(Dialogs.ModalSet[DialogIds.Energy]!.activeSelf);
            Assert.True(PlayButton.interactable);
            host.RunPaced(1f);
            Assert.Empty(GameCalls);
            Assert.False(Home.PlayEnergyCost.activeSelf);
            return;
        }

        Assert.True(Home.PlayEnergyCost.activeSelf);
        Assert.Equal(cost.ToString(), Home.PlayEnergyCost.GetComponentInChildren<Label>()!.text);
        Assert.True(MusicController.Music!.isMusicPausing);
        Assert.False(PlayButton.interactable);

        Assert.True(host.RunPacedUntil(() => server.Paths.Contains(PlayPath), 5f), "no play call");
        Assert.True(Home.LoadOverlay.activeSelf);
        // The energy is refreshed before the play call, and that order matters because a failed
        // refresh must stop the game from being charged.
        Assert.Equal([UserPath, PlayPath], GameCalls);
        Assert.Equal(ScreenNames.Welcome, Screens.activeName);

        Assert.True(host.RunPacedUntil(() => Screens.activeName == ScreenNames.SelectMap, 3f), "the level map did not come");
        // The stored energy comes from the answer to the play call, for example 5 - 5 = 0.
        Assert.Equal($"{energy - cost}", PlayerPrefs.GetInt(Account.LastEnergyKey).ToString());
    }

    public const string EnergyRefusal =
        """{"statusCode":409,"error":{"type":"not_enough_energy","description":"Not enough energy"}}""";

    // Only the server's energy refusal is "out of energy"; a server that fails is an error.
    public static TheoryData<int, string, int> PlayAnswers => new()
    {
        { 409, EnergyRefusal, DialogIds.Energy },
        { 500, "", Modal.MODAL_ERROR_ID },
        { 500, """{"statusCode":500,"error":{"type":"server_error","description":"disk full"}}""", Modal.MODAL_ERROR_ID },
        { 201, Answer(19, 1), Modal.MODAL_ERROR_ID },
        { 200, "<html>gateway</html>", Modal.MODAL_ERROR_ID },
        { 401, """{"statusCode":401,"error":{"type":"unknown_account","description":"This account is not known."}}""", Modal.MODAL_ERROR_ID },
    };

    /// <summary>
    /// Only the 409 with the energy refusal leads to the energy dialog. A 201 with a valid body and
    /// a 200 with a page instead of JSON count as failures too, so both status and body have to be
    /// right.
    /// </summary>
    [Theory]
    [MemberData(nameof(PlayAnswers))]
    public void A_play_refused_for_energy_opens_the_energy_dialog_and_any_other_failure_the_error_dialog(int status, string body, int dialog)
    {
        server.Reply("/api/login", 200, Answer(20, 1));
        server.Reply(UserPath, 200, Answer(20, 1));
        server.Reply(PlayPath, status, body);
        OpenSignedIn();

        PressPlay();
        var shown = Dialogs.ModalSet[dialog]!;
        Assert.True(host.RunPacedUntil(() => shown.activeSelf, 5f), $"dialog {dialog} did not open");
        // Half a second more gives a wrongly opened second dialog time to appear.
        host.RunPaced(0.5f);
        var other = dialog == DialogIds.Energy ? Modal.MODAL_ERROR_ID : DialogIds.Energy;
        Assert.False(Dialogs.ModalSet[other]!.activeSelf, $"dialog {other} opened too");

        // The error dialog holds the cover until it is closed, while after the energy dialog the
        // screen comes back by itself.
        if (dialog == Modal.MODAL_ERROR_ID)
        {
            shown.GetComponent<Modal>()!.CloseModal();
        }

        Assert.True(PlayButton.interactable || host.RunUntil(() => PlayButton.interactable, 1f), "the play button stayed off");
        Assert.True(host.RunUntil(() => !Home.LoadOverlay.activeSelf, 1f), "the cover stayed over the home screen");
        host.RunPaced(2f);
        Assert.Equal(ScreenNames.Welcome, Screens.activeName);
        // Exactly one play call, even after 2 s more: a failed call is not repeated on its own,
        // which could charge the player twice.
        Assert.Single(server.Paths, PlayPath);
    }

    [Fact]
    public void A_failed_refresh_before_the_play_call_shows_the_error_and_closing_it_gives_the_home_screen_back()
    {
        server.Reply("/api/login", 200, Answer(20, 1));
        server.Reply(UserPath, 500, "");
        OpenSignedIn();

        PressPlay();
        var error = Dialogs.ModalSet[Modal.MODAL_ERROR_ID]!;
        Assert.True(host.RunPacedUntil(() => error.activeSelf, 5f), "no error dialog");
        host.RunPaced(0.5f);
        // The cover stays up behind the error until the player closes it, and the play call was
        // never sent.
        Assert.True(Home.LoadOverlay.activeSelf);
        Assert.DoesNotContain(PlayPath, server.Paths);

        error.GetComponent<Modal>()!.CloseModal();
        Assert.True(host.RunUntil(() => !Home.LoadOverlay.activeSelf, 1f), "the cover stayed after the error");
        Assert.True(PlayButton.interactable);

        // A second try goes all the way once the server answers again.
        server.Reply(UserPath, 200, Answer(20, 1));
        server.Reply(PlayPath, 200, Answer(19, 1));
        PressPlay();
        Assert.True(host.RunPacedUntil(() => Screens.activeName == ScreenNames.SelectMap, 6f), "the second try did not reach the map");
        Assert.Single(server.Paths, PlayPath);
    }

    [Fact]
    public void Without_an_advertising_facade_ready_play_opens_its_dialog_and_stays_usable()
    {
        server.Reply("/api/login", 200, Answer(20, 1));
        host.Load(ScreenNames.Welcome);
        // The facade is switched off after the load but before the wait, so the sign-in still
        // completes and only the play button meets its absence.
        Component.FindObjectOfType<AdManager>()!.gameObject.SetActive(false);
        Assert.True(host.RunPacedUntil(() => AppData.Instance is { IsUserAuthorized: true } && !Home.LoadOverlay.activeSelf, 5f));

        PressPlay();

        Assert.True(Dialogs.ModalSet[DialogIds.AdNotReady]!.activeSelf);
        Assert.True(PlayButton.interactable);
        Assert.False(Home.PlayEnergyCost.activeSelf);
    }

    public void Dispose()
    {
        host.Dispose();
        server.Dispose();
        ProcessState.Reset();
    }

    /// <summary>
    /// Needs the login reply set beforehand. It waits for both the sign-in and the end of the
    /// cover, since a press before either would test something else.
    /// </summary>
    private void OpenSignedIn()
    {
        host.Load(ScreenNames.Welcome);
        Assert.True(host.RunPacedUntil(() => AppData.Instance is { IsUserAuthorized: true } && !Home.LoadOverlay.activeSelf, 5f), "not signed in and uncovered");
    }

    /// <summary>
    /// Taps the middle of the button as a player would, then runs 0.15 s so that the press has
    /// taken effect before the checks.
    /// </summary>
    private void PressPlay()
    {
        host.Tap(MachineryRig.ScreenPoint(Home.PlayBtn));
        host.RunFor(0.15f);
    }

    /// <summary>
    /// One body shape serves login, refresh and play, with the app's own version in it.
    /// </summary>
    private static string Answer(int energy, int cost) => JsonSerializer.Serialize(new
    {
        statusCode = 200,
        data = new PlayerData { authHash = Hash, energy = energy, energyGameCost = cost, nextEnergyInterval = 3600, appVersion = Config.APP_VERSION },
    }, Fields);

    private static string Clip(string asset) => GameTestHost.Art.Clip(asset).name;
}
