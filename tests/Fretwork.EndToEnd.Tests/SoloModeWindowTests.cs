using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Fretwork.Engine;
using Fretwork.Engine.Audio;
using Fretwork.Game;
using Guitar;

namespace Fretwork.EndToEnd.Tests;

/// <summary>The real program in solo mode with the exit window open: the window takes every press and key but the back key.</summary>
[Collection(RealTimeCollection.Name)]
public sealed class SoloModeWindowTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "fretwork-e2e-" + Guid.NewGuid().ToString("N"));

    public SoloModeWindowTests() => Directory.CreateDirectory(folder);

    [WindowFact]
    public void With_the_exit_window_open_the_banner_neck_bar_and_keys_change_nothing_and_escape_closes_it()
    {
        VirtualDisplay.Require();
        var prefs = Path.Combine(folder, "prefs");
        var drum = DrumButtonOnScreen(prefs);
        File.WriteAllText(Path.Combine(folder, "window.txt"), FormattableString.Invariant($"""
            at 6.0 key Escape
            at 6.6 screenshot opened.png
            # the banner's play button, a string on the neck, the drum button, then view, string and mode keys
            at 7.0 down 1190 25
            at 7.1 up 1190 25
            at 7.4 down 200 520
            at 7.5 up 200 520
            at 7.8 down {drum.X:0} {drum.Y:0}
            at 7.9 up {drum.X:0} {drum.Y:0}
            at 8.2 key F
            at 8.3 key Right
            at 8.4 key 1
            at 8.5 key M
            at 9.5 screenshot pressed.png
            at 10.0 key Escape
            at 10.5 screenshot closed.png
            """));

        var run = ProgramRun.Start(folder, inVirtualDisplay: true, Environment,
            "--exit-after", "11", "--prefs-dir", prefs, "--script", "window.txt", "--record-audio", "window.wav");

        Assert.True(run.ExitCode == 0, run.ToString());
        var log = run.StandardError;
        var opened = log.IndexOf("Window opened: ExitPopUp", StringComparison.Ordinal);
        var closed = log.IndexOf("Window closed: ExitPopUp", StringComparison.Ordinal);
        Assert.True(opened >= 0 && closed > opened, run.ToString());
        var pressTimes = Regex.Matches(log[opened..closed], @"Touch 0 down at .*?, audio time ([0-9.]+)")
            .Select(m => double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)).ToArray();
        Assert.True(pressTimes.Length == 3, run.ToString());
        Assert.DoesNotContain("House banner opened the rhythm game", log);
        Assert.DoesNotContain("Scene loaded: DemoGuitar", log);
        Assert.DoesNotContain("Scene loaded: ChordModeScene", log);

        // Nothing sounded from the first press until the window closed: no note, no drum loop.
        var left = AudioDecoder.Decode(Path.Combine(folder, "window.wav")).Samples.ToArray().Where((_, i) => i % 2 == 0).ToArray();
        var rate = AudioMixer.DefaultSampleRate;
        var quiet = left[(int)(pressTimes[0] * rate)..Math.Min(left.Length, (int)((pressTimes[0] + 2.5) * rate))];
        Assert.True(quiet.Length > rate, "the recording ends too early");
        Assert.True(quiet.Max(MathF.Abs) < 0.003f, $"sound under the window: peak {quiet.Max(MathF.Abs):0.000}");

        // The screen under the window is as it was when the window opened; after Escape the window is gone.
        var atOpen = PngImage.Read(Path.Combine(folder, "opened.png"));
        var afterPresses = PngImage.Read(Path.Combine(folder, "pressed.png"));
        var afterClose = PngImage.Read(Path.Combine(folder, "closed.png"));
        Assert.True(Differing(atOpen, afterPresses) < 0.002, $"{Differing(atOpen, afterPresses):P2} of the pixels changed under the window");
        Assert.True(Differing(atOpen, afterClose) > 0.05, "the window did not close");
    }

    /// <summary>Share of pixels that differ between two frames of the same size.</summary>
    private static double Differing(PngImage a, PngImage b)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        var differing = 0;
        for (var i = 0; i < a.Rgba.Length; i += 4)
            if (Math.Abs(a.Rgba[i] - b.Rgba[i]) + Math.Abs(a.Rgba[i + 1] - b.Rgba[i + 1]) + Math.Abs(a.Rgba[i + 2] - b.Rgba[i + 2]) > 24)
                differing++;
        return differing / (a.Rgba.Length / 4.0);
    }

    /// <summary>
    /// Lays solo mode out headless at 1280 × 720 as the program will and returns the drum button's
    /// window pixel; solo mode is stored as the mode to open, in the preferences the program reads.
    /// </summary>
    private static Vector2 DrumButtonOnScreen(string prefs)
    {
        using var host = new HeadlessHost(preferencesFolder: prefs, width: 1280, height: 720);
        GameSetup.Install(host.Runtime);
        host.Runtime.Scenes.LoadScene(GameSetup.FirstScene);
        host.Step(3);
        GameManager.Instance.LoadScene(GameManager.Scenes.SoloModeScene, false);
        host.Step(40);
        var drum = host.Runtime.Scenes.AllNodes().First(n => n.Name == "PlayDrum" && n.ActiveInHierarchy);
        var point = Camera.Main.WorldToScreen(new Vector2(drum.Transform.Position.X, drum.Transform.Position.Y));
        // The program's run is the second launch, when the rate-us window would open first.
        GameManager.Instance.Settings.SetValue(Settings.SettingsValuesNames.RateUSPopUpStates, (int)RateUsManager.PopUpStates.DontShowAgain);
        GameManager.Instance.SaveSettings();
        host.Runtime.Shutdown();
        return point;
    }

    private Dictionary<string, string> Environment => ProgramRun.StateIn(folder);

    public void Dispose()
    {
        try { Directory.Delete(folder, true); }
        catch (IOException) { /* a leftover temp folder is harmless */ }
    }
}
