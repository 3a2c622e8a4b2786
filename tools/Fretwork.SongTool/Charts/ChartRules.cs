namespace Fretwork.SongTool.Charts;

/// <summary>
/// What a difficulty keeps of the lead and how close notes may come. Gaps are in seconds: a lane
/// is struck again only after <see cref="LaneGap"/> (or <see cref="AfterLongGap"/> after a long
/// note's end), and consecutive entries are at least <see cref="EntryGap"/> apart.
/// </summary>
public sealed record ChartRules(string Suffix, double BeatGrid, bool Chords, double LaneGap, double EntryGap, double AfterLongGap)
{
    public const int Lanes = 4;

    /// <summary>Note numbers that the game's string table reads as strings 0 to 3.</summary>
    public static readonly int[] LaneNotes = { 48, 49, 50, 51 };

    /// <summary>Every lead note; chords and long notes as played.</summary>
    public static readonly ChartRules Hard = new("hard", 0.5, true, 0.18, 0.12, 0.15);

    /// <summary>Notes on the beat and every held note; chords become their top note.</summary>
    public static readonly ChartRules Medium = new("medium", 1.0, false, 0.30, 0.28, 0.20);

    /// <summary>Notes on the strong beats (one and three) and held notes on a beat.</summary>
    public static readonly ChartRules Light = new("light", 2.0, false, 0.60, 0.55, 0.30);

    public static IReadOnlyList<ChartRules> All => new[] { Light, Medium, Hard };
}
