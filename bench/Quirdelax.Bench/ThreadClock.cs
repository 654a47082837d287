using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Quirdelax.Bench;

/// <summary>
/// The CPU time of the calling thread, in milliseconds: a frame's own work, without the time the machine gave
/// other processes meanwhile (on Linux; elsewhere the wall clock stands in).
/// </summary>
internal static class ThreadClock
{
    private const int ThreadCpuTime = 3; // CLOCK_THREAD_CPUTIME_ID

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    public static double NowMs() =>
        OperatingSystem.IsLinux() && ClockGetTime(ThreadCpuTime, out var t) == 0
            ? t.Seconds * 1e3 + t.Nanoseconds / 1e6
            : Stopwatch.GetTimestamp() * 1e3 / Stopwatch.Frequency;
}
