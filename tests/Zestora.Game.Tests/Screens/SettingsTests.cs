/*
 * Works the sliders, switches and keys of SettingsPanel and checks that each change reaches
 * PlayerPrefs, the playing audio, the panel's labels and the sprite of the sound button. The
 * constructor sets the server and probe addresses before a screen is loaded; Open then loads the
 * home screen, waits for its cover to go and calls OpenDialog, which taps the gear. Tests that
 * work the home screen's sound switch close the panel first, and may call OpenDialog again to see
 * the result. The static properties search the scene at each use, so they need the home screen
 * loaded.
 */
using Zestora.Engine;
using Zestora.Testing;

namespace Zestora.Game.Tests;

/// <summary>
/// The settings dialog on the real home screen, opened by its gear: the volumes with the sound
/// switch, the switches, the keyboard, and the back key. The probe target refuses, so nothing
/// goes to a server while the dialog is tried.
/// </summary>
[Collection("game")]
public sealed class SettingsTests : IDisposable
{
    private readonly HeadlessHost host = GameTestHost.Create();
    private readonly RecordingServer server = new();
    private readonly ClosedPort probe = new();

    public SettingsTests()
    {
        ServerSettings.SetServer(server.Origin);
        ServerSettings.SetProbe("127.0.0.1", probe.Port);
    }

    private static Modal Dialogs => GameObject.FindWithTag(Camera.MainCameraTag)!.GetComponent<Modal>()!;

    /// <summary>
    /// The true includes inactive objects, so the panel is found while its dialog is closed; the
    /// checks that it has closed depend on that.
    /// </summary>
    private static SettingsPanel Panel => Dialogs.ModalSet[DialogIds.Settings]!.GetComponentInChildren<SettingsPanel>(true)!;

    private static SoundMusicButtonControll Switch => Component.FindObjectOfType<SoundMusicButtonControll>()!;

    /// <summary>
    /// The sprite tells what the player sees, apart from SoundMusicButtonControll.IsOff, which
    /// tells the state. The first entry of ButtonSprite is the face for sound on.
    /// </summary>
    private static bool SwitchShowsOn => Switch.Music.sprite == ButtonActionController.Click!.ButtonSprite[0];

    [Fact]
    public void The_gear_opens_the_dialog_and_the_back_key_closes_it_without_opening_anything_else()
    {
        Open();

        host.PressEscape();
        host.Frame();

        Assert.False(Panel.gameObject.activeInHierarchy);
        // The pattern lets empty slots of the dialog set pass, since null does not match it.
        Assert.All(Dialogs.ModalSet, d => Assert.False(d is { activeSelf: true }, $"{d?.name} opened on the back key"));
        Assert.False(PopupOpener.openPopupBoolStatic);

        // With the dialog gone the back key is the home screen's again.
        host.PressEscape();
        host.Frame();
        Assert.True(Dialogs.ModalSet[DialogIds.BackKey]!.activeSelf);
    }

    [Fact]
    public void A_volume_slider_sets_the_music_and_the_effects_and_is_stored()
    {
        Open();
        var music = MusicController.Music!;
        // The volume before any change is the full one, so 0.3 on the slider must give 0.3 of this
        // and not 0.3 outright.
        var full = music.MusicVolume;

        Panel.MusicSlider.value = 0.3f;
        Panel.EffectsSlider.value = 0.55f;

        // Slider positions from 0 to 1 are stored as whole percentages: 0.3 becomes 30 and 0.55
        // becomes 55.
        Assert.Equal((30, 55), (PlayerPrefs.GetInt(PlayerSettings.MusicVolumeKey), PlayerPrefs.GetInt(PlayerSettings.EffectsVolumeKey)));
        Assert.Equal(full * 0.3f, music.MusicVolume, 4);
        Assert.Equal(("30 %", "55 %"), (Panel.MusicValue.text, Panel.EffectsValue.text));

        SoundController.Sound!.ButtonSound();
        // The effects volume is judged by a sound started after the change, through the volume
        // that sound began with.
        Assert.Equal(0.55f, host.Audio!.LastOf(PlayRig.Clip(GameAssets.SoundButton))!.StartVolume, 3);
        Assert.True(SwitchShowsOn);
    }

    [Fact]
    public void Both_volumes_at_nothing_switch_the_sound_off_and_raising_one_switches_it_on_again()
    {
        Open();

        Panel.MusicSlider.value = 0f;
        Assert.True(SwitchShowsOn, "one volume at nothing is no reason to switch the sound off");
        Panel.EffectsSlider.value = 0f;
        Assert.True(SoundMusicButtonControll.IsOff);
        Assert.False(SwitchShowsOn);
        Assert.Equal(SettingsPanel.SoundOffNote, Panel.SoundNote.text);

        Panel.EffectsSlider.value = 0.4f;
        Assert.False(SoundMusicButtonControll.IsOff);
        Assert.True(SwitchShowsOn);
        // Raising the effects brings the sound back but leaves the music at 0; the full reset
        // belongs to the sound switch alone, as the next test shows.
        Assert.Equal((0f, 0.4f), (Panel.MusicSlider.value, Panel.EffectsSlider.value));
        Assert.Equal("", Panel.SoundNote.text);
    }

    [Fact]
    public void The_sound_switch_off_shows_both_sliders_at_nothing_and_back_on_with_both_at_nothing_they_come_back_full()
    {
        Open();
        Panel.Close();
        // Half a second lets the dialog finish closing before the switch on the home screen is
        // worked.
        host.RunFor(0.5f);

        Switch.SwitchSound();
        OpenDialog();
        Assert.Equal((0f, 0f), (Panel.MusicSlider.value, Panel.EffectsSlider.value));
        Assert.Equal(SettingsPanel.SoundOffNote, Panel.SoundNote.text);
        // The sliders show 0 while the switch is off, but the stored music volume is still 100, so
        // switching off does not overwrite the player's choice.
        Assert.Equal(100, PlayerSettings.MusicVolume);

        Panel.Close();
        host.RunFor(0.5f);
        // Both stored volumes go to 0 while the sound is off. Switching on would then be silent,
        // so the switch brings both back to 100.
        PlayerSettings.SetMusicVolume(0);
        PlayerSettings.SetEffectsVolume(0);
        Switch.SwitchSound();
        Assert.Equal((100, 100), (PlayerSettings.MusicVolume, PlayerSettings.EffectsVolume));
        Assert.True(SwitchShowsOn);
    }

    [Fact]
    public void Tab_moves_between_the_controls_the_arrows_set_a_slider_and_return_works_a_switch()
    {
        Open();
        Panel.MusicSlider.value = 0.5f;

        // The focus starts on the music slider. Each arrow moves it by 5 points, so two of them
        // take 50 to 60.
        Keys(KeyCode.RightArrow, KeyCode.RightArrow);
        Assert.Equal(60, PlayerSettings.MusicVolume);

        // Several keys between two frames all count, in their order: down to the shapes and on, then less motion and on.
        Keys(KeyCode.Tab, KeyCode.Tab, KeyCode.Tab, KeyCode.Return, KeyCode.Tab, KeyCode.Space);
        Assert.True(PlayerSettings.FruitShapes);
        Assert.True(PlayerSettings.ReducedMotion);
        Assert.Equal((1, 1), (PlayerPrefs.GetInt(PlayerSettings.FruitShapesKey), PlayerPrefs.GetInt(PlayerSettings.ReducedMotionKey)));
        Assert.Equal(Panel.ToggleOn, Panel.ShapesToggle.sprite);
        // Focus starts at row 0: three Tabs reach the shapes in row 3, where Return works the
        // switch, and one more reaches reduced motion in row 4, where Space does. The ring must
        // stay on that last row.
        Assert.Equal(Panel.Rows[4].anchoredPosition, Panel.FocusRing.anchoredPosition);

        // Two steps up from row 4 land on row 2, the full-screen switch.
        Keys(KeyCode.UpArrow, KeyCode.UpArrow, KeyCode.Return);
        Assert.True(host.Services.DisplayMode.isFullScreen);
        Assert.Equal(1, PlayerPrefs.GetInt(PlayerSettings.FullScreenKey));

        // Past "Done" Tab comes round to the music again; Return on "Done" closes the dialog.
        Keys(KeyCode.Tab, KeyCode.Tab, KeyCode.Tab, KeyCode.Return);
        // Three Tabs from row 2 reached the control whose Return closes the panel; the short run
        // lets the closing finish.
        host.RunFor(0.3f);
        Assert.False(Panel.gameObject.activeInHierarchy);
    }

    [Fact]
    public void Started_without_sound_the_switch_shows_off_and_the_sliders_say_why_and_stay()
    {
        // Set before the load, because the test is about a game that starts without sound.
        host.Services.SoundDisabled = true;
        Open();

        Assert.False(SwitchShowsOn);
        Assert.False(Panel.MusicSlider.interactable || Panel.EffectsSlider.interactable);
        Assert.Equal(SettingsPanel.MutedNote, Panel.SoundNote.text);
        // The focus is on the music slider, but it is not interactable, so the arrow must leave
        // the stored 100 alone.
        Keys(KeyCode.LeftArrow);
        Assert.Equal(100, PlayerSettings.MusicVolume);

        // A click on the switch keeps it showing off.
        Panel.Close();
        host.RunFor(0.5f);
        Switch.SwitchSound();
        Assert.False(SwitchShowsOn);
    }

    public void Dispose()
    {
        host.Dispose();
        server.Dispose();
        probe.Dispose();
        ProcessState.Reset();
    }

    private void Open()
    {
        host.Load(ScreenNames.Welcome);
        // The tap on the gear has to wait for the cover: Find gives null once the overlay is no
        // longer shown, and after 3 s the test fails with a message.
        Assert.True(host.RunUntil(() => GameObject.Find("LoadingOverlay") is null, 3f), "the home screen stayed covered");
        OpenDialog();
    }

    // Through the home screen's gear.
    private void OpenDialog()
    {
        host.Tap(MachineryRig.ScreenPoint(GameObject.Find("SettingsButton")!));
        Assert.True(host.RunUntil(() => Panel.gameObject.activeInHierarchy, 1f), "the gear did not open the settings");
        host.Frame();
    }

    /// <summary>
    /// Queues all the keys and then runs a single frame, so a sequence also tests that keys pressed
    /// between two frames are handled one by one and in order.
    /// </summary>
    private void Keys(params KeyCode[] keys)
    {
        foreach (var key in keys)
        {
            host.PressKey(key);
        }

        host.Frame();
    }
}
