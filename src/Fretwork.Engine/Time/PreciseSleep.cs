using System.Runtime.InteropServices;

namespace Fretwork.Engine;

/// <summary>
/// Sleeps for fractions of a millisecond. <see cref="Thread.Sleep(TimeSpan)"/> counts whole milliseconds,
/// so a wait of 0.9 ms becomes a yield that returns at once, and a loop waiting for a deadline in such
/// steps spins through its last millisecond. On Linux this sleeps with nanosleep (the kernel's timer slack,
/// about 50 µs, is the usual overshoot); elsewhere it rounds up to whole milliseconds.
/// </summary>
public static class PreciseSleep
{
    private static bool unavailable = !OperatingSystem.IsLinux();

    public static void For(double seconds)
    {
        if (seconds <= 0) return;
        if (!unavailable)
        {
            try
            {
                var whole = Math.Floor(seconds);
                var request = new LibcTime.TimeSpec { Seconds = (nint)whole, Nanoseconds = (nint)((seconds - whole) * 1e9) };
                // A signal (the runtime suspending threads for a collection) ends the sleep early: sleep the rest.
                for (var attempts = 0; LibcTime.nanosleep(in request, out var left) != 0 && attempts < 100; attempts++)
                {
                    if (Marshal.GetLastPInvokeError() != LibcTime.EINTR) break;
                    request = left;
                }
                return;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                unavailable = true;
            }
        }
        Thread.Sleep(TimeSpan.FromMilliseconds(Math.Ceiling(seconds * 1000)));
    }
}
