namespace Zestora.Engine;

/// <summary>Game time (scaled by <see cref="timeScale"/>) and real time of the running engine.</summary>
public static class Time
{
    private static TimeState State => Engine.Current.TimeState;

    /// <summary>Game seconds of this frame (the fixed step inside FixedUpdate).</summary>
    public static float deltaTime => State.inFixedStep ? TimeState.FixedStep * (State.timeScale > 0f ? 1f : 0f) : State.deltaTime;

    public static float unscaledDeltaTime => State.unscaledDeltaTime;

    /// <summary>The longest a frame is played as: a longer one (a stall, a debugger) counts as this long.</summary>
    public const float maximumDeltaTime = TimeState.MaximumDelta;

    public static float smoothDeltaTime => State.smoothDeltaTime;

    public static float fixedDeltaTime => TimeState.FixedStep;

    public static float time => (float)(State.inFixedStep ? State.fixedTime : State.time);

    public static float unscaledTime => (float)State.unscaledTime;

    public static float realtimeSinceStartup => (float)State.realtimeSinceStartup;

    public static int frameCount => State.frameCount;

    public static float timeScale
    {
        get => State.timeScale;
        set
        {
            if (value < 0f || float.IsNaN(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), "The time scale can't be negative");
            }

            State.timeScale = value;
        }
    }
}
