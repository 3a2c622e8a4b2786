namespace Fretwork.Engine.Audio;

/// <summary>A named set of exposed-parameter values (decibels) the mixer can blend towards.</summary>
public sealed class MixerSnapshot
{
    private readonly Dictionary<string, float> values = new(StringComparer.Ordinal);

    public AudioMixer Mixer { get; }
    public string Name { get; }

    internal MixerSnapshot(AudioMixer mixer, string name)
    {
        Mixer = mixer;
        Name = name;
    }

    /// <summary>Sets the value this snapshot gives a parameter; parameters it does not name keep their default.</summary>
    public void SetValue(string parameterName, float decibels)
    {
        lock (Mixer.SyncRoot) values[parameterName] = decibels;
    }

    public bool TryGetValue(string parameterName, out float decibels)
    {
        lock (Mixer.SyncRoot) return values.TryGetValue(parameterName, out decibels);
    }

    /// <summary>Blends every parameter not held by SetFloat to this snapshot over <paramref name="seconds"/> of audio time.</summary>
    public void TransitionTo(float seconds) => Mixer.TransitionToSnapshots(new[] { this }, new[] { 1f }, seconds);

    internal float ValueOr(string parameterName, float fallback) => values.TryGetValue(parameterName, out var v) ? v : fallback;

    public override string ToString() => Name;
}
