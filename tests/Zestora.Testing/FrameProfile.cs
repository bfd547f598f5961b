namespace Zestora.Testing;

/// <summary>
/// How long a machine's frames are: steady at 60 or 30 per second, or 144 per second with the
/// jitter of a busy desktop; or 20 per second, which plays a run with the fewest frames for its
/// physics steps (2.5 a frame), for tests that play many.
/// </summary>
public enum FrameProfile
{
    Steady60,
    Steady30,
    Jittery144,
    Steady20,
}
