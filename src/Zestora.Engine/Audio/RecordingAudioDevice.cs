namespace Zestora.Engine;

/// <summary>
/// A device that plays nothing and remembers everything, so a test can ask which effect played,
/// when, how loud, and whether it is still going.
/// </summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    private readonly List<RecordedVoice> plays = new();

    public bool IsAvailable => true;

    /// <summary>Every play, oldest first.</summary>
    public IReadOnlyList<RecordedVoice> Plays => plays;

    public IAudioVoice Play(AudioClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var frame = Engine.HasCurrent ? Engine.Current.TimeState.frameCount : 0;
        var voice = new RecordedVoice(clip, volume, loop, frame, PlaybackClock.Now);
        plays.Add(voice);
        return voice;
    }

    /// <summary>The names of the clips played, in order.</summary>
    public List<string> PlayedNames()
    {
        var names = new List<string>(plays.Count);
        foreach (var p in plays)
        {
            names.Add(p.ClipName);
        }

        return names;
    }

    public int CountOf(string clipName)
    {
        var n = 0;
        foreach (var p in plays)
        {
            if (p.ClipName == clipName)
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>The latest play of the clip, or null.</summary>
    public RecordedVoice? LastOf(string clipName)
    {
        for (var i = plays.Count - 1; i >= 0; i--)
        {
            if (plays[i].ClipName == clipName)
            {
                return plays[i];
            }
        }

        return null;
    }

    /// <summary>The voices playing now (played out, paused and stopped ones left aside).</summary>
    public List<RecordedVoice> Playing()
    {
        var playing = new List<RecordedVoice>();
        foreach (var p in plays)
        {
            if (p.IsPlaying)
            {
                playing.Add(p);
            }
        }

        return playing;
    }

    /// <summary>Forgets the plays so far; voices already handed out keep working.</summary>
    public void Clear() => plays.Clear();
}
