using Zestora.Engine;

namespace Zestora.Game;

/// <summary>
/// The background music: one track at a time, chosen by the screen, with a fade out to a pause
/// and back in. The fades step once per frame, not per second, so they also run while the game is
/// paused. One instance lives for the whole process; the copy that later screens carry removes itself.
/// </summary>
public class MusicController : Behaviour
{
    public static MusicController? Music;

    /// <summary>The track table, 7 clips (the layouts fill it from the asset catalog).</summary>
    public AudioClip[] MusicClips = [];

    /// <summary>The music source; its mute flag is the music switch.</summary>
    public AudioSource audiosource = null!;

    public float MusicVolume = 0.4f;

    public bool isMusicPausing;

    public bool isMusicUnPausing;

    public readonly float pausingMusicStep = 0.02f;

    // The layout's full volume; the player's music volume is a share of it.
    private float fullVolume = -1f;

    protected override void Awake()
    {
        if (Music is null)
        {
            DontDestroyOnLoad(gameObject);
            Music = this;
            ApplyVolumeSetting();
        }
        else if (!ReferenceEquals(Music, this))
        {
            Destroy(gameObject);
        }
    }

    protected override void Start() => audiosource.volume = MusicVolume;

    protected override void Update()
    {
        if (isMusicPausing)
        {
            if (audiosource.volume <= pausingMusicStep)
            {
                audiosource.Pause();
                isMusicPausing = false;
            }
            else
            {
                audiosource.volume -= pausingMusicStep;
            }
        }

        if (isMusicUnPausing)
        {
            if (audiosource.volume >= MusicVolume)
            {
                audiosource.volume = MusicVolume;
                isMusicUnPausing = false;
            }
            else
            {
                audiosource.volume += pausingMusicStep;
            }
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Music, this))
        {
            Music = null;
        }
    }

    public void BG_Home() => PlayTrack(0);

    public void BG_Level() => PlayTrack(1);

    public void BG_Main1() => PlayTrack(2);

    public void BG_Main2() => PlayTrack(3);

    public void BG_Main3() => PlayTrack(4);

    public void BG_Main4() => PlayTrack(5);

    public void BG_Main5() => PlayTrack(6);

    public void MusicON() => audiosource.mute = false;

    public void MusicOFF() => audiosource.mute = true;

    public void PauseMusic()
    {
        isMusicPausing = true;
        isMusicUnPausing = false;
    }

    public void UnPauseMusic()
    {
        isMusicPausing = false;
        isMusicUnPausing = true;
        if (!audiosource.isPlaying)
        {
            audiosource.UnPause();
        }
    }

    /// <summary>
    /// Takes the player's music volume: the tracks play and fade up to that share of the full
    /// volume from now on, and a track playing steadily changes at once.
    /// </summary>
    public void ApplyVolumeSetting()
    {
        if (fullVolume < 0f)
        {
            fullVolume = MusicVolume;
        }

        MusicVolume = fullVolume * PlayerSettings.MusicVolume / PlayerSettings.FullVolume;
        if (audiosource is not null && !isMusicPausing && !isMusicUnPausing && audiosource.isPlaying)
        {
            audiosource.volume = MusicVolume;
        }
    }

    internal static void Reset() => Music = null;

    // A new track always starts from the top at full volume, whatever fade was running.
    private void PlayTrack(int index)
    {
        audiosource.volume = MusicVolume;
        audiosource.clip = MusicClips[index];
        audiosource.Play();
    }
}
