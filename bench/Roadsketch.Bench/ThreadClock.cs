using System.Runtime.InteropServices;

namespace Roadsketch.Bench;

/// <summary>
/// The calling thread's own processor time, in microseconds: what a frame loop cost, without the time the thread
/// waited for a processor. On a loaded machine wall time swings with the load; this swings far less. NaN where the
/// system gives no such clock (only Linux is asked).
/// </summary>
internal static class ThreadClock
{
    private const int ThreadCpuTime = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    public static double NowUs()
    {
        if (!OperatingSystem.IsLinux() || ClockGetTime(ThreadCpuTime, out var t) != 0) return double.NaN;
        return t.Seconds * 1e6 + t.Nanoseconds / 1e3;
    }
}
