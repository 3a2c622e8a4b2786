/*
 * Holds hand-picked fingerings that ChordLibrary prefers to the best result of its search. Each
 * text is read by Voicing.Parse and must pass the playing and chord-tone rules, or the whole build
 * throws.
 */
namespace Fretwork.ChordTool;

/// <summary>The open shapes every chord book starts with; they come first where they exist.</summary>
public static class OpenShapes
{
    /// <summary>
    /// A key is the keynote followed by the kind's name, as "A" + "m" gives "Am", and must match
    /// their spelling exactly; an unmatched key is simply not used. Frets run from the lowest
    /// string, parted by single spaces, with X for a string left out.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> ByChord = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["C"] = "X 3 2 0 1 0", ["C7"] = "X 3 2 3 1 0", ["Cmaj7"] = "X 3 2 0 0 0", ["Cadd9"] = "X 3 2 0 3 0",
        ["D"] = "X X 0 2 3 2", ["Dm"] = "X X 0 2 3 1", ["D7"] = "X X 0 2 1 2", ["Dm7"] = "X X 0 2 1 1",
        ["Dmaj7"] = "X X 0 2 2 2", ["Dsus2"] = "X X 0 2 3 0", ["Dsus4"] = "X X 0 2 3 3", ["D5"] = "X X 0 2 3 X",
        ["E"] = "0 2 2 1 0 0", ["Em"] = "0 2 2 0 0 0", ["E7"] = "0 2 0 1 0 0", ["Em7"] = "0 2 0 0 0 0",
        ["Emaj7"] = "0 2 1 1 0 0", ["Esus4"] = "0 2 2 2 0 0", ["E7sus4"] = "0 2 0 2 0 0", ["E5"] = "0 2 2 X X X",
        ["Eadd9"] = "0 2 2 1 0 2", ["Em6"] = "0 2 2 0 2 0", ["E6"] = "0 2 2 1 2 0",
        ["F"] = "1 3 3 2 1 1", ["Fmaj7"] = "X X 3 2 1 0",
        ["G"] = "3 2 0 0 0 3", ["G7"] = "3 2 0 0 0 1", ["G6"] = "3 2 0 0 0 0", ["Gmaj7"] = "3 2 0 0 0 2",
        ["A"] = "X 0 2 2 2 0", ["Am"] = "X 0 2 2 1 0", ["A7"] = "X 0 2 0 2 0", ["Am7"] = "X 0 2 0 1 0",
        ["Amaj7"] = "X 0 2 1 2 0", ["Asus2"] = "X 0 2 2 0 0", ["Asus4"] = "X 0 2 2 3 0", ["A5"] = "X 0 2 2 X X",
        ["A7sus4"] = "X 0 2 0 3 0", ["A6"] = "X 0 2 2 2 2", ["Am6"] = "X 0 2 2 1 2",
        ["B7"] = "X 2 1 2 0 2",
    };
}
