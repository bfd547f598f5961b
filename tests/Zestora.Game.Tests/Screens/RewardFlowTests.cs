/*
 * Drives the camera's GlobalEvents through ShowRewardAd and QuitApp, and the host through the
 * escape key, then reads the outcome from the loading cover, the dialogs, the active screen and
 * the number of InternetOverlay components. A test first calls Open, which loads a screen and
 * notes the game time, and then advances the host by frames or seconds. The static properties look
 * the camera up at each use, so they follow a reload of the screen. Time.timeScale is shared by
 * the process, so Dispose has to put it back after the tests that pause the game.
 */
using Zestora.Engine;
using Zestora.Testing;

namespace Zestora.Game.Tests;

/// <summary>The reward flows of the home screen in real time, with the game paused, and the back key.</summary>
[Collection("game")]
public sealed class RewardFlowTests : IDisposable
{
    private const int EnergyDialog = Modal.MODAL_ENERGY_FULL;

    private readonly HeadlessHost host = GameTestHost.Create();

    private static GameObject Camera => GameObject.FindWithTag(Zestora.Engine.Camera.MainCameraTag)!;

    private static GlobalEvents Events => Camera.GetComponent<GlobalEvents>()!;

    private static Modal Dialogs => Camera.GetComponent<Modal>()!;

    private static GameObject LoadingCover => Events.LoadOverlay!;

    /// <summary>
    /// GetComponents returns how many it found and the list is thrown away. A refresh shows as one
    /// more InternetOverlay on the camera, so tests compare this number before and after.
    /// </summary>
    private static int Refreshes => Camera.GetComponents(new List<InternetOverlay>());

    [Fact]
    public void An_energy_refill_covers_at_once_then_after_2_s_of_real_time_refreshes_closes_the_dialog_and_uncovers_even_while_paused()
    {
        Open(ScreenNames.Welcome);
        Dialogs.ShowModal(EnergyDialog);
        var refreshesBefore = Refreshes;
        // The scale drops to 0 only after Open, and no frame runs in between, so TimeAtPause is
        // the frozen game time.
        Time.timeScale = 0f;

        Events.ShowRewardAd(Config.AD_ENERGY_REFILL_PLACEMENT);
        Assert.True(LoadingCover.activeSelf);

        // 1.95 s and then 0.1 s more bracket the 2 s delay: nothing may have happened at 1.95 s,
        // and all of it must have by 2.05 s.
        host.RunFor(1.95f);
        Assert.True(Dialogs.ModalSet[EnergyDialog]!.activeSelf);
        Assert.Equal(refreshesBefore, Refreshes);

        host.RunFor(0.1f);
        Assert.Equal(refreshesBefore + 1, Refreshes);
        Assert.False(Dialogs.ModalSet[EnergyDialog]!.activeSelf);
        Assert.True(host.RunUntil(() => !LoadingCover.activeSelf, 1f), "the cover did not fade out");
        // Game time has not moved since Open, which proves the wait and the fade both ran on real
        // time.
        Assert.Equal(0f, Time.time - TimeAtPause);
    }

    [Fact]
    public void A_score_collection_covers_the_board_and_3_s_of_real_time_later_is_back_home_even_while_paused()
    {
        Open(ScreenNames.Play);
        Time.timeScale = 0f;

        Events.ShowRewardAd(Config.AD_COLLECT_SCORE_PLACEMENT);
        Assert.True(LoadingCover.activeSelf);
        // The run stops at 2.9 s, still on the board, and then at 3.1 s, so the 3 s change of
        // screen must fall between the two.
        host.RunFor(2.9f);
        Assert.Equal(ScreenNames.Play, Screens.activeName);
        host.RunFor(0.2f);

        Assert.Equal(ScreenNames.Welcome, Screens.activeName);
    }

    [Fact]
    public void The_energy_dialogs_button_starts_the_refill_flow_and_its_words_promise_no_refill()
    {
        Open(ScreenNames.Welcome);
        Dialogs.ShowModal(EnergyDialog);
        var dialog = Dialogs.ModalSet[EnergyDialog]!;

        // The facade grants nothing; the flow only asks the server for the energy again.
        var words = new List<Label>();
        dialog.GetComponentsInChildren(words);
        Assert.Contains(words, w => w.text.Contains("energy", StringComparison.Ordinal));
        Assert.All(words, w => Assert.DoesNotMatch("(?i)refill|video|watch", w.text));

        // Invoking onClick directly skips the tap, so this checks what the button is wired to and
        // not whether a finger can reach it.
        dialog.transform.Find(ModalDialog.FrameName + "/" + DialogSet.EnergyCheckText)!.GetComponent<AnimatedButton>()!.onClick.Invoke();
        Assert.True(LoadingCover.activeSelf);
        host.RunFor(2.1f);

        Assert.False(dialog.activeSelf);
    }

    [Fact]
    public void Without_a_placement_the_flow_covers_the_screen_and_only_uncovers_it()
    {
        Open(ScreenNames.Welcome);
        Dialogs.ShowModal(EnergyDialog);
        var refreshesBefore = Refreshes;

        Events.ShowRewardAd(null);
        Assert.True(LoadingCover.activeSelf);
        host.RunFor(2.1f);

        Assert.True(host.RunUntil(() => !LoadingCover.activeSelf, 1f));
        Assert.True(Dialogs.ModalSet[EnergyDialog]!.activeSelf);
        Assert.Equal(refreshesBefore, Refreshes);
    }

    /// <summary>
    /// Null raises the cover and lets it go again, while these unmatched strings must not raise it
    /// at all.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("video")]
    [InlineData("EnergyRefill")]
    public void A_placement_without_a_flow_does_nothing_at_all(string placement)
    {
        Open(ScreenNames.Welcome);
        Dialogs.ShowModal(EnergyDialog);
        var refreshesBefore = Refreshes;

        Events.ShowRewardAd(placement);
        // 3 s outlasts the 2 s of the refill flow, so a late effect would show as well.
        host.RunFor(3f);

        Assert.False(LoadingCover.activeSelf);
        Assert.True(Dialogs.ModalSet[EnergyDialog]!.activeSelf);
        Assert.Equal(refreshesBefore, Refreshes);
    }

    [Fact]
    public void A_flow_whose_screen_is_gone_when_the_facade_runs_it_leaves_the_new_screen_alone()
    {
        Open(ScreenNames.Welcome);
        Events.ShowRewardAd(Config.AD_ENERGY_REFILL_PLACEMENT);
        // 1.2 s is inside the 2 s wait. The second load replaces the screen, and the 1.5 s after
        // it carry the clock to 2.7 s, past the moment the old flow would have closed the new
        // dialog and refreshed.
        host.RunFor(1.2f);

        Open(ScreenNames.Welcome);
        Dialogs.ShowModal(EnergyDialog);
        var refreshesBefore = Refreshes;
        host.RunFor(1.5f);

        Assert.True(Dialogs.ModalSet[EnergyDialog]!.activeSelf);
        Assert.Equal(refreshesBefore, Refreshes);
    }

    [Theory]
    [InlineData(ScreenNames.Welcome, true)]
    [InlineData(ScreenNames.Play, false)]
    public void The_back_key_opens_dialog_0_outside_the_board(string screen, bool opens)
    {
        Open(screen);

        host.PressEscape();
        host.Frame();

        Assert.Equal(opens, Dialogs.ModalSet[DialogIds.BackKey]!.activeSelf);
    }

    [Fact]
    public void QuitApp_quits_after_its_delay_in_game_time()
    {
        var quit = new RecordingQuitService();
        host.Services.Quit = quit;
        Open(ScreenNames.Welcome);

        Events.QuitApp(0.5f);
        // Checked at 0.45 s and at 0.55 s, on either side of the 0.5 s asked for.
        host.RunFor(0.45f);
        Assert.Equal(0, quit.QuitCount);
        host.RunFor(0.1f);

        Assert.Equal(1, quit.QuitCount);
    }

    public void Dispose()
    {
        Time.timeScale = 1f;
        host.Dispose();
        ProcessState.Reset();
    }

    private float TimeAtPause { get; set; }

    /// <summary>
    /// Runs one frame after the load before a test touches the screen, and takes the time last so
    /// that this frame is not counted.
    /// </summary>
    private void Open(string screen)
    {
        host.Load(screen);
        host.Frame();
        TimeAtPause = Time.time;
    }
}
