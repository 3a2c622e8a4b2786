/*
 * Holds note clips in two tables keyed by sound id, one for short and one for long samples, each
 * paired with a table of unload flags. LoadNeededSounds drives the work: it flags the tracked ids,
 * loads what the chart uses and clears those flags, lets UnloadSounds drop what is still flagged,
 * then hands each note sound its clip. Unused resources are released a frame later by a routine.
 */
using System.Collections;
using Fretwork.Engine;
using Fretwork.Engine.Audio;

namespace GuitarGame.Game;

/// <summary>
/// Gathers the guitar note samples a chart needs ("Audio/Guitar/" + note name + "_short" or "_long"),
/// keeping those it shares with the previous chart and letting the others go. The game plays
/// prerecorded tracks, so nothing in the song flow calls it.
/// </summary>
public class AudioGuitar : Behaviour
{
    public const string GuitarSoundsFolder = "Audio/Guitar/";
    public const int TRACKED_SOUNDS = 100;

    private static readonly RuntimeLocal<AudioGuitar> instance = new();

    public Dictionary<int, AudioClip> soundsShortTable = new();
    public Dictionary<int, AudioClip> soundsLongTable = new();
    public Dictionary<int, bool> soundsShortToUnload = new();
    public Dictionary<int, bool> soundsLongToUnload = new();

    public static AudioGuitar Instance
    {
        get
        {
            if (instance.Value is { IsDestroyed: false } live) return live;
            new Node("AudioGuitar").AddComponent<AudioGuitar>();
            return instance.Value;
        }
    }

    protected override void Awake()
    {
        instance.Value = this;
        Node.DontDestroyOnLoad(Node);
        for (var n = 0; n < TRACKED_SOUNDS; n++)
        {
            soundsShortToUnload[n] = false;
            soundsLongToUnload[n] = false;
        }
    }

    protected override void OnDestroy()
    {
        if (instance.Value == this) instance.Value = null;
    }

    public void LoadSound(int soundId, bool isShort)
    {
        var table = isShort ? soundsShortTable : soundsLongTable;
        // A clip kept from the previous chart is reused here without touching the resources.
        if (table.ContainsKey(soundId)) return;
        var path = GuitarSoundsFolder + MidiNoteHelper.GetSoundName(soundId) + (isShort ? "_short" : "_long");
        var clip = Node.Runtime.Resources.Load<AudioClip>(path);
        // A failed load stores nothing, so the id stays absent from the table and a later call
        // tries again.
        if (clip == null)
        {
            Log.Warning("Resource: " + path + " not found.");
            return;
        }
        table[soundId] = clip;
    }

    /// <summary>
    /// For example, if short sounds 40 and 45 are loaded and the new chart needs 45 and 47, all
    /// three start flagged; 45 is found and unflagged, 47 is loaded and unflagged, and 40 is
    /// removed.
    /// </summary>
    public void LoadNeededSounds(IEnumerable<Note> notes)
    {
        // Null notes, notes without sounds and null sounds are skipped. The list is built once
        // because it is walked three times below.
        var sounds = notes.Where(n => n?.Sounds != null).SelectMany(n => n.Sounds).Where(s => s != null).ToList();
        var shortList = sounds.Where(s => s.isShort).Select(s => s.soundId).Distinct().ToList();
        var longList = sounds.Where(s => !s.isShort).Select(s => s.soundId).Distinct().ToList();
        for (var n = 0; n < TRACKED_SOUNDS; n++)
        {
            soundsShortToUnload[n] = true;
            soundsLongToUnload[n] = true;
        }
        foreach (var number in shortList)
        {
            Log.Warning("sound: " + number);
            LoadSound(number, true);
            if (soundsShortTable.ContainsKey(number)) soundsShortToUnload[number] = false;
            else Log.Warning("missing notes!!!!!!!!!!!!!!!!");
        }
        foreach (var number in longList)
        {
            LoadSound(number, false);
            if (soundsLongTable.ContainsKey(number)) soundsLongToUnload[number] = false;
            else Log.Warning("missing notes!!!!!!!!!!!!!!!!");
        }
        UnloadSounds();
        // Sounds with the same id and length share one clip; one whose sample failed to load gets
        // null.
        foreach (var sound in sounds)
            sound.audioClip = (sound.isShort ? soundsShortTable : soundsLongTable).GetValueOrDefault(sound.soundId);
    }

    public void UnloadSounds()
    {
        // Removing an id that was never loaded does nothing, so flags may stay set for absent
        // sounds.
        foreach (var (number, release) in soundsShortToUnload)
            if (release) soundsShortTable.Remove(number);
        foreach (var (number, release) in soundsLongToUnload)
            if (release) soundsLongTable.Remove(number);
        StartRoutine(ReleaseUnusedAssets());
    }

    /// <summary>Charts of this game sound through prerecorded tracks, so a MIDI note plays nothing.</summary>
    public void PlayMidiSound(int midiNo) { }

    private IEnumerator ReleaseUnusedAssets()
    {
        // The wait lets LoadNeededSounds finish assigning clips before unused resources are
        // released.
        yield return null;
        Node.Runtime.Resources.UnloadUnused();
    }
}

/// <summary>An audio source with the note sound it plays.</summary>
public class AudioSourceController
{
    public AudioSource audioSource;
    /// <summary>
    /// Not set by the constructor, so it is null until a caller assigns it.
    /// </summary>
    public NoteSound noteSound;

    public AudioSourceController(AudioSource audioSource) => this.audioSource = audioSource;
}
