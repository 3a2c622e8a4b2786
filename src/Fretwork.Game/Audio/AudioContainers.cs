using Fretwork.Engine.Audio;

namespace Audio;

/// <summary>A mixer group under its name, as the manager's template lists it.</summary>
public class AudioMixerGroupContainer
{
    public MixerGroup audioMixerGroup;
    public AudioMixerGroupsNames audioMixerGroupName;
}

/// <summary>A source the manager creates when it starts: its name and the mixer group it plays into (NONE = master).</summary>
public class AudioSourceContainer
{
    public AudioMixerGroupsNames audioMixerGroupName;
    public AudioSourceNames audioSourceName;
}

/// <summary>A mixer snapshot under its name.</summary>
public class SnapshotContainer
{
    public MixerSnapshot snapshot;
    public SnapshotsNames snapshotName;
}

/// <summary>A loaded clip and the sound name it stands for.</summary>
public class Sound
{
    public AudioClip audioClip;
    public SoundNames soundName;

    public Sound(AudioClip audioClip, SoundNames soundName)
    {
        this.audioClip = audioClip;
        this.soundName = soundName;
    }
}
