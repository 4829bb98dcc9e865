using System.Runtime.InteropServices;

namespace Ironclash.Bench;

/// <summary>
/// CPU time of the calling thread (Linux). Unlike wall time it leaves out the time the thread waited for a
/// core, so on a loaded machine it moves far less.
/// </summary>
public static partial class ThreadCpu
{
    private const int ClockThreadCpuTimeId = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>Microseconds of CPU the thread has used; NaN where the clock is not there.</summary>
    public static double Microseconds()
    {
        if (!OperatingSystem.IsLinux() || ClockGetTime(ClockThreadCpuTimeId, out var t) != 0) { return double.NaN; }
        return t.Seconds * 1e6 + t.Nanoseconds / 1e3;
    }
}
