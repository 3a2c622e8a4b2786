namespace Fretwork.SongTool.Music;

/// <summary>
/// Beats (quarter notes) to seconds, ticks and samples for a song whose tempo changes at whole beats.
/// Every tempo used divides 6000, so one tick at 480 per quarter is a whole number of samples at
/// 48 kHz and every note of a chart lands on an exact sample of the rendered audio.
/// </summary>
public sealed class TempoMap
{
    public const int TicksPerQuarter = 480;
    public const int SampleRate = 48000;

    public readonly record struct Change(double Beat, int BeatsPerMinute)
    {
        public int MicrosecondsPerQuarter => 60_000_000 / BeatsPerMinute;
    }

    private readonly List<Change> changes = new();

    public TempoMap(int beatsPerMinute) => Add(0, beatsPerMinute);

    public IReadOnlyList<Change> Changes => changes;

    public TempoMap Add(double beat, int beatsPerMinute)
    {
        if (60_000_000 % beatsPerMinute != 0 || SampleRate * 60 % (beatsPerMinute * TicksPerQuarter) != 0)
            throw new ArgumentException($"{beatsPerMinute} BPM does not give whole samples per tick.");
        if (changes.Count > 0 && beat <= changes[^1].Beat)
            throw new ArgumentException("Tempo changes must come in beat order.");
        changes.Add(new Change(beat, beatsPerMinute));
        return this;
    }

    public int TempoAt(double beat) => changes.Last(c => c.Beat <= beat).BeatsPerMinute;

    public long Ticks(double beat) => (long)Math.Round(beat * TicksPerQuarter);

    /// <summary>Whole samples from the song start to <paramref name="beat"/> (exact for beats on the tick grid).</summary>
    public long Samples(double beat)
    {
        long ticks = Ticks(beat);
        long samples = 0;
        for (int i = 0; i < changes.Count; i++)
        {
            long from = Ticks(changes[i].Beat);
            if (ticks <= from) break;
            long to = i + 1 < changes.Count ? Math.Min(ticks, Ticks(changes[i + 1].Beat)) : ticks;
            samples += (to - from) * SamplesPerTick(changes[i].BeatsPerMinute);
        }
        return samples;
    }

    public double Seconds(double beat) => (double)Samples(beat) / SampleRate;

    public static long SamplesPerTick(int beatsPerMinute) => SampleRate * 60L / (beatsPerMinute * TicksPerQuarter);
}
