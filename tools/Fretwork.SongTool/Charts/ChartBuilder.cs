using Fretwork.SongTool.Music;

namespace Fretwork.SongTool.Charts;

/// <summary>
/// Turns the lead line into the chart of one difficulty. Every chart note is the attack of a lead
/// note, so it always falls on a note of the guitar track. Lanes follow the melody: among the notes
/// around it higher notes sit on higher lanes and equal notes share a lane, unless a lane is still
/// too busy, in which case the note moves to the nearest free lane in the melody's direction.
/// </summary>
public sealed class ChartBuilder
{
    private const double PhraseBeats = 8;


    private readonly TempoMap tempo;
    private readonly float longThreshold;

    public ChartBuilder(TempoMap tempo, float longThreshold)
    {
        this.tempo = tempo;
        this.longThreshold = longThreshold;
    }

    public sealed record Result(List<ChartEntry> Entries, List<double> DroppedBeats, int Moved)
    {
        /// <summary>Steps between neighbouring entries whose lane moves against the melody (up while it falls, or down while it rises), and all steps.</summary>
        public (int Against, int Steps) Contour()
        {
            int against = 0, steps = 0;
            for (int i = 1; i < Entries.Count; i++)
            {
                int lane = Entries[i].Notes.Max(n => n.Lane) - Entries[i - 1].Notes.Max(n => n.Lane);
                int pitch = Entries[i].Pitch - Entries[i - 1].Pitch;
                steps++;
                if (Math.Sign(lane) * Math.Sign(pitch) < 0) against++;
            }
            return (against, steps);
        }
    }

    public Result Build(IReadOnlyList<LeadNote> lead, ChartRules rules)
    {
        var picked = Pick(lead, rules);
        var lanes = ContourLanes(picked, lead);
        var lastOn = Enumerable.Repeat(double.NegativeInfinity, ChartRules.Lanes).ToArray();
        var lastEnd = Enumerable.Repeat(double.NegativeInfinity, ChartRules.Lanes).ToArray();
        var entries = new List<ChartEntry>();
        var dropped = new List<double>();
        int moved = 0, previousPitch = -1;
        for (int i = 0; i < picked.Count; i++)
        {
            var note = picked[i];
            double at = tempo.Seconds(note.Beat);
            double length = tempo.Seconds(note.Beat + note.SoundingBeats) - at;
            bool isLong = length >= longThreshold;
            if (isLong != note.Held)
                throw new InvalidOperationException($"Lead note at beat {note.Beat} is {(note.Held ? "held" : "picked")} but lasts {length:0.000} s against the long-note threshold {longThreshold} s.");
            int count = rules.Chords ? Math.Min(note.Pitches.Count, ChartRules.Lanes) : 1;
            int direction = previousPitch < 0 ? 0 : Math.Sign(note.Top - previousPitch);
            var set = PlaceFree(lanes[i], count, direction, at, rules, lastOn, lastEnd, out bool shifted);
            if (set == null) { dropped.Add(note.Beat); continue; }
            if (shifted) moved++;
            long on = tempo.Ticks(note.Beat), off = tempo.Ticks(note.Beat + note.SoundingBeats);
            var notes = set.Select(l => new ChartNote(on, off, at, length, l, isLong)).ToList();
            foreach (var l in set)
            {
                lastOn[l] = at;
                lastEnd[l] = isLong ? at + length : at;
            }
            entries.Add(new ChartEntry(notes, note.Top));
            previousPitch = note.Top;
        }
        return new Result(entries, dropped, moved);
    }

    /// <summary>The lead notes a difficulty plays: those on its beat grid or held, kept apart by its entry gap.</summary>
    private List<LeadNote> Pick(IReadOnlyList<LeadNote> lead, ChartRules rules)
    {
        var picked = new List<LeadNote>();
        double lastAt = double.NegativeInfinity, lastFreeAt = double.NegativeInfinity;
        foreach (var note in lead)
        {
            bool onGrid = IsOnGrid(note.Beat, rules.BeatGrid);
            bool heldOnBeat = note.Held && IsOnGrid(note.Beat, Math.Min(1.0, rules.BeatGrid));
            if (!onGrid && !heldOnBeat) continue;
            double at = tempo.Seconds(note.Beat);
            if (at - lastAt < rules.EntryGap || at < lastFreeAt) continue;
            picked.Add(note);
            lastAt = at;
            // The easier charts give a long note the player's whole attention until it ends.
            lastFreeAt = note.Held && !rules.Chords ? tempo.Seconds(note.Beat + note.SoundingBeats) + rules.AfterLongGap : double.NegativeInfinity;
        }
        return picked;
    }

    private static bool IsOnGrid(double beat, double grid)
    {
        double steps = beat / grid;
        return Math.Abs(steps - Math.Round(steps)) < 1e-9;
    }

    /// <summary>
    /// The lane each picked note's top pitch maps to among the pitches played around it (four beats
    /// either side): up to four pitches each get their own lane in order, more share the lanes evenly.
    /// Equal pitches share a lane and a higher pitch never takes a lower lane.
    /// </summary>
    private static int[] ContourLanes(List<LeadNote> picked, IReadOnlyList<LeadNote> lead)
    {
        int songLow = lead.Min(n => n.Top), songHigh = lead.Max(n => n.Top);
        var lanes = new int[picked.Count];
        for (int i = 0; i < picked.Count; i++)
        {
            var note = picked[i];
            var around = picked.Where(n => Math.Abs(n.Beat - note.Beat) <= PhraseBeats / 2).Select(n => n.Top).ToList();
            var pitches = around.Distinct().OrderBy(p => p).ToList();
            if (pitches.Count == 1)
                lanes[i] = (int)Math.Round((double)(note.Top - songLow) / Math.Max(1, songHigh - songLow) * (ChartRules.Lanes - 1));
            else if (pitches.Count <= ChartRules.Lanes)
            {
                // A few pitches are spread with a lane between steps where there is room, and sit to
                // the left for a low passage and to the right for a high one.
                double stride = Math.Min(1.5, (ChartRules.Lanes - 1.0) / (pitches.Count - 1));
                int Spread(int rank) => (int)Math.Round(rank * stride, MidpointRounding.AwayFromZero);
                double register = (pitches.Average() - songLow) / Math.Max(1, songHigh - songLow);
                int room = ChartRules.Lanes - 1 - Spread(pitches.Count - 1);
                lanes[i] = (int)Math.Round(register * room, MidpointRounding.AwayFromZero) + Spread(pitches.IndexOf(note.Top));
            }
            else
            {
                // Many pitches share the lanes by how many of the notes around lie below: each lane gets its share.
                double below = (around.Count(p => p < note.Top) + 0.5 * around.Count(p => p == note.Top)) / around.Count;
                lanes[i] = Math.Min(ChartRules.Lanes - 1, (int)(below * ChartRules.Lanes));
            }
        }
        return lanes;
    }

    /// <summary>
    /// Lanes for an entry of <paramref name="count"/> notes whose top note wants <paramref name="wanted"/>:
    /// the wanted lanes when they are free, else the nearest free ones, first in the melody's direction.
    /// </summary>
    private static int[] PlaceFree(int wanted, int count, int direction, double at, ChartRules rules, double[] lastOn, double[] lastEnd, out bool shifted)
    {
        int preferred = direction == 0 ? (wanted < ChartRules.Lanes / 2 ? 1 : -1) : direction;
        var tries = new List<int> { wanted };
        for (int step = 1; step < ChartRules.Lanes; step++)
        {
            tries.Add(wanted + step * preferred);
            tries.Add(wanted - step * preferred);
        }
        int home = Math.Clamp(wanted, count - 1, ChartRules.Lanes - 1);
        foreach (var highest in tries.Select(t => Math.Clamp(t, count - 1, ChartRules.Lanes - 1)).Distinct())
        {
            var set = Enumerable.Range(0, count).Select(k => highest - k).ToArray();
            if (set.All(l => at - lastOn[l] >= rules.LaneGap - 1e-9 && at - lastEnd[l] >= rules.AfterLongGap - 1e-9))
            {
                shifted = highest != home;
                return set;
            }
        }
        // A chord right after another may spread over the lanes that are free.
        var free = Enumerable.Range(0, ChartRules.Lanes).Where(l => at - lastOn[l] >= rules.LaneGap - 1e-9 && at - lastEnd[l] >= rules.AfterLongGap - 1e-9).ToList();
        shifted = true;
        return free.Count >= count ? free.OrderBy(l => Math.Abs(l - home)).Take(count).OrderByDescending(l => l).ToArray() : null;
    }
}
