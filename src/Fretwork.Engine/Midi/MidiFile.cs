namespace Fretwork.Engine.Midi;

/// <summary>
/// A Standard MIDI File (formats 0, 1 and 2) read from bytes: its tracks with every event and its tick
/// time. Every length and count in the file is checked against the bytes that are really there; a file
/// that cannot be read raises <see cref="MidiFileException"/> and nothing else.
/// </summary>
public sealed class MidiFile
{
    private MidiFile(int format, int ticksPerQuarterNote, IReadOnlyList<MidiTrack> tracks)
    {
        Format = format;
        TicksPerQuarterNote = ticksPerQuarterNote;
        Tracks = tracks;
    }

    public int Format { get; }
    public int TicksPerQuarterNote { get; }
    public IReadOnlyList<MidiTrack> Tracks { get; }

    public static MidiFile Read(byte[] bytes)
    {
        if (bytes == null) throw new MidiFileException("No MIDI data");
        var reader = new MidiByteReader(bytes);
        if (reader.Remaining < 8 || reader.ReadTag() != "MThd") throw new MidiFileException("Not a Standard MIDI File: no MThd header");
        var headerLength = reader.ReadUInt32();
        if (headerLength < 6 || headerLength > reader.Remaining) throw new MidiFileException($"Bad header length {headerLength}");
        var headerEnd = reader.Position + (int)headerLength;
        var format = reader.ReadUInt16();
        var trackCount = reader.ReadUInt16();
        var division = reader.ReadUInt16();
        reader.Position = headerEnd;

        if (format > 2) throw new MidiFileException($"Unknown MIDI file format {format}");
        if (format == 0 && trackCount != 1) throw new MidiFileException($"A format 0 file holds one track, not {trackCount}");
        if ((division & 0x8000) != 0) throw new MidiFileException("SMPTE time division is not supported");
        if (division == 0) throw new MidiFileException("Time division of 0 ticks per quarter note");

        var tracks = new List<MidiTrack>(trackCount);
        while (tracks.Count < trackCount)
        {
            if (reader.Remaining < 8) throw new MidiFileException($"The file declares {trackCount} tracks but holds {tracks.Count}");
            var tag = reader.ReadTag();
            var length = reader.ReadUInt32();
            if (length > reader.Remaining) throw new MidiFileException($"Chunk '{tag}' of {length} bytes runs past the end of the file");
            var chunk = reader.Slice((int)length);
            // Chunks of other types may appear between tracks and are skipped.
            if (tag == "MTrk") tracks.Add(MidiTrackReader.Read(chunk, tracks.Count));
        }
        return new MidiFile(format, division, tracks);
    }
}

/// <summary>The events of one track, in file order.</summary>
public sealed class MidiTrack
{
    public MidiTrack(IReadOnlyList<MidiEvent> events) => Events = events;

    public IReadOnlyList<MidiEvent> Events { get; }
}
