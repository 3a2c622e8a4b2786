namespace Fretwork.Engine;

/// <summary>
/// Processor time used by the calling thread, in seconds. Unlike the wall clock it does not count
/// the time the thread waited for a core, so the cost of a piece of work can be compared across
/// runs on a busy machine. NaN where the system offers no such clock.
/// </summary>
public static class ThreadCpuClock
{
    private static readonly int ClockId =
        OperatingSystem.IsLinux() ? 3 : OperatingSystem.IsMacOS() ? 16 : -1;   // CLOCK_THREAD_CPUTIME_ID
    private static bool broken;

    public static double Now
    {
        get
        {
            if (ClockId < 0 || broken) return double.NaN;
            try
            {
                if (LibcTime.clock_gettime(ClockId, out var t) != 0) return double.NaN;
                return t.Seconds + t.Nanoseconds * 1e-9;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                broken = true;
                return double.NaN;
            }
        }
    }
}
