namespace Fretwork.ChordTool;

/// <summary>
/// Six frets from the lowest string (E2) to the highest (E4), -1 for a string left out, and the
/// rules a one-hand voicing follows.
/// </summary>
public sealed class Voicing
{
    public const int Muted = -1;
    public const int MaxSpan = 4;
    public const int MaxFingers = 4;

    /// <summary>Open strings as semitones above C0: E2 A2 D3 G3 B3 E4.</summary>
    public static readonly int[] OpenStrings = { 28, 33, 38, 43, 47, 52 };

    public Voicing(int[] frets) => Frets = frets;

    public int[] Frets { get; }

    public IEnumerable<int> Sounding => Enumerable.Range(0, 6).Where(i => Frets[i] >= 0);

    public int Pitch(int s) => OpenStrings[s] + Frets[s];

    public int LowestString => Sounding.First();

    public int SoundingCount => Sounding.Count();

    public bool HasOpenString => Frets.Any(f => f == 0);

    /// <summary>Lowest fretted fret (0 when nothing is fretted).</summary>
    public int MinFretted => Frets.Where(f => f > 0).DefaultIfEmpty(0).Min();

    public int MaxFretted => Frets.Where(f => f > 0).DefaultIfEmpty(0).Max();

    /// <summary>
    /// Fingers needed: for each fret used, one finger per run of neighbouring strings at that fret,
    /// where strings fretted higher may lie inside the run (a barre presses under them) but open or
    /// left-out strings and strings fretted lower break it.
    /// </summary>
    public int Fingers()
    {
        var count = 0;
        foreach (var fret in Frets.Where(f => f > 0).Distinct())
        {
            var inRun = false;
            for (var s = 0; s < 6; s++)
            {
                var f = Frets[s];
                if (f == fret)
                {
                    if (!inRun) count++;
                    inRun = true;
                }
                else if (f < fret) inRun = false;
            }
        }
        return count;
    }

    /// <summary>Strings left out between the lowest and the highest sounding string (a finger damps them).</summary>
    public int InnerMutedCount()
    {
        var s = Sounding.ToArray();
        return s.Length == 0 ? 0 : s[^1] - s[0] + 1 - s.Length;
    }

    public bool IsPlayable() =>
        SoundingCount > 0 && MaxFretted - MinFretted < MaxSpan && Fingers() <= MaxFingers && InnerMutedCount() <= 1;

    /// <summary>True when the voicing sounds the chord: root lowest, only chord tones, every defining tone present.</summary>
    public bool Sounds(int root, ChordKind kind)
    {
        if (SoundingCount == 0 || Mod(Pitch(LowestString) - root) != 0) return false;
        var intervals = Sounding.Select(s => Mod(Pitch(s) - root)).ToHashSet();
        return intervals.All(kind.Allows) && kind.Required.All(intervals.Contains);
    }

    public string Text => string.Join(' ', Frets.Select(f => f < 0 ? "X" : f.ToString()));

    public override string ToString() => Text;

    public static Voicing Parse(string text) =>
        new(text.Split(' ').Select(t => t is "X" or "x" ? Muted : int.Parse(t)).ToArray());

    public static int Mod(int x) => ((x % 12) + 12) % 12;
}
