using Fretwork.Engine;
using Fretwork.Engine.Audio;

namespace Audio;

/// <summary>
/// The audio clock as the frame loop sees it. Sounds due before the next frame can act are started
/// now with a sample-exact scheduled start, so their timing does not depend on when frames run.
/// </summary>
public static class AudioClock
{
    /// <summary>The output pulls at most this much at once; the clock can jump ahead by that much between two frames.</summary>
    public static double OutputBlockSeconds => (double)AudioMixer.MaxChunkFrames / Runtime.Current.Audio.SampleRate;

    /// <summary>Audio clock seconds (frames rendered so far).</summary>
    public static double Now => Runtime.Current.Audio.DspTime;

    /// <summary>How far ahead of <see cref="Now"/> a sound must be scheduled so the next frame is not too late for it.</summary>
    public static double LookAhead => Math.Max(Time.UnscaledDeltaTime, 1.0 / 60.0) + OutputBlockSeconds;
}
