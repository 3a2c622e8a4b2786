using System.Diagnostics;
using Fretwork.Engine;

namespace Fretwork.Desktop.Window;

/// <summary>
/// Holds the loop to a steady frame rate against an absolute schedule: it sleeps for most of the
/// remaining time and spins the last stretch, so frames neither drift late nor bunch up. A frame that
/// ran a little late waits for nothing and the schedule catches up; a long stall starts a new schedule.
/// </summary>
public sealed class FramePacer
{
    private const double SpinSeconds = 0.0015;
    private readonly Func<double> now;
    private readonly Action<double> waitUntil;
    private readonly Action<double> sleepUntil;
    private double nextDeadline = double.NaN;

    public FramePacer() : this(null, null) { }

    /// <summary>
    /// A pacer on a given clock and waits (seconds); they default to the system's. The relaxed wait is
    /// used after frames that presented nothing; it defaults to the precise one.
    /// </summary>
    public FramePacer(Func<double> clock, Action<double> wait, Action<double> relaxedWait = null)
    {
        var stopwatch = Stopwatch.StartNew();
        now = clock ?? (() => stopwatch.Elapsed.TotalSeconds);
        waitUntil = wait ?? (deadline => SleepThenSpin(deadline, now));
        sleepUntil = relaxedWait ?? wait ?? (deadline => SleepOnly(deadline, now));
    }

    public int TargetFrameRate { get; set; }

    /// <summary>
    /// Waits for the next frame's deadline. A frame that presented nothing need not start on the dot:
    /// <paramref name="precise"/> false sleeps the whole wait instead of spinning its last stretch.
    /// </summary>
    public void WaitForNextFrame(bool precise = true)
    {
        if (TargetFrameRate <= 0) return;
        var period = 1.0 / TargetFrameRate;
        var current = now();
        if (double.IsNaN(nextDeadline))
        {
            nextDeadline = current;
            return;
        }
        nextDeadline += period;
        if (current >= nextDeadline)
        {
            if (current - nextDeadline > period) nextDeadline = current;
            return;
        }
        (precise ? waitUntil : sleepUntil)(nextDeadline);
    }

    private static void SleepOnly(double deadline, Func<double> now)
    {
        var remaining = deadline - now();
        if (remaining > 0) PreciseSleep.For(remaining);
    }

    private static void SleepThenSpin(double deadline, Func<double> now)
    {
        var remaining = deadline - now();
        if (remaining > SpinSeconds) PreciseSleep.For(remaining - SpinSeconds);
        while (now() < deadline) Thread.SpinWait(50);
    }
}
