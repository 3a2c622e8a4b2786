using System.Collections;
using Fretwork.Engine;
using Fretwork.Engine.Audio;

namespace Audio;

/// <summary>Loading and unloading of sound groups, and the table of playable sounds built from them.</summary>
public partial class AudioManager
{
    // Registration order matters: the first group to register a sound name supplies it.
    private readonly OrderedDictionary<AudioSoundsGroupNames, AudioSoundsGroup> soundsGroupsTable = new();
    private readonly Dictionary<SoundNames, AudioClip> soundsTable = new();

    /// <summary>Loads every sound clip in a resource folder as one group; each file must be named after a <see cref="SoundNames"/> member.</summary>
    public void LoadAudioSourceGroup(string folderPath, AudioSoundsGroupNames groupName)
    {
        if (WarnIfLoaded(groupName)) return;
        var clips = ResourcesLoad(folderPath);
        if (clips == null)
        {
            Log.Warning("Cannot load audioClips from path:" + folderPath);
            return;
        }
        var group = CreateGroupNode(groupName);
        foreach (var clip in clips) AddSound(group, clip);
        Register(group, groupName);
    }

    /// <summary>Loads one sound file as a group of its own.</summary>
    public void LoadSingleAudioSourceGroup(string audioClipPath, AudioSoundsGroupNames groupName)
    {
        Log.Info("LoadSingleAudioSourceGroup");
        if (WarnIfLoaded(groupName)) return;
        EnsureClipLoader();
        var clip = Node.Runtime.Resources.Load<AudioClip>(audioClipPath);
        Log.Info("audioClip: " + clip);
        if (clip == null)
        {
            Log.Warning("Cannot load audioClip from path:" + audioClipPath);
            return;
        }
        var group = CreateGroupNode(groupName);
        AddSound(group, clip);
        Register(group, groupName);
    }

    /// <summary>
    /// Instantiates the prepared group template "Audio/AudioSourceGroups/" + the group's name and
    /// registers the group it carries; with <paramref name="isLoadAsync"/> this happens when a
    /// later frame picks it up, as an asynchronous load completes.
    /// </summary>
    public void LoadAudioSourceGroup(AudioSoundsGroupNames groupName, bool isLoadAsync)
    {
        var path = AUDIO_SOURCE_GROUPS_PATH + groupName;
        if (isLoadAsync) StartRoutine(InstantiateGroupLater(path));
        else InstantiateGroup(path);
    }

    private IEnumerator InstantiateGroupLater(string path)
    {
        yield return null;
        InstantiateGroup(path);
    }

    private void InstantiateGroup(string path)
    {
        var template = Node.Runtime.Templates.Get(path);
        if (template == null)
        {
            Log.Warning("Resource: " + path + " not found.");
            throw new ArgumentException("The template you want to instantiate is null: " + path, nameof(path));
        }
        var node = template.Instantiate(Node.Transform);
        var group = node.GetComponent<AudioSoundsGroup>();
        if (group == null)
        {
            Log.Error("Template " + path + " holds no AudioSoundsGroup");
            Node.Destroy(node);
            return;
        }
        if (WarnIfLoaded(group.groupName))
        {
            Node.Destroy(node);
            return;
        }
        Register(group, group.groupName);
    }

    /// <summary>Destroys the group and removes its sound names from the table, optionally releasing unused resources.</summary>
    public void UnloadAudioSourceGroup(AudioSoundsGroupNames groupName, bool triggerUnloadUnusedAssets)
    {
        if (!soundsGroupsTable.TryGetValue(groupName, out var group))
        {
            Log.Warning("AudioSourceGroup witch you're trying to unload is not loaded");
            return;
        }
        Node.Destroy(group.Node);
        foreach (var sound in group.audioSourceList) soundsTable.Remove(sound.soundName);
        if (triggerUnloadUnusedAssets) StartRoutine(UnloadUnusedAssets());
        soundsGroupsTable.Remove(groupName);
    }

    /// <summary>
    /// A frame later, as an unload of unused assets completes: a group loaded in the same frame (the next
    /// mode's sounds, decoded ahead while its scene prepared) takes its clips from the cache first.
    /// </summary>
    private IEnumerator UnloadUnusedAssets()
    {
        yield return null;
        Node.Runtime.Resources.UnloadUnused();
    }

    public bool IsAudioSourceGroupLoaded(AudioSoundsGroupNames groupName) => soundsGroupsTable.ContainsKey(groupName);

    public AudioSoundsGroup GetAudioSoundsGroup(AudioSoundsGroupNames groupName)
    {
        if (soundsGroupsTable.TryGetValue(groupName, out var group)) return group;
        Log.Warning("AudioSourceGroup:" + groupName + " which you're trying to access is not loaded");
        return null;
    }

    public AudioClip GetAudioClip(SoundNames soundName)
    {
        if (soundsTable.TryGetValue(soundName, out var clip)) return clip;
        Log.Warning("Audio Clip not loaded");
        return null;
    }

    private bool WarnIfLoaded(AudioSoundsGroupNames groupName)
    {
        if (!soundsGroupsTable.ContainsKey(groupName)) return false;
        Log.Warning("AudioSourceGroup:" + groupName + " which you're trying to load is already loaded");
        return true;
    }

    private AudioSoundsGroup CreateGroupNode(AudioSoundsGroupNames groupName)
    {
        var node = new Node(groupName.ToString(), Node.Transform);
        return node.AddComponent<AudioSoundsGroup>(g => g.groupName = groupName);
    }

    /// <summary>Only an exact, case-sensitive member name makes a clip a sound (numbers are not names).</summary>
    private static void AddSound(AudioSoundsGroup group, AudioClip clip)
    {
        if (Enum.IsDefined(typeof(SoundNames), clip.Name) && Enum.TryParse<SoundNames>(clip.Name, false, out var soundName))
            group.audioSourceList.Add(new Sound(clip, soundName));
        else
            Log.Error("Incorrect sound name: " + clip.Name);
    }

    private void Register(AudioSoundsGroup group, AudioSoundsGroupNames groupName)
    {
        soundsGroupsTable.Add(groupName, group);
        RebuildSoundsTable();
    }

    private void RebuildSoundsTable()
    {
        soundsTable.Clear();
        foreach (var group in soundsGroupsTable.Values)
            foreach (var sound in group.audioSourceList)
                soundsTable.TryAdd(sound.soundName, sound.audioClip);
    }
}
