namespace Fretwork.Engine.Audio;

/// <summary>
/// Bounds on one decode, so a damaged or crafted file costs a log line instead of the machine's memory or a
/// frozen load: the file's size bounds the length it can hold, no clip is longer than <see cref="MaxSeconds"/>,
/// and a decode that runs past <see cref="Deadline"/> is abandoned.
/// </summary>
public sealed record DecodeLimits
{
    public static readonly DecodeLimits Default = new();

    /// <summary>
    /// Sample frames one byte of an Ogg Vorbis file can hold at most. Packaged sounds hold under 10; a stream of
    /// one-byte packets of the longest block is the theoretical extreme, far above this.
    /// </summary>
    public int MaxOggFramesPerByte { get; init; } = 512;

    public double MaxSeconds { get; init; } = 30 * 60;

    public long MaxFileBytes { get; init; } = 512L * 1024 * 1024;

    public TimeSpan Deadline { get; init; } = TimeSpan.FromSeconds(20);

    /// <summary>The most frames a file of <paramref name="fileBytes"/> at <paramref name="sampleRate"/> may decode to.</summary>
    public long MaxOggFrames(long fileBytes, int sampleRate) =>
        (long)Math.Min(MaxSeconds * sampleRate, fileBytes * (double)MaxOggFramesPerByte + sampleRate);
}
