using System.Numerics;

namespace Zestora.Engine;

/// <summary>
/// Plays clips on the host's audio device (<see cref="PlatformServices.Audio"/>): one main voice
/// (<see cref="Play"/>) and any number of one-shots beside it. Playing state is kept here, in real
/// time, so it reads the same with or without a sound card; the voices live only while the source
/// is enabled and active.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private const string OneShotObjectName = "One shot audio";

    private float volumeValue = 1f;
    private bool muted;

    private IAudioVoice? mainVoice;
    private PlaybackClock mainClock;
    private float mainLength;
    private bool mainLoops;
    private List<OneShot> oneShots = new();

    public AudioClip? clip { get; set; }

    /// <summary>0 to 1; a change reaches the voices already playing.</summary>
    public float volume
    {
        get => volumeValue;
        set
        {
            volumeValue = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            ApplyVolumes();
        }
    }

    /// <summary>Silences the main voice and the one-shots; they go on playing, so unmuting brings them back.</summary>
    public bool mute
    {
        get => muted;
        set
        {
            muted = value;
            ApplyVolumes();
        }
    }

    /// <summary>Read when <see cref="Play"/> starts the clip.</summary>
    public bool loop { get; set; }

    /// <summary>Plays the clip whenever the source becomes enabled and active.</summary>
    public bool playOnAwake { get; set; } = true;

    /// <summary>Kept for the game's settings; clips always play at their own pitch.</summary>
    public float pitch { get; set; } = 1f;

    /// <summary>The main voice is playing: false while paused, stopped, or once a clip that doesn't loop has played out.</summary>
    public bool isPlaying => mainVoice is not null && mainClock.IsPlaying(PlaybackClock.Now, mainLength, mainLoops);

    /// <summary>Seconds into the main clip.</summary>
    public float time => mainVoice is null ? 0f : mainClock.Position(PlaybackClock.Now, mainLength, mainLoops);

    protected override void OnEnable()
    {
        if (playOnAwake && clip is not null)
        {
            Play();
        }
    }

    protected override void OnDisable() => Stop();

    protected override void OnCloned(Component original)
    {
        mainVoice = null;
        mainClock = default;
        oneShots = new List<OneShot>();
    }

    /// <summary>Starts the clip from the beginning, replacing what the main voice played.</summary>
    public void Play()
    {
        StopMain();
        if (clip is null || !CanPlay(nameof(Play)))
        {
            return;
        }

        mainLength = clip.length;
        mainLoops = loop;
        mainVoice = Device.Play(clip, muted ? 0f : volumeValue, mainLoops);
        mainClock.Start(PlaybackClock.Now);
    }

    /// <summary>Holds the main voice and the one-shots where they are.</summary>
    public void Pause()
    {
        var now = PlaybackClock.Now;
        if (mainVoice is not null && mainClock.IsPlaying(now, mainLength, mainLoops))
        {
            mainVoice.Pause();
            mainClock.Pause(now);
        }

        for (var i = 0; i < oneShots.Count; i++)
        {
            var s = oneShots[i];
            if (!s.Paused && s.Voice.IsPlaying)
            {
                s.Voice.Pause();
                oneShots[i] = s with { Paused = true };
            }
        }
    }

    /// <summary>Goes on from where <see cref="Pause"/> held it; a stopped source stays stopped.</summary>
    public void UnPause()
    {
        var now = PlaybackClock.Now;
        if (mainVoice is not null && mainClock.IsPaused)
        {
            mainVoice.Resume();
            mainClock.Resume(now);
        }

        for (var i = 0; i < oneShots.Count; i++)
        {
            var s = oneShots[i];
            if (s.Paused)
            {
                s.Voice.Resume();
                oneShots[i] = s with { Paused = false };
            }
        }
    }

    /// <summary>Stops the main voice and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        foreach (var s in oneShots)
        {
            s.Voice.Stop();
        }

        oneShots.Clear();
    }

    /// <summary>
    /// Plays a clip once beside the main voice, at this source's volume times
    /// <paramref name="volumeScale"/>. A muted source plays nothing.
    /// </summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (muted || !CanPlay(nameof(PlayOneShot)))
        {
            return;
        }

        ForgetFinishedOneShots();
        var scale = float.IsNaN(volumeScale) ? 0f : Math.Max(0f, volumeScale);
        var voice = Device.Play(clip, Math.Min(1f, volumeValue * scale), false);
        oneShots.Add(new OneShot(voice, scale, false));
    }

    /// <summary>
    /// Plays a clip once from a temporary object at <paramref name="position"/>, which is destroyed
    /// when the clip is over (in real time, like the sound).
    /// </summary>
    public static void PlayClipAtPoint(AudioClip clip, Vector3 position, float volume = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var emitter = new GameObject(OneShotObjectName);
        emitter.transform.position = position;
        var source = emitter.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.clip = clip;
        source.volume = volume;
        source.Play();
        AudioSystem.Of(Engine.Current).DestroyAt(emitter, PlaybackClock.Now + clip.length);
    }

    private static IAudioDevice Device => Engine.Current.Services.Audio;

    // Live in a running screen, even if this source's own OnEnable hasn't come yet (a sibling's Awake may play it).
    private bool CanPlay(string what)
    {
        if (enabled && IsAlive && gameObject.lifecycleActive)
        {
            return true;
        }

        Engine.Current.Warn($"AudioSource.{what} on '{gameObject.name}': the source is disabled or inactive");
        return false;
    }

    private void StopMain()
    {
        mainVoice?.Stop();
        mainVoice = null;
        mainClock.Stop();
    }

    private void ApplyVolumes()
    {
        if (mainVoice is not null)
        {
            mainVoice.Volume = muted ? 0f : volumeValue;
        }

        foreach (var s in oneShots)
        {
            s.Voice.Volume = muted ? 0f : Math.Min(1f, volumeValue * s.Scale);
        }
    }

    private void ForgetFinishedOneShots()
    {
        for (var i = oneShots.Count - 1; i >= 0; i--)
        {
            if (!oneShots[i].Paused && !oneShots[i].Voice.IsPlaying)
            {
                oneShots.RemoveAt(i);
            }
        }
    }

    private readonly record struct OneShot(IAudioVoice Voice, float Scale, bool Paused);
}
