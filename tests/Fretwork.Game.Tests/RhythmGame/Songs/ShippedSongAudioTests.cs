/*
 * Decodes the packaged tracks and measures them against the charts. Two tests use the guitar
 * track's energy curve: there must be a clear attack at each chart time and none halfway between
 * the hard chart's entries. The other two use the raw samples, one for the level of backing and
 * guitar added together, one for the tempo of the backing. Each writes its measurements to the
 * test output, so the margins can be read even when it passes.
 */
using Xunit.Abstractions;

namespace Fretwork.Game.Tests.RhythmGame.Songs;

/// <summary>The packaged songs as a player hears them: charts on the guitar's attacks, a clean mix, a steady tempo.</summary>
public class ShippedSongAudioTests
{
    /// <summary>
    /// In seconds: 5 ms, or 240 samples at 48 kHz.
    /// </summary>
    private const double OnsetTolerance = 0.005;
    // A note at least 6 dB louder than what rang just before it.
    private const double MinimumContrast = 2;

    private readonly ITestOutputHelper output;

    public ShippedSongAudioTests(ITestOutputHelper output) => this.output = output;

    /// <summary>
    /// Gathers all misses before it fails, so that one run lists every bad note of a chart.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShippedSongs.Charts), MemberType = typeof(ShippedSongs))]
    public void EveryChartNoteStartsANoteOfTheGuitarTrack(int songId, string difficulty)
    {
        var song = ShippedSongs.Get(songId);
        var clip = ShippedSongs.Track(song.GuitarAudioFileName);
        var energy = AudioMeasures.Energy(ShippedSongs.Mono(clip));
        // The notes of a chord share one time and are looked for as one attack.
        var times = ShippedSongs.Chart(song, difficulty).Notes().Select(n => n.Seconds).Distinct().ToList();
        Assert.NotEmpty(times);
        var misses = new List<string>();
        // Kept for the report line; the largest possible start value gives way to the first
        // contrast measured.
        double worst = 0, flattest = double.MaxValue;
        foreach (var t in times)
        {
            var attack = AudioMeasures.Near(energy, clip.SampleRate, t);
            worst = Math.Max(worst, Math.Abs(attack.Seconds - t));
            flattest = Math.Min(flattest, attack.Contrast);
            // Either fault counts: an attack in the wrong place, or one too weak to stand out from
            // the sound before it.
            if (Math.Abs(attack.Seconds - t) > OnsetTolerance || attack.Contrast < MinimumContrast)
                misses.Add($"{t:0.000} s: attack at {attack.Seconds:0.0000} s, contrast {attack.Contrast:0.0}");
        }
        output.WriteLine($"{song.Title} {difficulty}: {times.Count} notes, largest offset {worst * 1000:0.0} ms, lowest contrast {flattest:0.0}");
        Assert.True(misses.Count == 0, string.Join("\n", misses));
    }

    [Theory]
    [MemberData(nameof(ShippedSongs.Ids), MemberType = typeof(ShippedSongs))]
    public void BetweenHardChartNotesTheGuitarStrikesNothing(int songId)
    {
        // The hard chart holds every note of the lead, so halfway between two entries the guitar only rings.
        var song = ShippedSongs.Get(songId);
        var clip = ShippedSongs.Track(song.GuitarAudioFileName);
        var energy = AudioMeasures.Energy(ShippedSongs.Mono(clip));
        var times = ShippedSongs.Chart(song, "hard").Notes().Select(n => n.Seconds).Distinct().ToList();
        double strongest = 0;
        for (int i = 0; i + 1 < times.Count; i++)
        {
            // In a shorter gap the midpoint lies less than 75 ms from the notes on both sides, so
            // such gaps are left out.
            if (times[i + 1] - times[i] < 0.15) continue;
            strongest = Math.Max(strongest, AudioMeasures.Near(energy, clip.SampleRate, (times[i] + times[i + 1]) / 2).Contrast);
        }
        output.WriteLine($"{song.Title}: largest contrast between notes {strongest:0.0}");
        Assert.True(strongest < MinimumContrast, $"a note of contrast {strongest:0.0} between two chart notes");
    }

    [Theory]
    [MemberData(nameof(ShippedSongs.Ids), MemberType = typeof(ShippedSongs))]
    public void BackingAndGuitarTogetherStayBelowFullScale(int songId)
    {
        var song = ShippedSongs.Get(songId);
        var backing = ShippedSongs.Track(song.AudioFileName);
        var guitar = ShippedSongs.Track(song.GuitarAudioFileName);
        Assert.Equal((48000, 48000), (backing.SampleRate, guitar.SampleRate));
        // Both files hold the same number of samples; the decoder may add up to one short block of silence at the end.
        Assert.InRange(guitar.Frames - backing.Frames, -256, 256);
        var (b, g) = (ShippedSongs.Mono(backing), ShippedSongs.Mono(guitar));
        double peak = 0, sum = 0;
        for (int i = 0; i < Math.Min(b.Length, g.Length); i++)
        {
            // The tracks are added at full level, without scaling, so two samples of 0.6 give 1.2,
            // which is over full scale.
            double mixed = b[i] + g[i];
            peak = Math.Max(peak, Math.Abs(mixed));
            sum += mixed * mixed;
        }
        // The sum holds squares, so its logarithm takes the factor 10 where the peak takes 20. A
        // peak of 0.9 gives about -0.9 dBFS, and the -0.3 limit below is about 0.966.
        double peakDecibels = 20 * Math.Log10(peak), rmsDecibels = 10 * Math.Log10(sum / b.Length);
        output.WriteLine($"{song.Title}: {backing.Length:0.0} s, mix peak {peakDecibels:0.00} dBFS, RMS {rmsDecibels:0.0} dBFS");
        // The clip's Length is in seconds, unlike the sample count b.Length used above.
        Assert.InRange(backing.Length, 90, 150);
        Assert.True(peakDecibels < -0.3, $"mix peaks at {peakDecibels:0.00} dBFS");
        Assert.True(rmsDecibels > -30, $"mix is nearly silent ({rmsDecibels:0.0} dBFS RMS)");
    }

    [Theory]
    [MemberData(nameof(ShippedSongs.Ids), MemberType = typeof(ShippedSongs))]
    public void TempoHeardInTheBackingIsTheChartsTempo(int songId)
    {
        var song = ShippedSongs.Get(songId);
        var backing = ShippedSongs.Track(song.AudioFileName);
        var samples = ShippedSongs.Mono(backing);
        var tempos = ShippedSongs.Chart(song, "hard").Tempos;
        for (int i = 0; i < tempos.Count; i++)
        {
            // Each stretch of one tempo, without its first and last bars.
            double bar = 4 * 60 / tempos[i].BeatsPerMinute;
            // The last stretch has no following tempo and ends 2 s before the end of the track
            // instead. A single tempo of 120 in a track of 120 s is measured from 2 s to 116 s.
            double from = tempos[i].Seconds + bar, to = (i + 1 < tempos.Count ? tempos[i + 1].Seconds : backing.Length - 2) - bar;
            double heard = AudioMeasures.MeasureTempo(samples, backing.SampleRate, from, to, tempos[i].BeatsPerMinute);
            output.WriteLine($"{song.Title}: chart {tempos[i].BeatsPerMinute:0.##} BPM from {tempos[i].Seconds:0.00} s, heard {heard:0.00} BPM");
            // Half a percent either way: for 120 beats per minute, from 119.4 to 120.6.
            Assert.InRange(heard, tempos[i].BeatsPerMinute * 0.995, tempos[i].BeatsPerMinute * 1.005);
        }
    }
}
