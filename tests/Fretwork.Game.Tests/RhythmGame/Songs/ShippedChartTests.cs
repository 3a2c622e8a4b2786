/*
 * Measures the packaged charts, as ChartFile reads them, against limits per difficulty and against
 * each other. One test goes through every song for a difficulty and checks strings, note lengths,
 * the gaps on each string, chord sizes and density. The other takes one song and compares its
 * three charts by their note times.
 */
namespace Fretwork.Game.Tests.RhythmGame.Songs;

/// <summary>The packaged charts are fair to play: real strings, room between notes, easier charts thinner.</summary>
public class ShippedChartTests
{
    // Note numbers that the chart reader puts on strings 0 to 3.
    private static readonly int[] LaneNotes = { 48, 49, 50, 51 };

    public static TheoryData<string, double, double, double> Limits => new()
    {
        // difficulty, shortest gap on one string (s), most entries in any 2 s, most notes in one chord
        { "light", 0.6, 3, 1 },
        { "medium", 0.3, 6, 1 },
        { "hard", 0.18, 10, 3 },
    };

    [Theory]
    [MemberData(nameof(Limits))]
    public void NotesKeepPlayableGapsAndDensity(string difficulty, double laneGap, double perTwoSeconds, double chordSize)
    {
        foreach (var song in ShippedSongs.All())
        {
            var chart = ShippedSongs.Chart(song, difficulty);
            var notes = chart.Notes();
            Assert.All(notes, n => Assert.Contains(n.Key, LaneNotes));
            // Equal counts leave no spare release, and the length check below catches a press that
            // found none, since Notes gives it length 0.
            Assert.Equal(chart.Events.Count(e => e.On), chart.Events.Count(e => !e.On));
            Assert.All(notes, n => Assert.True(n.Length > 0, $"{song.Title} {difficulty}: note at {n.Seconds:0.000} s has no length"));
            Assert.True(notes[0].Seconds >= 1.3, $"{song.Title} {difficulty}: the first note comes before a note can fall from the top");

            foreach (var lane in notes.GroupBy(n => n.Key))
            {
                var onLane = lane.OrderBy(n => n.Seconds).ToList();
                for (int i = 1; i < onLane.Count; i++)
                {
                    var (previous, next) = (onLane[i - 1], onLane[i]);
                    // After a long note the room is counted from its end, after a short one from
                    // its start. On light, a short note at 10.0 s and the next at 10.5 s leave 0.5
                    // s, less than the 0.6 s needed; a long note from 10.0 s to 11.0 s with the
                    // next at 11.2 s leaves 0.2 s, enough for the 0.15 s used there.
                    double free = next.Seconds - (previous.Length >= song.NoteLongThreshold ? previous.Seconds + previous.Length : previous.Seconds);
                    double needed = previous.Length >= song.NoteLongThreshold ? 0.15 : laneGap;
                    // The small allowance keeps rounding in the sums of seconds from failing a gap
                    // that is exactly at the limit.
                    Assert.True(free >= needed - 1e-6, $"{song.Title} {difficulty}: string {lane.Key - 48} struck again {free:0.000} s after {previous.Seconds:0.000} s");
                }
            }

            // Notes that fall on the same millisecond count as one entry, that is, one chord.
            var entries = notes.GroupBy(n => Math.Round(n.Seconds, 3)).OrderBy(g => g.Key).ToList();
            // Besides the size limit, a chord may not use the same string twice.
            Assert.All(entries, e => Assert.True(e.Count() <= chordSize && e.Select(n => n.Key).Distinct().Count() == e.Count(),
                $"{song.Title} {difficulty}: {e.Count()} notes at {e.Key:0.000} s"));
            for (int i = 0; i < entries.Count; i++)
            {
                // The window includes its first entry and leaves out one exactly 2 s later.
                // Starting at each entry is enough, because the fullest window can be moved to
                // begin at an entry without losing any.
                int within = entries.Skip(i).TakeWhile(e => e.Key < entries[i].Key + 2).Count();
                Assert.True(within <= perTwoSeconds, $"{song.Title} {difficulty}: {within} entries in the 2 s from {entries[i].Key:0.000} s");
            }
        }
    }

    [Theory]
    [MemberData(nameof(ShippedSongs.Ids), MemberType = typeof(ShippedSongs))]
    public void EasierChartsAreThinnedCopiesOfTheHardOne(int songId)
    {
        var song = ShippedSongs.Get(songId);
        // Rounding lets times summed from different deltas match across charts, and the set keeps
        // one time per chord, so the counts below are entries and not notes.
        var times = ShippedSongs.ChartSuffixes.ToDictionary(d => d, d => ShippedSongs.Chart(song, d).Notes().Select(n => Math.Round(n.Seconds, 4)).ToHashSet());
        // The first argument is the larger set: each medium time must also occur in the hard
        // chart.
        Assert.Subset(times["hard"], times["medium"]);
        Assert.Subset(times["hard"], times["light"]);
        Assert.True(times["light"].Count < times["medium"].Count && times["medium"].Count < times["hard"].Count,
            $"light {times["light"].Count}, medium {times["medium"].Count}, hard {times["hard"].Count} entries");
        var lengths = ShippedSongs.ChartSuffixes.Select(d => ShippedSongs.Chart(song, d).Notes().Count(n => n.Length >= song.NoteLongThreshold)).ToList();
        Assert.All(lengths, count => Assert.True(count > 0, "every chart has long notes"));
        // Unrounded times are fit for grouping here: notes on the same tick have zero deltas
        // between them and so carry the identical value.
        Assert.Contains(ShippedSongs.Chart(song, "hard").Notes().GroupBy(n => n.Seconds), g => g.Count() > 1);
    }
}
