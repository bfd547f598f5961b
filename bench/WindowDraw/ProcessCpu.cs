using System.Runtime.InteropServices;

namespace Zestora.WindowDraw;

/// <summary>CPU time used so far, from getrusage: of the whole process (the GL driver's threads too) or of the calling thread.</summary>
internal static class ProcessCpu
{
    private const int Self = 0;
    private const int Thread = 1;

    public static double Process() => Seconds(Self);

    public static double CurrentThread() => Seconds(Thread);

    private static double Seconds(int who)
    {
        if (getrusage(who, out var u) != 0)
        {
            throw new InvalidOperationException($"getrusage failed: {Marshal.GetLastPInvokeError()}");
        }

        return u.UserSeconds + u.UserMicroseconds / 1e6 + u.SystemSeconds + u.SystemMicroseconds / 1e6;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Usage
    {
        public long UserSeconds;
        public long UserMicroseconds;
        public long SystemSeconds;
        public long SystemMicroseconds;

        // The rest of struct rusage: fourteen longs this program does not read.
        [MarshalAs(UnmanagedType.ByValArray, SizeConst = 14)]
        public long[] Rest;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int getrusage(int who, out Usage usage);
}
