/*
 * Checks the sound switch against the two stored keys, MUSIC and SOUND, where 0 means on and 1
 * means off, and against the mute flags of the two audio sources. Loading a screen that has the
 * switch reads the keys, applies one common choice to both sources and writes it back to both
 * keys. Keys must therefore be stored before the load, and game time must run afterwards because
 * the effects are muted with a delay.
 */
using Zestora.Engine;

namespace Zestora.Game.Tests;

[Collection("game")]
public sealed class SwitchTests : IDisposable
{
    private readonly MachineryRig rig = new();

    public void Dispose() => rig.Dispose();

    private static SoundMusicButtonControll HomeSwitch => MachineryRig.Named("Canvas/SoundSwitch").GetComponent<SoundMusicButtonControll>()!;

    private static bool MusicMuted => MusicController.Music!.audiosource.mute;

    private static bool EffectsMuted => SoundController.Sound!.audiosource.mute;

    /// <summary>
    /// Sound is off only when both keys are exactly 1; a missing key, a mixed pair or unknown
    /// values such as 2 and 7 count as on and are rewritten as 0.
    /// </summary>
    [Theory]
    [InlineData(null, null, true)]
    [InlineData(0, 0, true)]
    [InlineData(1, 0, true)]
    [InlineData(0, 1, true)]
    [InlineData(2, 7, true)]
    [InlineData(1, 1, false)]
    public void A_screen_with_the_switch_applies_the_stored_choice_and_stores_both_keys_alike(int? music, int? sound, bool on)
    {
        // Null leaves the key unwritten, which is the state of a first start.
        if (music is { } m)
        {
            PlayerPrefs.SetInt("MUSIC", m);
        }

        if (sound is { } s)
        {
            PlayerPrefs.SetInt("SOUND", s);
        }

        rig.Load(ScreenNames.Welcome);
        rig.Host.RunFor(0.25f);

        var stored = on ? 0 : 1;
        // The default of -1 tells a key that was never written from a stored 0.
        Assert.Equal(stored, PlayerPrefs.GetInt("MUSIC", -1));
        Assert.Equal(stored, PlayerPrefs.GetInt("SOUND", -1));
        Assert.Equal(!on, MusicMuted);
        Assert.Equal(!on, EffectsMuted);
        Assert.Equal(rig.Art.Sprite(on ? GameAssets.ButtonSoundOn : GameAssets.ButtonSoundOff), HomeSwitch.Music.sprite);
    }

    [Fact]
    public void Switching_off_silences_the_music_at_once_and_the_effects_after_the_switchs_own_click()
    {
        rig.Load(ScreenNames.Welcome);
        // The tap goes through a screen point, so the loading overlay has to be gone first.
        rig.Host.RunUntil(() => !MachineryRig.Named("LoadingCanvas/LoadingOverlay").activeSelf, 1f);

        rig.Host.Tap(MachineryRig.ScreenPoint(HomeSwitch.gameObject));
        rig.Host.RunFor(0.11f);

        // At 0.11 s the music is already muted while the effects still sound, so the switch's own
        // click is heard; 0.2 s later they are muted too.
        Assert.True(MusicMuted);
        Assert.False(EffectsMuted);
        Assert.Equal(1, PlayerPrefs.GetInt("MUSIC"));
        Assert.Equal(1, PlayerPrefs.GetInt("SOUND"));
        Assert.Equal(1, rig.Played(GameAssets.SoundClick));
        rig.Host.RunFor(0.2f);
        Assert.True(EffectsMuted);
        Assert.Equal(rig.Art.Sprite(GameAssets.ButtonSoundOff), HomeSwitch.Music.sprite);

        rig.Tap(HomeSwitch.gameObject);
        Assert.False(MusicMuted);
        Assert.False(EffectsMuted);
        Assert.Equal(0, PlayerPrefs.GetInt("MUSIC"));
        Assert.Equal(0, PlayerPrefs.GetInt("SOUND"));
    }

    [Fact]
    public void Music_off_alone_still_starts_with_sound_on_and_the_next_click_turns_both_off()
    {
        PlayerPrefs.SetInt("MUSIC", 1);
        PlayerPrefs.SetInt("SOUND", 0);
        // The mixed pair 1 and 0 counts as on, so the load has already brought both to 0 and the
        // click below turns sound off, not on.
        rig.Load(ScreenNames.Welcome);

        HomeSwitch.SwitchSound();
        rig.Host.RunFor(0.25f);

        Assert.True(MusicMuted);
        Assert.True(EffectsMuted);
        Assert.Equal(1, PlayerPrefs.GetInt("MUSIC"));
        Assert.Equal(1, PlayerPrefs.GetInt("SOUND"));
    }

    [Fact]
    public void The_separate_switches_only_flip_the_stored_choice()
    {
        rig.Load(ScreenNames.Welcome);
        var icons = ButtonActionController.Click!;
        // BSound swaps the sprite of the image it is given, while BMusic also works with null and
        // then only changes the key.
        var image = new GameObject("EffectsIcon").AddComponent<Image>();

        icons.BMusic(null);
        Assert.Equal(1, PlayerPrefs.GetInt("MUSIC"));
        icons.BMusic(null);
        Assert.Equal(0, PlayerPrefs.GetInt("MUSIC"));

        icons.BSound(image);
        Assert.Equal(1, PlayerPrefs.GetInt("SOUND"));
        Assert.Equal(rig.Art.Sprite(GameAssets.ButtonEffectsOff), image.sprite);
        icons.BSound(image);
        Assert.Equal(0, PlayerPrefs.GetInt("SOUND"));
        Assert.Equal(rig.Art.Sprite(GameAssets.ButtonEffectsOn), image.sprite);

        // The stored keys flipped twice, yet neither source was touched.
        Assert.False(MusicMuted);
        Assert.False(EffectsMuted);
    }
}
