namespace Fretwork.Engine.Audio;

/// <summary>
/// A bus in the mixer tree: voices routed here and child groups are summed, scaled by the group's
/// level and passed on to the parent. "Master" is the root. A level change ramps over one block.
/// </summary>
public sealed class MixerGroup
{
    private readonly List<MixerGroup> children = new();
    private float volumeDb;
    private float currentGain = 1f;
    private float inputGainDb;
    private float inputGain = 1f;
    private CompressorSettings compressorSettings;
    private BusCompressor compressor;

    public AudioMixer Mixer { get; }
    public string Name { get; }
    public MixerGroup Parent { get; }
    public IReadOnlyList<MixerGroup> Children => children;

    /// <summary>
    /// The group's level in decibels (0 = unchanged). A group bound to an exposed parameter takes
    /// its level from that parameter instead (see <see cref="AudioMixer.ExposeParameter"/>).
    /// </summary>
    public float VolumeDb
    {
        get { lock (Mixer.SyncRoot) return volumeDb; }
        set { lock (Mixer.SyncRoot) volumeDb = value; }
    }

    /// <summary>
    /// A fixed gain in decibels on what enters the group, before its compressor and its level: sets
    /// how loud the bus's sounds are against each other, independent of any player setting.
    /// </summary>
    public float InputGainDb
    {
        get { lock (Mixer.SyncRoot) return inputGainDb; }
        set
        {
            lock (Mixer.SyncRoot)
            {
                inputGainDb = value;
                inputGain = Decibels.ToLinear(value);
            }
        }
    }

    /// <summary>The group's compressor (after the input gain, before the level); null for none.</summary>
    public CompressorSettings Compressor
    {
        get { lock (Mixer.SyncRoot) return compressorSettings; }
        set
        {
            var made = value == null ? null : new BusCompressor(value, Mixer.SampleRate);
            lock (Mixer.SyncRoot)
            {
                compressorSettings = value;
                compressor = made;
            }
        }
    }

    internal float[] Buffer { get; }

    internal MixerGroup(AudioMixer mixer, string name, MixerGroup parent)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
        Buffer = new float[AudioMixer.MaxChunkFrames * 2];
        parent?.children.Add(this);
    }

    /// <summary>Level written by the mixer under its lock (parameters and snapshots).</summary>
    internal void SetLevelUnlocked(float decibels) => volumeDb = decibels;

    /// <summary>Adds this group's buffer, after its input gain and compressor, ramped from the last gain to the current level, into <paramref name="dest"/>.</summary>
    internal void MixInto(float[] dest, int frames)
    {
        float target = Decibels.ToLinear(volumeDb);
        float gain = currentGain;
        float delta = (target - gain) / frames;
        var src = Buffer;
        if (SilentBlocks.Skips && SilentBlocks.Are(src.AsSpan(0, frames * 2)))
        {
            // Nothing reached this group: adding it changes nothing, and its compressor only lets its envelope fall.
            compressor?.PassSilence(frames);
            currentGain = target;
            return;
        }
        if (inputGain != 1f)
        {
            for (int i = 0; i < frames * 2; i++)
                src[i] *= inputGain;
        }
        compressor?.Process(src, frames);
        if (delta == 0f && gain == 1f)
        {
            for (int i = 0; i < frames * 2; i++)
                dest[i] += src[i];
        }
        else
        {
            for (int i = 0; i < frames * 2; i += 2)
            {
                gain += delta;
                dest[i] += src[i] * gain;
                dest[i + 1] += src[i + 1] * gain;
            }
        }
        currentGain = target;
    }

    public override string ToString() => Name;
}
