namespace Fretwork.SampleTool.Audio;

/// <summary>
/// A slow compressor that lengthens a decaying note, as a guitarist's sustain pedal does: the gain
/// follows the fall of the note's envelope by <c>ratio</c> (0.5 halves the decay in dB), only ever rises
/// (so it never pumps on beating), stops at <c>maxDecibels</c> and is frozen from <c>freezeAt</c> on,
/// so the release after the note is let go still dies away naturally.
/// </summary>
public static class SustainCompressor
{
    private const int Block = 480; // 10 ms at 48 kHz
    private const int ReferenceBlocks = 20;

    public static void Apply(float[] samples, double ratio, double maxDecibels, int freezeAt)
    {
        if (ratio <= 0) return;
        int blocks = samples.Length / Block;
        if (blocks <= ReferenceBlocks) return;
        var rms = new double[blocks];
        for (int b = 0; b < blocks; b++) rms[b] = ClipMath.Rms(samples.AsSpan(b * Block, Block));
        double reference = rms.Take(ReferenceBlocks).Average();
        double maxGain = ClipMath.FromDecibels(maxDecibels);

        var gain = new double[blocks];
        double current = 1;
        for (int b = 0; b < blocks; b++)
        {
            if (b * Block < freezeAt)
            {
                double smoothed = rms.Skip(Math.Max(0, b - 2)).Take(5).Average();
                double wanted = smoothed > 0 ? Math.Pow(reference / smoothed, ratio) : maxGain;
                current = Math.Clamp(Math.Max(current, wanted), 1, maxGain);
            }
            gain[b] = current;
        }
        for (int i = 0; i < samples.Length; i++)
        {
            double position = (i - Block / 2.0) / Block;
            int b = Math.Clamp((int)Math.Floor(position), 0, blocks - 1);
            int next = Math.Min(b + 1, blocks - 1);
            double fraction = Math.Clamp(position - b, 0, 1);
            samples[i] = (float)(samples[i] * (gain[b] + (gain[next] - gain[b]) * fraction));
        }
    }
}
