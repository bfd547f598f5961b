namespace Zestora.Protocol;

/// <summary>The engine's clock as the run's screen came in; a replay starts from exactly these values.</summary>
public record struct RunClock(
    double Time,
    double UnscaledTime,
    double Realtime,
    double FixedTime,
    double FixedAccumulator,
    float SmoothDeltaTime,
    float TimeScale,
    int FrameCount);
