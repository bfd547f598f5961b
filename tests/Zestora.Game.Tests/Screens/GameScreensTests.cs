/*
 * Loads the welcome, map and play screens from the game's own test host and looks up the parts
 * that the machinery tests rely on. MachineryRig registers reduced screens of its own, so a part
 * missing from a real screen would go unnoticed there and has to be caught here.
 */
using Zestora.Engine;
using Zestora.Testing;

namespace Zestora.Game.Tests;

/// <summary>The game's own screens carry the machinery, built by the same builders the other tests drive.</summary>
[Collection("game")]
public sealed class GameScreensTests : IDisposable
{
    private readonly HeadlessHost host = GameTestHost.Create();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(ScreenNames.Welcome)]
    [InlineData(ScreenNames.SelectMap)]
    [InlineData(ScreenNames.Play)]
    public void Every_screen_has_the_audio_holder_the_dialog_set_and_the_loading_cover(string screen)
    {
        // No frame is run after the load, so everything looked up below must exist as soon as the
        // screen is built.
        host.Load(screen);

        Assert.NotNull(MusicController.Music);
        Assert.NotNull(SoundController.Sound);
        Assert.NotNull(ButtonActionController.Click);
        // The dialog set is a component of the main camera's object, hence the search by tag.
        var set = GameObject.FindWithTag(Camera.MainCameraTag)!.GetComponent<Modal>();
        Assert.NotNull(set);
        Assert.NotNull(set.ModalSet[Modal.MODAL_ERROR_ID]);
        Assert.NotNull(set.InternetOverlay);
        Assert.NotNull(MachineryRig.Named(UiLayers.LoadingName + "/LoadingOverlay").GetComponent<UIFader>());
    }

    [Fact]
    public void The_board_screen_has_the_digit_header_the_pause_panel_and_its_cover()
    {
        host.Load(ScreenNames.Play);

        Assert.NotNull(Component.FindObjectOfType<NumberShow>());
        Assert.NotNull(Component.FindObjectOfType<PlayUI>());
        // Named also finds inactive objects, so the panel need not be open to be found.
        Assert.NotNull(MachineryRig.Named(UiLayers.PanelsName + "/PausePanel").GetComponent<PauseSripts>());
        Assert.NotNull(MachineryRig.Named("Canvas/PauseButton").GetComponent<AnimatedButton>());
    }

    [Fact]
    public void The_home_screen_has_the_sound_switch_and_the_quit_button_with_its_exit_popup()
    {
        host.Load(ScreenNames.Welcome);

        Assert.NotNull(MachineryRig.Named("Canvas/SoundSwitch").GetComponent<SoundMusicButtonControll>());
        Assert.NotNull(MachineryRig.Named("Canvas/QuitButton").GetComponent<AnimatedButton>());
        Assert.True(MachineryRig.Named("Canvas/ExitPopup").isTemplate);
        Assert.NotNull(Component.FindObjectOfType<PopupOpener>());
    }
}
