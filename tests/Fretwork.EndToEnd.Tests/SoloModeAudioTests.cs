using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Fretwork.Engine;
using Fretwork.Engine.Audio;
using Fretwork.Game;
using Guitar;
using Guitar.SoloMode;
using Xunit.Abstractions;
using static Fretwork.Game.Tests.Sound.SoundTestKit;

namespace Fretwork.EndToEnd.Tests;

/// <summary>
/// The real program in solo mode under a virtual display: mouse presses on three frets of three strings
/// must sound those three notes, in order, in tune, each starting right after its press.
/// </summary>
[Collection(RealTimeCollection.Name)]
public sealed class SoloModeAudioTests : IDisposable
{
    private const double ToleranceCents = 10;
    private const double OnsetToleranceSeconds = 0.030;
    /// <summary>Less than one audio block: a first press that misses a block more than later ones is late.</summary>
    private const double FirstPressSlack = 0.005;
    /// <summary>A distorted note lasts 3.2 s; presses this far apart never overlap.</summary>
    private const double PressSpacing = 3.4;
    /// <summary>Start-up, the loading overlay and the mode's jingle are over by then.</summary>
    private const double FirstPress = 6.0;

    private static readonly (int String, int Fret)[] Notes = { (0, 12), (2, 14), (4, 10) };

    private readonly string folder = Path.Combine(Path.GetTempPath(), "fretwork-e2e-" + Guid.NewGuid().ToString("N"));
    private readonly ITestOutputHelper output;

    public SoloModeAudioTests(ITestOutputHelper output)
    {
        this.output = output;
        Directory.CreateDirectory(folder);
    }

    [WindowFact]
    public void Presses_on_three_frets_sound_their_notes_in_order_in_tune_and_on_time()
    {
        VirtualDisplay.Require();
        var prefs = Path.Combine(folder, "prefs");
        var points = FretPointsOnScreen(prefs);
        var pressTimes = Notes.Select((_, i) => FirstPress + i * PressSpacing + i * 0.1).ToArray();
        File.WriteAllText(Path.Combine(folder, "notes.txt"), string.Concat(points.Select((p, i) => FormattableString.Invariant(
            $"at {pressTimes[i]:0.###} down {p.X:0.##} {p.Y:0.##}\nat {pressTimes[i] + 0.15:0.###} up {p.X:0.##} {p.Y:0.##}\n"))));

        var run = ProgramRun.Start(folder, inVirtualDisplay: true, Environment,
            "--exit-after", (pressTimes[^1] + 1.5).ToString(CultureInfo.InvariantCulture),
            "--prefs-dir", prefs, "--script", "notes.txt", "--record-audio", "notes.wav");

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("Scene loaded: SoloModeScene", run.StandardError);
        // Presses after the scene's own rehearsal of a press (made under the loading screen, silently).
        var warmedUp = run.StandardError.IndexOf(SoloModeWarmUp.DoneMessage, StringComparison.Ordinal);
        Assert.True(warmedUp >= 0, run.ToString());
        var touchTimes = Regex.Matches(run.StandardError[warmedUp..], @"Touch 0 down at .*, audio time ([0-9.]+)")
            .Select(m => double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)).ToArray();
        Assert.True(touchTimes.Length == Notes.Length, run.ToString());

        // The log's audio times are the recorder's clock; the script's times are real time since start.
        // Up to one constant offset (the audio starts at the first frame) they must agree; what is left is
        // the frame and audio-block granularity at which a scripted press is handled.
        var offset = touchTimes.Zip(pressTimes, (t, p) => t - p).Average();

        var left = Left(AudioDecoder.Decode(Path.Combine(folder, "notes.wav")).Samples.ToArray());
        var onsets = Onsets(left, from: (int)((touchTimes[0] - 0.1) * Rate));
        Assert.True(onsets.Count == Notes.Length, $"{onsets.Count} notes after the first press, at {string.Join(", ", onsets.Select(o => (o / (double)Rate).ToString("0.000")))} s");

        var latencies = new double[Notes.Length];
        for (var i = 0; i < Notes.Length; i++)
        {
            var note = GuitarSounds.GetFretSoundName(new FretTouchResult(Notes[i].String, Notes[i].Fret));
            var cents = Cents(MeasurePitch(left, onsets[i] + (int)(0.2 * Rate), onsets[i] + (int)(0.7 * Rate)), NoteFrequency(note));
            var afterPress = latencies[i] = onsets[i] / (double)Rate - touchTimes[i];
            var handledOff = touchTimes[i] - pressTimes[i] - offset;
            output.WriteLine(FormattableString.Invariant(
                $"{note}: {cents:+0.0;-0.0} cents; sound starts {afterPress * 1000:0.0} ms after the press is handled; press handled {handledOff * 1000:+0.0;-0.0} ms off the script's timing"));
            Assert.True(Math.Abs(cents) <= ToleranceCents, $"note {i + 1} ({note}) is {cents:+0.0;-0.0} cents off");
            Assert.InRange(afterPress, -2.0 / Rate, OnsetToleranceSeconds);
            Assert.InRange(handledOff, -OnsetToleranceSeconds, OnsetToleranceSeconds);
        }
        // The first press after the start pays for nothing the later ones do not.
        Assert.True(latencies[0] <= latencies[1..].Max() + FirstPressSlack,
            $"the first note starts {latencies[0] * 1000:0.0} ms after its press, later ones at most {latencies[1..].Max() * 1000:0.0} ms");
    }

    /// <summary>
    /// Lays the solo-mode scene out headless in a 1280 × 720 window, as the program will, and returns the
    /// window pixels of the middle of each note's fret on its string. It also stores solo mode as the mode
    /// to open, in the preferences the program will read.
    /// </summary>
    private static Vector2[] FretPointsOnScreen(string prefs)
    {
        using var host = new HeadlessHost(preferencesFolder: prefs, width: 1280, height: 720);
        GameSetup.Install(host.Runtime);
        host.Runtime.Scenes.LoadScene(GameSetup.FirstScene);
        host.Step(3);
        GameManager.Instance.LoadScene(GameManager.Scenes.SoloModeScene, false);
        host.Step(5);
        var camera = host.Runtime.Scenes.FindObjectOfType<SoloModeCamera>();
        Assert.True(host.StepUntil(() => !camera.IsMoving), "the neck camera never settled");
        var lines = host.Runtime.Scenes.FindObjectOfType<GuitarModel>().FretsScreenPositionsX;
        var strings = host.Runtime.Scenes.FindObjectsOfType<GuitarString>().OrderBy(s => s.Id).ToArray();
        var points = Notes.Select(n =>
        {
            var x = (lines[n.Fret - 2] + lines[n.Fret - 1]) / 2f;
            return camera.Camera.WorldToScreen(new Vector2(x, strings[n.String].RestY(x)));
        }).ToArray();
        // The program's run is the second launch, when the rate-us window would cover the neck.
        GameManager.Instance.Settings.SetValue(Settings.SettingsValuesNames.RateUSPopUpStates, (int)RateUsManager.PopUpStates.DontShowAgain);
        GameManager.Instance.SaveSettings();
        host.Runtime.Shutdown();
        return points;
    }

    /// <summary>Sample indices where sound starts after at least 50 ms of near silence.</summary>
    private static List<int> Onsets(float[] x, int from)
    {
        const int frame = 48;   // 1 ms
        const float silent = 0.003f, sounding = 0.02f;
        var onsets = new List<int>();
        var quietFrames = 0;
        int? rise = null;   // first frame that is no longer silent after a long enough quiet
        for (var start = Math.Max(0, from); start + frame <= x.Length; start += frame)
        {
            var peak = 0f;
            for (var i = start; i < start + frame; i++) peak = MathF.Max(peak, MathF.Abs(x[i]));
            if (peak < silent)
            {
                quietFrames++;
                rise = null;
                continue;
            }
            if (quietFrames >= 50) rise = start;
            quietFrames = 0;
            if (rise is not { } r || peak < sounding) continue;
            while (MathF.Abs(x[r]) < silent) r++;
            onsets.Add(r);
            rise = null;
        }
        return onsets;
    }

    private Dictionary<string, string> Environment => ProgramRun.StateIn(folder);

    public void Dispose()
    {
        try { Directory.Delete(folder, true); }
        catch (IOException) { /* a leftover temp folder is harmless */ }
    }
}
