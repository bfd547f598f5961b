namespace Zestora.Engine;

/// <summary>Every value of the engine's clock, as <see cref="Engine.CaptureClock"/> took it.</summary>
public readonly record struct ClockState(
    double Time,
    double UnscaledTime,
    double Realtime,
    double FixedTime,
    double FixedAccumulator,
    float SmoothDeltaTime,
    float TimeScale,
    int FrameCount);
