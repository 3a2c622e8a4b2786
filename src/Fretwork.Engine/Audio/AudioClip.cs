namespace Fretwork.Engine.Audio;

/// <summary>
/// Decoded sound: interleaved float samples (mono or stereo) at the clip's own sample rate.
/// The data never changes once the clip is loaded, so the audio thread reads it without locking.
/// </summary>
public sealed class AudioClip
{
    private float[] data = Array.Empty<float>();
    private volatile AudioDataLoadState loadState;

    public string Name { get; }
    public int SampleRate { get; private set; }
    public int Channels { get; private set; }

    /// <summary>Length in sample frames (one frame = one sample per channel).</summary>
    public int Frames { get; private set; }

    public double Length => SampleRate > 0 ? (double)Frames / SampleRate : 0;
    public AudioDataLoadState LoadState => loadState;

    /// <summary>Interleaved samples; empty until loaded.</summary>
    public ReadOnlySpan<float> Samples => data;

    internal float[] Data => data;

    private AudioClip(string name)
    {
        Name = name ?? string.Empty;
    }

    /// <summary>Makes a loaded clip from a copy of the given interleaved samples.</summary>
    public static AudioClip Create(string name, int sampleRate, int channels, ReadOnlySpan<float> interleaved)
    {
        return FromOwnedData(name, sampleRate, channels, interleaved.ToArray());
    }

    /// <summary>Makes a loaded clip that takes ownership of the array (the caller must not change it).</summary>
    internal static AudioClip FromOwnedData(string name, int sampleRate, int channels, float[] interleaved)
    {
        var clip = new AudioClip(name);
        clip.CompleteLoading(sampleRate, channels, interleaved);
        return clip;
    }

    /// <summary>A placeholder for a clip being loaded in the background; playing it before it completes ends at once, silently.</summary>
    public static AudioClip CreateLoading(string name)
    {
        return new AudioClip(name) { loadState = AudioDataLoadState.Loading };
    }

    /// <summary>Fills a clip made by <see cref="CreateLoading"/>. Only once: a loaded clip is immutable.</summary>
    public void CompleteLoading(int sampleRate, int channels, float[] interleaved)
    {
        if (loadState == AudioDataLoadState.Loaded)
            throw new InvalidOperationException($"Audio clip '{Name}' is already loaded.");
        ArgumentNullException.ThrowIfNull(interleaved);
        if (sampleRate <= 0)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Sample rate must be positive.");
        if (channels is not (1 or 2))
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "Only mono and stereo clips are supported.");
        if (interleaved.Length % channels != 0)
            throw new ArgumentException("Sample count is not a whole number of frames.", nameof(interleaved));

        data = interleaved;
        SampleRate = sampleRate;
        Channels = channels;
        Frames = interleaved.Length / channels;
        // Published last: a reader that sees Loaded also sees the data above.
        loadState = AudioDataLoadState.Loaded;
    }

    /// <summary>Marks a background load as failed; the clip stays silent.</summary>
    public void FailLoading()
    {
        if (loadState != AudioDataLoadState.Loaded)
            loadState = AudioDataLoadState.Failed;
    }

    /// <summary>Copies interleaved samples starting at <paramref name="frameOffset"/> into <paramref name="destination"/>.</summary>
    public int GetData(Span<float> destination, int frameOffset)
    {
        int start = Math.Clamp(frameOffset, 0, Frames) * Channels;
        int count = Math.Min(destination.Length, data.Length - start);
        data.AsSpan(start, count).CopyTo(destination);
        return count;
    }

    public override string ToString() => $"{Name} ({Channels} ch, {SampleRate} Hz, {Length:0.###} s)";
}
