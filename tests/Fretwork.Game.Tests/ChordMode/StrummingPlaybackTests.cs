/*
 * Plays strum and picking patterns in the real chord-mode scene and judges them by the rendered
 * recording and by the OnPlayString event. A test sets a chord, lets the scene run for a while,
 * presses a key and notes the audio time, then measures the recording relative to that time.
 * RecordingAnalysis supplies onsets, levels and single tones, and StrumAnalysis splits a strum
 * into its samples. OnPlayString reports a string when it is handed over, which can be before it
 * sounds, so event counts and audio are checked separately.
 */
using Audio;
using Guitar;
using Xunit.Abstractions;
using static Fretwork.Game.Tests.Sound.SoundTestKit;

namespace Fretwork.Game.Tests.ChordMode;

/// <summary>Pattern buttons and keys with the real chord-mode scene, judged from the rendered audio.</summary>
public class StrummingPlaybackTests
{
    private const int Rate = ChordModeRig.Rate;
    private readonly ITestOutputHelper output;

    public StrummingPlaybackTests(ITestOutputHelper output) => this.output = output;

    [Fact]
    public void HeldStrumPatternFallsOnTheTempoGrid()
    {
        using var rig = new ChordModeRig();
        rig.SetChord("C;;1");
        // The run before the press also provides the quiet that Onsets needs before it counts the
        // first strum.
        rig.Run(ChordModeRig.SettleSeconds);
        rig.KeyDown("Z");
        rig.Frame();
        var pressedAt = rig.AudioTime;
        // Strums fall every 0.5 s from 0 to 7.5 s, which makes sixteen. Letting go at 7.9 s comes
        // just before a seventeenth at 8.0 s.
        rig.Run(7.9);
        rig.KeyUp("Z");
        rig.Run(1.0);

        var x = rig.Recording;
        // The search starts a tenth of a second before the press, because Onsets has to see at
        // least 15 ms of quiet before it accepts a start.
        var onsets = RecordingAnalysis.Onsets(x, Rate, from: (int)(pressedAt * Rate) - Rate / 10);
        output.WriteLine(string.Join(", ", onsets.Select(o => (o / (double)Rate - pressedAt).ToString("0.0000"))));
        Assert.Equal(16, onsets.Count);
        var beat = 60.0 / 120;
        for (var k = 1; k < onsets.Count; k++)
        {
            // The grid is anchored at the first strum, not at the key press, so a constant delay
            // does not count as an error. Strum 4, for example, is due 2.0 s after the first.
            var error = (onsets[k] - onsets[0]) / (double)Rate - k * beat;
            Assert.True(Math.Abs(error) <= 0.001, $"strum {k} is {error * 1000:0.00} ms off the grid");
        }
    }

    /// <summary>The C chord's six notes for a strum from the low string up; the string the chord leaves out sounds open.</summary>
    public static (SoundNames Note, int String)[] CStrumLowToHigh =>
        new[] { 5, 4, 3, 2, 1, 0 }.Select(s => (GuitarSounds.GetFretSoundName(new FretTouchResult(s, Math.Max(0, new[] { 0, 1, 0, 2, 3, -1 }[s]))), s)).ToArray();

    [Fact]
    public void SpaceStrumsTheActiveChordLowToHighTwelveMillisecondsApartInTune()
    {
        using var rig = new ChordModeRig();
        // The decomposition fits a linear sum of the six samples; the guitar bus's compressor rides the
        // gain as strings come in, so the strum is measured before the bus dynamics (tested on their own).
        var guitarBus = rig.Host.Runtime.Audio.FindGroup("Guitar");
        guitarBus.Compressor = null;
        guitarBus.InputGainDb = 0f;
        rig.SetChord("C;;1");
        rig.Run(ChordModeRig.SettleSeconds);
        var played = new List<FretTouchResult>();
        ChordsModeController.OnPlayString += (_, r) => played.Add(r);
        rig.KeyDown("Space");
        rig.Frame();
        rig.KeyUp("Space");
        var pressedAt = rig.AudioTime;
        rig.Run(1.0);

        Assert.Equal(new[] { 5, 4, 3, 2, 1, 0 }, played.Select(r => r.StringIndex));
        var x = rig.Recording;
        var first = RecordingAnalysis.Onsets(x, Rate, from: (int)(pressedAt * Rate) - Rate / 20).First() / (double)Rate;
        // The first onset gives the start of the lowest string and the others are expected 12 ms
        // apart, so the sixth is due 60 ms after it. Decompose then looks for the real starts
        // around these times.
        var notes = CStrumLowToHigh.Select((n, k) => (LightSample(n.Note), first + k * 0.012, NoteFrequency(n.Note))).ToList();
        var result = StrumAnalysis.Decompose(x, notes);
        foreach (var n in result.Notes) output.WriteLine($"{n.Name}: starts {(n.Start - first) * 1000:0.00} ms, level {n.Level:0.000}, {n.Cents:+0.0;-0.0} cents");
        output.WriteLine($"unexplained {result.Unexplained:P2}");

        // The guitar bus compresses a little, so the fit is close but not exact.
        Assert.True(result.Unexplained < 0.05, $"{result.Unexplained:P1} of the strum is not the six notes");
        // Of the six sorted levels this takes the fourth, so one note that is far too loud or too
        // quiet does not shift the reference for the others.
        var typical = result.Notes.Select(n => n.Level).Order().ElementAt(3);
        for (var k = 0; k < result.Notes.Count; k++)
        {
            var n = result.Notes[k];
            Assert.InRange(n.Level, typical * 0.7, typical * 1.3);
            Assert.True(Math.Abs(n.Cents) <= 10, $"{n.Name} is {n.Cents:+0.0;-0.0} cents off");
            Assert.True(Math.Abs(n.Start - first - k * 0.012) <= 1.0 / Rate, $"{n.Name} starts {(n.Start - first) * 1000:0.00} ms after the first note");
        }
    }

    /// <summary>
    /// Gives the packaged file that a recorded note is compared with: the enum value is the file
    /// name, so E2 leads to E2.ogg.
    /// </summary>
    public static string LightSample(SoundNames note) =>
        Path.Combine(AppContext.BaseDirectory, "resources", GuitarAudioManager.LightFolder, note + ".ogg");

    /// <summary>
    /// Low E (82.4 Hz) is no note of a C chord, so a tone there means the left-out string sounded: how far
    /// it stands out of the neighbouring frequencies (about 1 for noise, far more for a ringing string).
    /// </summary>
    private static double LowEAmplitude(float[] x, double from, double to)
    {
        double At(double hz) => RecordingAnalysis.ToneAmplitude(x, Rate, (int)(from * Rate), (int)(to * Rate), hz);
        var e2 = NoteFrequency(SoundNames.E2);
        // Dividing by the average of the neighbours makes the result independent of loudness. Over
        // a one-second stretch the Hann window spreads a steady tone about 2 Hz to either side, so
        // points 4.5 Hz and more away stay clear of its peak.
        return At(e2) / new[] { -7.0, -4.5, 4.5, 7.0 }.Average(d => At(e2 + d));
    }

    [Theory]
    [InlineData("Z")]
    [InlineData("X")]
    public void PatternsNeverSoundTheStringTheChordLeavesOut(string key)
    {
        using var rig = new ChordModeRig();
        rig.SetChord("C;;1");
        rig.Run(ChordModeRig.SettleSeconds);
        var played = new List<FretTouchResult>();
        ChordsModeController.OnPlayString += (_, r) => played.Add(r);
        // The scratch noises of the second pattern have some energy near 82 Hz too; only the strings are judged.
        AudioManager.Instance.GetAudioSource(AudioSourceNames.StrummingEffectSource).Mute = true;

        var start = rig.AudioTime;
        rig.KeyDown(key);
        rig.Run(4.0);
        rig.KeyUp(key);
        rig.Run(0.2);
        var patternLowE = LowEAmplitude(rig.Recording, start, start + 4.0);

        rig.KeyDown("Space");
        rig.Frame();
        rig.KeyUp("Space");
        var strumAt = rig.AudioTime;
        rig.Run(1.2);
        // This strum is the control: it does play low E, so it proves that the measurement would
        // notice the string. Measuring starts 0.1 s after the press, when all six strings have
        // begun.
        var strumLowE = LowEAmplitude(rig.Recording, strumAt + 0.1, strumAt + 1.1);

        output.WriteLine($"low E during the pattern {patternLowE:0.00}, in a hand strum {strumLowE:0.00}");
        Assert.True(played.Count > 20);
        // The last six entries come from the hand strum, which includes string 5, so they are left
        // out of the check on the pattern.
        Assert.DoesNotContain(played.Take(played.Count - 6), r => r.StringIndex == 5);
        Assert.True(strumLowE > 10, $"a strum that plays low E shows it only {strumLowE:0.0} times above its neighbours");
        Assert.True(patternLowE < 3, $"low E stands {patternLowE:0.0} times above its neighbours during the pattern (in a strum that plays it: {strumLowE:0.0})");
    }

    [Fact]
    public void MuteButtonStrumsTopStringFirstThenChokesTheStrings()
    {
        using var rig = new ChordModeRig();
        rig.SetChord("G;;1");
        rig.Run(ChordModeRig.SettleSeconds);
        var played = new List<int>();
        ChordsModeController.OnPlayString += (_, r) => played.Add(r.StringIndex);

        var held = Strum(rig, "V", holdSeconds: 1.5);
        // The mute strum runs from string 0 to string 5, the reverse of Space. This has to be
        // checked before the next strum, because the list goes on filling.
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, played);
        var free = Strum(rig, "Space", holdSeconds: 0.02);

        // Level of the ringing chord a little later, relative to its level just after the strum.
        double Drop(float[] x, double at) => 20 * Math.Log10(RecordingAnalysis.Rms(x, (int)((at + 0.5) * Rate), (int)((at + 0.6) * Rate)) /
                                                        RecordingAnalysis.Rms(x, (int)((at + 0.12) * Rate), (int)((at + 0.17) * Rate)));
        var x = rig.Recording;
        var onsets = RecordingAnalysis.Onsets(x, Rate, from: (int)((held - 0.05) * Rate));
        output.WriteLine($"muted strum: {Drop(x, held):0.0} dB after 0.5 s; free strum: {Drop(x, free):0.0} dB");
        // The reference level is taken from 120 to 170 ms after the press, after the last string
        // has started at 100 ms.
        var peak = RecordingAnalysis.Rms(x, (int)((held + 0.12) * Rate), (int)((held + 0.17) * Rate));
        // Scans windows of 10 ms, starting 100 ms after the press, for the first one below a tenth
        // of the reference, which is 20 dB down. If none falls that low within the hundred
        // windows, First throws and the test fails.
        var tenth = Enumerable.Range(0, 100).Select(i => held + 0.1 + i * 0.01)
            .First(t => RecordingAnalysis.Rms(x, (int)(t * Rate), (int)((t + 0.01) * Rate)) < peak / 10);
        output.WriteLine($"20 dB down {(tenth - held) * 1000:0} ms after the press (the last string sounds at 100 ms)");
        // -30 dB means less than about a thirtieth of the earlier level, while -12 dB is about a
        // quarter. The free strum shows that the chord would not have died away so far by itself.
        Assert.True(Drop(x, held) < -30, $"the choked chord is only {Drop(x, held):0.0} dB down");
        Assert.True(Drop(x, free) > -12, $"a free strum already fell {Drop(x, free):0.0} dB");
        // The choke has to end with the release, or later strums would stay muted.
        Assert.All(rig.Strings, s => Assert.False(s.IsSuppressed));
    }

    [Fact]
    public void ReleasingMuteWithinItsFirstTenthLetsTheStrumRing()
    {
        using var rig = new ChordModeRig();
        rig.SetChord("G;;1");
        rig.Run(ChordModeRig.SettleSeconds);
        // Fifty milliseconds is shorter than the tenth of a second after which the choke sets in,
        // so the release has to cancel it before it starts.
        var at = Strum(rig, "V", holdSeconds: 0.05);
        var x = rig.Recording;
        var drop = 20 * Math.Log10(RecordingAnalysis.Rms(x, (int)((at + 0.5) * Rate), (int)((at + 0.6) * Rate)) /
                                  RecordingAnalysis.Rms(x, (int)((at + 0.12) * Rate), (int)((at + 0.17) * Rate)));
        Assert.True(drop > -12, $"the strum fell {drop:0.0} dB although the button was let go before the choke");
        Assert.All(rig.Strings, s => Assert.False(s.IsSuppressed));
    }

    /// <summary>Holds a key for a while, then lets the sound ring for a second; returns the audio time of the press.</summary>
    private static double Strum(ChordModeRig rig, string key, double holdSeconds)
    {
        rig.KeyDown(key);
        rig.Frame();
        // The time is read after the frame that handles the press, so the offsets used by callers
        // count from the moment the key took effect.
        var at = rig.AudioTime;
        rig.Run(holdSeconds);
        rig.KeyUp(key);
        rig.Run(1.2);
        return at;
    }

    [Fact]
    public void ASecondPatternReplacesTheFirstAndReleasingEitherStopsAll()
    {
        using var rig = new ChordModeRig();
        rig.SetChord("A;m;1");
        rig.Run(0.5);
        var played = 0;
        ChordsModeController.OnPlayString += (_, _) => played++;

        rig.KeyDown("Z");
        rig.Run(0.3);
        rig.KeyDown("C");
        rig.Frame();
        Assert.True(rig.Strumming.PickingMode);
        // The key C selects the pattern at index 2 and takes over while Z is still down.
        Assert.Same(rig.Strumming.Model.GetStrummingPattern(2), rig.Strumming.ActivePattern);
        rig.Run(1.0);
        // Z belongs to the pattern that was replaced, yet releasing it has to stop the one now
        // playing, although C is still held.
        rig.KeyUp("Z");
        rig.Frame();
        // Counted one frame after the release, when it has been processed. The two seconds that
        // follow would bring more notes if the pattern were still running.
        var atRelease = played;
        rig.Run(2.0);
        Assert.False(rig.Strumming.IsPlaying);
        Assert.Equal(atRelease, played);
        rig.KeyUp("C");
        rig.Frame();
        Assert.Equal(atRelease, played);
    }

    [Fact]
    public void PickingPlaysThePickingVoicesInThePatternsOrder()
    {
        using var rig = new ChordModeRig();
        rig.SetChord("C;;1");
        rig.Run(0.5);
        var played = new List<FretTouchResult>();
        ChordsModeController.OnPlayString += (_, r) => played.Add(r);
        rig.KeyDown("C");
        // One turn of the pattern: its last step (at 3.75 s) is handed over, the next turn's first is not.
        rig.Run(3.7);
        rig.KeyUp("C");
        rig.Frame();

        // A step's third value is the voice, and a negative one marks a rest, which plays nothing.
        // The remaining voices are indices into the controller's FingeringResults, which give the
        // string and fret to expect.
        var voices = rig.Strumming.Model.GetStrummingPattern(2).Where(step => step[2] >= 0).Select(step => (int)step[2]).ToArray();
        var expected = voices.Select(v => rig.Controller.FingeringResults[v]).ToArray();
        Assert.Equal(expected, played);
        Assert.DoesNotContain(played, r => r.StringIndex == 5);
    }

    [Fact]
    public void ReleasingCancelsNotesHandedOverAheadOfTheirTime()
    {
        using var rig = new ChordModeRig();
        rig.SetChord("C;;1");
        rig.Run(ChordModeRig.SettleSeconds);
        var handed = 0;
        // Counts notes as they are handed over, which happens ahead of their sound; the test
        // depends on this gap.
        ChordsModeController.OnPlayString += (_, _) => handed++;
        rig.KeyDown("Z");
        rig.Frame();
        var pressedAt = rig.AudioTime;
        // The first strum sounds; the second one's first note is handed over just before it is due.
        rig.Run(0.3);
        var first = handed;
        while (handed == first) rig.Frame();
        // The second strum is due at 0.5 s. Its first note must have been handed over before that,
        // or the release below would have nothing pending to cancel.
        Assert.InRange(rig.AudioTime, pressedAt + 0.3, pressedAt + 0.5);
        rig.KeyUp("Z");
        rig.Run(1.0);

        var x = rig.Recording;
        // The window opens just before the second strum is due. Its level must stay below a
        // hundredth of the first strum's, 40 dB down, so the cancelled notes must not sound and
        // the ringing strings must have been silenced as well.
        var after = RecordingAnalysis.Rms(x, (int)((pressedAt + 0.49) * Rate), (int)((pressedAt + 1.0) * Rate));
        var during = RecordingAnalysis.Rms(x, (int)((pressedAt + 0.05) * Rate), (int)((pressedAt + 0.4) * Rate));
        Assert.True(after < during / 100, $"the second strum sounds after the release ({after:0.00000} against {during:0.00000})");
    }
}
