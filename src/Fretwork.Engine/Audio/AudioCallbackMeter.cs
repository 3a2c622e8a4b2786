using System.Diagnostics;

namespace Fretwork.Engine.Audio;

/// <summary>
/// Times an output's callbacks on the audio thread, without locks or allocation: the longest callback
/// and the longest time between the starts of two callbacks (a late callback is what the listener hears
/// as a gap). Kept for the whole run and for a window the game thread reads and restarts.
/// </summary>
public sealed class AudioCallbackMeter
{
    private long began;
    private long longestCallback, longestGap;
    private long windowCallback, windowGap;
    private long gaps, gapTicks;

    /// <summary>Audio thread: a callback starts.</summary>
    public void Began()
    {
        var now = Stopwatch.GetTimestamp();
        var previous = began;
        began = now;
        if (previous == 0) return;
        Interlocked.Increment(ref gaps);
        Interlocked.Add(ref gapTicks, now - previous);
        RaiseTo(ref longestGap, now - previous);
        RaiseTo(ref windowGap, now - previous);
    }

    /// <summary>Audio thread: the callback that began last has ended.</summary>
    public void Ended()
    {
        var took = Stopwatch.GetTimestamp() - began;
        RaiseTo(ref longestCallback, took);
        RaiseTo(ref windowCallback, took);
    }

    /// <summary>Longest callback and longest gap of the whole run, in milliseconds.</summary>
    public (double Callback, double Gap) Longest => (Milliseconds(Volatile.Read(ref longestCallback)), Milliseconds(Volatile.Read(ref longestGap)));

    /// <summary>The mean time between the starts of two callbacks, in milliseconds (0 before two callbacks).</summary>
    public double AverageGap
    {
        get
        {
            var n = Interlocked.Read(ref gaps);
            return n == 0 ? 0 : Milliseconds(Interlocked.Read(ref gapTicks)) / n;
        }
    }

    /// <summary>Longest callback and gap since the last call, in milliseconds; starts a new window.</summary>
    public (double Callback, double Gap) TakeWindow() =>
        (Milliseconds(Interlocked.Exchange(ref windowCallback, 0)), Milliseconds(Interlocked.Exchange(ref windowGap, 0)));

    private static void RaiseTo(ref long field, long value)
    {
        var seen = Volatile.Read(ref field);
        while (value > seen)
        {
            var was = Interlocked.CompareExchange(ref field, value, seen);
            if (was == seen) return;
            seen = was;
        }
    }

    private static double Milliseconds(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
