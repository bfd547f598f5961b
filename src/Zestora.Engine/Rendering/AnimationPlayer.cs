namespace Zestora.Engine;

/// <summary>
/// Plays clips by name without a state machine. With <see cref="playAutomatically"/> the default
/// <see cref="clip"/> starts each time the player is enabled. A clip that is not looping stops at
/// its end and leaves its last pose.
/// </summary>
public sealed class AnimationPlayer : Behaviour
{
    private AnimationClip? playing;
    private float time;
    private float eventTime;

    /// <summary>The default clip.</summary>
    public AnimationClip? clip;

    /// <summary>Clips that <see cref="Play(string)"/> finds by name (the default clip is found too).</summary>
    public List<AnimationClip> clips = new();

    public bool playAutomatically = true;

    public float speed = 1f;

    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;

    public bool isPlaying => playing is not null;

    public AnimationClip? currentClip => playing;

    public bool IsPlaying(string clipName) => playing is not null && string.Equals(playing.name, clipName, StringComparison.Ordinal);

    /// <summary>Plays the default clip from its start; false when there is none.</summary>
    public bool Play() => clip is not null && Start(clip);

    public bool Play(string clipName)
    {
        if (clip is not null && clip.name == clipName)
        {
            return Start(clip);
        }

        foreach (var c in clips)
        {
            if (c.name == clipName)
            {
                return Start(c);
            }
        }

        return false;
    }

    /// <summary>Stops where it is; the pose stays.</summary>
    public void Stop() => playing = null;

    protected override void OnEnable()
    {
        AnimationSystem.For(Engine.Current).Add(this);
        if (playAutomatically && clip is not null)
        {
            Start(clip);
        }
    }

    protected override void OnDisable() => AnimationSystem.For(Engine.Current).Remove(this);

    protected override void OnCloned(Component original) => playing = null;

    internal void Step(float scaledDelta, float realDelta)
    {
        if (playing is not { } c)
        {
            return;
        }

        time += (updateMode == AnimatorUpdateMode.UnscaledTime ? realDelta : scaledDelta) * speed;
        c.FireEvents(gameObject, eventTime, time);
        eventTime = time;
        if (!ReferenceEquals(playing, c))
        {
            return; // an event started or stopped a clip
        }

        c.Sample(transform, c.Wrap(time));
        if (!c.loop && time >= c.length)
        {
            playing = null;
        }
    }

    private bool Start(AnimationClip c)
    {
        playing = c;
        time = 0f;
        eventTime = -1f;
        c.Sample(transform, 0f);
        return true;
    }
}
