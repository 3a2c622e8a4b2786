using Fretwork.Engine;
using Fretwork.Engine.Audio;

namespace Audio;

/// <summary>
/// The audio clock as the frame loop sees it. Sounds due before the next frame can act are started
/// now with a sample-exact scheduled start, so their timing does not depend on when frames run.
/// </summary>
public static class AudioClock
{
    /// <summary>Per frame, the remembered longest frame shrinks by this factor (a stall is forgotten within about a second).</summary>
    private const double LongestFrameDecay = 0.97;
    private const double NominalFrame = 1.0 / 60.0;

    private static readonly RuntimeLocal<(int Frame, double Longest)> recentFrames = new();

    /// <summary>The output pulls at most this much at once; the clock can jump ahead by that much between two frames.</summary>
    public static double OutputBlockSeconds => (double)AudioMixer.MaxChunkFrames / Runtime.Current.Audio.SampleRate;

    /// <summary>Audio clock seconds (frames rendered so far).</summary>
    public static double Now => Runtime.Current.Audio.DspTime;

    /// <summary>
    /// How far ahead of <see cref="Now"/> a sound must be scheduled so the next frame is not too late for
    /// it: the next frame, taken as long as the longest recent one, plus one output block.
    /// </summary>
    public static double LookAhead => Math.Max(LongestRecentFrame(), NominalFrame) + OutputBlockSeconds;

    private static double LongestRecentFrame()
    {
        var (frame, longest) = recentFrames.Value;
        var now = Time.FrameCount;
        if (frame == now) return longest;
        longest = Math.Max(Time.UnscaledDeltaTime, longest * Math.Pow(LongestFrameDecay, Math.Max(1, now - frame)));
        recentFrames.Value = (now, longest);
        return longest;
    }
}
