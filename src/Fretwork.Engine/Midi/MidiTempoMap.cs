namespace Fretwork.Engine.Midi;

/// <summary>
/// Converts tick times to seconds and samples by the tempo in force over each stretch of ticks: the
/// ticks before a tempo event are timed with the tempo before it. 120 beats per minute until the first
/// tempo event. Conversions are exact integer arithmetic, so a time in samples is rounded once.
/// </summary>
public sealed class MidiTempoMap
{
    public const int DefaultMicrosecondsPerQuarterNote = 500000;

    private readonly int ticksPerQuarterNote;
    private readonly List<Segment> segments = new();

    // Each segment starts at a tempo change; Elapsed is the sum of ticks × microseconds-per-quarter before it.
    private readonly record struct Segment(long StartTick, int MicrosecondsPerQuarterNote, Int128 Elapsed);

    public MidiTempoMap(int ticksPerQuarterNote, IEnumerable<(long Tick, int MicrosecondsPerQuarterNote)> tempoChanges)
    {
        if (ticksPerQuarterNote <= 0) throw new ArgumentOutOfRangeException(nameof(ticksPerQuarterNote));
        this.ticksPerQuarterNote = ticksPerQuarterNote;
        segments.Add(new Segment(0, DefaultMicrosecondsPerQuarterNote, 0));
        foreach (var (tick, tempo) in tempoChanges.OrderBy(c => c.Tick))
        {
            var last = segments[^1];
            var elapsed = last.Elapsed + (Int128)(tick - last.StartTick) * last.MicrosecondsPerQuarterNote;
            if (tick == last.StartTick) segments[^1] = last with { MicrosecondsPerQuarterNote = tempo };
            else segments.Add(new Segment(tick, tempo, elapsed));
        }
    }

    /// <summary>
    /// The tempo map that times a track: in formats 0 and 1 the tempo events of every track apply to all
    /// of them; in format 2 each track is a sequence of its own.
    /// </summary>
    public static MidiTempoMap ForTrack(MidiFile file, int trackIndex)
    {
        var sources = file.Format == 2 ? new[] { file.Tracks[trackIndex] } : file.Tracks;
        var changes = sources.SelectMany(t => t.Events)
            .Where(e => e.Kind == MidiEventKind.Tempo)
            .Select(e => (e.AbsoluteTicks, e.MicrosecondsPerQuarterNote));
        return new MidiTempoMap(file.TicksPerQuarterNote, changes);
    }

    public double TicksToSeconds(long ticks) => (double)MicrosecondTicks(ticks) / ((double)ticksPerQuarterNote * 1_000_000);

    /// <summary>The time of a tick in whole samples, rounded toward zero.</summary>
    public long TicksToSamples(long ticks, int sampleRate) =>
        (long)(MicrosecondTicks(ticks) * sampleRate / ((Int128)ticksPerQuarterNote * 1_000_000));

    private Int128 MicrosecondTicks(long ticks)
    {
        // The last segment starting at or before the tick.
        int lo = 0, hi = segments.Count - 1;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) / 2;
            if (segments[mid].StartTick <= ticks) lo = mid;
            else hi = mid - 1;
        }
        var s = segments[lo];
        return s.Elapsed + (Int128)(ticks - s.StartTick) * s.MicrosecondsPerQuarterNote;
    }
}
