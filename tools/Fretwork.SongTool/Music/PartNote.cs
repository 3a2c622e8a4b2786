namespace Fretwork.SongTool.Music;

/// <summary>
/// A note of one instrument, in beats from the song start. <see cref="EarlySamples"/> starts the
/// note that much before its beat, so that a sample with a slow start is heard on the beat.
/// </summary>
public readonly record struct PartNote(int Channel, int Key, int Velocity, double Beat, double Beats)
{
    public int EarlySamples { get; init; }
}
