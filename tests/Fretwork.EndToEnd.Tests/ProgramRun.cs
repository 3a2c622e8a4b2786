/*
 * Runs the built program in a child process and returns what it did as a finished result. Start
 * launches dotnet on the path from ProgramPath, directly or through xvfb-run, and blocks until the
 * program exits or the time limit passes. A timeout is reported in the result rather than thrown,
 * so callers check TimedOut or ExitCode themselves.
 */
using System.Diagnostics;
using System.Reflection;

namespace Fretwork.EndToEnd.Tests;

/// <summary>Starts the built program as its own process, optionally inside a virtual X display.</summary>
public sealed class ProgramRun
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    public int ExitCode { get; private init; }
    public string StandardOutput { get; private init; }
    public string StandardError { get; private init; }
    public bool TimedOut { get; private init; }

    /// <summary>Fretwork.dll of the same configuration as these tests.</summary>
    public static string ProgramPath
    {
        get
        {
            // The path is read from assembly metadata under the key FretworkProgram; First throws
            // if that entry is absent.
            var path = typeof(ProgramRun).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
                .First(a => a.Key == "FretworkProgram").Value;
            Assert.True(File.Exists(path), $"The program is not built at {path}; build the solution first (dotnet build).");
            return path;
        }
    }

    /// <summary>An environment that keeps the program's state and configuration inside <paramref name="folder"/>.</summary>
    public static Dictionary<string, string> StateIn(string folder) => new()
    {
        ["XDG_STATE_HOME"] = Path.Combine(folder, "state"),
        ["XDG_CONFIG_HOME"] = Path.Combine(folder, "config"),
    };

    public static ProgramRun Start(string workingDirectory, bool inVirtualDisplay, IDictionary<string, string> environment, params string[] programArgs) =>
        Start(workingDirectory, inVirtualDisplay, environment, Timeout, programArgs);

    public static ProgramRun Start(string workingDirectory, bool inVirtualDisplay, IDictionary<string, string> environment, TimeSpan timeout, params string[] programArgs)
    {
        var info = new ProcessStartInfo(inVirtualDisplay ? "xvfb-run" : "dotnet")
        {
            WorkingDirectory = workingDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (inVirtualDisplay)
        {
            // xvfb-run takes -a to pick a free display number and -s for the server's arguments,
            // which must stay one list entry. What follows is the command to run.
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet" }) info.ArgumentList.Add(a);
        }
        info.ArgumentList.Add(ProgramPath);
        foreach (var a in programArgs) info.ArgumentList.Add(a);
        // These entries are laid over the inherited environment, replacing equal names; null adds
        // nothing.
        foreach (var (k, v) in environment ?? new Dictionary<string, string>()) info.Environment[k] = v;

        using var process = Process.Start(info)!;
        // Both pipes are drained before the wait, since a child blocked on a full pipe would never
        // exit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        var exited = process.WaitForExit(timeout);
        // Under xvfb-run the program is a descendant, so killing only the direct child could leave
        // it running.
        if (!exited) process.Kill(entireProcessTree: true);
        process.WaitForExit();
        return new ProgramRun
        {
            ExitCode = exited ? process.ExitCode : -1,
            StandardOutput = stdout.Result,
            StandardError = stderr.Result,
            TimedOut = !exited,
        };
    }

    public override string ToString() => $"exit {ExitCode}{(TimedOut ? " (timed out)" : "")}\n--- stdout\n{StandardOutput}\n--- stderr\n{StandardError}";
}
