using System.Globalization;
using Fretwork.Engine.Audio;
using Fretwork.Game.Tests.ChordMode;
using Guitar;
using Xunit.Abstractions;
using static Fretwork.Game.Tests.Sound.SoundTestKit;

namespace Fretwork.EndToEnd.Tests;

/// <summary>
/// The real program in chord mode under a virtual display, played from the keyboard by a script and
/// judged from its recorded output: a Space strum of C, a held strumming pattern and the mute button.
/// </summary>
[Collection(RealTimeCollection.Name)]
public sealed class ChordModeAudioTests : IDisposable
{
    /// <summary>Start-up and the mode's jingle are over by then, even on a busy machine.</summary>
    private const double QuietAfterStartUp = 5.0;
    private const double ChordKeys = 10.0;
    private const double Strum = 11.0;
    private const double PatternFrom = 15.0;
    private const double PatternTo = 22.9;
    private const double Mute = 24.5;
    private const double ExitAfter = 27.0;

    private readonly string folder = Path.Combine(Path.GetTempPath(), "fretwork-e2e-chords-" + Guid.NewGuid().ToString("N"));
    private readonly ITestOutputHelper output;

    public ChordModeAudioTests(ITestOutputHelper output)
    {
        this.output = output;
        Directory.CreateDirectory(folder);
    }

    [WindowFact]
    public void Keyboard_strum_pattern_and_mute_sound_as_played()
    {
        VirtualDisplay.Require();
        File.WriteAllText(Path.Combine(folder, "play.txt"), FormattableString.Invariant($"""
            # C is the third chord of the first-start list.
            at {ChordKeys} key Down
            at {ChordKeys + 0.2} key Down
            at {ChordKeys + 0.4} key Down
            at {Strum} key Space
            at {PatternFrom} keydown Z
            at {PatternTo} keyup Z
            at {Mute} keydown V
            at {Mute + 1} keyup V
            """));
        var run = ProgramRun.Start(folder, inVirtualDisplay: true, ProgramRun.StateIn(folder),
            "--exit-after", ExitAfter.ToString(CultureInfo.InvariantCulture), "--prefs-dir", Path.Combine(folder, "prefs"),
            "--script", "play.txt", "--record-audio", "play.wav");
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("Scene loaded: ChordModeScene", run.StandardError);
        var stored = File.ReadAllText(Path.Combine(folder, "prefs", "preferences.json"));
        Assert.Contains("<activeChordId>C;;1</activeChordId>", System.Text.Json.JsonDocument.Parse(stored).RootElement.GetProperty("UserChordsData").GetString());
        var x = Left(AudioDecoder.Decode(Path.Combine(folder, "play.wav")).Samples.ToArray());

        // The strum: six notes of C from the low string up (the left-out low E rings open), 12 ms apart.
        // The recording starts with the first frame, a second or more after the script's clock: the first
        // sound after the start-up jingle is the strum (changing chords by key makes none).
        var strumAt = RecordingAnalysis.Onsets(x, Rate, from: (int)(QuietAfterStartUp * Rate)).First() / (double)Rate;
        var notes = new[] { (5, 0), (4, 3), (3, 2), (2, 0), (1, 1), (0, 0) }
            .Select((n, k) => GuitarSounds.GetFretSoundName(new FretTouchResult(n.Item1, n.Item2)))
            .Select((note, k) => (Sample(note), strumAt + k * 0.012, NoteFrequency(note))).ToList();
        var strum = StrumAnalysis.Decompose(x, notes);
        foreach (var n in strum.Notes) output.WriteLine(FormattableString.Invariant($"{n.Name}: +{(n.Start - strumAt) * 1000:0.00} ms, level {n.Level:0.000}, {n.Cents:+0.0;-0.0} cents"));
        output.WriteLine(FormattableString.Invariant($"strum at {strumAt:0.000} s; {strum.Unexplained:P2} not explained by the six notes"));
        // The guitar bus compresses a little, so the fit is close but not exact.
        Assert.True(strum.Unexplained < 0.05, $"{strum.Unexplained:P1} of the strum is not the six notes");
        var typical = strum.Notes.Select(n => n.Level).Order().ElementAt(3);
        for (var k = 0; k < 6; k++)
        {
            var n = strum.Notes[k];
            Assert.InRange(n.Level, typical * 0.7, typical * 1.3);
            Assert.True(Math.Abs(n.Cents) <= 10, $"{n.Name} is {n.Cents:+0.0;-0.0} cents off");
            Assert.True(Math.Abs(n.Start - strumAt - k * 0.012) <= 0.001, FormattableString.Invariant($"{n.Name} starts {(n.Start - strumAt) * 1000:0.00} ms after the first note"));
        }

        // The held pattern: a choked down strum on every beat at 120 per minute, on the grid from the recording.
        var strums = RecordingAnalysis.Onsets(x, Rate, from: (int)((strumAt + PatternFrom - Strum - 0.5) * Rate))
            .Select(o => o / (double)Rate).TakeWhile(t => t < strumAt + PatternTo - Strum + 0.6).ToList();
        output.WriteLine(string.Join(" ", strums.Select(t => ((t - strums[0]) * 1000).ToString("0.00", CultureInfo.InvariantCulture))));
        Assert.InRange(strums.Count, 15, 17);
        var worst = strums.Select((t, k) => Math.Abs(t - strums[0] - k * 0.5)).Max();
        output.WriteLine(FormattableString.Invariant($"pattern: {strums.Count} strums, worst {worst * 1000:0.000} ms off the 0.5 s grid"));
        Assert.True(worst <= 0.001, FormattableString.Invariant($"a strum is {worst * 1000:0.00} ms off the grid"));
        var lowE = NoteFrequency(Audio.SoundNames.E2);
        double Tone(double hz) => RecordingAnalysis.ToneAmplitude(x, Rate, (int)(strums[0] * Rate), (int)(strums[^1] * Rate), hz);
        var prominence = Tone(lowE) / new[] { -7.0, -4.5, 4.5, 7.0 }.Average(d => Tone(lowE + d));
        output.WriteLine(FormattableString.Invariant($"low E stands {prominence:0.00} times over its neighbours during the pattern"));
        Assert.True(prominence < 3, "the string C leaves out sounds during the pattern");

        // The mute button: six strings, then choked.
        var muteAt = RecordingAnalysis.Onsets(x, Rate, from: (int)((strumAt + Mute - Strum - 0.5) * Rate)).First() / (double)Rate;
        double Level(double from, double to) => RecordingAnalysis.Rms(x, (int)((muteAt + from) * Rate), (int)((muteAt + to) * Rate));
        var drop = 20 * Math.Log10(Level(0.5, 0.6) / Level(0.1, 0.15));
        output.WriteLine(FormattableString.Invariant($"mute: {drop:0.0} dB half a second after the strum"));
        Assert.True(drop < -30, FormattableString.Invariant($"the muted chord is only {drop:0.0} dB down"));
    }

    private static string Sample(Audio.SoundNames note) =>
        Path.Combine(Path.GetDirectoryName(ProgramRun.ProgramPath)!, "resources", GuitarAudioManager.LightFolder, note + ".ogg");

    public void Dispose()
    {
        try { Directory.Delete(folder, true); }
        catch (IOException) { /* a leftover temp folder is harmless */ }
    }
}
