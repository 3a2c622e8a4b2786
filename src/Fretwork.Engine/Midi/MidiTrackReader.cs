/*
 * Decodes a track chunk in one forward pass into a MidiTrack whose events keep file order. Each
 * round of the loop in Read takes a delta time and a status, then handles a meta event, a
 * system-exclusive event or a channel message. The tick total and the running status carry over
 * between rounds. Malformed input ends the whole read with a MidiFileException.
 */
namespace Fretwork.Engine.Midi;

/// <summary>Reads the events of one track chunk: running status, meta and system-exclusive events.</summary>
internal static class MidiTrackReader
{
    private const byte MetaStatus = 0xFF;
    private const byte SysExStatus = 0xF0;
    private const byte SysExContinuation = 0xF7;
    private const byte MetaEndOfTrack = 0x2F;
    private const byte MetaTempo = 0x51;

    public static MidiTrack Read(MidiByteReader chunk, int trackIndex)
    {
        var events = new List<MidiEvent>();
        long ticks = 0;
        byte runningStatus = 0;
        try
        {
            while (!chunk.AtEnd)
            {
                var delta = chunk.ReadVariableLength();
                // Deltas add up to absolute time: 10, 0, 5 put events at ticks 10, 10 and 15.
                ticks += delta;
                // Only peeked, because under running status this byte is already data: in 90 3C 40
                // 00 3E 40 the second event reuses 90 and 3E must stay unread for ReadDataByte.
                var status = chunk.PeekByte();
                if (status >= 0x80) chunk.ReadByte();
                else if (runningStatus == 0) throw new MidiFileException("Data byte without a status byte");
                else status = runningStatus;

                if (status == MetaStatus)
                {
                    runningStatus = 0;
                    var type = chunk.ReadByte();
                    if (type >= 0x80) throw new MidiFileException($"Bad meta event type 0x{type:X2}");
                    var length = chunk.ReadVariableLength();
                    var data = chunk.Slice(length);
                    if (type == MetaTempo)
                    {
                        if (length != 3) throw new MidiFileException($"Tempo event of {length} bytes");
                        // Big-endian 24-bit value, relying on left-to-right evaluation: 07 A1 20
                        // gives 500000, or 120 quarter notes a minute.
                        var microseconds = (data.ReadByte() << 16) | (data.ReadByte() << 8) | data.ReadByte();
                        if (microseconds == 0) throw new MidiFileException("Tempo of 0 microseconds per quarter note");
                        events.Add(new MidiEvent(ticks, delta, MidiEventKind.Tempo, status, type, 0, microseconds));
                        continue;
                    }
                    events.Add(new MidiEvent(ticks, delta, MidiEventKind.Other, status, type, 0, 0));
                    if (type == MetaEndOfTrack) break;
                    continue;
                }

                if (status == SysExStatus || status == SysExContinuation)
                {
                    runningStatus = 0;
                    chunk.Skip(chunk.ReadVariableLength());
                    events.Add(new MidiEvent(ticks, delta, MidiEventKind.Other, status, 0, 0, 0));
                    continue;
                }

                // F0, F7 and FF were handled above, so this rejects F1 to F6 and F8 to FE.
                if (status >= 0xF0) throw new MidiFileException($"Status 0x{status:X2} does not belong in a file");

                runningStatus = status;
                var data1 = ReadDataByte(chunk);
                var kind = status & 0xF0;
                // Program change and channel pressure carry one data byte; reading a second would
                // swallow the next event's delta.
                var data2 = kind is 0xC0 or 0xD0 ? (byte)0 : ReadDataByte(chunk);
                // A note-on with velocity 0 counts as a note-off, so 90 3C 00 ends note 3C.
                var eventKind = kind switch
                {
                    0x90 when data2 > 0 => MidiEventKind.NoteOn,
                    0x90 or 0x80 => MidiEventKind.NoteOff,
                    _ => MidiEventKind.Other,
                };
                events.Add(new MidiEvent(ticks, delta, eventKind, status, data1, data2, 0));
            }
        }
        catch (MidiFileException e)
        {
            // Rethrown to add the track and the position reading had reached.
            throw new MidiFileException($"Track {trackIndex}, byte {chunk.Position}: {e.Message}");
        }
        return new MidiTrack(events);
    }

    private static byte ReadDataByte(MidiByteReader chunk)
    {
        var b = chunk.ReadByte();
        if (b >= 0x80) throw new MidiFileException($"Status byte 0x{b:X2} where a data byte belongs");
        return b;
    }
}
