using System.Diagnostics;

namespace Fretwork.Desktop.Window;

/// <summary>
/// Holds the loop to a steady frame rate against an absolute schedule: it sleeps for most of the
/// remaining time and spins the last stretch, so frames neither drift late nor bunch up. A frame that
/// overran resets the schedule instead of rushing the next ones.
/// </summary>
public sealed class FramePacer
{
    private const double SpinSeconds = 0.0015;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private double nextDeadline = double.NaN;

    public int TargetFrameRate { get; set; }

    public void WaitForNextFrame()
    {
        if (TargetFrameRate <= 0) return;
        var period = 1.0 / TargetFrameRate;
        var now = clock.Elapsed.TotalSeconds;
        if (double.IsNaN(nextDeadline))
        {
            nextDeadline = now;
            return;
        }
        nextDeadline += period;
        if (now >= nextDeadline)
        {
            // Late: no wait; a short delay is caught up over the next frames, a long one starts a new schedule.
            if (now - nextDeadline > period) nextDeadline = now;
            return;
        }

        var remaining = nextDeadline - now;
        if (remaining > SpinSeconds) Thread.Sleep(TimeSpan.FromSeconds(remaining - SpinSeconds));
        while (clock.Elapsed.TotalSeconds < nextDeadline) Thread.SpinWait(50);
    }
}
