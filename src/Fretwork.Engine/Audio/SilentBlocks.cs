namespace Fretwork.Engine.Audio;

/// <summary>
/// Blocks of pure silence, which the mixer's group sums, compressors and limiter pass through without
/// their per-sample work: a guitar at rest renders silence most of the time, and that work was most of
/// what the audio thread did then. The result is the same sample for sample; <see cref="Skips"/> off
/// does all the work, for the tests that show it.
/// </summary>
internal static class SilentBlocks
{
    internal static bool Skips = true;

    internal static bool Are(ReadOnlySpan<float> samples) => !samples.ContainsAnyExcept(0f);
}
