namespace Fretwork.SampleTool.Audio;

/// <summary>White noise from a fixed-seed xorshift generator, so every run makes the same samples.</summary>
public sealed class SeededNoise
{
    private uint state;

    public SeededNoise(uint seed) => state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>Uniform in [-1, 1).</summary>
    public float Next()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (float)(state / 2147483648.0 - 1.0);
    }

    /// <summary>Uniform in [min, max).</summary>
    public double Between(double min, double max) => min + (Next() + 1) * 0.5 * (max - min);
}
