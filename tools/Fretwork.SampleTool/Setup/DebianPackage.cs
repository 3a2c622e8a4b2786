/*
 * Makes sure a needed file exists, running apt-get for its package if the user is root. Require
 * judges success by the file itself, so callers only need to test the result for null.
 */
using System.Diagnostics;

namespace Fretwork.SampleTool.Setup;

/// <summary>Finds a file that a Debian package provides, installing the package when running as root.</summary>
public static class DebianPackage
{
    /// <summary>Returns <paramref name="path"/> once it exists, or null after printing how to install it.</summary>
    public static string Require(string path, string package, string what)
    {
        if (File.Exists(path)) return path;
        if (IsRoot())
        {
            Console.WriteLine($"{what} not found at {path}; installing Debian package {package}.");
            // A first failure may come from outdated package lists, so they are refreshed and the
            // install is tried once more. The later exit codes are ignored because the file check
            // below decides.
            if (RunAptGet("install", "-y", package) != 0)
            {
                RunAptGet("update");
                RunAptGet("install", "-y", package);
            }
            if (File.Exists(path)) return path;
        }
        Console.Error.WriteLine($"{what} not found at {path}. Install it with: sudo apt-get install -y {package}");
        return null;
    }

    private static bool IsRoot() => OperatingSystem.IsLinux() && Environment.UserName == "root";

    private static int RunAptGet(params string[] arguments)
    {
        var start = new ProcessStartInfo("apt-get") { UseShellExecute = false };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        // Keeps package scripts from stopping to ask questions.
        start.Environment["DEBIAN_FRONTEND"] = "noninteractive";
        try
        {
            using var process = Process.Start(start);
            process.WaitForExit();
            return process.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            // A missing apt-get becomes a nonzero code, like any failed run.
            Console.Error.WriteLine($"Could not run apt-get: {e.Message}");
            return -1;
        }
    }
}
