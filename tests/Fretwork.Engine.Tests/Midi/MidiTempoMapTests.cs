/*
 * Checks the conversion from MIDI ticks to seconds and samples through tempo changes, file formats
 * and long runs of small deltas. Files are built with SmfBuilder and read by MidiFile, so the map
 * works on real parsed tracks. Expected samples are worked out by hand from the tempo and the
 * sample rate.
 */
using Fretwork.Engine.Midi;
using Fretwork.Tests.Midi;

namespace Fretwork.Engine.Tests.Midi;

public class MidiTempoMapTests
{
    private const int Rate = 48000;

    /// <summary>
    /// Gives the sample position of each note-on in a track, timed by the map that belongs to that
    /// track.
    /// </summary>
    private static long[] NoteOnSamples(MidiFile file, int track) =>
        file.Tracks[track].Events.Where(e => e.Kind == MidiEventKind.NoteOn)
            .Select(e => MidiTempoMap.ForTrack(file, track).TicksToSamples(e.AbsoluteTicks, Rate)).ToArray();

    /// <summary>
    /// No tempo is set at the start, so the default of 500,000 microseconds per quarter applies up
    /// to tick 960. Using the later tempo for the whole track would put the first note at 48000
    /// instead of 24000.
    /// </summary>
    [Fact]
    public void TicksBeforeATempoChangeKeepTheTempoBeforeIt()
    {
        // 120 bpm for two beats, then 60 bpm: the beats fall at 0.5, 1.0 and then 2.0 s.
        var smf = new SmfBuilder(ticksPerQuarterNote: 480);
        smf.Track().On(480, 60).Off(10, 60).Tempo(470, 1_000_000).On(0, 62).Off(10, 62).On(470, 64).Off(10, 64).End();
        var file = MidiFile.Read(smf.ToBytes());

        Assert.Equal(new long[] { 24000, 48000, 96000 }, NoteOnSamples(file, 0));
        Assert.Equal(2.0, MidiTempoMap.ForTrack(file, 0).TicksToSeconds(1440), 12);
    }

    /// <summary>
    /// 960 ticks are two quarters. In format 1 the first track's 0.75 s per quarter gives 1.5 s, or
    /// 72000 samples. In format 2 tracks are independent, so the second keeps the default 0.5 s:
    /// 48000 samples.
    /// </summary>
    [Fact]
    public void TempoOfTheFirstTrackTimesEveryTrackExceptInFormatTwo()
    {
        foreach (var (format, expected) in new[] { (1, 72000L), (2, 48000L) })
        {
            var smf = new SmfBuilder(ticksPerQuarterNote: 480, format: format);
            smf.Track().Tempo(0, 750000).End();
            smf.Track().On(960, 60).Off(1, 60).End();
            Assert.Equal(new[] { expected }, NoteOnSamples(MidiFile.Read(smf.ToBytes()), 1));
        }
    }

    [Fact]
    public void ManySmallDeltasLandOnTheSameSampleAsOneLargeDelta()
    {
        // 7 ticks at 480 per quarter and 44.1 kHz are 321.5625 samples: rounding each delta would drift.
        var many = new SmfBuilder(ticksPerQuarterNote: 480);
        var track = many.Track().Tempo(0, 500000);
        // Control changes only carry the time forward: 2000 times 7 ticks puts the note at tick
        // 14000, as in the other file. Rounding each delta to 322 samples would give 644000, which
        // is 875 too many.
        for (var i = 0; i < 2000; i++) track.Raw(7, 0xB0, 7, 100);
        track.On(0, 60).End();
        var one = new SmfBuilder(ticksPerQuarterNote: 480);
        one.Track().Tempo(0, 500000).On(14000, 60).End();

        long At(SmfBuilder b)
        {
            var file = MidiFile.Read(b.ToBytes());
            var on = file.Tracks[0].Events.Single(e => e.Kind == MidiEventKind.NoteOn);
            return MidiTempoMap.ForTrack(file, 0).TicksToSamples(on.AbsoluteTicks, 44100);
        }

        Assert.Equal(643125, At(one));
        Assert.Equal(At(one), At(many));
    }
}
