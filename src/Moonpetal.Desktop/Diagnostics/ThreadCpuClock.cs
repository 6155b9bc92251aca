using System.Runtime.InteropServices;

namespace Moonpetal.Desktop.Diagnostics;

/// <summary>
/// The CPU time the calling thread has used, on Linux: unlike the wall clock it does not count
/// the time other programs had the core, so frame costs compare across runs on a busy machine.
/// </summary>
internal static partial class ThreadCpuClock
{
    private const int ThreadCpuTimeId = 3;

    public static bool IsAvailable { get; } = OperatingSystem.IsLinux() && Probe();

    public static TimeSpan Now
    {
        get
        {
            ClockGetTime(ThreadCpuTimeId, out var t);
            return TimeSpan.FromTicks(t.Seconds * TimeSpan.TicksPerSecond + t.Nanoseconds / TimeSpan.NanosecondsPerTick);
        }
    }

    private static bool Probe()
    {
        try
        {
            return ClockGetTime(ThreadCpuTimeId, out _) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Timespec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out Timespec time);
}
