/*
 * Turns a SongPlan into two audio files and a set of MIDI charts under the resources folder. Write
 * builds the tempo map and the lead once and uses them for both audio and charts, which keeps the
 * two in step. The band and the guitar are rendered to separate buffers of equal length, balanced
 * in place by Mix, and only then encoded.
 */
using Fretwork.SampleTool.Audio;
using Fretwork.SongTool.Charts;
using Fretwork.SongTool.Music;
using Fretwork.SongTool.Rendering;

namespace Fretwork.SongTool;

/// <summary>Renders one song's backing and guitar tracks and writes its three charts.</summary>
public sealed class SongWriter
{
    public const double TailSeconds = 0.6;
    private const double FadeSeconds = 1.5;
    private const double MixPeakDecibels = -1.5;
    // The lead sits just under the band, as a player would set it in a rehearsal room.
    private const double LeadToBandRms = 0.85;

    private readonly TrackRenderer renderer;
    private readonly OggEncoder encoder;
    private readonly string resources;

    public SongWriter(TrackRenderer renderer, OggEncoder encoder, string resources)
    {
        this.renderer = renderer;
        this.encoder = encoder;
        this.resources = resources;
    }

    public static string MusicFolder(string resources) => Path.Combine(resources, "Audio", "Music");
    public static string ChartPath(string resources, SongPlan song, ChartRules rules) => Path.Combine(resources, "Audio", song.ChartStem + rules.Suffix + ".mid");

    /// <summary>Writes the song's files and returns its length in seconds.</summary>
    public double Write(SongPlan song)
    {
        var tempo = song.BuildTempoMap();
        var lead = song.BuildLead();
        // For Copper Skyline, 232 beats at 120 BPM are 5,568,000 samples and the tail adds 28,800,
        // so both buffers hold 5,596,800 samples or 116.6 s.
        int total = (int)(tempo.Samples(song.TotalBeats) + (long)(TailSeconds * TempoMap.SampleRate));

        var band = renderer.Render(Arranger.Backing(song), new[]
        {
            new TrackRenderer.Channel(Arranger.DrumChannel, 0, 112, Reverb: 24),
            new TrackRenderer.Channel(Arranger.BassChannel, song.Instruments.Bass, 104, Reverb: 10),
            new TrackRenderer.Channel(Arranger.RhythmChannel, song.Instruments.Rhythm, 78, Reverb: 30, Chorus: 20),
            new TrackRenderer.Channel(Arranger.KeysChannel, song.Instruments.Keys, 64, Reverb: 50, Chorus: 30),
        }, tempo, total);
        // Each pitch of a chord becomes its own note with its own measured latency, so pitches
        // with different sample starts are still heard together. Only the audio is shifted; the
        // charts below use the unshifted beats of the lead.
        var guitar = renderer.Render(
            lead.SelectMany(n => n.Pitches.Select(p => new PartNote(Arranger.LeadChannel, p, n.Velocity, n.Beat, n.SoundingBeats)
                { EarlySamples = renderer.Latency.Samples(song.Instruments.Lead, p, n.Velocity) })),
            new[] { new TrackRenderer.Channel(Arranger.LeadChannel, song.Instruments.Lead, 110, Reverb: 12) }, tempo, total);

        // Mix overwrites both arrays, so it must run before either is encoded.
        Mix(band, guitar);
        Directory.CreateDirectory(MusicFolder(resources));
        encoder.Encode(WavWriter.ToBytes(band, TempoMap.SampleRate), Path.Combine(MusicFolder(resources), song.BackingFile + ".ogg"));
        encoder.Encode(WavWriter.ToBytes(guitar, TempoMap.SampleRate), Path.Combine(MusicFolder(resources), song.GuitarFile + ".ogg"));

        var builder = new ChartBuilder(tempo, song.NoteLongThreshold);
        double seconds = (double)total / TempoMap.SampleRate;
        Console.WriteLine($"{song.Title}: {seconds:0.0} s, tempo {string.Join(" → ", tempo.Changes.Select(c => $"{c.BeatsPerMinute} BPM at {tempo.Seconds(c.Beat):0.00} s"))}");
        foreach (var rules in ChartRules.All)
        {
            var chart = builder.Build(lead, rules);
            File.WriteAllBytes(ChartPath(resources, song, rules), MidiFileWriter.Write(chart.Entries, tempo));
            int notes = chart.Entries.Sum(e => e.Notes.Count);
            var (against, steps) = chart.Contour();
            Console.WriteLine($"  {rules.Suffix,-6} {chart.Entries.Count,4} entries, {notes,4} notes, {chart.Entries.Count(e => e.Notes.Count > 1),3} chords, " +
                              $"{chart.Entries.Count(e => e.Notes[0].IsLong),3} long, {chart.Entries.Count / seconds:0.00} entries/s, moved {chart.Moved}, dropped {chart.DroppedBeats.Count}, " +
                              $"lanes against the melody on {against} of {steps} steps" +
                              (chart.DroppedBeats.Count > 0 ? $" (beats {string.Join(", ", chart.DroppedBeats)})" : ""));
        }
        return seconds;
    }

    /// <summary>Sets the lead against the band, then scales both alike so their sum peaks at <see cref="MixPeakDecibels"/>.</summary>
    private static void Mix(float[] band, float[] guitar)
    {
        // If the band's level is 0.2 and the guitar's 0.1, the gain is 0.85 * 0.2 / 0.1 = 1.7. The
        // floor keeps the division finite when the guitar is silent.
        double gain = LeadToBandRms * Rms(band) / Math.Max(1e-9, Rms(guitar));
        float peak = 0;
        for (int i = 0; i < band.Length; i++) peak = Math.Max(peak, Math.Abs(band[i] + (float)(gain * guitar[i])));
        // -1.5 dB is a factor of about 0.841, so a summed peak of 0.8 gives a scale of about 1.05.
        // The peak is taken before the fade, which can only lower it.
        double scale = Math.Pow(10, MixPeakDecibels / 20) / peak;
        int fade = (int)(FadeSeconds * TempoMap.SampleRate);
        for (int i = 0; i < band.Length; i++)
        {
            // A half cosine over the last 72,000 samples: it starts just below 1, passes 0.5
            // halfway, and the +1 makes it reach 0 on the very last sample. At 1.5 s it is longer
            // than the tail, so it begins 0.9 s before the final beat ends.
            double envelope = i < band.Length - fade ? 1 : 0.5 + 0.5 * Math.Cos(Math.PI * (i - (band.Length - fade) + 1) / fade);
            band[i] = (float)(band[i] * scale * envelope);
            guitar[i] = (float)(guitar[i] * gain * scale * envelope);
        }
    }

    /// <summary>
    /// The level is averaged over the whole buffer, so long rests in the lead lower its figure and
    /// raise its gain in Mix.
    /// </summary>
    private static double Rms(float[] samples)
    {
        double sum = 0;
        foreach (var s in samples) sum += (double)s * s;
        return Math.Sqrt(sum / samples.Length);
    }
}
