using System.Numerics;
using Zestora.Engine;

namespace Zestora.Game;

/// <summary>
/// The game's short sound effects, one clip of the table per operation. One instance lives for the
/// whole process; the copy that later screens carry removes itself.
/// </summary>
public class SoundController : Behaviour
{
    public static SoundController? Sound;

    /// <summary>The effect table, 25 clips (the layouts fill it from the asset catalog).</summary>
    public AudioClip[] SoundClips = [];

    /// <summary>The controller's own source; its mute flag is the effects switch.</summary>
    public AudioSource audiosource = null!;

    public readonly Vector3 CameraPosition = new(0f, 0f, -10f);

    // The player's effects volume, as a share of each clip's own.
    private float effectsVolume = 1f;

    protected override void Awake()
    {
        if (Sound is null)
        {
            DontDestroyOnLoad(gameObject);
            Sound = this;
            ApplyVolumeSetting();
        }
        else if (!ReferenceEquals(Sound, this))
        {
            Destroy(gameObject);
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Sound, this))
        {
            Sound = null;
        }
    }

    public void ButtonSound() => playOneShot(SoundClips[0]);

    public void win() => playOneShot(SoundClips[1]);

    public void Lose() => playOneShot(SoundClips[2]);

    public void Rank() => playOneShot(SoundClips[3]);

    public void HSound() => playOneShot(SoundClips[4]);

    public void Select() => playOneShot(SoundClips[5]);

    public void GO() => playOneShot(SoundClips[6]);

    public void DKM() => playOneShot(SoundClips[7]);

    public void Camera() => playOneShot(SoundClips[8]);

    public void GO1() => playOneShot(SoundClips[9]);

    public void Great() => playOneShot(SoundClips[10]);

    public void Awesome() => playOneShot(SoundClips[11]);

    public void PlayClick() => playOneShot(SoundClips[12]);

    public void PlayModalOn() => playOneShot(SoundClips[13]);

    public void PlayModalOff() => playOneShot(SoundClips[14]);

    public void PlayInternetOn() => playOneShot(SoundClips[15]);

    public void PlayInternetOff() => playOneShot(SoundClips[16]);

    public void PlayGameStart() => playOneShot(SoundClips[17]);

    public void PlayTimeExpire() => playOneShot(SoundClips[18]);

    public void PlayBombGameOver() => playOneShot(SoundClips[19]);

    /// <summary>The star sound for star 1 to 5 of the game-over panel; any other number is silent.</summary>
    public void PlayWinStar(int number)
    {
        if (number is >= 1 and <= 5)
        {
            playOneShot(SoundClips[19 + number]);
        }
    }

    public void SoundON() => audiosource.mute = false;

    public void SoundOFF() => audiosource.mute = true;

    public void Capture() => Time.timeScale = 0f;

    public void Home() => Time.timeScale = 1f;

    /// <summary>Takes the player's effects volume for every effect from now on.</summary>
    public void ApplyVolumeSetting() => effectsVolume = PlayerSettings.EffectsVolume / (float)PlayerSettings.FullVolume;

    internal static void Reset() => Sound = null;

    // A paused game (time scale 0) still hears its effects, through the controller's own source.
    private void playOneShot(AudioClip clip)
    {
        if (audiosource.mute)
        {
            return;
        }

        if (Time.timeScale > 0f)
        {
            AudioSource.PlayClipAtPoint(clip, CameraPosition, effectsVolume);
        }
        else
        {
            audiosource.PlayOneShot(clip, effectsVolume);
        }
    }
}
