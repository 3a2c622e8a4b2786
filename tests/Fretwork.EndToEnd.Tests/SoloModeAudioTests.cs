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
    /// <summary>
    /// Processor time the first press may cost beyond the dearest later one. Without the rehearsal the
    /// first press costs about 4 ms more (code compiled and data touched for the first time); on a busy
    /// machine a warmed first press has been seen up to 0.9 ms above the later ones.
    /// </summary>
    private const double FirstPressCpuSlack = 0.002;
    /// <summary>The onset finder reads 1 ms frames.</summary>
    private const double OnsetFrame = 0.001;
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
        var presses = Regex.Matches(run.StandardError[warmedUp..],
                @"Touch 0 down at [^,]*, audio time ([0-9.]+),.*\(([0-9.]+) ms of processor time\), audio time after ([0-9.]+)")
            .Select(m => (Before: Number(m.Groups[1]), CpuMs: Number(m.Groups[2]), After: Number(m.Groups[3]))).ToArray();
        Assert.True(presses.Length == Notes.Length, run.ToString());
        var touchTimes = presses.Select(p => p.Before).ToArray();

        // The log's audio times are the recorder's clock; the script's times are real time since start.
        // Up to one constant offset (the audio starts at the first frame) they must agree; what is left is
        // the frame and audio-block granularity at which a scripted press is handled.
        var offset = touchTimes.Zip(pressTimes, (t, p) => t - p).Average();

        var left = Left(AudioDecoder.Decode(Path.Combine(folder, "notes.wav")).Samples.ToArray());
        var onsets = Onsets(left, from: (int)((touchTimes[0] - 0.1) * Rate));
        Assert.True(onsets.Count == Notes.Length, $"{onsets.Count} notes after the first press, at {string.Join(", ", onsets.Select(o => (o / (double)Rate).ToString("0.000")))} s");

        for (var i = 0; i < Notes.Length; i++)
        {
            var note = GuitarSounds.GetFretSoundName(new FretTouchResult(Notes[i].String, Notes[i].Fret));
            var cents = Cents(MeasurePitch(left, onsets[i] + (int)(0.2 * Rate), onsets[i] + (int)(0.7 * Rate)), NoteFrequency(note));
            var afterPress = onsets[i] / (double)Rate - touchTimes[i];
            var handledOff = touchTimes[i] - pressTimes[i] - offset;
            output.WriteLine(FormattableString.Invariant(
                $"{note}: {cents:+0.0;-0.0} cents; sound starts {afterPress * 1000:0.0} ms after the press; press handled {handledOff * 1000:+0.0;-0.0;0.0} ms off the script's timing, in {presses[i].CpuMs:0.000} ms of processor time"));
            Assert.True(Math.Abs(cents) <= ToleranceCents, $"note {i + 1} ({note}) is {cents:+0.0;-0.0} cents off");
            Assert.InRange(afterPress, -2.0 / Rate, OnsetToleranceSeconds);
            Assert.InRange(handledOff, -OnsetToleranceSeconds, OnsetToleranceSeconds);
            // The voice starts in the first block rendered after the press is handled: the audio path
            // adds no wait of its own. (A block missed because the press itself was slow, or the thread
            // waited for a core, shows in the clock readings around it, not here.)
            Assert.True(onsets[i] / (double)Rate <= presses[i].After + OnsetFrame,
                FormattableString.Invariant($"note {i + 1} starts at {onsets[i] / (double)Rate:0.0000} s, after the first block rendered once its press was handled ({presses[i].After:0.0000} s)"));
        }
        // The first press after the start pays for nothing the later ones do not. Measured in processor
        // time: whether a press misses an audio block also depends on where in the block it falls and on
        // other programs taking the cores.
        var cpu = presses.Select(p => p.CpuMs / 1000).ToArray();
        Assert.True(cpu[0] <= cpu[1..].Max() + FirstPressCpuSlack,
            FormattableString.Invariant($"the first press costs {cpu[0] * 1000:0.000} ms of processor time, later ones at most {cpu[1..].Max() * 1000:0.000} ms"));
    }

    private static double Number(Group g) => double.Parse(g.Value, CultureInfo.InvariantCulture);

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
