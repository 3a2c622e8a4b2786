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
        if (double.IsNaN(nextDeadline) || now > nextDeadline + period) nextDeadline = now + period;
        else nextDeadline += period;

        var remaining = nextDeadline - clock.Elapsed.TotalSeconds;
        if (remaining > SpinSeconds) Thread.Sleep(TimeSpan.FromSeconds(remaining - SpinSeconds));
        while (clock.Elapsed.TotalSeconds < nextDeadline) Thread.SpinWait(50);
    }
}
