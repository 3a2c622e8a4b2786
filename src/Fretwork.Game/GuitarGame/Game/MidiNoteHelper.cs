namespace GuitarGame.Game;

/// <summary>Names of the MIDI note numbers of a piano's range (21 "A0" to 108 "C8").</summary>
public static class MidiNoteHelper
{
    public const int LowestNote = 21;
    public const int HighestNote = 108;

    private static readonly string[] PitchClasses = { "C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B" };

    public static readonly IReadOnlyDictionary<int, string> midiSounds = BuildTable();

    /// <summary>The note's name; a number outside 21..108 is a caller error.</summary>
    public static string GetSoundName(int soundId)
    {
        if (!midiSounds.TryGetValue(soundId, out var name))
            throw new ArgumentOutOfRangeException(nameof(soundId), soundId, "No sound name for this MIDI note");
        return name;
    }

    private static Dictionary<int, string> BuildTable()
    {
        var table = new Dictionary<int, string>();
        for (var note = LowestNote; note <= HighestNote; note++)
            table[note] = PitchClasses[note % 12] + (note / 12 - 1);
        return table;
    }
}
