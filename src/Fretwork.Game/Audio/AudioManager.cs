using System.Collections;
using Fretwork.Engine;
using Fretwork.Engine.Audio;

namespace Audio;

/// <summary>
/// The sound switchboard: owns the mixer with its groups, parameters and snapshots, the named audio
/// sources and the named sounds loaded in groups. Every sound is played by name on a source by name.
/// Lives across scene changes; built from the template at <see cref="PREFAB_PATH"/> on first use.
/// </summary>
public partial class AudioManager
{
    public const string PREFAB_PATH = "Audio/AudioManager/AudioManager";
    public const string AUDIO_SOURCE_GROUPS_PATH = "Audio/AudioSourceGroups/";

    private static readonly RuntimeLocal<AudioManager> instance = new();

    public AudioMixer audioMixer;
    public List<AudioMixerGroupContainer> audioMixerGroupsList = new();
    public List<AudioSourceContainer> audioSourceConstructorsList = new();
    public List<SnapshotContainer> snapshotsList = new();

    private readonly Dictionary<AudioSourceNames, AudioSource> audioSourcesTable = new();

    public static AudioManager Instance
    {
        get
        {
            if (instance.Value is { IsDestroyed: false } live) return live;
            var node = Runtime.Current.Templates.Instantiate(PREFAB_PATH);
            if (node == null)
            {
                Log.Error("AudioManager prefab not found in resources path: " + PREFAB_PATH);
                return null;
            }
            node.Name = "AudioManager";
            return instance.Value;
        }
    }

    protected override void Awake()
    {
        if (instance.Value is { IsDestroyed: false } other && other != this)
        {
            Node.Destroy(Node);
            return;
        }
        instance.Value = this;
        Node.DontDestroyOnLoad(Node);
        audioMixer ??= Node.Runtime.Audio;
        foreach (var entry in audioSourceConstructorsList)
            audioSourcesTable.Add(entry.audioSourceName, AddSource(entry.audioMixerGroupName));
    }

    protected override void OnDestroy()
    {
        if (instance.Value == this) instance.Value = null;
    }

    // ---- sources ------------------------------------------------------------------------------

    private AudioSource AddSource(AudioMixerGroupsNames groupName) =>
        Node.AddComponent<AudioSource>(s =>
        {
            s.PlayOnAwake = false;
            if (groupName != AudioMixerGroupsNames.NONE) s.OutputAudioMixerGroup = GetAudioMixerGroup(groupName);
        });

    /// <summary>Adds a source on the named group. <paramref name="volume"/> is not applied: a new source starts at volume 1.</summary>
    public void CreateAudioSource(AudioSourceNames audioSourceName, AudioMixerGroupsNames audioMixerGroupsName, float volume)
    {
        if (audioSourcesTable.ContainsKey(audioSourceName))
            throw new ArgumentException("An item with the same key has already been added. Key: " + audioSourceName, nameof(audioSourceName));
        audioSourcesTable.Add(audioSourceName, AddSource(audioMixerGroupsName));
    }

    public void CreateAudioSources(AudioSourceNames[] audioSourceNames, AudioMixerGroupsNames audioMixerGroupsName)
    {
        foreach (var name in audioSourceNames) CreateAudioSource(name, audioMixerGroupsName, 1f);
    }

    /// <summary>The named source; an unknown name raises the table's missing-key error.</summary>
    public AudioSource GetAudioSource(AudioSourceNames audioSourceName) => audioSourcesTable[audioSourceName];

    /// <summary>The named source, or null when none was created under that name.</summary>
    public AudioSource FindAudioSource(AudioSourceNames audioSourceName) =>
        audioSourcesTable.TryGetValue(audioSourceName, out var source) ? source : null;

    // ---- playing ------------------------------------------------------------------------------

    /// <summary>Plays a sound from <paramref name="startTime"/> seconds in, cutting off what the source played.</summary>
    public void Play(SoundNames soundName, AudioSourceNames audioSourceName, float startTime, float volume)
    {
        if (!TryPrepare(soundName, audioSourceName, out var source, out var clip)) return;
        Start(source, clip, startTime, volume);
    }

    /// <summary>As <see cref="Play"/>, and the source keeps looping for later plays too.</summary>
    public void PlayLoop(SoundNames soundName, AudioSourceNames audioSourceName, float startTime, float volume)
    {
        if (!TryPrepare(soundName, audioSourceName, out var source, out var clip)) return;
        source.Loop = true;
        Start(source, clip, startTime, volume);
    }

    private bool TryPrepare(SoundNames soundName, AudioSourceNames audioSourceName, out AudioSource source, out AudioClip clip)
    {
        clip = null;
        if (!audioSourcesTable.TryGetValue(audioSourceName, out source))
        {
            Log.Error("The given key was not present in the audioSourcesTable dictionary: " + audioSourceName);
            return false;
        }
        if (!soundsTable.TryGetValue(soundName, out clip))
        {
            Log.Error("The given key was not present in the soundsTable dictionary: " + soundName);
            return false;
        }
        return true;
    }

    private static void Start(AudioSource source, AudioClip clip, float startTime, float volume)
    {
        source.Clip = clip;
        source.Time = startTime;
        source.Volume = volume;
        source.Play();
    }

    public void Stop(AudioSourceNames audioSourceName) => audioSourcesTable[audioSourceName].Stop();

    public void Pause(AudioSourceNames audioSourceName) => audioSourcesTable[audioSourceName].Pause();

    public void UnPause(AudioSourceNames audioSourceName) => audioSourcesTable[audioSourceName].UnPause();

    public void SetPitch(AudioSourceNames audioSourceName, float pitch) => audioSourcesTable[audioSourceName].Pitch = pitch;

    public void StopAllAudioSources()
    {
        foreach (var source in audioSourcesTable.Values) source.Stop();
    }

    public void PlayOneShot(SoundNames soundName, AudioSourceNames audioSourceName) =>
        audioSourcesTable[audioSourceName].PlayOneShot(soundsTable[soundName]);

    public void PlayDelayed(SoundNames soundName, AudioSourceNames audioSourceName, float delay)
    {
        var source = audioSourcesTable[audioSourceName];
        source.Clip = soundsTable[soundName];
        source.PlayDelayed(delay);
    }

    /// <summary>Starts the source's clip on the exact sample of <paramref name="time"/> seconds of the audio clock.</summary>
    public void PlayScheduled(AudioSourceNames audioSourceName, double time) => audioSourcesTable[audioSourceName].PlayScheduled(time);

    public void PlayScheduled(AudioSourceNames audioSourceName, double time, SoundNames soundName)
    {
        var source = audioSourcesTable[audioSourceName];
        source.Clip = soundsTable[soundName];
        source.PlayScheduled(time);
    }

    /// <summary>As <see cref="Play"/> from the sound's start, but on the exact sample of <paramref name="time"/> seconds of the audio clock.</summary>
    public void PlayScheduled(SoundNames soundName, AudioSourceNames audioSourceName, double time, float volume)
    {
        if (!TryPrepare(soundName, audioSourceName, out var source, out var clip)) return;
        source.Clip = clip;
        source.Time = 0f;
        source.Volume = volume;
        source.PlayScheduled(time);
    }

    public void SetScheduledStartTime(AudioSourceNames audioSourceName, double time) =>
        audioSourcesTable[audioSourceName].SetScheduledStartTime(time);

    public void SetScheduledEndTime(AudioSourceNames audioSourceName, double time) =>
        audioSourcesTable[audioSourceName].SetScheduledEndTime(time);

    /// <summary>Pauses all audio output (sources that ignore the global pause keep playing).</summary>
    public void PauseAllSounds() => audioMixer.Paused = true;

    public void ResumeAllSounds() => audioMixer.Paused = false;

    // ---- resources ----------------------------------------------------------------------------

    /// <summary>Every sound clip in a resource folder, decoded in parallel, in file-name order; null when the folder is missing.</summary>
    public AudioClip[] ResourcesLoad(string folderPath) => AudioResources.LoadFolder(Node.Runtime.Resources, folderPath);

    /// <summary>Loads one sound file in the background, then plays it on the manager's first source.</summary>
    public void ResourcesLoadAsyncAudio(string filePath) => StartRoutine(LoadAndPlay(filePath));

    private IEnumerator LoadAndPlay(string filePath)
    {
        EnsureClipLoader();
        var request = Node.Runtime.Resources.LoadAsync<AudioClip>(filePath);
        yield return request;
        var source = Node.GetComponent<AudioSource>();
        if (source != null)
        {
            source.Clip = request.Asset;
            source.Play();
        }
        Log.Info("request.asset: " + request.Asset);
    }

    private void EnsureClipLoader()
    {
        if (!Node.Runtime.Resources.HasLoader<AudioClip>()) AudioResources.Register(Node.Runtime.Resources);
    }
}
