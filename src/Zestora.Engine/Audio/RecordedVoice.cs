namespace Zestora.Engine;

/// <summary>One play on a <see cref="RecordingAudioDevice"/>: what was asked for, and the voice's state since.</summary>
public sealed class RecordedVoice : IAudioVoice
{
    private PlaybackClock clock;

    internal RecordedVoice(AudioClip clip, float volume, bool loop, int frame, double now)
    {
        Clip = clip;
        StartVolume = volume;
        Volume = volume;
        Loop = loop;
        Frame = frame;
        clock.Start(now);
    }

    public AudioClip Clip { get; }

    public string ClipName => Clip.name;

    /// <summary>The volume the voice started at; <see cref="Volume"/> is its volume now.</summary>
    public float StartVolume { get; }

    public bool Loop { get; }

    /// <summary>The engine frame in which it was played.</summary>
    public int Frame { get; }

    public float Volume { get; set; }

    public bool IsPlaying => clock.IsPlaying(PlaybackClock.Now, Clip.length, Loop);

    public bool IsPaused => clock.IsPaused;

    /// <summary>Stopped by a call, not just played out.</summary>
    public bool WasStopped { get; private set; }

    /// <summary>Playing at a volume above zero.</summary>
    public bool IsAudible => IsPlaying && Volume > 0f;

    public void Pause() => clock.Pause(PlaybackClock.Now);

    public void Resume() => clock.Resume(PlaybackClock.Now);

    public void Stop()
    {
        clock.Stop();
        WasStopped = true;
    }

    public override string ToString() => $"{ClipName} (volume {Volume}, frame {Frame}{(Loop ? ", loop" : "")})";
}
