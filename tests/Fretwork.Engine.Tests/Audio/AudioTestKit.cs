/*
 * Makes test clips and measures rendered audio for the audio tests. Sine and Constant build clips
 * with known values. Left and Channel split the interleaved stereo that the mixer renders, and the
 * measuring methods that depend on neighbouring samples need such a single channel.
 */
using Fretwork.Engine.Audio;

namespace Fretwork.Engine.Tests.Audio;

/// <summary>Signals to play and measurements of what the mixer rendered.</summary>
internal static class AudioTestKit
{
    public const int Rate = AudioMixer.DefaultSampleRate;

    public static AudioClip Sine(double frequency, double seconds, int rate = Rate, float amplitude = 1f, int channels = 1)
    {
        int frames = (int)Math.Round(seconds * rate);
        var data = new float[frames * channels];
        for (int i = 0; i < frames; i++)
        {
            float v = amplitude * (float)Math.Sin(2 * Math.PI * frequency * i / rate);
            for (int c = 0; c < channels; c++)
                data[i * channels + c] = v;
        }
        return AudioClip.Create($"sine{frequency}", rate, channels, data);
    }

    public static AudioClip Constant(float value, int frames, int rate = Rate)
    {
        var data = new float[frames];
        Array.Fill(data, value);
        return AudioClip.Create("constant", rate, 1, data);
    }

    public static float[] Left(float[] stereo) => Channel(stereo, 0);

    public static float[] Channel(float[] stereo, int channel)
    {
        // The step of 2 is fixed, so the input must be stereo and the channel 0 or 1.
        var mono = new float[stereo.Length / 2];
        for (int i = 0; i < mono.Length; i++)
            mono[i] = stereo[i * 2 + channel];
        return mono;
    }

    /// <summary>Frequency from the first to the last rising zero crossing (sub-sample accurate).</summary>
    public static double MeasureFrequency(float[] mono, int rate = Rate)
    {
        double first = -1, last = -1;
        int crossings = 0;
        for (int i = 1; i < mono.Length; i++)
        {
            // Counting zero only as the end of a rise means that a sample of exactly 0 is not
            // counted twice.
            if (mono[i - 1] < 0 && mono[i] >= 0)
            {
                // Draws a straight line between the two samples: from -0.2 to 0.6 the crossing
                // lies -0.2 / -0.8 = 0.25 of a sample after the first.
                double at = i - 1 + mono[i - 1] / (mono[i - 1] - mono[i]);
                if (first < 0)
                    first = at;
                last = at;
                crossings++;
            }
        }
        Assert.True(crossings >= 3, "the signal has too few zero crossings to measure");
        // N crossings enclose N - 1 periods: three at 100, 200 and 300 give 2 * 48000 / 200 = 480
        // Hz.
        return (crossings - 1) * rate / (last - first);
    }

    /// <summary>
    /// Channel order does not matter here, so interleaved stereo may be passed whole. Empty input
    /// gives 0.
    /// </summary>
    public static float Peak(ReadOnlySpan<float> samples)
    {
        float peak = 0;
        foreach (var s in samples)
            peak = Math.Max(peak, Math.Abs(s));
        return peak;
    }

    /// <summary>
    /// Interleaved input would compare left with right, so pass one channel. Fewer than two samples
    /// give 0.
    /// </summary>
    public static float LargestStep(ReadOnlySpan<float> mono)
    {
        float largest = 0;
        for (int i = 1; i < mono.Length; i++)
            largest = Math.Max(largest, Math.Abs(mono[i] - mono[i - 1]));
        return largest;
    }

    /// <summary>
    /// Returns -1 when all is silent. The comparison is exact, so even the faintest sample counts
    /// as sound.
    /// </summary>
    public static int FirstNonZero(float[] mono)
    {
        return Array.FindIndex(mono, s => s != 0f);
    }
}
