using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Ostrelan.Bench.Net;

/// <summary>
/// The CPU time this whole process has used, every thread it ever had included (a thread that ended, such as
/// the runtime's compiler thread, keeps its share): on Linux the kernel's nanosecond process clock, elsewhere
/// the process total.
/// </summary>
internal static class ProcessCpu
{
    private const int ProcessCpuTimeClock = 2;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    [DllImport("libc", EntryPoint = "getrusage")]
    private static extern unsafe int GetResourceUsage(int who, long* usage);

    /// <summary>
    /// Times this process's threads gave up the processor to wait (voluntary context switches, ended threads
    /// included): each is a sleep that a wake-up ended. Linux only; 0 elsewhere.
    /// </summary>
    public static unsafe long Wakes()
    {
        if (!OperatingSystem.IsLinux())
            return 0;
        // struct rusage: two timevals, then fourteen longs, the voluntary switches the thirteenth.
        long* usage = stackalloc long[18];
        return GetResourceUsage(0, usage) == 0 ? usage[4 + 12] : 0;
    }

    /// <summary>Nanoseconds of CPU used by this process so far.</summary>
    public static long Nanoseconds()
    {
        if (OperatingSystem.IsLinux() && ClockGetTime(ProcessCpuTimeClock, out TimeSpec time) == 0)
            return time.Seconds * 1_000_000_000 + time.Nanoseconds;
        using Process self = Process.GetCurrentProcess();
        return self.TotalProcessorTime.Ticks * 100;
    }
}
