namespace Fretwork.ChordTool;

/// <summary>One library entry: keynote, kind, variant number and frets (lowest string first).</summary>
public sealed record LibraryChord(string Keynote, string Name, int Derivation, Voicing Voicing);

/// <summary>Builds the library: every keynote × every kind, the common shape first, then one elsewhere on the neck.</summary>
public static class ChordLibrary
{
    /// <summary>Keynotes with the spelling a chord chart uses, and their pitch class.</summary>
    public static readonly (string Name, int PitchClass)[] Keynotes =
    {
        ("C", 0), ("C#", 1), ("D", 2), ("Eb", 3), ("E", 4), ("F", 5),
        ("F#", 6), ("G", 7), ("Ab", 8), ("A", 9), ("Bb", 10), ("B", 11),
    };

    public static List<LibraryChord> Build()
    {
        var chords = new List<LibraryChord>();
        foreach (var (keynote, root) in Keynotes)
            foreach (var kind in ChordKind.All)
            {
                var ranked = FingeringSearch.Find(root, kind);
                var first = FirstVoicing(keynote, root, kind, ranked);
                var second = FingeringSearch.Alternative(ranked, first)
                             ?? throw new InvalidOperationException($"{keynote}{kind.Name}: no second voicing");
                chords.Add(new LibraryChord(keynote, kind.Name, 1, first));
                chords.Add(new LibraryChord(keynote, kind.Name, 2, second));
            }
        return chords;
    }

    private static Voicing FirstVoicing(string keynote, int root, ChordKind kind, List<Voicing> ranked)
    {
        if (OpenShapes.ByChord.TryGetValue(keynote + kind.Name, out var text))
        {
            var shape = Voicing.Parse(text);
            if (!shape.IsPlayable() || !shape.Sounds(root, kind))
                throw new InvalidOperationException($"{keynote}{kind.Name}: the open shape {text} breaks the voicing rules");
            return shape;
        }
        return ranked.Count > 0 ? ranked[0] : throw new InvalidOperationException($"{keynote}{kind.Name}: no voicing found");
    }
}
