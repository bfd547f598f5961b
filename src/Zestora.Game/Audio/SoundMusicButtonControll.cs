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

    protected override void Start() =>
        TurnSound(!(PlayerPrefs.GetInt(MusicKey) == 1 && PlayerPrefs.GetInt(SoundKey) == 1));

    public void SwitchSound() =>
        TurnSound(PlayerPrefs.GetInt(MusicKey) == 1 || PlayerPrefs.GetInt(SoundKey) == 1);

    private void TurnSound(bool on)
    {
        if (ButtonActionController.Click is { } icons)
        {
            Music.sprite = icons.ButtonSprite[on ? 0 : 1];
        }

        if (on)
        {
            MusicController.Music?.MusicON();
            SoundController.Sound?.SoundON();
        }
        else
        {
            MusicController.Music?.MusicOFF();
            StartRoutine(SoundOffLater());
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
