namespace Fretwork.Engine.Audio;

/// <summary>How a bus compressor shapes its level: above the threshold, every <see cref="Ratio"/> dB in gives 1 dB out.</summary>
/// <param name="ThresholdDb">Level where compression starts (the middle of the soft knee).</param>
/// <param name="Ratio">Input decibels per output decibel above the threshold (at least 1).</param>
/// <param name="KneeDb">Width of the soft knee around the threshold.</param>
/// <param name="AttackSeconds">Time for the gain to fall towards a louder level.</param>
/// <param name="ReleaseSeconds">Time for the gain to recover once the level falls.</param>
/// <param name="MakeupDb">Gain added after compression.</param>
public sealed record CompressorSettings(
    float ThresholdDb, float Ratio, float KneeDb = 6f,
    float AttackSeconds = 0.001f, float ReleaseSeconds = 0.15f, float MakeupDb = 0f);

/// <summary>
/// Stereo-linked feed-forward compressor for a mixer bus: a peak detector with separate attack and
/// release drives a soft-knee gain curve, so many voices sounding together come out only a little
/// louder than one. Works in place and does not allocate.
/// </summary>
internal sealed class BusCompressor
{
    private readonly CompressorSettings settings;
    private readonly float attack;
    private readonly float release;
    private readonly float makeup;
    private float envelope;

    public BusCompressor(CompressorSettings settings, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (!(settings.Ratio >= 1f) || !(settings.KneeDb >= 0f) || !(settings.AttackSeconds >= 0f) || !(settings.ReleaseSeconds > 0f))
            throw new ArgumentOutOfRangeException(nameof(settings), settings, "Ratio ≥ 1, knee ≥ 0, attack ≥ 0 and release > 0 are required.");
        this.settings = settings;
        attack = settings.AttackSeconds == 0f ? 1f : 1f - MathF.Exp(-1f / (settings.AttackSeconds * sampleRate));
        release = 1f - MathF.Exp(-1f / (settings.ReleaseSeconds * sampleRate));
        makeup = Decibels.ToLinear(settings.MakeupDb);
    }

    /// <summary>Output level for a steady input level, both in decibels (the static curve).</summary>
    public float CurveDb(float inputDb)
    {
        float over = inputDb - settings.ThresholdDb;
        float slope = 1f / settings.Ratio - 1f;
        float half = settings.KneeDb / 2f;
        if (over <= -half)
            return inputDb;
        if (over >= half)
            return inputDb + slope * over;
        float x = over + half;
        return inputDb + slope * x * x / (2f * settings.KneeDb);
    }

    /// <summary>
    /// A block known to be silent: silence stays silence whatever the gain (two logarithms a sample
    /// otherwise), so only the envelope falls, by the same steps as <see cref="Process"/> takes.
    /// </summary>
    public void PassSilence(int frames)
    {
        for (int i = 0; i < frames && envelope != 0f; i++)
            envelope += (0f - envelope) * release;
    }

    public void Process(float[] interleavedStereo, int frames)
    {
        if (SilentBlocks.Skips && SilentBlocks.Are(interleavedStereo.AsSpan(0, frames * 2)))
        {
            PassSilence(frames);
            return;
        }
        for (int i = 0; i < frames * 2; i += 2)
        {
            float l = interleavedStereo[i];
            float r = interleavedStereo[i + 1];
            // The envelope follows peaks in linear amplitude: between the peaks of a low note it sags
            // by a fraction of a decibel, where a decibel-domain follower would dive towards silence.
            float level = Math.Max(Math.Abs(l), Math.Abs(r));
            envelope += (level - envelope) * (level > envelope ? attack : release);
            float envelopeDb = Decibels.FromLinear(envelope);
            float gain = Decibels.ToLinear(CurveDb(envelopeDb) - envelopeDb) * makeup;
            interleavedStereo[i] = l * gain;
            interleavedStereo[i + 1] = r * gain;
        }
    }
}
