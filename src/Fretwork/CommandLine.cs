/*
 * Reads the argument list from left to right into one DesktopOptions; a flag either stands alone
 * or takes the argument after it. Values pass through Seconds, Path or Size, which check only the
 * text and touch no file or folder. An unknown flag or a bad value throws CommandLineException,
 * whose message the program prints before it exits with its usage code.
 */
using System.Globalization;
using Fretwork.Desktop;

namespace Fretwork;

public sealed class CommandLineException : Exception
{
    public CommandLineException(string message) : base(message) { }
}

/// <summary>Reads the program's flags into <see cref="DesktopOptions"/>.</summary>
public static class CommandLine
{
    public const string Usage = """
        Usage: Fretwork [options]

          --size WxH              initial window size in pixels (default 1280x720)
          --prefs-dir DIR         folder of preferences.json (default ~/.config/fretwork)
          --resources DIR         packaged resources folder (default: resources next to the program)
          --script FILE           play timed input from FILE (lines like "at 1.5 down 640 360")
          --exit-after SECONDS    quit after that much real time
          --screenshot FILE       write the last drawn frame to FILE (PNG) just before exit
          --record-audio FILE.wav record the sound output to FILE.wav
          --stats                 print the frame-cost report at exit (it is always in the log)
          --autoplay              the rhythm game plays its songs by itself
          --help                  show this text
        """;

    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var options = new DesktopOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var flag = args[i];
            // Moves i onto the value, so the loop's own step then goes past it: in "--size 800x600
            // --stats" the next flag read is --stats. It takes whatever follows, even another
            // flag, and leaves the judging to the helpers.
            string Value() => i + 1 < args.Count ? args[++i] : throw new CommandLineException($"{flag} needs a value");
            switch (flag)
            {
                // Parsing goes on after --help, so a mistake later in the line still throws.
                case "--help" or "-h": options.ShowHelp = true; break;
                case "--stats": options.ShowStats = true; break;
                case "--autoplay": options.Autoplay = true; break;
                case "--exit-after": options.ExitAfterSeconds = Seconds(flag, Value()); break;
                case "--screenshot": options.ScreenshotPath = Path(flag, Value()); break;
                case "--prefs-dir": options.PreferencesFolder = Path(flag, Value()); break;
                case "--resources": options.ResourcesFolder = Path(flag, Value()); break;
                case "--script": options.ScriptPath = Path(flag, Value()); break;
                case "--record-audio": options.RecordAudioPath = Path(flag, Value()); break;
                case "--size": (options.Width, options.Height) = Size(flag, Value()); break;
                default: throw new CommandLineException($"unknown option '{flag}'");
            }
        }
        return options;
    }

    private static double Seconds(string flag, string value)
    {
        // The invariant culture reads "1.5" alike under every locale. TryParse can also yield
        // infinity or NaN, which IsFinite turns away.
        if (double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && double.IsFinite(s) && s > 0) return s;
        throw new CommandLineException($"{flag} needs a positive number of seconds, got '{value}'");
    }

    /// <summary>
    /// Catches a forgotten value: "--script --stats" hands "--stats" to this method.
    /// </summary>
    private static string Path(string flag, string value) =>
        string.IsNullOrWhiteSpace(value) || value.StartsWith("--", StringComparison.Ordinal)
            ? throw new CommandLineException($"{flag} needs a path, got '{value}'")
            : value;

    private static (int, int) Size(string flag, string value)
    {
        var parts = value.Split('x', 'X');
        // NumberStyles.None allows digits only, so "-800x600" and "800 x 600" fail, and
        // "800x600x2" fails on its part count.
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is >= 64 and <= 16384 && h is >= 64 and <= 16384)
            return (w, h);
        throw new CommandLineException($"{flag} needs WIDTHxHEIGHT in pixels (at least 64x64), got '{value}'");
    }
}
