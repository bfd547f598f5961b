using Zestora.Engine;
using Zestora.Testing;

namespace Zestora.Game.Tests;

[Collection("game")]
public sealed class BackKeyTests : IDisposable
{
    private readonly MachineryRig rig = new();

    public void Dispose() => rig.Dispose();

    private static GameObject? OpenPopup => GameObject.Find("Canvas/ExitPopup(Clone)");

    [Fact]
    public void On_home_the_back_key_opens_the_exit_popup_over_a_fading_backdrop_just_behind_it()
    {
        rig.Load(WelcomeScreen.ScreenName);
        rig.Audio.Clear();

        PressBack();

        var popup = OpenPopup;
        Assert.NotNull(popup);
        Assert.Equal(1, EscapeEvent.countEscape);
        Assert.True(PopupOpener.openPopupBoolStatic);
        Assert.Equal(1, rig.Played(GameAssets.SoundButton) - 1); // the back key's and the opener's
        var backdrop = GameObject.Find("Canvas/" + Popup.BackgroundName)!;
        Assert.Equal(popup.transform.GetSiblingIndex() - 1, backdrop.transform.GetSiblingIndex());
        var image = backdrop.GetComponent<Image>()!;
        Assert.True(image.fadeColor.a < 0.2f);
        rig.Host.RunFor(0.45f);
        Assert.Equal(1f, image.fadeColor.a);
        Assert.Equal(System.Numerics.Vector3.One, popup.transform.localScale); // popped in from nothing
    }

    [Fact]
    public void Pressed_again_it_closes_the_popup_and_a_third_press_opens_a_new_one()
    {
        rig.Load(WelcomeScreen.ScreenName);
        PressBack();
        var first = OpenPopup!;
        rig.Host.RunFor(0.5f);

        PressBack();
        Assert.Equal(0, EscapeEvent.countEscape);
        Assert.False(PopupOpener.openPopupBoolStatic);
        Assert.True(first.GetComponent<Animator>()!.IsInState(UiDialogFrame.CloseState));
        rig.Host.RunFor(0.55f);
        Assert.False(first.IsAlive);
        Assert.Null(GameObject.Find("Canvas/" + Popup.BackgroundName));

        PressBack();
        Assert.NotNull(OpenPopup);
        Assert.Equal(1, EscapeEvent.countEscape);
    }

    [Fact]
    public void The_popups_own_no_button_closes_that_copy_and_leaves_the_template_alone()
    {
        rig.Load(WelcomeScreen.ScreenName);
        PressBack();
        rig.Host.RunFor(0.5f);
        var popup = OpenPopup!;

        rig.Tap(popup.transform.Find("No")!.gameObject);
        rig.Host.RunFor(0.5f);

        Assert.False(popup.IsAlive);
        Assert.False(PopupOpener.openPopupBoolStatic);
        var template = MachineryRig.Named("Canvas/ExitPopup");
        Assert.True(template.isTemplate);
        Assert.True(template.IsAlive);
        Assert.Equal(0, rig.Quit.QuitCount);
    }

    [Fact]
    public void The_popups_yes_button_quits_the_game()
    {
        rig.Load(WelcomeScreen.ScreenName);
        PressBack();
        rig.Host.RunFor(0.5f);

        rig.Tap(OpenPopup!.transform.Find("Yes")!.gameObject);

        Assert.Equal(1, rig.Quit.QuitCount);
    }

    [Fact]
    public void On_the_level_map_the_back_key_goes_home_and_puts_the_game_back_to_full_speed()
    {
        rig.Load(SelectMapScreen.ScreenName);
        Time.timeScale = 0f;
        rig.Audio.Clear();

        PressBack();
        rig.Host.RunUntil(() => Screens.activeName == WelcomeScreen.ScreenName, 1f);

        Assert.Equal(WelcomeScreen.ScreenName, Screens.activeName);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(1 == rig.Played(GameAssets.SoundButton), string.Join(", ", rig.Audio.PlayedNames()));
    }

    private void PressBack()
    {
        rig.Host.PressEscape();
        rig.Host.Frame();
    }
}
