using System.Globalization;
using System.Text.Json;
using Fretwork.Engine.Audio;
using Xunit.Abstractions;

namespace Fretwork.EndToEnd.Tests;

/// <summary>
/// The rhythm game from a first start in the real program: chord mode, the banner's "Play the demo",
/// the game's splash, the game played by the bot, the perfect and new-record banners, the result with
/// all four badges, back to chord mode in landscape; the run is stored. The song is cut to its first
/// 16 s (a packaged-resources copy of the test's own) so the run stays short.
/// </summary>
[Collection(RealTimeCollection.Name)]
public sealed class RhythmGameFlowTests : IDisposable
{
    private const double SongSeconds = 16;
    private const int Rate = AudioMixer.DefaultSampleRate;
    private readonly string folder = Path.Combine(Path.GetTempPath(), "fretwork-e2e-game-" + Guid.NewGuid().ToString("N"));
    private readonly ITestOutputHelper output;

    public RhythmGameFlowTests(ITestOutputHelper output)
    {
        this.output = output;
        Directory.CreateDirectory(folder);
    }

    /// <summary>The packaged resources with the first song's two tracks cut short (as WAV, which the game finds before a missing Ogg).</summary>
    private string ShortSongResources()
    {
        var source = Path.Combine(Path.GetDirectoryName(ProgramRun.ProgramPath)!, "resources");
        var copy = Path.Combine(folder, "resources");
        foreach (var dir in Directory.GetDirectories(source, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(dir.Replace(source, copy));
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
            File.Copy(file, file.Replace(source, copy));
        var songs = File.ReadAllText(Path.Combine(copy, "XmlData", "SongsData.xml"));
        var first = songs[(songs.IndexOf("<AudioFileName>", StringComparison.Ordinal) + 15)..];
        var backing = first[..first.IndexOf('<')];
        var guitar = first[(first.IndexOf("<GuitarAudioFileName>", StringComparison.Ordinal) + 21)..];
        guitar = guitar[..guitar.IndexOf('<')];
        foreach (var name in new[] { backing, guitar })
        {
            var ogg = Path.Combine(copy, "Audio", "Music", name + ".ogg");
            var clip = AudioDecoder.Decode(ogg);
            var frames = (int)(SongSeconds * clip.SampleRate);
            var cut = clip.Samples[..(frames * clip.Channels)].ToArray();
            var fade = clip.SampleRate / 2;
            for (var f = frames - fade; f < frames; f++)
                for (var c = 0; c < clip.Channels; c++) cut[f * clip.Channels + c] *= (frames - f) / (float)fade;
            File.Delete(ogg);
            using var writer = new WavFileWriter(Path.ChangeExtension(ogg, ".wav"), clip.SampleRate, clip.Channels, WavSampleFormat.Float32);
            writer.Write(cut);
        }
        return copy;
    }

    [WindowFact]
    public void A_played_song_is_celebrated_stored_and_left_back_to_chord_mode()
    {
        VirtualDisplay.Require();
        var resources = ShortSongResources();
        // The banner runs along the top of the window; M on the result goes back to the guitar.
        File.WriteAllText(Path.Combine(folder, "play.txt"), """
            at 3 down 640 20
            at 3.05 up 640 20
            at 50 screenshot result.png
            at 51 key M
            at 57 screenshot back.png
            at 58 quit
            """);
        var run = ProgramRun.Start(folder, inVirtualDisplay: true, ProgramRun.StateIn(folder),
            "--prefs-dir", Path.Combine(folder, "prefs"), "--resources", resources, "--autoplay",
            "--script", "play.txt", "--record-audio", "play.wav");
        output.WriteLine(run.StandardError);
        Assert.True(run.ExitCode == 0, run.ToString());

        var log = run.StandardError;
        int At(string line, int from = 0)
        {
            var i = log.IndexOf(line, from, StringComparison.Ordinal);
            Assert.True(i >= 0, $"\"{line}\" not in the log");
            return i;
        }
        var splash = At("Scene loaded: DemoGuitarSplash");
        var game = At("Scene loaded: DemoGuitar\n", splash);
        var portrait = At("for Portrait", splash);
        var shown = At("Popup shown: PerfectView", game);
        shown = At("Popup shown: NewRecordView", shown);
        shown = At("Result shown: 4 badges", shown);
        var back = At("Scene loaded: DemoGuitarSplash", shown);
        At("Scene loaded: ChordModeScene", back);
        At("for LandscapeLeft", back);
        Assert.True(portrait < game);

        var stored = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, "prefs", "preferences.json"))).RootElement.GetProperty("SaveGame").GetString();
        Assert.Matches("<BestScore>[1-9][0-9]*</BestScore>", stored);
        Assert.Contains("<IsPerfect>true</IsPerfect>", stored);
        Assert.Contains("<Stars>3</Stars>", stored);

        var result = PngImage.Read(Path.Combine(folder, "result.png"));
        var chord = PngImage.Read(Path.Combine(folder, "back.png"));
        Assert.True(result.Height > result.Width && chord.Width > chord.Height);

        // The song in the recording: never clipped, and never silent for more than a moment while it plays.
        var x = AudioDecoder.Decode(Path.Combine(folder, "play.wav")).Samples.ToArray();
        Assert.True(x.Max(Math.Abs) < 1f, "the mix clips");
        var mono = Enumerable.Range(0, x.Length / 2).Select(i => Math.Max(Math.Abs(x[2 * i]), Math.Abs(x[2 * i + 1]))).ToArray();
        // The song is the first stretch of 10 s in which every tenth of a second carries sound (the
        // start-up jingles and the count-in's ticks have quiet between them).
        var tenth = Rate / 10;
        var windows = Enumerable.Range(0, mono.Length / tenth)
            .Select(w => Math.Sqrt(mono.AsSpan(w * tenth, tenth).ToArray().Average(v => (double)v * v))).ToArray();
        var first = Enumerable.Range(0, windows.Length - 100).First(w => windows.Skip(w).Take(100).All(r => r > 0.003));
        // Checked from half a second in: the first beat may follow the count-in's last ring after a breath.
        var songStart = first * tenth + Rate / 2;
        var longestQuiet = 0;
        var longestEnd = 0;
        for (int i = songStart, quiet = 0; i < songStart + 12 * Rate && i < mono.Length; i++)
        {
            quiet = mono[i] < 0.001f ? quiet + 1 : 0;
            if (quiet > longestQuiet) (longestQuiet, longestEnd) = (quiet, i);
        }
        output.WriteLine(string.Format(CultureInfo.InvariantCulture, "song from {0:0.00} s of the recording; longest quiet stretch in it: {1:0.000} s, ending at {2:0.000} s",
            songStart / (double)Rate, longestQuiet / (double)Rate, longestEnd / (double)Rate));
        Assert.True(longestQuiet < Rate / 20, "the song has a gap");
    }

    public void Dispose()
    {
        try { Directory.Delete(folder, true); }
        catch (IOException) { /* leftovers in the temp folder are harmless */ }
    }
}
