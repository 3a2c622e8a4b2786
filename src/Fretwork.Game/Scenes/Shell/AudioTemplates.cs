/*
 * Registers builders that produce the audio manager node and one node per metronome sound group;
 * the nodes are made only when a registered builder runs. The manager's builder first fills the
 * runtime's shared mixer with groups, bus dynamics and exposed parameters, then builds a snapshot
 * that sets those parameters by name, so that order matters. Mixer groups, parameters and the
 * snapshot are looked up before they are created, which lets the builder run again on the same
 * mixer. The metronome builders don't touch the mixer: they only load clips into a group
 * component.
 */
using Audio;
using Fretwork.Engine;
using Fretwork.Engine.Audio;

namespace Fretwork.Game.Scenes.Shell;

/// <summary>
/// The audio manager's template (the mixer's groups, exposed levels, snapshot and predefined
/// sources) and the prepared metronome sound-group templates.
/// </summary>
public static class AudioTemplates
{
    public const string MetronomeFolder = "Audio/Metronome";

    /// <summary>
    /// Parents must stand before their children: BuildMixer searches the groups listed so far for
    /// the parent, and First throws if it comes later. NONE as a parent means the mixer's master.
    /// </summary>
    private static readonly (AudioMixerGroupsNames Group, AudioMixerGroupsNames Parent)[] GroupTree =
    {
        (AudioMixerGroupsNames.Guitar, AudioMixerGroupsNames.NONE),
        (AudioMixerGroupsNames.Effects, AudioMixerGroupsNames.Guitar),
        (AudioMixerGroupsNames.String0, AudioMixerGroupsNames.Guitar),
        (AudioMixerGroupsNames.String1, AudioMixerGroupsNames.Guitar),
        (AudioMixerGroupsNames.String2, AudioMixerGroupsNames.Guitar),
        (AudioMixerGroupsNames.String3, AudioMixerGroupsNames.Guitar),
        (AudioMixerGroupsNames.String4, AudioMixerGroupsNames.Guitar),
        (AudioMixerGroupsNames.String5, AudioMixerGroupsNames.Guitar),
        (AudioMixerGroupsNames.Metronome, AudioMixerGroupsNames.NONE),
        (AudioMixerGroupsNames.Drums, AudioMixerGroupsNames.NONE),
    };

    /// <summary>
    /// A gain of -6 dB roughly halves the amplitude (10^(-6/20) is about 0.5).
    /// </summary>
    public const float GuitarInputGainDb = -6f;

    /// <summary>
    /// By usual compressor arithmetic, a steady level of 0 dB is 20 dB over the threshold; ratio 4
    /// leaves 5 dB of that, so -15 dB, and the make-up gain lifts it to -5 dB.
    /// </summary>
    public static readonly CompressorSettings GuitarCompressor =
        new(ThresholdDb: -20f, Ratio: 4f, KneeDb: 6f, AttackSeconds: 0f, ReleaseSeconds: 0.15f, MakeupDb: 10f);

    /// <summary>
    /// Fixed bus gains and compression that give the mix its headroom at full volume: the guitar bus
    /// squeezes six ringing strings to little more than one, and the drum loop sits under the guitar.
    /// </summary>
    private static readonly (AudioMixerGroupsNames Group, float InputGainDb, CompressorSettings Compressor)[] BusDynamics =
    {
        (AudioMixerGroupsNames.Guitar, GuitarInputGainDb, GuitarCompressor),
        (AudioMixerGroupsNames.Drums, -6f, null),
    };

    private static readonly (AudioSourceNames Source, AudioMixerGroupsNames Group)[] PredefinedSources =
    {
        (AudioSourceNames.Music, AudioMixerGroupsNames.NONE),
        (AudioSourceNames.Drum1, AudioMixerGroupsNames.Drums),
        (AudioSourceNames.MetronomAudioSource1, AudioMixerGroupsNames.Metronome),
        (AudioSourceNames.MetronomAudioSource2, AudioMixerGroupsNames.Metronome),
        (AudioSourceNames.MetronomAudioSource3, AudioMixerGroupsNames.Metronome),
        (AudioSourceNames.MetronomAudioSource4, AudioMixerGroupsNames.Metronome),
        (AudioSourceNames.MetronomAudioSource5, AudioMixerGroupsNames.Metronome),
        (AudioSourceNames.MetronomAudioSource6, AudioMixerGroupsNames.Metronome),
        (AudioSourceNames.MetronomAudioSource7, AudioMixerGroupsNames.Metronome),
        (AudioSourceNames.MetronomAudioSource8, AudioMixerGroupsNames.Metronome),
    };

    /// <summary>Metronome clicks (group 1) and accents (group 2), prepared as templates.</summary>
    private static readonly (AudioSoundsGroupNames Group, SoundNames[] Sounds)[] PreparedGroups =
    {
        (AudioSoundsGroupNames.MetronomSoundGroup1, new[] { SoundNames.ClassMet, SoundNames.CowBell, SoundNames.Wood }),
        (AudioSoundsGroupNames.MetronomSoundGroup2, new[]
        {
            SoundNames.AkcentMClass, SoundNames.AkcentSClass, SoundNames.AkcentMBell,
            SoundNames.AkcentSBell, SoundNames.AkcentMWood, SoundNames.AkcentSWood,
        }),
    };

    public static void Register(TemplateRegistry templates)
    {
        templates.Register(AudioManager.PREFAB_PATH, BuildAudioManager);
        // The deconstructed loop variables are new in each pass, so each lambda keeps its own
        // group and sounds although it runs after the loop has ended. The key is the path constant
        // followed by the enum member's name.
        foreach (var (group, sounds) in PreparedGroups)
            templates.Register(AudioManager.AUDIO_SOURCE_GROUPS_PATH + group, () => BuildPreparedGroup(group, sounds));
    }

    private static Node BuildAudioManager()
    {
        var mixer = Runtime.Current.Audio;
        var groups = BuildMixer(mixer);
        var node = new Node("AudioManager");
        node.AddComponent<AudioManager>(m =>
        {
            m.audioMixer = mixer;
            m.audioMixerGroupsList = groups;
            // Argument order matters here: BuildMixer has already exposed the parameters by the
            // time the snapshot sets values under their names.
            m.snapshotsList = new List<SnapshotContainer>
            {
                new() { snapshot = BuildDefaultSnapshot(mixer), snapshotName = SnapshotsNames.DefaultString },
            };
            m.audioSourceConstructorsList = PredefinedSources
                .Select(s => new AudioSourceContainer { audioSourceName = s.Source, audioMixerGroupName = s.Group })
                .ToList();
        });
        return node;
    }

    /// <summary>The runtime has one mixer, so a second build reuses what the first one made.</summary>
    private static List<AudioMixerGroupContainer> BuildMixer(AudioMixer mixer)
    {
        var list = new List<AudioMixerGroupContainer>();
        foreach (var (name, parentName) in GroupTree)
        {
            var parent = parentName == AudioMixerGroupsNames.NONE ? mixer.Master : list.First(c => c.audioMixerGroupName == parentName).audioMixerGroup;
            // A group that already exists is reused, and its parent is then left as it was. The
            // container list is still filled from scratch, so the caller gets the full set on a
            // repeated build too.
            var group = mixer.FindGroup(name.ToString()) ?? mixer.CreateGroup(name.ToString(), parent);
            list.Add(new AudioMixerGroupContainer { audioMixerGroup = group, audioMixerGroupName = name });
        }
        // First throws for a name that is missing from GroupTree, so a group used in BusDynamics
        // or exposed below needs a row there.
        MixerGroup Group(AudioMixerGroupsNames n) => list.First(c => c.audioMixerGroupName == n).audioMixerGroup;
        // These are assigned on repeated builds as well, which puts a reused group back to the
        // table's values; the null in the Drums row clears its compressor.
        foreach (var (name, inputGainDb, compressor) in BusDynamics)
        {
            Group(name).InputGainDb = inputGainDb;
            Group(name).Compressor = compressor;
        }

        Expose(mixer, AudioManager.AudioMixerParameters.MasterVolume, mixer.Master);
        Expose(mixer, AudioManager.AudioMixerParameters.GuitarVolume, Group(AudioMixerGroupsNames.Guitar));
        // Enum arithmetic pairs the two series, so the six members of each must have consecutive
        // values in the same string order: s = 2 exposes String0Volume + 2 on group String0 + 2.
        for (var s = 0; s < 6; s++)
            Expose(mixer, AudioManager.AudioMixerParameters.String0Volume + s, Group(AudioMixerGroupsNames.String0 + s));
        return list;
    }

    private static void Expose(AudioMixer mixer, AudioManager.AudioMixerParameters parameter, MixerGroup group)
    {
        // Skips a parameter the mixer already lists, so a second build doesn't expose it twice.
        if (!mixer.ParameterNames.Contains(parameter.ToString())) mixer.ExposeParameter(parameter.ToString(), group);
    }

    /// <summary>Every level at 0 dB: the strings open, nothing attenuated.</summary>
    private static MixerSnapshot BuildDefaultSnapshot(AudioMixer mixer)
    {
        var name = SnapshotsNames.DefaultString.ToString();
        var snapshot = mixer.FindSnapshot(name) ?? mixer.CreateSnapshot(name);
        // Walks the enum rather than a list kept here, so a parameter added to the enum also gets
        // 0 dB in the snapshot.
        foreach (var parameter in Enum.GetValues<AudioManager.AudioMixerParameters>())
            snapshot.SetValue(parameter.ToString(), 0f);
        return snapshot;
    }

    private static Node BuildPreparedGroup(AudioSoundsGroupNames groupName, SoundNames[] sounds)
    {
        var resources = Runtime.Current.Resources;
        var node = new Node(groupName.ToString());
        var group = node.AddComponent<AudioSoundsGroup>(g => g.groupName = groupName);
        foreach (var sound in sounds)
        {
            var clip = resources.Load<AudioClip>(MetronomeFolder + "/" + sound);
            // A missing clip costs only its own sound: it is logged and left out, and the group
            // may end up shorter than its table row, or empty.
            if (clip == null) Log.Warning("Cannot load audioClip from path:" + MetronomeFolder + "/" + sound);
            else group.audioSourceList.Add(new Sound(clip, sound));
        }
        return node;
    }
}
