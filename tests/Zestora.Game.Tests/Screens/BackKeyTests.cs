/*
 * Checks the exit popup and the back key on a MachineryRig that starts on the welcome screen. The
 * constructor waits for the loading overlay to go and then clears the recorded sounds, so that
 * taps reach the buttons and sound counts begin at zero. The popup is opened by a tap on the quit
 * button or by the back key, and the tests compare the live copy with the static state kept in
 * EscapeEvent and PopupOpener. A key press needs a frame to take effect, which PressBack runs.
 */
using Zestora.Engine;
using Zestora.Testing;

namespace Zestora.Game.Tests;

[Collection("game")]
public sealed class BackKeyTests : IDisposable
{
    private readonly MachineryRig rig = new();

    public BackKeyTests()
    {
        rig.Load(ScreenNames.Welcome);
        rig.Host.RunUntil(() => !MachineryRig.Named("LoadingCanvas/LoadingOverlay").activeSelf, 1f);
        rig.Audio.Clear();
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Matches the opened copy by its "(Clone)" suffix, so the template at Canvas/ExitPopup is not
    /// mistaken for it; null while no copy is open.
    /// </summary>
    private static GameObject? OpenPopup => GameObject.Find("Canvas/ExitPopup(Clone)");

    private static EscapeEvent Handler => MachineryRig.Named("ExitPopupHandler").GetComponent<EscapeEvent>()!;

    [Fact]
    public void The_quit_button_opens_the_exit_popup_over_a_fading_backdrop_just_behind_it()
    {
        rig.Tap(MachineryRig.Named("Canvas/QuitButton"));

        var popup = OpenPopup;
        Assert.NotNull(popup);
        Assert.Equal(1, EscapeEvent.countEscape);
        Assert.True(PopupOpener.openPopupBoolStatic);
        Assert.Equal(2, rig.Played(GameAssets.SoundButton)); // the handler's and the opener's
        var backdrop = GameObject.Find("Canvas/" + Popup.BackgroundName)!;
        Assert.Equal(popup.transform.GetSiblingIndex() - 1, backdrop.transform.GetSiblingIndex());
        var image = backdrop.GetComponent<Image>()!;
        // Tap has already run 0.15 s of frames, so the fade is under way but still below one half;
        // 0.4 s more must bring it to exactly 1.
        Assert.True(image.fadeColor.a < 0.5f);
        rig.Host.RunFor(0.4f);
        Assert.Equal(1f, image.fadeColor.a);
        Assert.Equal(System.Numerics.Vector3.One, popup.transform.localScale); // popped in from nothing
    }

    [Fact]
    public void Where_it_listens_to_the_back_key_the_key_opens_closes_and_opens_the_popup_again()
    {
        // The key only reaches the popup through this component, so the test switches it on
        // itself; the quit button tests do without this step.
        Handler.enabled = true;

        PressBack();
        var first = OpenPopup!;
        Assert.Equal(1, EscapeEvent.countEscape);
        rig.Host.RunFor(0.5f);

        PressBack();
        Assert.Equal(0, EscapeEvent.countEscape);
        Assert.False(PopupOpener.openPopupBoolStatic);
        Assert.True(first.GetComponent<Animator>()!.IsInState(UiDialogFrame.CloseState));
        // The popup stays alive while its closing state plays; after 0.55 s both it and the
        // backdrop must be gone.
        rig.Host.RunFor(0.55f);
        Assert.False(first.IsAlive);
        Assert.Null(GameObject.Find("Canvas/" + Popup.BackgroundName));

        PressBack();
        Assert.NotNull(OpenPopup);
        Assert.Equal(1, EscapeEvent.countEscape);
    }

    [Fact]
    public void A_popup_closed_before_it_has_opened_goes_without_the_closing_animation()
    {
        rig.Tap(MachineryRig.Named("Canvas/QuitButton"));
        var popup = OpenPopup!;
        var animator = popup.GetComponent<Animator>()!;
        animator.Play(UiDialogFrame.CloseState);
        animator.Play(UiDialogFrame.OpenState, 0.5f);
        // The disabled animator stays in the opening state, so Close cannot count on a closing
        // animation running to its end.
        animator.enabled = false;

        popup.GetComponent<Popup>()!.Close();
        rig.Host.RunFor(0.55f);

        Assert.False(popup.IsAlive);
    }

    [Fact]
    public void The_popups_own_no_button_closes_that_copy_and_leaves_the_template_alone()
    {
        rig.Tap(MachineryRig.Named("Canvas/QuitButton"));
        rig.Host.RunFor(0.5f);
        var popup = OpenPopup!;

        // The search starts at the copy's own transform, so the tap lands on its button and not on
        // the template's.
        rig.Tap(popup.transform.Find("No")!.gameObject);
        rig.Host.RunFor(0.5f);

        Assert.False(popup.IsAlive);
        Assert.False(PopupOpener.openPopupBoolStatic);
        Assert.Equal(0, EscapeEvent.countEscape);
        var template = MachineryRig.Named("Canvas/ExitPopup");
        Assert.True(template.isTemplate);
        Assert.True(template.IsAlive);
        Assert.Equal(0, rig.Quit.QuitCount);

        rig.Tap(MachineryRig.Named("Canvas/QuitButton"));
        Assert.NotNull(OpenPopup);
    }

    [Fact]
    public void The_popups_yes_button_quits_the_game()
    {
        rig.Tap(MachineryRig.Named("Canvas/QuitButton"));
        rig.Host.RunFor(0.5f);

        rig.Tap(OpenPopup!.transform.Find("Yes")!.gameObject);

        Assert.Equal(1, rig.Quit.QuitCount);
    }

    [Fact]
    public void A_back_key_set_to_a_screen_loads_it_and_puts_the_game_back_to_full_speed()
    {
        rig.Load(ScreenNames.SelectMap);
        new GameObject("BackKey").AddComponent<EscapeEvent>().sceneName = ScreenNames.Welcome;
        rig.Host.Frame();
        // Time is stopped first, so the 1 expected at the end can only come from the back key's
        // screen change.
        Time.timeScale = 0f;
        rig.Audio.Clear();

        PressBack();
        rig.Host.RunUntil(() => Screens.activeName == ScreenNames.Welcome, 1f);

        Assert.Equal(ScreenNames.Welcome, Screens.activeName);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(1, rig.Played(GameAssets.SoundButton));
    }

    private void PressBack()
    {
        rig.Host.PressEscape();
        rig.Host.Frame();
    }
}
