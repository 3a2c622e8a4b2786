namespace Fretwork.Engine.Audio;

/// <summary>Renders the mixer on the calling thread, block by block, as a device would; the clock advances exactly.</summary>
public sealed class OfflineRenderer
{
    public AudioMixer Mixer { get; }
    public int BlockFrames { get; }

    public OfflineRenderer(AudioMixer mixer, int blockFrames = AudioMixer.MaxChunkFrames)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        ArgumentOutOfRangeException.ThrowIfLessThan(blockFrames, 1);
        Mixer = mixer;
        BlockFrames = blockFrames;
    }

    /// <summary>Interleaved stereo samples of the next <paramref name="frames"/> frames.</summary>
    public float[] RenderFrames(int frames)
    {
        var samples = new float[frames * 2];
        Render(samples, frames);
        return samples;
    }

    public float[] RenderSeconds(double seconds) => RenderFrames((int)Math.Round(seconds * Mixer.SampleRate));

    public void Render(Span<float> interleavedStereo, int frames)
    {
        for (int done = 0; done < frames; done += BlockFrames)
        {
            int n = Math.Min(BlockFrames, frames - done);
            Mixer.Render(interleavedStereo.Slice(done * 2, n * 2), n);
        }
    }
}
