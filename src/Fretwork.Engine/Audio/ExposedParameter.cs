namespace Fretwork.Engine.Audio;

/// <summary>A named float bound to one group's level: driven by snapshots unless held by SetFloat.</summary>
internal sealed class ExposedParameter
{
    public string Name { get; }
    public MixerGroup Group { get; }
    public float DefaultDb { get; }

    public float SnapshotDb;
    public float TransitionStartDb;
    public float TransitionTargetDb;
    public bool HasOverride;
    public float OverrideDb;

    public float CurrentDb => HasOverride ? OverrideDb : SnapshotDb;

    public ExposedParameter(string name, MixerGroup group, float defaultDb)
    {
        Name = name;
        Group = group;
        DefaultDb = defaultDb;
        SnapshotDb = defaultDb;
        TransitionStartDb = defaultDb;
        TransitionTargetDb = defaultDb;
    }
}
