namespace Fretwork.SampleTool.Sounds;

/// <summary>Note names as the sound files use them: letter, "h" for a sharp, octave (MIDI 60 = C4).</summary>
public static class NoteNames
{
    private static readonly string[] PitchClasses = { "C", "Ch", "D", "Dh", "E", "F", "Fh", "G", "Gh", "A", "Ah", "B" };

    public static string FromMidi(int key) => PitchClasses[key % 12] + (key / 12 - 1);

    /// <summary>The MIDI key of a note name such as "Fh4", or null when the name is not a note.</summary>
    public static int? ToMidi(string name)
    {
        if (name.Length < 2) return null;
        int split = name.Length - 1;
        while (split > 0 && char.IsDigit(name[split - 1])) split--;
        if (split == 0 || split == name.Length || !int.TryParse(name[split..], out int octave)) return null;
        int pitchClass = Array.IndexOf(PitchClasses, name[..split]);
        if (pitchClass < 0) return null;
        return (octave + 1) * 12 + pitchClass;
    }

    public static double Frequency(int key) => 440.0 * Math.Pow(2, (key - 69) / 12.0);
}
