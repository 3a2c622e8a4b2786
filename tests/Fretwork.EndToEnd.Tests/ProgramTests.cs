/*
 * Drives the real program through its command line and checks exit code, error output,
 * screenshots, log and stored preferences. Each test works in its own temp folder, which is the
 * program's working directory and also holds its state and configuration, so relative names in
 * arguments and scripts land there. The window tests write a timed script or prepare a preferences
 * folder, run the program in a virtual display and then read back what it left. The theory runs
 * without one and expects the program to stop before creating any state.
 */
using Fretwork.Desktop.Rendering;

namespace Fretwork.EndToEnd.Tests;

/// <summary>
/// Classes sharing this collection name do not run in parallel with each other, which keeps full
/// program runs from competing for processor time.
/// </summary>
[Collection(RealTimeCollection.Name)]
public sealed class ProgramTests : IDisposable
{
    /// <summary>
    /// Off while the game's first scene draws nothing: the frame must then be exactly the no-camera
    /// clear colour. Switch on once the real scenes land: the frame must then show a drawn scene.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "fretwork-e2e-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so no run sees another's
    /// files.
    /// </summary>
    public ProgramTests() => Directory.CreateDirectory(folder);

    /// <summary>
    /// Builds a new dictionary on each read, so a test may change its copy without affecting later
    /// reads.
    /// </summary>
    private Dictionary<string, string> Environment => ProgramRun.StateIn(folder);

    [WindowFact]
    public void Runs_a_scripted_session_in_a_window_and_leaves_screenshots_preferences_and_log()
    {
        VirtualDisplay.Require();
        var prefs = Path.Combine(folder, "prefs");
        File.WriteAllText(Path.Combine(folder, "play.txt"), """
            # press, drag and release with the mouse, tap a key, then capture mid-run
            at 0.5 down 640 360
            at 0.7 move 700 380
            at 0.9 up 700 380
            at 1.0 key Space
            at 1.5 screenshot shots/mid.png
            """);

        // The run lasts well past the script's last entry at 1.5 s, so mid.png comes from the
        // script and out.png from the --screenshot option.
        var run = ProgramRun.Start(folder, inVirtualDisplay: true, Environment,
            "--exit-after", "6", "--screenshot", "out.png", "--prefs-dir", prefs, "--script", "play.txt");

        // Assert.True with the whole run as its message puts both output streams into the failure,
        // which a plain comparison of exit codes would not.
        Assert.True(run.ExitCode == 0, run.ToString());
        var final = PngImage.Read(Path.Combine(folder, "out.png"));
        Assert.Equal((1280, 720), (final.Width, final.Height));
        var mid = PngImage.Read(Path.Combine(folder, "shots", "mid.png"));
        Assert.Equal((1280, 720), (mid.Width, mid.Height));
        // A frame holding only a clear colour has one distinct colour, so more than 20 means
        // something was drawn.
        Assert.True(final.DistinctColors() > 20, "the final frame shows no drawn scene");
        Assert.Contains("Scene loaded: ChordModeScene", run.StandardError);
        Assert.True(File.Exists(Path.Combine(prefs, "preferences.json")), run.ToString());
        var log = File.ReadAllText(Path.Combine(folder, "state", "fretwork", "fretwork.log"));
        Assert.Contains("Average frame rate: ", log);
        Assert.Contains("Average frame rate: ", run.StandardError);
        // Frames are presented by their own thread here (X11), and the screenshots above came out whole.
        Assert.Contains("handing it to the present thread", run.StandardError);
        Assert.DoesNotContain("ALSA lib", run.StandardError);   // the sound library's own probing stays quiet
    }

    [WindowFact]
    public void Launches_are_counted_and_the_last_mode_reopens()
    {
        VirtualDisplay.Require();
        var prefs = Path.Combine(folder, "prefs");
        // Chord mode takes keys once it is up; a key pressed while it still loads is not kept for it.
        File.WriteAllText(Path.Combine(folder, "solo.txt"), "at 2.5 key M\n");

        var first = ProgramRun.Start(folder, inVirtualDisplay: true, Environment,
            "--exit-after", "5", "--prefs-dir", prefs, "--script", "solo.txt");
        Assert.True(first.ExitCode == 0, first.ToString());
        var values = StoredSettingsValues(prefs);
        // The values are read by position, so the count is checked first: an added or removed
        // entry would shift the indexes below. Index 13 holds the launch count and index 9 the
        // last mode.
        Assert.Equal(18, values.Length);
        Assert.Equal("1", values[13]);
        Assert.Null(values[15]);
        Assert.Equal("SoloModeScene", values[9]);

        // Same preferences folder, but no script: nothing presses M this time, so solo mode can
        // only come from the stored value.
        var second = ProgramRun.Start(folder, inVirtualDisplay: true, Environment, "--exit-after", "4", "--prefs-dir", prefs);
        Assert.True(second.ExitCode == 0, second.ToString());
        Assert.Equal("2", StoredSettingsValues(prefs)[13]);
        Assert.Contains("Scene loaded: SoloModeScene", second.StandardError);
    }

    [WindowFact]
    public void A_corrupt_preferences_file_is_kept_aside_and_the_program_starts_with_defaults()
    {
        VirtualDisplay.Require();
        var prefs = Path.Combine(folder, "prefs");
        Directory.CreateDirectory(prefs);
        var garbage = new byte[512];
        // The fixed seed gives the same bytes on every run, so a failure can be repeated.
        new Random(7).NextBytes(garbage);
        File.WriteAllBytes(Path.Combine(prefs, "preferences.json"), garbage);

        var run = ProgramRun.Start(folder, inVirtualDisplay: true, Environment, "--exit-after", "4", "--prefs-dir", prefs);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("[Warning] Preferences file", run.StandardError);
        // Single demands exactly one set-aside file, and it must match the garbage byte for byte.
        Assert.Equal(garbage, File.ReadAllBytes(Assert.Single(Directory.GetFiles(prefs, "preferences.json.bad-*"))));
        // A count of 1 shows that a new, readable file was written in place of the corrupt one.
        Assert.Equal("1", StoredSettingsValues(prefs)[13]);
        Assert.Contains("Scene loaded: ChordModeScene", run.StandardError);
    }

    /// <summary>
    /// Unwraps two layers: the JSON property "Settings" is a string that itself holds XML, whose
    /// "values" children are returned in document order. A self-closed element becomes null, while
    /// an open and close pair with nothing between gives an empty string.
    /// </summary>
    private static string[] StoredSettingsValues(string prefs)
    {
        var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(prefs, "preferences.json")));
        var xml = System.Xml.Linq.XDocument.Parse(json.RootElement.GetProperty("Settings").GetString()!);
        return xml.Root!.Element("values")!.Elements().Select(e => e.IsEmpty ? null : e.Value).ToArray();
    }

    [WindowFact]
    public void A_scripted_quit_ends_the_program_with_a_final_screenshot()
    {
        VirtualDisplay.Require();
        File.WriteAllText(Path.Combine(folder, "quit.txt"), "at 0.5 quit\n");

        // 600 s is far beyond the 90 s default limit of Start, so a quit that is ignored shows up
        // as a timeout instead of a normal timed exit.
        var run = ProgramRun.Start(folder, inVirtualDisplay: true, Environment,
            "--exit-after", "600", "--screenshot", "last.png", "--prefs-dir", Path.Combine(folder, "prefs"), "--script", "quit.txt");

        // Checked before the exit code, because a timed-out run reports -1 and would otherwise
        // fail with the less telling message.
        Assert.False(run.TimedOut, "the program did not quit when the script said so");
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal(1280, PngImage.Read(Path.Combine(folder, "last.png")).Width);
    }

    [Theory]
    [InlineData("--volume 11", "unknown option '--volume'")]
    [InlineData("--exit-after soon", "--exit-after needs a positive number")]
    [InlineData("--size 1280", "--size needs WIDTHxHEIGHT")]
    [InlineData("--screenshot", "--screenshot needs a value")]
    [InlineData("--script bad.txt", "line 3: unknown command 'jump'")]
    [InlineData("--script missing.txt", "could not be read")]
    public void A_bad_command_line_or_script_stops_before_starting_with_exit_code_2(string arguments, string message)
    {
        File.WriteAllText(Path.Combine(folder, "bad.txt"), "at 0.5 down 1 1\n# fine so far\nat 1 jump\n");
        var env = Environment;
        // Replaces any inherited DISPLAY, so the run does not depend on the desktop the tests are
        // started from.
        env["DISPLAY"] = "";

        // Splitting on spaces turns "--size 1280" into two arguments and leaves "--screenshot"
        // alone without its value; a row cannot hold an argument containing a space.
        var run = ProgramRun.Start(folder, inVirtualDisplay: false, env, arguments.Split(' '));

        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Contains(message, run.StandardError);
        // The constructor creates only the outer folder, so a "state" folder here could only come
        // from the program.
        Assert.False(Directory.Exists(Path.Combine(folder, "state")), "the program started although its input was bad");
    }

    public void Dispose()
    {
        try { Directory.Delete(folder, true); }
        catch (IOException) { /* a leftover temp folder is harmless */ }
    }
}
