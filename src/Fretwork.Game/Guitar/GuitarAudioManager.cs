using System.Collections;
using Audio;
using Fretwork.Engine;
using Fretwork.Engine.Audio;

namespace Guitar;

/// <summary>
/// The guitar's sound bank: plays the sample of a string and fret on the string's next of four
/// voices while the previous voice fades, bends the sounding voice, swaps the sample packages and
/// plays the slide, strumming, jingle and drum sounds. Lives on the shell's object.
/// </summary>
public class GuitarAudioManager : Behaviour
{
    public enum GuitarSoundsPackage
    {
        NONE = 0,
        FUZZ = 1,
        LIGHT = 2,
    }

    public const string FuzzFolder = "Audio/Fuzz";
    public const string LightFolder = "Audio/Light";
    public const string SlideFolder = "Audio/Slide";
    public const string StrummingFolder = "Audio/StrummingEffects";
    public const string DrumsFolder = "Audio/Drums";
    public const string JingleFolder = "Audio/Jingle";
    public const string StringsCoroutineObjectName = "StringsCoroutineObject";
    public const int VoicesPerString = 4;

    private const float StrikeFadeStep = 0.25f;
    private const float StopFadeStep = 0.5f;
    private const float SlidePitchRangeSemitones = 0.66f;
    private const float StringSlideVolume = 0.5f;

    /// <summary>Entry s + 6 × v is voice v of string s.</summary>
    public static readonly AudioSourceNames[] stringAudioSources =
    {
        AudioSourceNames.String0, AudioSourceNames.String1, AudioSourceNames.String2,
        AudioSourceNames.String3, AudioSourceNames.String4, AudioSourceNames.String5,
        AudioSourceNames.String01, AudioSourceNames.String11, AudioSourceNames.String21,
        AudioSourceNames.String31, AudioSourceNames.String41, AudioSourceNames.String51,
        AudioSourceNames.String02, AudioSourceNames.String12, AudioSourceNames.String22,
        AudioSourceNames.String32, AudioSourceNames.String42, AudioSourceNames.String52,
        AudioSourceNames.String03, AudioSourceNames.String13, AudioSourceNames.String23,
        AudioSourceNames.String33, AudioSourceNames.String43, AudioSourceNames.String53,
    };

    private static readonly RuntimeLocal<bool> soundsLoaded = new();

    private readonly int[] flipArray = new int[GuitarSounds.StringsCount];
    private readonly StringCoroutine[] stringCoroutineArray = new StringCoroutine[stringAudioSources.Length];
    private readonly Random random = new();
    private readonly List<(AudioSourceNames Voice, double Start)> pendingStarts = new();
    private GuitarSoundsPackage activeSoundsPackage = GuitarSoundsPackage.NONE;

    public GuitarSoundsPackage ActiveSoundsPackage => activeSoundsPackage;

    /// <summary>Per string, the voice that sounded last (0 to 3).</summary>
    public IReadOnlyList<int> FlipArray => flipArray;

    private static AudioManager AudioManager => Audio.AudioManager.Instance;

    protected override void Awake()
    {
        var holder = new Node(StringsCoroutineObjectName, Node.Transform);
        for (var i = 0; i < stringAudioSources.Length; i++)
        {
            var source = stringAudioSources[i];
            stringCoroutineArray[i] = holder.AddComponent<StringCoroutine>(c => c.stringAudioSource = source);
        }
    }

    protected override void OnEnable() => Node.Runtime.Scenes.SceneLoaded += ResetStringLevels;

    protected override void OnDisable() => Node.Runtime.Scenes.SceneLoaded -= ResetStringLevels;

    /// <summary>A new scene starts with every string open, whatever muting the last one left.</summary>
    private void ResetStringLevels(Scene scene, LoadSceneMode mode)
    {
        for (var s = 0; s < GuitarSounds.StringsCount; s++)
            SetAudioMixerParameters(Audio.AudioManager.AudioMixerParameters.String0Volume + s, 0f);
    }

    // ---- loading ------------------------------------------------------------------------------

    /// <summary>Loads the permanent sound groups and creates the string voices; does its work once per run.</summary>
    public static void LoadSounds()
    {
        if (soundsLoaded.Value) return;
        var audio = AudioManager;
        GuitarSoundFiles.ReportMissingFiles(audio.Node.Runtime.Resources);
        LoadGroup(audio, SlideFolder, AudioSoundsGroupNames.SlideSoundsGroup);
        LoadGroup(audio, StrummingFolder, AudioSoundsGroupNames.StrummingSoundGroup);
        LoadGroup(audio, DrumsFolder, AudioSoundsGroupNames.DrumsSoundsGroup);
        audio.CreateAudioSource(AudioSourceNames.StrummingEffectSource, AudioMixerGroupsNames.Guitar, 1f);
        for (var i = 0; i < stringAudioSources.Length; i++)
            audio.CreateAudioSource(stringAudioSources[i], AudioMixerGroupsNames.String0 + i % GuitarSounds.StringsCount, 1f);
        audio.CreateAudioSource(AudioSourceNames.Slide, AudioMixerGroupsNames.Effects, 1f);
        InitVolumes();
        soundsLoaded.Value = true;
    }

    /// <summary>
    /// Decodes off the frame loop what opening a guitar mode with <paramref name="package"/> loads: the
    /// permanent groups (until they are loaded) and the package's fret samples. The task's result holds the
    /// clips; <see cref="LoadSounds"/> and <see cref="LoadGuitarSoundsPackage"/> then find them decoded.
    /// </summary>
    public static Task<AudioClip[]> DecodeAhead(Runtime runtime, GuitarSoundsPackage package)
    {
        var folders = new List<string>();
        if (!soundsLoaded.Value) folders.AddRange(new[] { SlideFolder, StrummingFolder, DrumsFolder });
        folders.Add(package == GuitarSoundsPackage.FUZZ ? FuzzFolder : LightFolder);
        return AudioResources.WarmUp(runtime.Resources, folders, threads: 3);
    }

    /// <summary>Makes a sample package the fret sounds, unloading the other one first; anything but FUZZ or LIGHT falls back to LIGHT.</summary>
    public void LoadGuitarSoundsPackage(GuitarSoundsPackage packageName)
    {
        if (packageName == activeSoundsPackage) return;
        var audio = AudioManager;
        if (audio.IsAudioSourceGroupLoaded(AudioSoundsGroupNames.FretSoundsGroup))
            audio.UnloadAudioSourceGroup(AudioSoundsGroupNames.FretSoundsGroup, true);
        switch (packageName)
        {
            case GuitarSoundsPackage.FUZZ:
                activeSoundsPackage = packageName;
                LoadGroup(audio, FuzzFolder, AudioSoundsGroupNames.FretSoundsGroup);
                break;
            case GuitarSoundsPackage.LIGHT:
                activeSoundsPackage = packageName;
                LoadGroup(audio, LightFolder, AudioSoundsGroupNames.FretSoundsGroup);
                break;
            default:
                Log.Warning("Failed to load " + packageName + ". Default sounds package loaded.");
                LoadGroup(audio, LightFolder, AudioSoundsGroupNames.FretSoundsGroup);
                activeSoundsPackage = GuitarSoundsPackage.LIGHT;
                break;
        }
    }

    /// <summary>Loads a folder as a group and logs, once by name, each expected sound it did not get.</summary>
    private static void LoadGroup(AudioManager audio, string folder, AudioSoundsGroupNames groupName)
    {
        audio.LoadAudioSourceGroup(folder, groupName);
        GuitarSoundFiles.ReportNotLoaded(folder, audio.IsAudioSourceGroupLoaded(groupName) ? audio.GetAudioSoundsGroup(groupName) : null);
    }

    // ---- strings ------------------------------------------------------------------------------

    /// <summary>Plays the string's fret on its next voice and fades the voice that sounded before.</summary>
    public void Play(FretTouchResult fretTouchResult) => PlayOnNextVoice(fretTouchResult, 0f, 1f);

    /// <summary>As <see cref="Play"/>, starting <see cref="GuitarSounds.slideStartDelay"/> into the sample, for a finger sliding onto a fret.</summary>
    public void PlayFretsSlide(FretTouchResult fretTouchResult, float volume) =>
        PlayOnNextVoice(fretTouchResult, GuitarSounds.slideStartDelay, volume);

    /// <summary>
    /// Plays the string's fret on its next voice from the exact sample of <paramref name="dspTime"/>
    /// (audio clock seconds); the voice that sounded before fades from that moment on. A finite
    /// <paramref name="endTime"/> chokes the note on that sample.
    /// </summary>
    public void PlayScheduled(FretTouchResult fretTouchResult, double dspTime, double endTime = double.PositiveInfinity)
    {
        var s = fretTouchResult.StringIndex;
        var soundName = GuitarSounds.GetFretSoundName(fretTouchResult);
        if (!IsString(s))
        {
            Log.Error("The given key was not present in the soundsTable dictionary: " + soundName);
            return;
        }
        var previous = SoundingVoice(s);
        flipArray[s] = (flipArray[s] + 1) % VoicesPerString;
        var voice = stringAudioSources[SoundingVoice(s)];
        AudioManager.PlayScheduled(soundName, voice, dspTime, 1f);
        if (double.IsFinite(endTime)) AudioManager.SetScheduledEndTime(voice, endTime);
        var now = AudioClock.Now;
        pendingStarts.RemoveAll(p => p.Start <= now);
        pendingStarts.Add((voice, dspTime));
        StartRoutine(MuteFrom(previous, dspTime));
    }

    private IEnumerator MuteFrom(int voiceIndex, double dspTime)
    {
        while (AudioClock.Now < dspTime) yield return null;
        stringCoroutineArray[voiceIndex].Mute(StrikeFadeStep);
    }

    /// <summary>Cancels every scheduled note that has not begun to sound yet.</summary>
    public void CancelPendingStarts()
    {
        var now = AudioClock.Now;
        foreach (var (voice, start) in pendingStarts)
            if (start > now) AudioManager.FindAudioSource(voice)?.Stop();
        pendingStarts.Clear();
    }

    private void PlayOnNextVoice(FretTouchResult fretTouchResult, float startTime, float volume)
    {
        var s = fretTouchResult.StringIndex;
        var soundName = GuitarSounds.GetFretSoundName(fretTouchResult);
        if (!IsString(s))
        {
            // Not a missing sound: the caller named a string the guitar does not have.
            Log.Error($"No string {s} on the guitar (strings 0 to {GuitarSounds.StringsCount - 1}); nothing played");
            return;
        }
        stringCoroutineArray[SoundingVoice(s)].Mute(StrikeFadeStep);
        flipArray[s] = (flipArray[s] + 1) % VoicesPerString;
        AudioManager.Play(soundName, stringAudioSources[SoundingVoice(s)], startTime, volume);
    }

    /// <summary>Fades the string's sounding voice out quickly.</summary>
    public void StopString(int stringID)
    {
        if (IsString(stringID)) stringCoroutineArray[SoundingVoice(stringID)].Mute(StopFadeStep);
    }

    /// <summary>Bends the sounding voice by <paramref name="deltaY"/> semitones.</summary>
    public void SetPitch(int stringIndex, float deltaY)
    {
        if (IsString(stringIndex)) AudioManager.SetPitch(stringAudioSources[SoundingVoice(stringIndex)], PitchConverter.SemitoneToPitch(deltaY));
    }

    public void ResetPitch(int stringIndex)
    {
        if (IsString(stringIndex)) AudioManager.SetPitch(stringAudioSources[SoundingVoice(stringIndex)], 1f);
    }

    /// <summary>The voice index (into <see cref="stringAudioSources"/>) now sounding on string s.</summary>
    private int SoundingVoice(int s) => s + GuitarSounds.StringsCount * flipArray[s];

    private static bool IsString(int s) => s >= 0 && s < GuitarSounds.StringsCount;

    // ---- noises, jingles, drums ---------------------------------------------------------------

    /// <summary>A slide noise for a finger moving along a string; never overlaps a playing one.</summary>
    public void PlayStringSlide(float slideSpeed)
    {
        var audio = AudioManager;
        if (audio.FindAudioSource(AudioSourceNames.Slide) is { IsPlaying: true }) return;
        PlaySlide(audio, slideSpeed, StringSlideVolume);
    }

    /// <summary>A slide noise for a chord button; cuts off a playing one.</summary>
    public void PlayChordButtonSlide() => PlaySlide(AudioManager, 5f + (float)random.NextDouble() * 70f, 1f);

    private void PlaySlide(AudioManager audio, float speed, float volume)
    {
        var semitones = ((float)random.NextDouble() * 2f - 1f) * SlidePitchRangeSemitones;
        if (audio.FindAudioSource(AudioSourceNames.Slide) != null)
            audio.SetPitch(AudioSourceNames.Slide, PitchConverter.SemitoneToPitch(semitones));
        audio.Play(GuitarSounds.GetSlideSoundName(speed), AudioSourceNames.Slide, 0f, volume);
    }

    public void PlayRandomStrummingEffect()
    {
        var sound = RandomSound(AudioSoundsGroupNames.StrummingSoundGroup);
        if (sound != null) AudioManager.Play(sound.soundName, AudioSourceNames.StrummingEffectSource, 0f, 1f);
    }

    /// <summary>As <see cref="PlayRandomStrummingEffect()"/>, from the exact sample of <paramref name="dspTime"/>.</summary>
    public void PlayRandomStrummingEffect(double dspTime)
    {
        var sound = RandomSound(AudioSoundsGroupNames.StrummingSoundGroup);
        if (sound != null) AudioManager.PlayScheduled(sound.soundName, AudioSourceNames.StrummingEffectSource, dspTime, 1f);
    }

    /// <summary>Plays a random jingle on the music source, loading the jingles the first time.</summary>
    public void PlayRandomJingle()
    {
        var audio = AudioManager;
        if (!audio.IsAudioSourceGroupLoaded(AudioSoundsGroupNames.JingleSoundGroup))
            LoadGroup(audio, JingleFolder, AudioSoundsGroupNames.JingleSoundGroup);
        var sound = RandomSound(AudioSoundsGroupNames.JingleSoundGroup);
        if (sound != null) audio.Play(sound.soundName, AudioSourceNames.Music, 0f, 1f);
    }

    /// <summary>Starts (true) a random drum loop or stops (false) the drums.</summary>
    public void DrumSoundClick(bool play)
    {
        if (!play)
        {
            AudioManager.Stop(AudioSourceNames.Drum1);
            return;
        }
        var sound = RandomSound(AudioSoundsGroupNames.DrumsSoundsGroup);
        if (sound != null) AudioManager.PlayLoop(sound.soundName, AudioSourceNames.Drum1, 0f, 1f);
    }

    private Sound RandomSound(AudioSoundsGroupNames groupName)
    {
        var sounds = AudioManager.GetAudioSoundsGroup(groupName)?.audioSourceList;
        return sounds == null || sounds.Count == 0 ? null : sounds[random.Next(sounds.Count)];
    }

    public void StopAllSounds() => AudioManager.StopAllAudioSources();

    // ---- volumes ------------------------------------------------------------------------------

    /// <summary>Applies a volume setting (decibels) to the mixer; only the two volume settings are accepted.</summary>
    public static void SetVolume(Settings.SettingsValuesNames settingsValueName, float value)
    {
        switch (settingsValueName)
        {
            case Settings.SettingsValuesNames.GuitarVolume:
                SetAudioMixerParameters(Audio.AudioManager.AudioMixerParameters.GuitarVolume, value);
                break;
            case Settings.SettingsValuesNames.MasterVolume:
                SetAudioMixerParameters(Audio.AudioManager.AudioMixerParameters.MasterVolume, value);
                break;
            default:
                Log.Warning(settingsValueName + " is not volume parameter");
                break;
        }
    }

    /// <summary>Sets the master and guitar levels from the settings.</summary>
    public static void InitVolumes()
    {
        var settings = Settings.Instance;
        if (settings == null) return;
        SetAudioMixerParameters(Audio.AudioManager.AudioMixerParameters.MasterVolume, settings.GetFloatValue(Settings.SettingsValuesNames.MasterVolume));
        SetAudioMixerParameters(Audio.AudioManager.AudioMixerParameters.GuitarVolume, settings.GetFloatValue(Settings.SettingsValuesNames.GuitarVolume));
    }

    public static void SetAudioMixerParameters(AudioManager.AudioMixerParameters volumeParameter, float value) =>
        Audio.AudioManager.Instance?.AudioMixerSetParameter(volumeParameter, value);
}
