namespace Fretwork.ChordTool;

/// <summary>
/// Every one-hand voicing of a chord up to <see cref="HighestFret"/>, ranked as a player would reach for
/// them: full, low and open shapes first, then movable barre shapes.
/// </summary>
public static class FingeringSearch
{
    public const int HighestFret = 14;

    public static List<Voicing> Find(int root, ChordKind kind)
    {
        var minStrings = kind.Required.Length <= 2 ? 3 : 4;
        var choices = Enumerable.Range(0, 6).Select(s => FretsFor(s, root, kind)).ToArray();
        var found = new List<Voicing>();
        var frets = new int[6];
        void Walk(int s)
        {
            if (s == 6)
            {
                var v = new Voicing((int[])frets.Clone());
                if (v.SoundingCount >= minStrings && v.IsPlayable() && v.Sounds(root, kind)) found.Add(v);
                return;
            }
            foreach (var f in choices[s])
            {
                frets[s] = f;
                Walk(s + 1);
            }
        }
        Walk(0);
        return found.OrderByDescending(v => Score(v, kind)).ThenBy(v => v.Text, StringComparer.Ordinal).ToList();
    }

    /// <summary>Left out, or any fret whose note the chord allows.</summary>
    private static List<int> FretsFor(int s, int root, ChordKind kind)
    {
        var list = new List<int> { Voicing.Muted };
        for (var f = 0; f <= HighestFret; f++)
            if (kind.Allows(Voicing.Mod(Voicing.OpenStrings[s] + f - root))) list.Add(f);
        return list;
    }

    public static double Score(Voicing v, ChordKind kind)
    {
        var score = 6.0 * v.SoundingCount;
        score -= 2.5 * v.MinFretted;
        score -= v.Fingers();
        if (v.HasOpenString) score += v.MaxFretted <= 3 ? 2 : -12;
        score -= 8 * InnerStrings(v).Count(s => v.Frets[s] == 0 && FrettedBothSides(v, s));
        score -= 8 * InnerStrings(v).Count(s => v.Frets[s] < 0);
        if (v.LowestString <= 1) score += 3;
        // A power chord is meant to leave the treble strings out; any other chord should ring up to the top.
        if (kind.Required.Length > 2) score -= 5 * (5 - v.Sounding.Last());
        else score -= 8 * v.InnerMutedCount();
        var intervals = v.Sounding.Select(s => Voicing.Mod(v.Pitch(s) - v.Pitch(v.LowestString))).ToList();
        score += 2 * kind.Optional.Count(intervals.Contains);
        if (intervals.Count(i => i == 0) >= 2) score += 1;
        score -= 0.5 * (v.MaxFretted - v.MinFretted);
        return score;
    }

    private static IEnumerable<int> InnerStrings(Voicing v)
    {
        var sounding = v.Sounding.ToArray();
        return Enumerable.Range(sounding[0] + 1, Math.Max(0, sounding[^1] - sounding[0] - 1));
    }

    private static bool FrettedBothSides(Voicing v, int s) =>
        v.Frets.Take(s).Any(f => f > 0) && v.Frets.Skip(s + 1).Any(f => f > 0);

    /// <summary>A second voicing elsewhere on the neck: a movable shape at least three frets from the first.</summary>
    public static Voicing Alternative(List<Voicing> ranked, Voicing first)
    {
        int Position(Voicing v) => v.HasOpenString ? 0 : v.MinFretted;
        var firstPosition = Position(first);
        return ranked.FirstOrDefault(v => !v.HasOpenString && Math.Abs(Position(v) - firstPosition) >= 3)
               ?? ranked.FirstOrDefault(v => Math.Abs(Position(v) - firstPosition) >= 2 && v.Text != first.Text)
               ?? ranked.FirstOrDefault(v => v.Text != first.Text);
    }
}
