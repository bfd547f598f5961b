using System.Collections;
using Zestora.Engine;

namespace Zestora.Game;

/// <summary>
/// The one switch for music and effects together. It applies the stored choice when its screen
/// opens and stores both keys alike on every change (0 on, 1 off).
/// </summary>
public class SoundMusicButtonControll : Behaviour
{
    public const string SoundKey = "SOUND";
    public const string MusicKey = "MUSIC";

    // Long enough for the switch's own click sound to be heard before the effects go quiet.
    private const float SoundOffDelay = 0.2f;

    /// <summary>The switch's icon.</summary>
    public Image Music = null!;

    /// <summary>Both keys say off: the combined switch is off.</summary>
    public static bool IsOff => PlayerPrefs.GetInt(MusicKey) == 1 && PlayerPrefs.GetInt(SoundKey) == 1;

    protected override void Start() => TurnSound(!IsOff);

    public void SwitchSound() =>
        TurnSound(PlayerPrefs.GetInt(MusicKey) == 1 || PlayerPrefs.GetInt(SoundKey) == 1);

    /// <summary>
    /// Turns the sound on or off as a click on the switch would, for the settings' volumes: through
    /// the screen's switch, so its icon follows, or directly on a screen without one.
    /// </summary>
    public static void Switch(bool on)
    {
        if (FindObjectOfType<SoundMusicButtonControll>() is { } shown)
        {
            shown.TurnSound(on);
            return;
        }

        Apply(on);
        if (!on)
        {
            SoundController.Sound?.SoundOFF();
        }
    }

    private void TurnSound(bool on)
    {
        if (ButtonActionController.Click is { } icons)
        {
            // Started without sound, the game shows the switch off whatever was stored.
            var shownOn = on && !Zestora.Engine.Engine.Current.Services.SoundDisabled;
            Music.sprite = icons.ButtonSprite[shownOn ? 0 : 1];
        }

        Apply(on);
        if (!on)
        {
            StartRoutine(SoundOffLater());
        }
    }

    // Sound turned on with both volumes at nothing would still be silence: they come back full.
    private static void Apply(bool on)
    {
        if (on)
        {
            if (PlayerSettings.MusicVolume == 0 && PlayerSettings.EffectsVolume == 0)
            {
                PlayerSettings.SetMusicVolume(PlayerSettings.FullVolume);
                PlayerSettings.SetEffectsVolume(PlayerSettings.FullVolume);
                MusicController.Music?.ApplyVolumeSetting();
                SoundController.Sound?.ApplyVolumeSetting();
            }

            MusicController.Music?.MusicON();
            SoundController.Sound?.SoundON();
        }
        else
        {
            MusicController.Music?.MusicOFF();
        }

        PlayerPrefs.SetInt(SoundKey, on ? 0 : 1);
        PlayerPrefs.SetInt(MusicKey, on ? 0 : 1);
    }

    private static IEnumerator SoundOffLater()
    {
        yield return Wait.RealSeconds(SoundOffDelay);
        SoundController.Sound?.SoundOFF();
    }
}
