using Fretwork.Engine;
using Fretwork.Engine.Midi;

namespace GuitarGame.Game;

/// <summary>
/// Reads a song's chart: the note events of the first track of a Standard MIDI File become single
/// notes, long notes and chords, each with its hit time, entry time, length, string and index.
/// Event times follow the file's tempo map and are counted in whole samples of the audio output.
/// </summary>
public class MidiController
{
    public const float CHORD_QUANTIZATION = 0.02f;
    public const string LoadFailedMessage = "Midi Failed to Load!";

    private readonly int sampleRate;
    private MidiFile midiFile;
    private List<TimedEvent> firstTrack;
    private List<Note> noteList = new();
    private float noteLongThreshold = 0.8f;

    private readonly record struct TimedEvent(MidiEventKind Kind, int NoteNumber, long Samples);

    public MidiController() : this(Runtime.Current?.Audio.SampleRate ?? Fretwork.Engine.Audio.AudioMixer.DefaultSampleRate)
    {
    }

    public MidiController(int sampleRate) => this.sampleRate = sampleRate;

    public MidiFile MidiFile => midiFile;

    /// <summary>
    /// The whole chart of the file at the resource path. The file is read on the first call and kept; a
    /// later path is ignored. A missing or invalid file is logged and gives none, so the caller can leave
    /// the song; a file without notes gives an empty chart.
    /// </summary>
    public List<Note> GetMidiData(string midiFilePath, float noteLongThreshold)
    {
        this.noteLongThreshold = noteLongThreshold;
        return midiFile != null || Open(midiFilePath) ? BuildChart() : null;
    }

    /// <summary>Reads a chart from bytes already in memory (the same rules as a packaged file).</summary>
    public List<Note> GetMidiData(byte[] midiBytes, float noteLongThreshold)
    {
        this.noteLongThreshold = noteLongThreshold;
        return midiFile != null || Open(midiBytes, "(bytes)") ? BuildChart() : null;
    }

    private List<Note> BuildChart()
    {
        InitNoteList();
        noteList = GetListWithChords(noteList);
        for (var i = 0; i < noteList.Count; i++) noteList[i].Index = i;
        return noteList;
    }

    private bool Open(string midiFilePath)
    {
        var asset = Runtime.Current.Resources.LoadText(midiFilePath);
        if (asset == null)
        {
            Log.Error(LoadFailedMessage + " " + midiFilePath + " not found");
            return false;
        }
        return Open(asset.Bytes, midiFilePath);
    }

    private bool Open(byte[] bytes, string name)
    {
        try
        {
            var file = MidiFile.Read(bytes);
            if (file.Tracks.Count == 0) throw new MidiFileException("The file holds no track");
            var tempo = MidiTempoMap.ForTrack(file, 0);
            firstTrack = file.Tracks[0].Events
                .Select(e => new TimedEvent(e.Kind, e.NoteNumber, tempo.TicksToSamples(e.AbsoluteTicks, sampleRate)))
                .ToList();
            midiFile = file;
            return true;
        }
        catch (MidiFileException e)
        {
            Log.Error(LoadFailedMessage + " " + name + ": " + e.Message);
            return false;
        }
    }

    /// <summary>Pairs note-ons with note-offs and makes one note per note-on, in file order.</summary>
    public void InitNoteList()
    {
        noteList = new List<Note>();
        if (firstTrack == null) return;
        var offs = firstTrack.Where(e => e.Kind == MidiEventKind.NoteOff).ToList();
        var dropped = 0;
        foreach (var on in firstTrack)
        {
            if (on.Kind != MidiEventKind.NoteOn) continue;
            // The first remaining note-off of the same number ends the note, wherever it lies;
            // a note-on that none ends is a tap.
            var length = 0f;
            var off = offs.FindIndex(e => e.NoteNumber == on.NoteNumber);
            if (off >= 0)
            {
                length = getTimeFromDeltaTime(offs[off].Samples - on.Samples);
                offs.RemoveAt(off);
            }
            if (!IsOnPlayField(on.NoteNumber))
            {
                dropped++;
                continue;
            }
            var t = getTimeFromDeltaTime(on.Samples);
            noteList.Add(GetNote(on.NoteNumber, t - GameModel.FALLING_TIME_DOTS, t, length));
        }
        if (dropped > 0) Log.Warning("Chart notes outside the four strings dropped: " + dropped);
    }

    /// <summary>Notes 55 and 59 name strings beyond the four of the play field.</summary>
    private static bool IsOnPlayField(int keyNote) => keyNote != 55 && keyNote != 59;

    public Note GetNote(int keyNote, float startTime, float endTime, float noteLength)
    {
        Note note = noteLength >= noteLongThreshold ? new NoteLong() : new NoteSingle();
        note.StringId = StringOf(keyNote);
        note.StartTime = startTime;
        note.EndTime = endTime;
        note.NoteLength = noteLength;
        return note;
    }

    /// <summary>The string a MIDI note number falls on.</summary>
    public static int StringOf(int keyNote) => keyNote switch
    {
        49 => 1,
        50 => 2,
        51 => 3,
        55 => -1,
        59 => 4,
        60 => 2,
        _ => 0,
    };

    /// <summary>
    /// Groups notes whose hit times lie within <see cref="CHORD_QUANTIZATION"/> of the first note of
    /// their group into one chord; every other note stays an entry of its own.
    /// </summary>
    public List<Note> GetListWithChords(List<Note> notes)
    {
        var result = new List<Note>();
        var count = notes.Count;
        if (count == 0)
        {
            Log.Info("notes: 0");
            return result;
        }
        Log.Info("notes: " + count + " lastNote: " + notes[count - 1].EndTime);
        var i = 0;
        while (i < count)
        {
            var first = notes[i];
            if (i == count - 1) result.Add(first);
            Chord chord = null;
            while (i + 1 < count)
            {
                var next = notes[i + 1];
                if (MathF.Abs(first.EndTime - next.EndTime) > CHORD_QUANTIZATION)
                {
                    result.Add(chord ?? first);
                    break;
                }
                if (chord == null)
                {
                    chord = new Chord { StartTime = first.StartTime, EndTime = first.EndTime };
                    AddPart(chord, first, first);
                }
                AddPart(chord, first, next);
                i++;
                if (i == count - 1)
                {
                    Log.Warning("Last note is chord");
                    result.Add(chord);
                    chord = null;
                }
            }
            i++;
        }
        Log.Info("newNotes: " + result.Count + " lastNote: " + result[^1].EndTime);
        return result;
    }

    /// <summary>A part of the kind of the group's first note, with the times and string of the note it is made for.</summary>
    private static void AddPart(Chord chord, Note first, Note note)
    {
        switch (first)
        {
            case NoteJumpStart:
                chord.AddNote(Fill(new ChordPartNoteJumpStart(chord) { NoteLength = note.NoteLength }, note));
                break;
            case NoteLong:
                chord.AddNote(Fill(new ChordPartNoteLong(chord) { NoteLength = note.NoteLength }, note));
                break;
            case NoteJumpEnd:
                chord.AddNote(Fill(new ChordPartNoteJumpEnd(chord), note));
                break;
            default:
                chord.AddNote(Fill(new ChordPartNote(chord), note));
                break;
        }
    }

    private static T Fill<T>(T part, Note source) where T : Note
    {
        part.StringId = source.StringId;
        part.StartTime = source.StartTime;
        part.EndTime = source.EndTime;
        return part;
    }

    public float getTimeFromDeltaTime(long deltaTime) => (float)((double)deltaTime / sampleRate);
}
