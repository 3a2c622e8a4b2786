/*
 * Checks that the MIDI reader turns well-formed bytes into the right events and rejects broken
 * ones with MidiFileException alone. Valid files come from SmfBuilder, while the broken ones are
 * put together byte by byte from small header and track helpers. A final test damages a valid file
 * at random, to reach faults that the list of known cases does not name.
 */
using Fretwork.Engine.Midi;
using Fretwork.Tests.Midi;

namespace Fretwork.Engine.Tests.Midi;

public class MidiFileTests
{
    /// <summary>
    /// Running status lets an event leave out its status byte and reuse the last one. A system
    /// exclusive event cancels it, so the bytes 62, 0 after one have no meaning. In the second file
    /// a full note-off follows instead. Ticks are running sums of the deltas: 0, 10, 15, 20, 20,
    /// 27, 27.
    /// </summary>
    [Fact]
    public void ReadsEventsWithRunningStatusMetaAndSysEx()
    {
        var smf = new SmfBuilder(ticksPerQuarterNote: 96);
        smf.Track()
            .Text(0, "lead")
            .On(10, 60)
            .Raw(5, 62, 90)                        // running status: another note-on
            .Raw(5, 60, 0)                         // running status, velocity 0: a note-off
            .Raw(0, 0xF0, 3, 0x7E, 0x01, 0xF7)     // system exclusive
            .Raw(7, 62, 0)                         // a data byte after sysex has no status to run on...
            .End();
        // ...so that file is broken; the same without the sysex reads.
        Assert.Throws<MidiFileException>(() => MidiFile.Read(smf.ToBytes()));

        smf = new SmfBuilder(ticksPerQuarterNote: 96);
        smf.Track().Text(0, "lead").On(10, 60).Raw(5, 62, 90).Raw(5, 60, 0).Raw(0, 0xF0, 2, 0x7E, 0xF7).Off(7, 62).End();
        var file = MidiFile.Read(smf.ToBytes());

        Assert.Equal((0, 96), (file.Format, file.TicksPerQuarterNote));
        var events = file.Tracks.Single().Events;
        // Text, system exclusive and end-of-track events are kept in the list as Other, so they
        // count when events are picked by index.
        Assert.Equal(
            new[] { MidiEventKind.Other, MidiEventKind.NoteOn, MidiEventKind.NoteOn, MidiEventKind.NoteOff, MidiEventKind.Other, MidiEventKind.NoteOff, MidiEventKind.Other },
            events.Select(e => e.Kind));
        Assert.Equal(new long[] { 0, 10, 15, 20, 20, 27, 27 }, events.Select(e => e.AbsoluteTicks));
        Assert.Equal(new[] { 60, 62, 60 }, events.Skip(1).Take(3).Select(e => e.NoteNumber));
    }

    /// <summary>
    /// Format 0 is left out because it allows only one track. The note-off is the second event of
    /// the second track, at 0 + 480 ticks.
    /// </summary>
    [Fact]
    public void ReadsEveryTrackOfEachFormatAndSkipsForeignChunks()
    {
        foreach (var format in new[] { 1, 2 })
        {
            var smf = new SmfBuilder(format: format);
            smf.Track().Tempo(0, 600000).End();
            smf.Track().On(0, 50).Off(480, 50).End();
            var bytes = smf.ToBytes().ToList();
            // A chunk of an unknown type between the header and the first track.
            bytes.InsertRange(14, "XFIH"u8.ToArray().Concat(SmfBuilder.UInt32(3)).Concat(new byte[] { 1, 2, 3 }));

            var file = MidiFile.Read(bytes.ToArray());
            Assert.Equal(format, file.Format);
            Assert.Equal(2, file.Tracks.Count);
            Assert.Equal(600000, file.Tracks[0].Events[0].MicrosecondsPerQuarterNote);
            Assert.Equal(480, file.Tracks[1].Events[1].AbsoluteTicks);
        }
    }

    /// <summary>
    /// Each entry pairs a short description with the bytes of one broken file. The description only
    /// labels the case when it fails.
    /// </summary>
    public static IEnumerable<object[]> BrokenFiles()
    {
        // The length argument changes only the declared length; six bytes of data follow whatever
        // it says. All numbers are big-endian, so a division of 480 becomes 0x01, 0xE0.
        byte[] Header(int format, int tracks, int division, int length = 6) =>
            "MThd"u8.ToArray().Concat(SmfBuilder.UInt32(length)).Concat(new[] { (byte)0, (byte)format, (byte)0, (byte)tracks, (byte)(division >> 8), (byte)division }).ToArray();
        byte[] Track(params byte[] body) => "MTrk"u8.ToArray().Concat(SmfBuilder.UInt32(body.Length)).Concat(body).ToArray();
        byte[] File(byte[] header, params byte[][] chunks) => header.Concat(chunks.SelectMany(c => c)).ToArray();
        // A delta of zero and an end-of-track event: the smallest complete track body. It keeps
        // the track valid where the fault lies in the header or in the chunks.
        var end = new byte[] { 0, 0xFF, 0x2F, 0 };

        yield return new object[] { "empty", Array.Empty<byte>() };
        yield return new object[] { "not a MIDI file", "RIFF...."u8.ToArray() };
        yield return new object[] { "header length below 6", Header(0, 1, 480, 4) };
        yield return new object[] { "header cut short", Header(0, 1, 480)[..10] };
        yield return new object[] { "format 3", File(Header(3, 1, 480), Track(end)) };
        yield return new object[] { "format 0 with two tracks", File(Header(0, 2, 480), Track(end), Track(end)) };
        // A set top bit in the division means SMPTE frames instead of ticks per quarter note, and
        // the reader refuses such files.
        yield return new object[] { "SMPTE division", File(Header(0, 1, 0xE728), Track(end)) };
        yield return new object[] { "division 0", File(Header(0, 1, 0), Track(end)) };
        yield return new object[] { "fewer tracks than declared", File(Header(1, 2, 480), Track(end)) };
        yield return new object[] { "track length past the end", File(Header(0, 1, 480), "MTrk"u8.ToArray().Concat(SmfBuilder.UInt32(100)).Concat(end).ToArray()) };
        // A set high bit says that another byte follows. Variable-length numbers may take four
        // bytes at most, and here the fourth still asks for a fifth.
        yield return new object[] { "delta of five bytes", File(Header(0, 1, 480), Track(0x81, 0x81, 0x81, 0x81, 0x01, 0x90, 60, 100)) };
        yield return new object[] { "data byte first", File(Header(0, 1, 480), Track(0, 60, 100)) };
        yield return new object[] { "note-on cut short", File(Header(0, 1, 480), Track(0, 0x90, 60)) };
        // Data bytes stay below 0x80, so the second 0x90 cannot be a note number.
        yield return new object[] { "status where data belongs", File(Header(0, 1, 480), Track(0, 0x90, 0x90, 100)) };
        yield return new object[] { "meta length past the track", File(Header(0, 1, 480), Track(0, 0xFF, 0x01, 20, 65)) };
        // A tempo is always three bytes long. The declared length of 2 matches the data here, so
        // checking only that the data fits the track would not catch it.
        yield return new object[] { "tempo of two bytes", File(Header(0, 1, 480), Track(0, 0xFF, 0x51, 2, 7, 0xA1)) };
        yield return new object[] { "tempo of zero", File(Header(0, 1, 480), Track(0, 0xFF, 0x51, 3, 0, 0, 0)) };
        yield return new object[] { "sysex length past the track", File(Header(0, 1, 480), Track(0, 0xF0, 9, 1)) };
        yield return new object[] { "real-time status in a file", File(Header(0, 1, 480), Track(0, 0xF8)) };
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void BrokenFilesFailWithTheReadersOwnError(string what, byte[] bytes)
    {
        var e = Assert.Throws<MidiFileException>(() => MidiFile.Read(bytes));
        Assert.False(string.IsNullOrEmpty(e.Message), what);
    }

    /// <summary>
    /// Reading damaged bytes may succeed or throw MidiFileException, and both are accepted. Any
    /// other exception, such as an index out of range, escapes the catch and fails the test.
    /// </summary>
    [Fact]
    public void DamagedBytesNeverFailWithAnyOtherError()
    {
        var smf = new SmfBuilder(format: 1);
        smf.Track().Tempo(0, 500000).Text(0, "conductor").End();
        var notes = smf.Track();
        // Mixes notes, system exclusive events and deltas of one and two bytes, so that damage can
        // strike many kinds of field. A delta of 120 fits in one byte; pitches run from 48 to 60.
        for (var i = 0; i < 40; i++) notes.On(i == 0 ? 0 : 60, 48 + i % 13).Raw(0, 0xF0, 2, 1, 0xF7).Off(120, 48 + i % 13);
        notes.End();
        var valid = smf.ToBytes();

        // A fixed seed repeats the same damage in every run, so a failure can be reproduced.
        var random = new Random(1234);
        for (var run = 0; run < 3000; run++)
        {
            // Damages a copy, because each round must start from the valid file and not from the
            // damage of earlier rounds.
            var bytes = (byte[])valid.Clone();
            var damage = 1 + random.Next(4);
            for (var d = 0; d < damage; d++) bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
            // About one file in four is also cut at a random length, which may be zero.
            if (random.Next(4) == 0) bytes = bytes[..random.Next(bytes.Length)];
            try
            {
                MidiFile.Read(bytes);
            }
            catch (MidiFileException)
            {
            }
        }
    }
}
