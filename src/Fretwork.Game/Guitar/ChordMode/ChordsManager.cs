using Fretwork.Engine;
using Utils;
using Utils.Localization;

namespace Guitar;

/// <summary>
/// What chord mode knows about chords: the built-in library (read once from the packaged
/// definitions), the player's list of up to <see cref="CHORDS_MAX_COUNT"/> chords and the active
/// chord, both kept in the preferences store under <see cref="USER_CHORDS_KEY"/>. The list holds the
/// library's own chord objects. Owned by the shell for the whole run.
/// </summary>
public class ChordsManager
{
    public delegate void ActiveChordChange();
    public delegate void LibaryChordChange();
    public delegate void ShowUIMessageAction(string message);

    public const int CHORDS_MAX_COUNT = 12;
    public const string USER_CHORDS_KEY = "UserChordsData";
    public const string MessageDuplicated = "Chord duplicated";
    public const string MessageMax = "Chord max";
    public const string MessageMin = "Chord min";
    public const string MessageTryDelete = "Chord try delete";

    public static readonly string[] DEFAULT_CHORDS_LIST = { "G;7;1", "F;;1", "C;;1", "E;7;1", "D;m;1", "A;m;1" };

    private static readonly RuntimeEvent<ActiveChordChange> onActiveChordChange = new();
    private static readonly RuntimeEvent<LibaryChordChange> onLibaryChordChange = new();
    private static readonly RuntimeEvent<ShowUIMessageAction> onShowUIMessage = new();

    private readonly Dictionary<string, Chord> chordsDictionary = new(StringComparer.Ordinal);
    // Keynotes in order of first appearance; each group keeps its chords in document order.
    private readonly List<(string KeyNote, List<Chord> Chords)> chordsKeyNotesDictionaries = new();
    private ChordsContainer chordsContainer;
    private Chord activeChord;
    private Chord libraryChord;

    public static event ActiveChordChange OnActiveChordChange
    {
        add => onActiveChordChange.Add(value);
        remove => onActiveChordChange.Remove(value);
    }

    public static event LibaryChordChange OnLibaryChordChange
    {
        add => onLibaryChordChange.Add(value);
        remove => onLibaryChordChange.Remove(value);
    }

    public static event ShowUIMessageAction OnShowUIMessage
    {
        add => onShowUIMessage.Add(value);
        remove => onShowUIMessage.Remove(value);
    }

    public List<Chord> UserChords { get; private set; } = new();

    public IReadOnlyDictionary<string, Chord> Library => chordsDictionary;

    /// <summary>The chord strumming plays; setting it stores the list and raises <see cref="OnActiveChordChange"/>.</summary>
    public Chord ActiveChord
    {
        get => activeChord;
        set
        {
            activeChord = value;
            SaveUserChords();
            onActiveChordChange.Handlers?.Invoke();
        }
    }

    /// <summary>The chord picked in the library screen (none before a pick names a chord).</summary>
    public Chord LibaryChord => libraryChord;

    /// <summary>The chord picked in the library screen, or else the active one.</summary>
    public Chord ActiveLibaryChord => libraryChord ?? activeChord;

    public Chord GetChord(string id) => id != null && chordsDictionary.TryGetValue(id, out var chord) ? chord : null;

    // ---- loading ------------------------------------------------------------------------------

    public void LoadChordsFromXml()
    {
        chordsContainer = ChordsContainer.LoadChordFromXml();
        foreach (var data in chordsContainer?.chordXmlDataArray ?? Array.Empty<ChordXmlData>())
        {
            if (data == null) continue;
            var chord = new Chord(data);
            if (!chordsDictionary.TryAdd(chord.Id, chord))
            {
                Log.Warning("Double Chord Data in xml id:" + chord.Id);
                continue;
            }
            var group = chordsKeyNotesDictionaries.FindIndex(g => g.KeyNote == chord.Keynote);
            if (group < 0)
            {
                chordsKeyNotesDictionaries.Add((chord.Keynote, new List<Chord>()));
                group = chordsKeyNotesDictionaries.Count - 1;
            }
            chordsKeyNotesDictionaries[group].Chords.Add(chord);
        }
        chordsContainer = null;
        LoadUserChords();
    }

    public void LoadUserChords()
    {
        var data = SerializationExtensions.LoadFromPlayerPrefs<UserChordsData>(USER_CHORDS_KEY);
        if (data?.chordsIdsList == null || data.chordsIdsList.Count == 0) data = GetDefaultUserData();
        InitLists(data);
        ChordsPanel.OnLibaryChordChange -= ChordsPanel_OnLibaryChordChange;
        ChordsPanel.OnLibaryChordChange += ChordsPanel_OnLibaryChordChange;
    }

    private static UserChordsData GetDefaultUserData() => new() { chordsIdsList = DEFAULT_CHORDS_LIST.ToList() };

    private void InitLists(UserChordsData data)
    {
        UserChords = new List<Chord>();
        foreach (var id in data.chordsIdsList)
            if (GetChord(id) is { } chord) UserChords.Add(chord);
        if (GetChord(data.activeChordId) is { } active) activeChord = active;
    }

    // ---- library ------------------------------------------------------------------------------

    public string[] GetKeyNotesArray() => chordsKeyNotesDictionaries.Select(g => g.KeyNote).ToArray();

    public string[] GetChordNamesArray(string keyNote)
    {
        var group = chordsKeyNotesDictionaries.FindIndex(g => g.KeyNote == keyNote);
        return group < 0 ? Array.Empty<string>() : chordsKeyNotesDictionaries[group].Chords.Select(c => c.Name).ToArray();
    }

    /// <summary>The chords of one keynote, in document order (empty for an unknown keynote).</summary>
    public IReadOnlyList<Chord> GetChords(string keyNote)
    {
        var group = chordsKeyNotesDictionaries.FindIndex(g => g.KeyNote == keyNote);
        return group < 0 ? Array.Empty<Chord>() : chordsKeyNotesDictionaries[group].Chords;
    }

    private void ChordsPanel_OnLibaryChordChange(string keyNote, string chordName, string derivation)
    {
        libraryChord = GetChord(keyNote + ";" + chordName + ";" + derivation);
        if (libraryChord != null && activeChord == null) onLibaryChordChange.Handlers?.Invoke();
    }

    // ---- the player's list --------------------------------------------------------------------

    public bool TryAddUserChord(string keyNote, string name)
    {
        var chord = GetChord(keyNote + ";" + name + ";1");
        if (chord == null) return false;
        if (UserChords.Contains(chord))
        {
            ShowMessage(MessageDuplicated);
            return false;
        }
        if (UserChords.Count >= CHORDS_MAX_COUNT)
        {
            ShowMessage(MessageMax);
            return false;
        }
        UserChords.Add(chord);
        SaveUserChords();
        return true;
    }

    /// <summary>Removes a chord and clears the active one; with fewer than two chords left it only tells the player.</summary>
    public bool RemoveUserChord(Chord chord)
    {
        if (UserChords.Count < 2)
        {
            ShowMessage(MessageMin);
            return true;
        }
        if (!UserChords.Remove(chord)) return false;
        activeChord = null;
        SaveUserChords();
        return true;
    }

    public void FailRemoveUserChord() => ShowMessage(MessageTryDelete);

    public void SaveUserChords()
    {
        var data = new UserChordsData
        {
            activeChordId = activeChord?.Id,
            chordsIdsList = UserChords.Select(c => c.Id).ToList(),
        };
        data.SaveToPlayerPrefs(USER_CHORDS_KEY);
    }

    private static void ShowMessage(string key) =>
        onShowUIMessage.Handlers?.Invoke(LocalizationManager.Instance.GetStringFromResources(key));
}
