namespace Fretwork.EndToEnd.Tests;

/// <summary>
/// A test that needs a virtual X display (xvfb-run). Without one it is skipped with a message on a
/// developer's machine; under CI (CI=true) it runs anyway and fails, so a missing install never passes silently.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!VirtualDisplay.Available && !VirtualDisplay.IsCi)
            Skip = "xvfb-run is not installed (Debian: apt-get install xvfb xauth libgl1-mesa-dri); the window test is skipped";
    }
}

public static class VirtualDisplay
{
    public static bool IsCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    public static bool Available => (Environment.GetEnvironmentVariable("PATH") ?? "")
        .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
        .Any(dir => File.Exists(Path.Combine(dir, "xvfb-run")));

    public static void Require() =>
        Assert.True(Available, "xvfb-run is not installed but CI=true: the end-to-end window test cannot run. Install xvfb, xauth and libgl1-mesa-dri (.ci/run does).");
}

/// <summary>
/// Tests that run the real program against the wall clock (its frames, its audio, its deadlines) run
/// one at a time, after the parallel ones, so other programs of the same test run do not take their
/// frames.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RealTimeCollection
{
    public const string Name = "Real-time measurements";
}
