using Fretwork.Engine;
using Fretwork.Engine.Audio;

namespace Audio;

/// <summary>Mixer groups, exposed level parameters (decibels) and snapshots.</summary>
public partial class AudioManager
{
    public AudioMixer GetAudioMixer() => audioMixer;

    /// <summary>The first group of that name in the template's list; null for NONE or an unlisted name.</summary>
    public MixerGroup GetAudioMixerGroup(AudioMixerGroupsNames audioMixerGroupsName) =>
        audioMixerGroupsList.FirstOrDefault(c => c.audioMixerGroupName == audioMixerGroupsName)?.audioMixerGroup;

    public bool AudioMixerSetParameter(AudioMixerParameters parameter, float value)
    {
        if (audioMixer.SetFloat(parameter.ToString(), value)) return true;
        Log.Warning("Exposed parameter was not found or snapshots are currently being edited.");
        return false;
    }

    /// <summary>Hands the parameter back to the snapshots.</summary>
    public bool AudioMixerClearParameter(AudioMixerParameters parameter)
    {
        if (audioMixer.ClearFloat(parameter.ToString())) return true;
        Log.Warning("Parameter was not found or could not be set.");
        return false;
    }

    public bool AudioMixerGetParameterValue(AudioMixerParameters parameter, out float value)
    {
        if (audioMixer.GetFloat(parameter.ToString(), out value)) return true;
        Log.Warning("Exposed parameter specified doesn't exist.");
        return false;
    }

    public MixerSnapshot GetAudioMixerSnapshot(SnapshotsNames snapshotName) =>
        snapshotsList.FirstOrDefault(c => c.snapshotName == snapshotName)?.snapshot;

    public void TransitionTo(SnapshotsNames snapshotName, float timeToReach)
    {
        Log.Info("TransitionTo: " + snapshotName);
        GetAudioMixerSnapshot(snapshotName)?.TransitionTo(timeToReach);
    }

    /// <summary>Blends towards the weighted mix of the snapshots over <paramref name="timeToReach"/> seconds.</summary>
    public void TransitionToSnapshots(SnapshotsNames[] snapshots, float[] weights, float timeToReach) =>
        audioMixer.TransitionToSnapshots(snapshots.Select(GetAudioMixerSnapshot).ToArray(), weights, timeToReach);
}
