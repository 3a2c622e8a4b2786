namespace Fretwork.SongTool.Charts;

/// <summary>One note of a chart: a lane (string) struck at a tick and released at another.</summary>
public sealed record ChartNote(long Tick, long OffTick, double Seconds, double Length, int Lane, bool IsLong);

/// <summary>A chart entry: the notes struck together (one, or several for a chord) and the lead pitch they came from.</summary>
public sealed record ChartEntry(IReadOnlyList<ChartNote> Notes, int Pitch)
{
    public double Seconds => Notes[0].Seconds;
}
