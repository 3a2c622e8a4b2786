namespace Fretwork.SongTool.Art;

/// <summary>A small xorshift generator, so the pictures do not depend on the runtime's Random.</summary>
public sealed class SeededRandom
{
    private ulong state;

    public SeededRandom(ulong seed) => state = seed * 0x9E3779B97F4A7C15UL | 1;

    public double Next()
    {
        state ^= state << 13;
        state ^= state >> 7;
        state ^= state << 17;
        return (state >> 11) * (1.0 / (1UL << 53));
    }

    public float Range(float low, float high) => (float)(low + (high - low) * Next());
}
