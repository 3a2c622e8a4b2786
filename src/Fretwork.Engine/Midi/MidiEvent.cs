namespace Fretwork.Engine.Midi;

public enum MidiEventKind
{
    /// <summary>A note-on with a velocity above 0.</summary>
    NoteOn,

    /// <summary>A note-off, or a note-on with velocity 0.</summary>
    NoteOff,

    /// <summary>A set-tempo meta event.</summary>
    Tempo,

    /// <summary>Any other channel, meta or system-exclusive event.</summary>
    Other,
}

/// <summary>
/// One event of a track with its tick time. <see cref="Status"/> is the status byte (0xFF for meta
/// events, 0xF0/0xF7 for system exclusive); <see cref="Data1"/> and <see cref="Data2"/> are the channel
/// data bytes, or the meta type in <see cref="Data1"/>.
/// </summary>
public readonly record struct MidiEvent(long AbsoluteTicks, int DeltaTicks, MidiEventKind Kind, byte Status, byte Data1, byte Data2, int MicrosecondsPerQuarterNote)
{
    public int Channel => Status < 0xF0 ? Status & 0x0F : -1;

    /// <summary>The note number of a note-on or note-off.</summary>
    public int NoteNumber => Data1;

    public int Velocity => Data2;

    public bool IsMeta => Status == 0xFF;

    public int MetaType => IsMeta ? Data1 : -1;
}
