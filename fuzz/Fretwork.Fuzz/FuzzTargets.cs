/*
 * Feeds one byte array at a time to a chosen reader of outside data and tells whether that reader
 * refused it. Run picks the reader by target name; the files and preferences involved live in a
 * scratch folder used by one Runtime that is built in the constructor and shared by later runs.
 * Because of that sharing, targets clear or restore what an earlier input left, and runs must not
 * overlap. A log sink collects what the readers say, and Reported turns it into the result's text.
 * Seeds builds valid starting inputs under the same target names, and also the packaged documents
 * the constructor puts in place.
 */
using System.Buffers.Binary;
using System.Text;
using Fretwork.Desktop.Rendering;
using Fretwork.Engine;
using Fretwork.Engine.Audio;
using Guitar;
using GuitarGame.Game;
using GuitarGame.SaveData;
using Utils;

namespace Fretwork.Fuzz;

/// <summary>What one input did: refused (with the message the player or the log gets) or accepted.</summary>
public readonly record struct FuzzResult(bool Rejected, string Report);

/// <summary>An input broke a promise the reader makes (data lost, a round trip changed): a finding, like a crash.</summary>
public sealed class BrokenPromise(string message) : Exception(message);

/// <summary>
/// One target per reader of outside data, each calling the program's own reading code the way the program
/// calls it. An exception escaping <see cref="Run"/> is a finding; so is a <see cref="BrokenPromise"/>.
/// </summary>
public sealed class FuzzTargets : IDisposable
{
    /// <summary>
    /// The same names appear as arms in Run and as cases in Seeds.For, so a new target has to be
    /// added in all three places.
    /// </summary>
    public static readonly string[] Names =
        { "prefs", "settings", "user-chords", "save-game", "latency", "chords", "strumming", "game-data", "songs", "midi", "wav", "ogg", "font", "script" };

    /// <summary>
    /// Registered with the global Log for the object's lifetime and emptied at the start of each
    /// run, so a verdict rests on the current input's lines.
    /// </summary>
    private readonly MemoryLogSink log = new();
    private readonly string root;
    private readonly string resources;
    private readonly Runtime runtime;
    private readonly int[] codepoints = FontLibrary.Codepoints();

    /// <summary>
    /// Takes ownership of the folder, even one passed in: Dispose deletes it with all its contents.
    /// The subfolders come first because the packaged documents are written into them at the end.
    /// </summary>
    public FuzzTargets(string scratchFolder = null)
    {
        root = scratchFolder ?? Directory.CreateTempSubdirectory("fretwork-fuzz-").FullName;
        resources = Path.Combine(root, "resources");
        foreach (var dir in new[] { "Xml", "Xml/Strumming", "XmlData", "Audio/Fuzz", "Fonts" }) Directory.CreateDirectory(Path.Combine(resources, dir));
        Log.AddSink(log);
        runtime = new Runtime(new RuntimeOptions
        {
            ResourcesFolder = resources,
            PreferencesFolder = Path.Combine(root, "prefs"),
            StateFolder = null,
        });
        AudioResources.Register(runtime.Resources);
        Seeds.WritePackagedDocuments(resources);
    }

    public FuzzResult Run(string target, byte[] input)
    {
        // The readers below are mostly built or called without being handed a runtime, so this one
        // is made current before any of them runs.
        runtime.MakeCurrent();
        log.Clear();
        // Two targets share LoadsPackagedGameData and differ only in which file is replaced. An
        // unknown name throws ArgumentException, which reflects a caller's mistake and not the
        // input.
        return target switch
        {
            "prefs" => PreferencesFile(input),
            "settings" => StoredDocument<Settings>(Settings.StoreKey, input, s => s.ExerciseNumbers()),
            "user-chords" => StoredDocument<UserChordsData>("UserChordsData", input, _ => new ChordsManager().LoadChordsFromXml()),
            "save-game" => StoredDocument<SaveGame>(SaveGameStore.Key, input, s => _ = s.Levels.Count()),
            "latency" => StoredDocument<LatencyOffsets>(LatencyOffsets.PREFS_KEY, input, _ => LatencyOffsets.Load()),
            "chords" => PackagedDocument("Xml/ChordDefs.xml", input, LoadsChords),
            "strumming" => PackagedDocument("Xml/Strumming/StrummingDefs.xml", input, LoadsStrumming),
            "game-data" => PackagedDocument("XmlData/GameData.xml", input, LoadsPackagedGameData),
            "songs" => PackagedDocument("XmlData/SongsData.xml", input, LoadsPackagedGameData),
            "midi" => Reported(new MidiController(48000).GetMidiData(input, 0.8f) == null),
            "wav" => Sound("wav", input),
            "ogg" => Sound("ogg", input),
            "font" => Font(input),
            "script" => Script(input),
            _ => throw new ArgumentException($"unknown target '{target}' (known: {string.Join(", ", Names)})"),
        };
    }

    /// <summary>
    /// The report carries warnings and errors whatever the verdict, so an accepted input can still
    /// have text. Info lines are left out.
    /// </summary>
    private FuzzResult Reported(bool rejected) =>
        new(rejected, string.Join("\n", log.Lines.Where(l => l.Level != LogLevel.Info).Select(l => l.Text)));

    /// <summary>The store reads a file it finds; whatever it refuses must survive byte for byte aside.</summary>
    private FuzzResult PreferencesFile(byte[] input)
    {
        // Apart from the runtime's own "prefs" folder, and recreated each time, so a ".bad-" file
        // from the last input cannot pass for a refusal of this one.
        var folder = Path.Combine(root, "prefs-file");
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, PreferencesStore.FileName), input);
        var store = new PreferencesStore(folder);
        // Opening the store is the whole test of reading: a file set aside under this pattern is
        // the only sign of refusal.
        var aside = Directory.GetFiles(folder, PreferencesStore.FileName + ".bad-*");
        if (aside.Length > 0)
        {
            // Exactly one copy must exist and match the input byte for byte; two copies or one
            // changed byte is a finding.
            if (aside.Length != 1 || !File.ReadAllBytes(aside[0]).AsSpan().SequenceEqual(input))
                throw new BrokenPromise("the refused preferences file was not kept aside unchanged");
            return Reported(true);
        }
        // With nothing set aside, merely opening the store must have left the file as it was.
        if (!File.ReadAllBytes(store.FilePath).AsSpan().SequenceEqual(input))
            throw new BrokenPromise("reading the preferences changed the file");
        var before = store.Keys.ToDictionary(k => k, k => store.GetString(k));
        store.SetString("fuzz", "x");
        store.DeleteKey("fuzz");
        store.Flush();
        var again = new PreferencesStore(folder);
        // Equal counts, with each old key giving its old value, mean that no key was lost, added
        // or altered. The count alone would miss a changed value, and the values alone would miss
        // an extra key.
        if (again.Keys.Count != before.Count || before.Any(kv => again.GetString(kv.Key, null) != kv.Value))
            throw new BrokenPromise("a saved and reloaded store differs");
        return Reported(false);
    }

    /// <summary>A document stored in the preferences under a key: unreadable text is logged and kept under a key of its own.</summary>
    private FuzzResult StoredDocument<T>(string key, byte[] input, Action<T> use) where T : class
    {
        var prefs = runtime.Preferences;
        // Also removes ".unreadable-1" entries of earlier inputs, which would upset the check
        // below. ToArray is needed because the loop deletes keys while walking over them.
        foreach (var k in prefs.Keys.ToArray()) prefs.DeleteKey(k);
        // Decoding never throws: invalid bytes become U+FFFD, so the reader always gets a string.
        var text = Encoding.UTF8.GetString(input);
        prefs.SetString(key, text);
        // Read back from the store, so the later comparison is with the text the reader was really
        // given.
        var stored = prefs.GetString(key);
        var loaded = SerializationExtensions.LoadFromPlayerPrefs<T>(key);
        if (loaded == null)
        {
            // The number is 1 because the store was wiped above, so this is the first text set
            // aside. Empty text has nothing to lose and needs no copy.
            if (stored.Length > 0 && prefs.GetString(key + ".unreadable-1", null) != stored)
                throw new BrokenPromise($"the unreadable '{key}' text was not kept aside");
            return Reported(true);
        }
        // Runs before the round trip, so that changes it makes to the object are part of what gets
        // written.
        use(loaded);
        var written = loaded.XmlSerializeToString();
        var back = SerializationExtensions.XmlDeserializeFromString<T>(written);
        // Compares two writings and not the writing with the input, since a valid input may differ
        // in harmless ways such as white space.
        if (back.XmlSerializeToString() != written) throw new BrokenPromise($"'{key}' does not read back as it was written");
        // Stricter than PackagedDocument: a document that loaded but caused even a warning counts
        // as refused.
        return Reported(log.Lines.Any(l => l.Level != LogLevel.Info));
    }

    /// <summary>Replaces one packaged document for the run; the others stay the valid ones the constructor wrote.</summary>
    private FuzzResult PackagedDocument(string file, byte[] input, Func<bool> load)
    {
        var path = Path.Combine(resources, file);
        var original = File.ReadAllBytes(path);
        File.WriteAllBytes(path, input);
        // Lets go of resources held from earlier runs, so that the loader reads the bytes just
        // written.
        runtime.Resources.UnloadUnused();
        try
        {
            var loaded = load();
            // Only an Error line turns a successful load into a refusal; a warning shows in the
            // report but leaves the input accepted.
            return Reported(!loaded || log.Lines.Any(l => l.Level == LogLevel.Error));
        }
        finally
        {
            // In a finally block, so that an exception from the loader, itself a finding, does not
            // leave the bad document in place for the next input.
            File.WriteAllBytes(path, original);
        }
    }

    private static bool LoadsChords()
    {
        var chords = new ChordsManager();
        chords.LoadChordsFromXml();
        // No key notes at all means the document gave nothing usable, which counts as a refusal.
        return chords.GetKeyNotesArray().Length > 0;
    }

    /// <summary>The strumming model reads the definitions and lays every pattern out at two tempos.</summary>
    private static bool LoadsStrumming()
    {
        var model = new StrummingModel();
        // The layouts are not inspected; these calls are there to bring out exceptions and log
        // lines.
        model.UpdateTempo(60);
        model.UpdateTempo(240);
        return model.Patterns.Count > 0;
    }

    /// <summary>
    /// Returns true whenever nothing throws, so for these two documents a refusal shows only
    /// through an Error line in the log.
    /// </summary>
    private static bool LoadsPackagedGameData()
    {
        var progress = new SaveGame();
        progress.ResetSaveGame();
        progress.InitSaveGame();
        _ = progress.Levels.Count();
        return true;
    }

    private FuzzResult Sound(string extension, byte[] input)
    {
        var folder = Path.Combine(resources, "Audio", "Fuzz");
        // LoadFolder takes in the whole folder. An input.wav left by an earlier run would load
        // beside a broken input.ogg, and the clip count would hide the refusal.
        foreach (var f in Directory.GetFiles(folder)) File.Delete(f);
        File.WriteAllBytes(Path.Combine(folder, "input." + extension), input);
        runtime.Resources.UnloadUnused();
        var clips = AudioResources.LoadFolder(runtime.Resources, "Audio/Fuzz");
        return Reported(clips.Length == 0);
    }

    /// <summary>A font the check accepts goes on to the native rasteriser, so a crash there is a finding of the check.</summary>
    private FuzzResult Font(byte[] input)
    {
        var path = Path.Combine(resources, "Fonts", "input.ttf");
        File.WriteAllBytes(path, input);
        var accepted = FontLibrary.ReadCheckedFont(path);
        // Draws at the largest atlas size with the full set of codepoints, and only for a font the
        // check let through.
        if (accepted != null) FontLibrary.RasteriseWithoutWindow(accepted, FontLibrary.AtlasPixelSizes.Max(), codepoints);
        return Reported(accepted == null);
    }

    /// <summary>The program reports a refused script on standard error with the exception's message.</summary>
    private static FuzzResult Script(byte[] input)
    {
        // Only InputScriptException is a refusal; any other exception escapes as a finding. The
        // message comes from the exception, so the log is not consulted.
        try
        {
            InputScript.Parse(Encoding.UTF8.GetString(input));
            return new FuzzResult(false, "");
        }
        catch (InputScriptException e)
        {
            return new FuzzResult(true, e.Message);
        }
    }

    /// <summary>
    /// Waits for pending writes first, so none lands in the folder while it is being deleted. The
    /// sink goes after the runtime, so messages from its shutdown are still collected. A folder
    /// that cannot be removed because of an IOException is left behind without failing the run.
    /// </summary>
    public void Dispose()
    {
        runtime.Preferences.WaitForWrites();
        runtime.Dispose();
        Log.RemoveSink(log);
        try { Directory.Delete(root, true); } catch (IOException) { }
    }
}

/// <summary>
/// Gives the "settings" target a way to touch the entries after loading; the values are thrown
/// away, since only exceptions, log lines and changes to the object matter.
/// </summary>
internal static class SettingsExercise
{
    /// <summary>Reads every entry the way the game does (numbers reset the object when unreadable).</summary>
    public static void ExerciseNumbers(this Settings s)
    {
        // Walks the enum itself, so a name added later is read too, by the default case unless it
        // gets a case of its own.
        foreach (var name in Enum.GetValues<Settings.SettingsValuesNames>())
        {
            switch (name)
            {
                case Settings.SettingsValuesNames.MasterVolume or Settings.SettingsValuesNames.GuitarVolume: s.GetFloatValue(name); break;
                case Settings.SettingsValuesNames.Tempo or Settings.SettingsValuesNames.LaunchCounter
                    or Settings.SettingsValuesNames.RateUSPopUpStates or Settings.SettingsValuesNames.SoloModeGuiState: s.GetIntValue(name); break;
                // The remaining entries are read both as a flag and as text.
                default: s.GetBoolValue(name); s.GetStringValue(name); break;
            }
        }
    }
}

/// <summary>Seed inputs, written by the program's own writers (and a tiny font and MIDI file built here).</summary>
public static class Seeds
{
    /// <summary>
    /// An iterator, so nothing is built until the caller enumerates. An unknown target yields no
    /// seeds and does not throw, unlike Run.
    /// </summary>
    public static IEnumerable<byte[]> For(string target)
    {
        switch (target)
        {
            case "prefs":
            {
                var folder = Directory.CreateTempSubdirectory("fretwork-seed-").FullName;
                var store = new PreferencesStore(folder);
                store.SetString("Settings", SettingsText());
                store.SetInt("n", 42);
                store.SetFloat("f", -1.5f);
                store.Flush();
                // The file is read from disk next, so the writes must have finished.
                store.WaitForWrites();
                var bytes = File.ReadAllBytes(store.FilePath);
                Directory.Delete(folder, true);
                yield return bytes;
                yield return "{}"u8.ToArray();
                break;
            }
            case "settings":
                yield return Encoding.UTF8.GetBytes(SettingsText());
                break;
            case "user-chords":
                // The ids line up with the two chords in ChordsText: "G;7;1" is keynote G, name 7,
                // derivation 1.
                yield return Encoding.UTF8.GetBytes(new UserChordsData { activeChordId = "C;;1", chordsIdsList = { "G;7;1", "C;;1" } }.XmlSerializeToString());
                break;
            case "save-game":
                yield return Encoding.UTF8.GetBytes(new SaveGame().XmlSerializeToString());
                break;
            case "latency":
                yield return Encoding.UTF8.GetBytes(new LatencyOffsets { audioInputOffsetMs = 12.5f, videoOffsetMs = -5f }.XmlSerializeToString());
                break;
            case "chords":
                yield return Encoding.UTF8.GetBytes(ChordsText());
                break;
            case "strumming":
                yield return Encoding.UTF8.GetBytes(StrummingText());
                break;
            case "game-data":
                yield return Encoding.UTF8.GetBytes(GameDataText());
                break;
            case "songs":
                yield return Encoding.UTF8.GetBytes(SongsText());
                break;
            case "midi":
                yield return TinyMidi();
                break;
            case "wav":
                foreach (var format in new[] { WavSampleFormat.Pcm16, WavSampleFormat.Float32 })
                {
                    using var memory = new MemoryStream();
                    // The writer is disposed before the bytes are taken, so its output is
                    // complete; ToArray works even on a closed MemoryStream. Six samples in two
                    // channels make three frames, with both full-scale values, 1 and -1, among
                    // them.
                    using (var writer = new WavFileWriter(memory, 8000, 2, format)) writer.Write(new float[] { 0, 0.5f, -0.5f, 1, 0.25f, -1 });
                    yield return memory.ToArray();
                }
                break;
            case "ogg":
                yield return SmallOgg();
                break;
            case "font":
                yield return TinyFont();
                break;
            case "script":
                // Shows several commands with rising times, from pointer and key input to a
                // screenshot and quit, so mutations start from each of those forms.
                yield return "# a comment\nat 0.5 down 640 360\nat 0.7 move 700 380\nat 0.9 up 700 380\nat 1 key Space\nat 1.5 screenshot a.png\nat 2 quit\n"u8.ToArray();
                break;
        }
    }

    /// <summary>Minimal valid packaged documents, so a target that replaces one of them finds the others readable.</summary>
    public static void WritePackagedDocuments(string resources)
    {
        // The folders must already exist, and the paths must match those Run passes to
        // PackagedDocument, which reads the valid file before replacing it.
        File.WriteAllText(Path.Combine(resources, "Xml", "ChordDefs.xml"), ChordsText());
        File.WriteAllText(Path.Combine(resources, "Xml", "Strumming", "StrummingDefs.xml"), StrummingText());
        File.WriteAllText(Path.Combine(resources, "XmlData", "GameData.xml"), GameDataText());
        File.WriteAllText(Path.Combine(resources, "XmlData", "SongsData.xml"), SongsText());
    }

    private static string SettingsText()
    {
        var s = new Settings();
        // The reset fills in the defaults before one entry is overwritten with a negative
        // fraction.
        s.ResetSettings();
        s.SetValue(Settings.SettingsValuesNames.MasterVolume, -15.182613f);
        return s.XmlSerializeToString();
    }

    private static string ChordsText() => new ChordsContainer
    {
        chordXmlDataArray = new[]
        {
            new ChordXmlData { derivation = 1, fretPositions = "X 3 2 0 1 0", keynote = "C", name = "" },
            new ChordXmlData { derivation = 1, fretPositions = "3 2 0 0 0 1", keynote = "G", name = "7" },
        },
    }.XmlSerializeToString();

    private static string StrummingText() => new StrummingContainer
    {
        strummingXmlDataArray = new[]
        {
            new StrummingXmlData { id = 1, metrum = 4, stringTiming = { "1 1 0 900 0 5", "1 1 24 876 0 4", "1 2 0 900 0 -2", "2 1 0 450 0 -1" } },
            new StrummingXmlData { id = 2, metrum = 3, stringTiming = { "1 1 0 480 0 0", "1 3 480 480 0 3" } },
        },
    }.XmlSerializeToString();

    /// <summary>
    /// The level's SongId 1 points to the song with id 1 in SongsText, so the two ids must change
    /// together.
    /// </summary>
    private static string GameDataText() => new SaveGame.GameDataContainer
    {
        difficultyCollection = new[]
        {
            new SaveGame.Difficulty
            {
                difficultyLevel = GameModel.DifficultyLevels.Normal,
                bonusStreak = 10,
                fallingTimeDots = 1.5f,
                Stages = new List<SaveGame.Stage> { new() { id = 1, Levels = new List<SaveGame.Level> { new() { id = 1, SongId = 1 } } } },
            },
        },
    }.XmlSerializeToString();

    private static string SongsText() => new SaveGame.SongsDataContainer
    {
        Songs = new[] { new SaveGame.Song { id = 1, AudioFileName = "song1", Title = "Song", MidiFileName = "song1" } },
    }.XmlSerializeToString();

    /// <summary>A format 1 file: a tempo track and a track with two notes, one of them a chord of two.</summary>
    private static byte[] TinyMidi()
    {
        // The length counts the events plus the 4 bytes of the end-of-track event appended here:
        // the tempo track's 7 bytes give 11.
        static byte[] Track(params byte[] events) =>
            "MTrk"u8.ToArray().Concat(BigEndian(events.Length + 4)).Concat(events).Concat(new byte[] { 0x00, 0xFF, 0x2F, 0x00 }).ToArray();
        static byte[] BigEndian(int v) => new[] { (byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v };
        // Format 1, two tracks, and 0x01E0 = 480 ticks per quarter note.
        var header = "MThd"u8.ToArray().Concat(BigEndian(6)).Concat(new byte[] { 0, 1, 0, 2, 0x01, 0xE0 });
        // 0x07A120 is 500,000 microseconds per quarter note, or 120 beats per minute.
        var tempo = Track(0x00, 0xFF, 0x51, 0x03, 0x07, 0xA1, 0x20);
        // Delta times hold 7 bits per byte: 0x83 0x60 is 3 × 128 + 96 = 480 ticks, and 0x81 0x70
        // is 128 + 112 = 240. Notes 60 and 64 sound from tick 0 to 480, then 67 until 720, which
        // is 0.75 s at this tempo.
        var notes = Track(0x00, 0x90, 60, 100, 0x00, 0x90, 64, 100, 0x83, 0x60, 0x80, 60, 0, 0x00, 0x80, 64, 0, 0x00, 0x90, 67, 90, 0x81, 0x70, 0x80, 67, 0);
        return header.Concat(tempo).Concat(notes).ToArray();
    }

    /// <summary>
    /// Without the sample beside the program the seed is an empty array, so the "ogg" target still
    /// gets one input.
    /// </summary>
    private static byte[] SmallOgg()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "fuzz-seeds", "sine440_mono.ogg");
        return File.Exists(path) ? File.ReadAllBytes(path) : Array.Empty<byte>();
    }

    /// <summary>
    /// A TrueType font of three glyphs (empty, a square, and a composite of the square) mapping "A" and "B",
    /// built table by table so the seed stays a few hundred bytes.
    /// </summary>
    public static byte[] TinyFont()
    {
        // Big-endian, as TrueType requires. The casts keep the low 16 bits, so negative values
        // come out in two's complement: -800 becomes FC E0.
        static byte[] U16(params int[] v) => v.SelectMany(x => new[] { (byte)(x >> 8), (byte)x }).ToArray();
        static byte[] U32(uint v) => new[] { (byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v };
        var square = U16(1, 100, 0, 900, 700, 3, 0).Concat(new byte[] { 1, 1, 1, 1 })
            .Concat(U16(100, 800, 0, -800)).Concat(U16(0, 700, 0, -700)).ToArray();
        // A contour count of 0xFFFF, that is -1, marks a composite; it uses glyph 1 shifted by 10
        // units in x.
        var composite = U16(0xFFFF, 100, 0, 900, 700, 0x0002, 1).Concat(new byte[] { 10, 0 }).ToArray();
        var glyf = square.Concat(composite).ToArray();
        // Sorted by tag in ordinal order, as the font's table directory must be. In "cmap" the
        // delta 1 - 'A' maps 'A' to glyph 1 and 'B' to glyph 2. "loca" stores halved offsets, so
        // glyph lengths must be even: 34 and 16 bytes give 0, 0, 17, 25, and the equal first pair
        // makes glyph 0 empty.
        var tables = new SortedDictionary<string, byte[]>(StringComparer.Ordinal)
        {
            ["cmap"] = U16(0, 1, 3, 1, 0, 12, 4, 32, 0, 4, 4, 1, 0, 'B', 0xFFFF, 0, 'A', 0xFFFF, 1 - 'A', 1, 0, 0),
            ["glyf"] = glyf,
            ["head"] = U16(1, 0, 0, 0, 0, 0).Concat(U32(0x5F0F3CF5)).Concat(U16(0, 1000)).Concat(new byte[16]).Concat(U16(0, 0, 900, 700, 0, 8, 2, 0, 0)).ToArray(),
            ["hhea"] = U16(1, 0, 800, -200, 0, 1000, 0, 0, 900, 1, 0, 0, 0, 0, 0, 0, 0, 3),
            ["hmtx"] = U16(500, 0, 1000, 100, 1000, 100),
            ["loca"] = U16(0, 0, square.Length / 2, glyf.Length / 2),
            ["maxp"] = U16(0, 0x5000, 3),
        };
        // The search fields depend on the table count: for 7 tables the largest power of two is 4,
        // giving 4 × 16 = 64, its exponent 2, and 7 × 16 - 64 = 48. The fixed 64 and 2 hold for 4
        // to 7 tables.
        var directory = new List<byte>(U32(0x00010000).Concat(U16(tables.Count, 64, 2, tables.Count * 16 - 64)));
        var body = new List<byte>();
        // Table data starts after the 12-byte header and 16 bytes per directory entry: 12 + 16 × 7
        // = 124.
        var offset = 12 + 16 * tables.Count;
        foreach (var (tag, data) in tables)
        {
            directory.AddRange(Encoding.ASCII.GetBytes(tag));
            directory.AddRange(U32(0));
            // Must be taken before the data is appended: "cmap" sits at 124 and has 44 bytes, so
            // "glyf" starts at 168.
            directory.AddRange(U32((uint)(offset + body.Count)));
            directory.AddRange(U32((uint)data.Length));
            // The directory keeps the true length while the body is padded to a multiple of four:
            // "glyf" is listed with 50 bytes but takes 52, so "head" starts at 220.
            body.AddRange(data);
            while (body.Count % 4 != 0) body.Add(0);
        }
        return directory.Concat(body).ToArray();
    }
}
