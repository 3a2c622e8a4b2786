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

    /// <summary>Adds this group's buffer, ramped from the last gain to the current level, into <paramref name="dest"/>.</summary>
    internal void MixInto(float[] dest, int frames)
    {
        float target = Decibels.ToLinear(volumeDb);
        float gain = currentGain;
        float delta = (target - gain) / frames;
        var src = Buffer;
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
