namespace Fretwork.SongTool.Music;

/// <summary>
/// One event of the lead guitar: a single note or a double stop/chord, placed in beats.
/// <see cref="Held"/> notes ring for their whole value and become long notes of the charts.
/// </summary>
public sealed record LeadNote(double Beat, double Beats, double SoundingBeats, IReadOnlyList<int> Pitches, bool Held, int Velocity)
{
    public int Top => Pitches.Max();
    public bool IsChord => Pitches.Count > 1;
}
