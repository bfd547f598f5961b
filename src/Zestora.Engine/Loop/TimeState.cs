namespace Zestora.Engine;

/// <summary>The clock values of the current frame; <see cref="Time"/> reads them.</summary>
internal sealed class TimeState
{
    public const float FixedStep = 0.02f;

    // A frame longer than this (a stall, a debugger) is played as this long.
    public const float MaximumDelta = 1f / 3f;

    public double time;
    public double unscaledTime;
    public double realtimeSinceStartup;
    public double fixedTime;
    public float deltaTime;
    public float unscaledDeltaTime;
    public float smoothDeltaTime;
    public float timeScale = 1f;
    public int frameCount;
    public bool inFixedStep;
    public double fixedAccumulator;
}
