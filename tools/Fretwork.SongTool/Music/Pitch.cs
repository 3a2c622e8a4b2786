namespace Fretwork.SongTool.Music;

/// <summary>Note names ("E4", "F#3", "Bb4") to MIDI note numbers, C4 = 60.</summary>
public static class Pitch
{
    private static readonly Dictionary<char, int> Steps = new() { ['C'] = 0, ['D'] = 2, ['E'] = 4, ['F'] = 5, ['G'] = 7, ['A'] = 9, ['B'] = 11 };

    public static int Parse(string name)
    {
        if (string.IsNullOrEmpty(name) || !Steps.TryGetValue(char.ToUpperInvariant(name[0]), out int step))
            throw new FormatException($"Not a note name: '{name}'.");
        int i = 1;
        while (i < name.Length && (name[i] == '#' || name[i] == 'b'))
            step += name[i++] == '#' ? 1 : -1;
        if (!int.TryParse(name.AsSpan(i), out int octave))
            throw new FormatException($"Note name without octave: '{name}'.");
        return (octave + 1) * 12 + step;
    }

    /// <summary>The root's pitch class of a chord symbol ("Em", "F#", "Bb5").</summary>
    public static int RootClass(string chord)
    {
        int length = chord.Length > 1 && (chord[1] == '#' || chord[1] == 'b') ? 2 : 1;
        return ((Parse(chord[..length] + "0") - 12) % 12 + 12) % 12;
    }

    /// <summary>Minor when the symbol's quality starts with "m" (but not "maj").</summary>
    public static bool IsMinor(string chord)
    {
        int length = chord.Length > 1 && (chord[1] == '#' || chord[1] == 'b') ? 2 : 1;
        var quality = chord[length..];
        return quality.StartsWith('m') && !quality.StartsWith("maj");
    }
}
