using System.Runtime.InteropServices;

namespace Tarnwick.Desktop;

/// <summary>CPU time of the calling thread (the game and render thread in the benchmarks); zero where it cannot be read.</summary>
internal static partial class ThreadCpu
{
    private const int ClockThreadCpuTime = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    public static TimeSpan Now()
    {
        if (!OperatingSystem.IsLinux()) return TimeSpan.Zero;
        try
        {
            return ClockGetTime(ClockThreadCpuTime, out var t) == 0 ? TimeSpan.FromTicks(t.Seconds * TimeSpan.TicksPerSecond + t.Nanoseconds / 100) : TimeSpan.Zero;
        }
        catch (DllNotFoundException) { return TimeSpan.Zero; }
        catch (EntryPointNotFoundException) { return TimeSpan.Zero; }
    }
}
