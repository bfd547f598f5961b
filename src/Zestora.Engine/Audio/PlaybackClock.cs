namespace Zestora.Engine;

/// <summary>
/// How far a voice has played, in real time: sound goes on whatever the time scale, and a clip
/// that reaches its end without looping is over even if nobody stopped it.
/// </summary>
internal struct PlaybackClock
{
    private double resumedAt;
    private double playedBefore;
    private bool started;
    private bool running;

    public static double Now => Engine.HasCurrent ? Engine.Current.TimeState.realtimeSinceStartup : 0d;

    public readonly bool IsPaused => started && !running;

    public void Start(double now)
    {
        started = true;
        running = true;
        resumedAt = now;
        playedBefore = 0d;
    }

    public void Pause(double now)
    {
        if (running)
        {
            playedBefore += now - resumedAt;
            running = false;
        }
    }

    public void Resume(double now)
    {
        if (started && !running)
        {
            resumedAt = now;
            running = true;
        }
    }

    public void Stop() => this = default;

    public readonly double Elapsed(double now) => playedBefore + (running ? now - resumedAt : 0d);

    public readonly bool IsPlaying(double now, float length, bool loop) => running && (loop || Elapsed(now) < length);

    /// <summary>The position inside the clip; 0 once stopped or played out.</summary>
    public readonly float Position(double now, float length, bool loop)
    {
        if (!started || length <= 0f)
        {
            return 0f;
        }

        var elapsed = Elapsed(now);
        if (loop)
        {
            return (float)(elapsed % length);
        }

        return elapsed < length ? (float)elapsed : 0f;
    }
}
