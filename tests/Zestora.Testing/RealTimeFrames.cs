using System.Diagnostics;

namespace Zestora.Testing;

/// <summary>
/// Frames paced to the wall clock, for scenarios where a real socket or a real server answers:
/// each frame of game time also takes that long in real time, so the network's time and the
/// game's time agree as they would in a window.
/// </summary>
public static class RealTimeFrames
{
    /// <summary>Runs paced frames until the condition holds; false if it still doesn't after <paramref name="maxSeconds"/>.</summary>
    public static bool RunPacedUntil(this HeadlessHost host, Func<bool> condition, float maxSeconds = 10f)
    {
        var clock = Stopwatch.StartNew();
        var frames = 0;
        while (!condition())
        {
            if (frames * host.FrameTime >= maxSeconds)
            {
                return false;
            }

            host.Frame();
            frames++;
            var ahead = frames * host.FrameTime - clock.Elapsed.TotalSeconds;
            if (ahead > 0)
            {
                Thread.Sleep(TimeSpan.FromSeconds(ahead));
            }
        }

        return true;
    }

    public static void RunPaced(this HeadlessHost host, float seconds) => host.RunPacedUntil(() => false, seconds);
}
