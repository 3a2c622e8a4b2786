namespace Fretwork.ChordTool;

/// <summary>
/// A chord kind by its intervals above the root in semitones: the tones a voicing must hold and the
/// ones it may add (a fifth or ninth that extended chords often leave out).
/// </summary>
public sealed record ChordKind(string Name, int[] Required, int[] Optional)
{
    public bool Allows(int interval) => Required.Contains(interval) || Optional.Contains(interval);

    /// <summary>The kinds of the library, in the order the library lists them.</summary>
    public static readonly ChordKind[] All =
    {
        new("", new[] { 0, 4, 7 }, new int[0]),
        new("m", new[] { 0, 3, 7 }, new int[0]),
        new("5", new[] { 0, 7 }, new int[0]),
        new("6", new[] { 0, 4, 9 }, new[] { 7 }),
        new("m6", new[] { 0, 3, 9 }, new[] { 7 }),
        new("6/9", new[] { 0, 4, 9, 2 }, new[] { 7 }),
        new("7", new[] { 0, 4, 10 }, new[] { 7 }),
        new("m7", new[] { 0, 3, 10 }, new[] { 7 }),
        new("maj7", new[] { 0, 4, 11 }, new[] { 7 }),
        new("mmaj7", new[] { 0, 3, 11 }, new[] { 7 }),
        new("7sus4", new[] { 0, 5, 10 }, new[] { 7 }),
        new("sus2", new[] { 0, 2, 7 }, new int[0]),
        new("sus4", new[] { 0, 5, 7 }, new int[0]),
        new("dim", new[] { 0, 3, 6 }, new int[0]),
        new("dim7", new[] { 0, 3, 6, 9 }, new int[0]),
        new("aug", new[] { 0, 4, 8 }, new int[0]),
        new("m7b5", new[] { 0, 3, 6, 10 }, new int[0]),
        new("7b5", new[] { 0, 4, 6, 10 }, new int[0]),
        new("7#5", new[] { 0, 4, 8, 10 }, new int[0]),
        new("7b9", new[] { 0, 4, 10, 1 }, new[] { 7 }),
        new("7#9", new[] { 0, 4, 10, 3 }, new[] { 7 }),
        new("9", new[] { 0, 4, 10, 2 }, new[] { 7 }),
        new("m9", new[] { 0, 3, 10, 2 }, new[] { 7 }),
        new("maj9", new[] { 0, 4, 11, 2 }, new[] { 7 }),
        new("add9", new[] { 0, 4, 2 }, new[] { 7 }),
        new("madd9", new[] { 0, 3, 2 }, new[] { 7 }),
        // The eleventh chord as guitarists play it: the third gives way to the eleventh.
        new("11", new[] { 0, 5, 10 }, new[] { 7, 2 }),
        new("m11", new[] { 0, 3, 10, 5 }, new[] { 7, 2 }),
        new("13", new[] { 0, 4, 10, 9 }, new[] { 7, 2 }),
        new("maj13", new[] { 0, 4, 11, 9 }, new[] { 7, 2 }),
        new("7sus2", new[] { 0, 2, 10 }, new[] { 7 }),
        new("9sus4", new[] { 0, 5, 10, 2 }, new[] { 7 }),
    };
}
