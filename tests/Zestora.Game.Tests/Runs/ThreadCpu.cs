using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Zestora.Game.Tests;

/// <summary>
/// Processor time of the calling thread, so that a cost measured while other tests load the
/// machine is not inflated by the time the thread waited for a core. Wall time where the
/// platform's clock is not at hand.
/// </summary>
internal static class ThreadCpu
{
    private const int ThreadCpuClock = 3;

    public static double Seconds(Action work)
    {
        if (!OperatingSystem.IsLinux())
        {
            var clock = Stopwatch.StartNew();
            work();
            return clock.Elapsed.TotalSeconds;
        }

        var start = Now();
        work();
        return Now() - start;
    }

    private static double Now() =>
        ClockGetTime(ThreadCpuClock, out var time) == 0 ? time.Seconds + (time.Nanoseconds / 1e9) : throw new InvalidOperationException("No thread clock.");

#pragma warning disable SYSLIB1054 // a blittable out struct; no marshalling to generate
    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);
#pragma warning restore SYSLIB1054

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }
}
