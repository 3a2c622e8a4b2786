/*
 * Turns the bytes of a MIDI file into a list of note events and a list of tempo changes, each
 * entry stamped with its tick and its time in seconds. Read walks the bytes once with a single
 * cursor that its local functions share and advance, so the order of the calls is the order of the
 * fields in the file. Notes works afterwards on the stored events and joins each press to its
 * release.
 */
namespace Fretwork.Game.Tests.RhythmGame.Songs;

/// <summary>
/// A plain reading of a Standard MIDI File for checking charts: the first track's note events with
/// times from the tempo in force before each event (every delta is converted with the tempo that
/// was current when it started). Written apart from the game's reader on purpose.
/// </summary>
public sealed class ChartFile
{
    public sealed record NoteEvent(bool On, int Key, long Tick, double Seconds);
    public sealed record ChartNote(int Key, double Seconds, double Length);
    public sealed record TempoChange(long Tick, double Seconds, double BeatsPerMinute);

    public int TicksPerQuarter { get; private init; }
    public List<NoteEvent> Events { get; } = new();
    public List<TempoChange> Tempos { get; } = new();

    /// <summary>Note-ons paired with the next note-off of the same key, in file order.</summary>
    public List<ChartNote> Notes()
    {
        // A working copy: each release is taken out once it is used, while Events stays as it was
        // read.
        var offs = Events.Where(e => !e.On).ToList();
        var notes = new List<ChartNote>();
        foreach (var on in Events.Where(e => e.On))
        {
            // The lists are in time order, so the first match is the earliest free release. With
            // key 48 pressed at ticks 0 and 480 and released at 480 and 960, the first press takes
            // 480 and the second is left with 960. A press without a release gets length 0.
            var off = offs.FirstOrDefault(o => o.Key == on.Key && o.Tick >= on.Tick);
            if (off != null) offs.Remove(off);
            notes.Add(new ChartNote(on.Key, on.Seconds, off == null ? 0 : off.Seconds - on.Seconds));
        }
        return notes;
    }

    public static ChartFile Read(byte[] bytes)
    {
        int p = 0;
        string Tag() { var t = System.Text.Encoding.ASCII.GetString(bytes, p, 4); p += 4; return t; }
        // Big-endian: the bytes 0x01 0xE0 give 1 * 256 + 224 = 480.
        int Int(int count) { int v = 0; for (int i = 0; i < count; i++) v = v << 8 | bytes[p++]; return v; }
        // Seven bits per byte, with the top bit set on all but the last: 0x81 0x48 gives 1 * 128 +
        // 72 = 200.
        long VariableLength() { long v = 0; byte b; do { b = bytes[p++]; v = v << 7 | (uint)(b & 0x7F); } while ((b & 0x80) != 0); return v; }

        if (Tag() != "MThd") throw new FormatException("not a Standard MIDI File");
        int headerLength = Int(4);
        int headerEnd = p + headerLength;
        Int(2);
        Int(2);
        int division = Int(2);
        if ((division & 0x8000) != 0) throw new FormatException("SMPTE time is not used by charts");
        // Jumps to the declared end, so a header longer than the three fields read here is skipped
        // whole.
        p = headerEnd;
        var file = new ChartFile { TicksPerQuarter = division };
        if (Tag() != "MTrk") throw new FormatException("first chunk is not a track");
        // The left operand is taken before Int moves the cursor, so the 4 stands for the length
        // field itself.
        int end = p + 4 + Int(4);

        long tick = 0;
        // Until a tempo event comes, a quarter note lasts 0.5 s, which is 120 beats per minute.
        double seconds = 0, secondsPerTick = 0.5 / division;
        int status = 0;
        file.Tempos.Add(new TempoChange(0, 0, 120));
        while (p < end)
        {
            long delta = VariableLength();
            tick += delta;
            // Done before the event is looked at, so a tempo event changes the deltas after it and
            // not its own.
            seconds += delta * secondsPerTick;
            // Running status: a byte with a clear top bit is already data, and the previous status
            // still applies.
            if ((bytes[p] & 0x80) != 0) status = bytes[p++];
            if (status == 0xFF)
            {
                int type = bytes[p++];
                int length = (int)VariableLength();
                if (type == 0x51)
                {
                    // Microseconds per quarter note in three bytes: 500000 gives 60e6 / 500000 =
                    // 120 beats per minute.
                    int us = bytes[p] << 16 | bytes[p + 1] << 8 | bytes[p + 2];
                    secondsPerTick = us / 1e6 / division;
                    // A tempo at tick 0 replaces the default entry, so the list still starts with
                    // the one in force at tick 0.
                    if (tick == 0) file.Tempos.Clear();
                    file.Tempos.Add(new TempoChange(tick, seconds, 60e6 / us));
                }
                p += length;
                status = 0;
                if (type == 0x2F) break;
                continue;
            }
            if (status is 0xF0 or 0xF7) { p += (int)VariableLength(); status = 0; continue; }
            int command = status & 0xF0;
            int data1 = bytes[p++];
            // Program change and channel pressure carry one data byte; reading two would put the
            // cursor out of step.
            int data2 = command is 0xC0 or 0xD0 ? 0 : bytes[p++];
            // A note-on with velocity 0 counts as a release and falls to the branch below.
            if (command == 0x90 && data2 > 0) file.Events.Add(new NoteEvent(true, data1, tick, seconds));
            else if (command == 0x80 || command == 0x90) file.Events.Add(new NoteEvent(false, data1, tick, seconds));
        }
        return file;
    }
}
