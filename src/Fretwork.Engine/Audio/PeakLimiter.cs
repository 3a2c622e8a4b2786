namespace Fretwork.Engine.Audio;

/// <summary>
/// Stereo-linked safety limiter on the master bus. The gain drops at once to whatever keeps the
/// peak under the ceiling (no look-ahead, so the clock and scheduled starts stay sample-exact),
/// holds briefly, then recovers smoothly. Below the ceiling it leaves the signal untouched.
/// </summary>
internal sealed class PeakLimiter
{
    public const float CeilingDb = -0.3f;

    private readonly float ceiling = Decibels.ToLinear(CeilingDb);
    private readonly int holdFrames;
    private readonly float releaseCoefficient;
    private float gain = 1f;
    private int holdLeft;

    public PeakLimiter(int sampleRate, float holdSeconds = 0.005f, float releaseSeconds = 0.08f)
    {
        holdFrames = Math.Max(1, (int)(holdSeconds * sampleRate));
        releaseCoefficient = 1f - MathF.Exp(-1f / (releaseSeconds * sampleRate));
    }

    /// <summary>Current gain reduction as a factor (1 = none).</summary>
    public float Gain => gain;

    public void Process(Span<float> interleavedStereo, int frames)
    {
        if (gain == 1f && SilentBlocks.Skips && SilentBlocks.Are(interleavedStereo.Slice(0, frames * 2)))
        {
            // At rest and fed silence, every sample would only count the hold down.
            holdLeft = Math.Max(0, holdLeft - frames);
            return;
        }
        for (int i = 0; i < frames * 2; i += 2)
        {
            float l = interleavedStereo[i];
            float r = interleavedStereo[i + 1];
            if (!float.IsFinite(l)) l = 0f;
            if (!float.IsFinite(r)) r = 0f;

            float peak = Math.Max(Math.Abs(l), Math.Abs(r));
            float needed = peak > ceiling ? ceiling / peak : 1f;
            if (needed < gain)
            {
                gain = needed;
                holdLeft = holdFrames;
            }
            else if (holdLeft > 0)
            {
                holdLeft--;
            }
            else if (gain < 1f)
            {
                gain += (1f - gain) * releaseCoefficient;
                if (gain > 0.99999f)
                    gain = 1f;
                gain = Math.Min(gain, needed);
            }

            interleavedStereo[i] = Math.Clamp(l * gain, -1f, 1f);
            interleavedStereo[i + 1] = Math.Clamp(r * gain, -1f, 1f);
        }
    }
}
