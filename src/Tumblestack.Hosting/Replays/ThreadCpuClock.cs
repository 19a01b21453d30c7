using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tumblestack.Hosting.Replays;

/// <summary>
/// The processor time the calling thread has used, where the system tells it (Linux, macOS); elsewhere the time that
/// passed, which is never less. A re-play runs on one thread, so this is what it cost, whatever runs beside it.
/// </summary>
internal static partial class ThreadCpuClock
{
    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec
    {
        public nint Seconds;
        public nint Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    static bool unavailable = !(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS());

    /// <summary>The thread's processor time so far (or, where it cannot be asked, the time since an arbitrary start).</summary>
    public static TimeSpan Now()
    {
        if (!unavailable)
        {
            try
            {
                int threadClock = OperatingSystem.IsMacOS() ? 16 : 3;
                if (ClockGetTime(threadClock, out var t) == 0)
                    return TimeSpan.FromTicks((long)t.Seconds * TimeSpan.TicksPerSecond + (long)t.Nanoseconds / 100);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
            unavailable = true;
        }
        return Stopwatch.GetElapsedTime(0);
    }
}
