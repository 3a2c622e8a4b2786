/*
 * Feeds small MIDI files built in memory to MidiController and checks the chart it returns:
 * grouping into chords, long and single notes, times, string numbers and entry numbers. A few
 * tests go on to play the returned notes, hitting them or letting them reach the end, to check
 * streaks, misses and the bonus mark. Read makes a new controller for each call, and Shape turns a
 * chart into one line of type names that is easy to compare. The host is there for its log, where
 * warnings and errors are looked up.
 */
using Fretwork.Engine;
using Fretwork.Tests.Midi;
using GuitarGame.Game;
using static Fretwork.Game.Tests.RhythmGame.ChartFixture;

namespace Fretwork.Game.Tests.RhythmGame;

public class MidiControllerTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// A controller holds on to the first file it reads, so each call needs a new one. The
    /// threshold is in seconds.
    /// </summary>
    private static List<Note> Read(byte[] bytes, float threshold = 0.5f) => new MidiController(48000).GetMidiData(bytes, threshold);

    /// <summary>
    /// A chord is written as its parts in brackets, other notes by type name, so both grouping and
    /// kind show in one string.
    /// </summary>
    private static string Shape(IEnumerable<Note> notes) =>
        string.Join(" ", notes.Select(n => n is Chord c ? "[" + string.Join(",", c.notesList.Select(p => p.GetType().Name)) + "]" : n.GetType().Name));

    /// <summary>
    /// The 20 ms count from the first note of the group, not from the previous one: with 1000, 1015
    /// and 1030 the third is only 15 ms after the second but 30 ms after the first, and stands
    /// alone. Exactly 20 ms still joins; 21 does not.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1000, 1020 }, "[ChordPartNote,ChordPartNote]")]
    [InlineData(new[] { 1000, 1021 }, "NoteSingle NoteSingle")]
    [InlineData(new[] { 1000, 1015, 1030 }, "[ChordPartNote,ChordPartNote] NoteSingle")]
    [InlineData(new[] { 500, 1000, 1000, 1000 }, "NoteSingle [ChordPartNote,ChordPartNote,ChordPartNote]")]
    [InlineData(new[] { 1000 }, "NoteSingle")]
    public void NotesWithin20MsOfTheFirstOfAGroupFormOneChord(int[] times, string shape)
    {
        Assert.Equal(shape, Shape(Read(Taps(times))));
    }

    [Fact]
    public void ThreeNotesTogetherAtTheEndAreOneChordWithOneWarning()
    {
        var chart = Read(Taps(200, 900, 900, 900));
        Assert.Equal(2, chart.Count);
        Assert.Equal(3, ((Chord)chart[1]).notesList.Count);
        // One warning for the whole closing chord, not one for each of its notes. The log line
        // after it counts the chord as a single entry and gives the time in seconds.
        Assert.Single(host.LogLines, l => l.Level == LogLevel.Warning && l.Text == "Last note is chord");
        Assert.Contains(host.LogLines, l => l.Text == "newNotes: 2 lastNote: 0.9");
    }

    [Fact]
    public void ChordPartsFollowTheKindOfTheFirstNoteAndKeepTheirOwnLengths()
    {
        // The first note lasts 800 ms and is long, so its 100 ms partner becomes a long part as
        // well. Further down a short first note turns an 800 ms partner into a plain part.
        var longFirst = (Chord)Read(Chart(new ChartNote(1000, 50, 800), new ChartNote(1000, 49, 100))).Single();
        Assert.Equal("[ChordPartNoteLong,ChordPartNoteLong]", Shape(new Note[] { longFirst }));
        Assert.Equal(new[] { 0.8f, 0.1f }, longFirst.notesList.Select(p => p.NoteLength));
        Assert.Equal(new[] { 2, 1 }, longFirst.notesList.Select(p => p.StringId));
        // The chord itself answers 0 for length and string; the real values have to be read from
        // its parts.
        Assert.Equal((0f, 0), (longFirst.NoteLength, longFirst.StringId));

        var shortFirst = (Chord)Read(Chart(new ChartNote(1000, 49, 100), new ChartNote(1010, 50, 800))).Single();
        Assert.Equal("[ChordPartNote,ChordPartNote]", Shape(new Note[] { shortFirst }));
        // The chord ends at its first note's time, 1.0, while the second part keeps its own 1.01.
        Assert.Equal((1f, 1.01f), (shortFirst.EndTime, shortFirst.notesList[1].EndTime));
    }

    /// <summary>
    /// The threshold itself belongs to the long side: 500 ms at 0.5 s is long, 499 ms is not.
    /// </summary>
    [Theory]
    [InlineData(500, typeof(NoteLong))]
    [InlineData(499, typeof(NoteSingle))]
    [InlineData(0, typeof(NoteSingle))]
    public void ALengthFromTheThresholdUpMakesALongNote(int lengthMs, Type kind)
    {
        var note = Read(Chart(new ChartNote(1000, 48, lengthMs))).Single();
        Assert.IsType(kind, note);
        Assert.Equal(lengthMs / 1000f, note.NoteLength, 5);
    }

    [Fact]
    public void NoteTimesAreTheNoteOnTimesAndStartOneFallingTimeEarlier()
    {
        // The falling time is a static that Read depends on, so it is set first. StartTime is
        // EndTime less this value: 2 - 1.5 gives 0.5 and 3.25 - 1.5 gives 1.75.
        GameModel.FALLING_TIME_DOTS = 1.5f;
        var chart = Read(Chart(new ChartNote(2000, 48, 100), new ChartNote(3250, 50, 600)));
        Assert.Equal(new[] { 2f, 3.25f }, chart.Select(n => n.EndTime));
        Assert.Equal(new[] { 0.5f, 1.75f }, chart.Select(n => n.StartTime));
        Assert.Equal(new[] { 0.1f, 0.6f }, chart.Select(n => n.NoteLength));
    }

    [Fact]
    public void RepeatedNoteNumbersPairWithTheirOwnNoteOffsAndAnUnendedNoteIsATap()
    {
        // With no tempo event MIDI runs at 120 beats a minute, so 500 ticks a quarter make one
        // tick 1 ms.
        var smf = new SmfBuilder(ticksPerQuarterNote: 500);
        // Times are deltas, putting the notes at 0, 200 and 1100 ms. The first two last 100 and
        // 400 ms, and only the second passes the 0.3 s threshold; the third has no note-off and
        // gets length 0.
        smf.Track().On(0, 60).Off(100, 60).On(100, 60).Off(400, 60).On(500, 60).End();
        var chart = Read(smf.ToBytes(), 0.3f);
        Assert.Equal("NoteSingle NoteLong NoteSingle", Shape(chart));
        Assert.Equal(new[] { 0.1f, 0.4f, 0f }, chart.Select(n => n.NoteLength));
    }

    /// <summary>
    /// The string is not a plain remainder of the note number: 48, 60 and 72 are all C, yet give
    /// strings 0, 2 and 0.
    /// </summary>
    [Theory]
    [InlineData(48, 0)]
    [InlineData(52, 0)]
    [InlineData(49, 1)]
    [InlineData(50, 2)]
    [InlineData(60, 2)]
    [InlineData(51, 3)]
    [InlineData(72, 0)]
    public void NoteNumbersChooseTheString(int noteNumber, int stringId)
    {
        Assert.Equal(stringId, Read(Chart(new ChartNote(1000, noteNumber, 100))).Single().StringId);
    }

    [Fact]
    public void NotesBeyondTheFourStringsAreDroppedWithAWarning()
    {
        // Numbers 55 and 59 belong to no string. Both are left out and reported together in one
        // warning.
        var chart = Read(Chart(new ChartNote(100, 55, 100), new ChartNote(300, 50, 100), new ChartNote(600, 59, 100)));
        Assert.Equal(2, chart.Single().StringId);
        Assert.Contains(host.LogLines, l => l.Level == LogLevel.Warning && l.Text == "Chart notes outside the four strings dropped: 2");
    }

    [Fact]
    public void EntriesAreNumberedInOrderAndChordPartsAnswerWithTheChordsNumber()
    {
        // Eleven taps make nine entries, as the three at 800 ms share number 7 and the last tap
        // gets 8.
        var chart = Read(Taps(100, 200, 300, 400, 500, 600, 700, 800, 800, 800, 900));
        Assert.Equal(Enumerable.Range(0, 9), chart.Select(n => n.Index));
        var chord = (Chord)chart[7];
        Assert.All(chord.notesList, p => Assert.Equal(7, p.Index));
    }

    [Fact]
    public void AChordRaisesOneStreakWhenItsLastPartIsHitAndCostsOneMiss()
    {
        var chart = Read(Taps(100, 500, 500, 500));
        var chord = (Chord)chart[1];
        var streaks = new List<int>();
        NoteAction onStreak = streaks.Add;
        // The event is static, so the handler is removed in the finally block; otherwise hits made
        // by other tests would still reach it.
        Note.OnStreak += onStreak;
        try
        {
            // The parts are hit out of order, 0, 2, 1. Two hits raise nothing and the third raises
            // one streak, whichever part it is. The values received are entry numbers: 1 for the
            // chord, then 0 for the single note.
            chord.notesList[0].Hit();
            chord.notesList[2].Hit();
            Assert.Empty(streaks);
            chord.notesList[1].Hit();
            chart[0].Hit();
            Assert.Equal(new[] { 1, 0 }, streaks);
        }
        finally
        {
            Note.OnStreak -= onStreak;
        }

        // The first part to reach the end answers true for the whole chord and the others false,
        // so the chord costs a single miss.
        Assert.Equal(new[] { true, false, false }, chord.notesList.Select(p => p.ReachEndPath()));
        Assert.True(chart[0].ReachEndPath());
        // Reset clears the hit count and lets the chord report an end once more, this time through
        // its third part.
        chord.Reset();
        Assert.Equal(0, chord.hitCounter);
        Assert.True(chord.notesList[2].ReachEndPath());
    }

    [Fact]
    public void BonusMarkReachesEveryPartAndItsDisplay()
    {
        var chord = (Chord)Read(Taps(500, 500)).Single();
        var redraws = 0;
        foreach (var part in chord.notesList) part.OnBonusChange = () => redraws++;
        chord.IsBonus = true;
        Assert.True(chord.notesList.All(p => p.IsBonus) && chord.IsBonus);
        Assert.Equal(2, redraws);
        // After its own Reset the first part no longer announces a change, so clearing the mark
        // redraws only the second part: 2 becomes 3.
        chord.notesList[0].Reset();
        chord.IsBonus = false;
        Assert.Equal(3, redraws);
    }

    [Fact]
    public void TheFileIsReadOnceAndEachCallRebuildsTheChart()
    {
        var controller = new MidiController(48000);
        var first = controller.GetMidiData(Chart(new ChartNote(100, 48, 400)), 0.5f);
        // The new bytes are ignored, as they would give two notes. The result is still the single
        // 400 ms note of the first file, now long because the threshold has dropped from 0.5 to
        // 0.3 s.
        var again = controller.GetMidiData(Taps(900, 950), 0.3f);
        Assert.IsType<NoteSingle>(first.Single());
        Assert.IsType<NoteLong>(again.Single());
        Assert.NotSame(first[0], again[0]);
    }

    [Fact]
    public void EmptyMissingAndBrokenChartsAreToldApart()
    {
        var empty = new SmfBuilder(ticksPerQuarterNote: 500);
        empty.Track().Tempo(0, 400000).End(100);
        // A readable file without notes gives an empty list, while a missing or unreadable one
        // gives null and logs one error, so callers must test for null separately.
        Assert.Empty(Read(empty.ToBytes()));

        Assert.Null(new MidiController(48000).GetMidiData("Audio/nosuchsonghard.mid", 0.5f));
        Assert.Null(Read(new byte[] { 1, 2, 3 }));
        Assert.Equal(2, host.LogLines.Count(l => l.Level == LogLevel.Error && l.Text.StartsWith(MidiController.LoadFailedMessage)));
    }

    [Fact]
    public void HitTimesFollowTempoChangesAtTheOutputSampleRate()
    {
        // Two beats at 120 bpm, then 90 bpm: notes on the beats at 0.5, 1.0, 1.6667 and 2.3333 s.
        var smf = new SmfBuilder(ticksPerQuarterNote: 480);
        // The tempo change falls on tick 960, at 1.0 s. From there 480 ticks last 0.6667 s, which
        // puts the last two notes at 1.6667 and 2.3333 s.
        smf.Track().On(480, 48).Off(60, 48).Tempo(420, 666667).On(0, 50).Off(60, 50).On(420, 48).Off(60, 48).On(420, 50).Off(60, 50).End();
        var at44k = new MidiController(44100).GetMidiData(smf.ToBytes(), 0.5f);
        // Times may differ from the exact value by one sample at 44100 Hz.
        Assert.Equal(new[] { 0.5f, 1f, 1.6666667f, 2.3333335f }, at44k.Select(n => n.EndTime).ToArray(), new FloatWithin(1f / 44100));
    }

    private sealed class FloatWithin(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;
        /// <summary>
        /// Values within the tolerance count as equal and must share a hash code, so all of them
        /// get the same one.
        /// </summary>
        public int GetHashCode(float value) => 0;
    }
}
