/*
 * Gathers tempo changes, a time signature and an on/off pair per chart note as events at absolute
 * ticks, sorts them, then stores each as its distance from the one before. The track is built in
 * full first, because its byte count precedes it in the file. The entries must carry ticks from
 * the same TempoMap that is passed in, or notes and tempo drift apart.
 */
using Fretwork.SongTool.Music;

namespace Fretwork.SongTool.Charts;

/// <summary>
/// Writes a chart as a Standard MIDI File of format 0: one track holding the tempo map and the
/// chart notes on channel 1. At one tick, tempo comes first, then note-offs, then note-ons.
/// </summary>
public static class MidiFileWriter
{
    private const int Velocity = 100;

    public static byte[] Write(IEnumerable<ChartEntry> entries, TempoMap tempo)
    {
        var events = new List<(long Tick, int Order, byte[] Bytes)>();
        foreach (var change in tempo.Changes)
        {
            // The tempo fills three bytes, high byte first, so it must stay below 2^24; 500000
            // becomes 07 A1 20.
            int us = change.MicrosecondsPerQuarter;
            events.Add((tempo.Ticks(change.Beat), 0, new byte[] { 0xFF, 0x51, 0x03, (byte)(us >> 16), (byte)(us >> 8), (byte)us }));
        }
        events.Add((0, 0, new byte[] { 0xFF, 0x58, 0x04, 0x04, 0x02, 0x18, 0x08 }));
        foreach (var note in entries.SelectMany(e => e.Notes))
        {
            byte key = (byte)ChartRules.LaneNotes[note.Lane];
            // With releases sorted first, a lane can end one note and strike the next on the same
            // tick. OffTick must be later than Tick, or a release would precede its own attack.
            events.Add((note.OffTick, 1, new byte[] { 0x80, key, 0 }));
            events.Add((note.Tick, 2, new byte[] { 0x90, key, Velocity }));
        }
        var ordered = events.Select((e, i) => (e, i)).OrderBy(x => x.e.Tick).ThenBy(x => x.e.Order).ThenBy(x => x.i).Select(x => x.e).ToList();

        var track = new List<byte>();
        long now = 0;
        foreach (var (tick, _, bytes) in ordered)
        {
            WriteVariableLength(track, tick - now);
            track.AddRange(bytes);
            now = tick;
        }
        WriteVariableLength(track, 0);
        track.AddRange(new byte[] { 0xFF, 0x2F, 0x00 });

        var file = new List<byte>();
        file.AddRange("MThd"u8.ToArray());
        AddBigEndian(file, 6, 4);
        AddBigEndian(file, 0, 2);
        AddBigEndian(file, 1, 2);
        AddBigEndian(file, TempoMap.TicksPerQuarter, 2);
        file.AddRange("MTrk"u8.ToArray());
        AddBigEndian(file, track.Count, 4);
        file.AddRange(track);
        return file.ToArray();
    }

    private static void WriteVariableLength(List<byte> output, long value)
    {
        if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), "Events out of order.");
        // Seven-bit groups go in low first and come off the stack high first, with the top bit set
        // on all but the last: 200 becomes 81 48.
        var groups = new Stack<byte>();
        groups.Push((byte)(value & 0x7F));
        while ((value >>= 7) > 0) groups.Push((byte)(0x80 | (value & 0x7F)));
        output.AddRange(groups);
    }

    private static void AddBigEndian(List<byte> output, long value, int bytes)
    {
        for (int i = bytes - 1; i >= 0; i--) output.Add((byte)(value >> (8 * i)));
    }
}
