using System.Diagnostics;
using System.Globalization;
using StartWatch;

// Start-up and press-to-pixel times of the program, seen from outside the process on an X screen:
//   StartWatch APP [APP...] [--runs N] [--presses N] [--press FX,FY] [--work DIR] [--dump] [-- EXTRA APP ARGS]
// Several programs (builds to compare) are started in turn, run by run, so they share the machine's load;
// the first one makes the returning user's preferences and the reference picture of solo mode.
// --dump writes a picture (PPM) every 50 ms of each start next to its log.
// Every time is measured from just before the program's process is started to the end of the first
// screen grab that shows the event. See bench/measure-start.sh for the whole procedure.

var settings = WatchSettings.Parse(args);
using var screen = new X11Screen();
Directory.CreateDirectory(settings.Work);
var app = new AppRunner(settings);
var watch = new Watcher(screen, settings);
var first = settings.Apps[0];

foreach (var a in settings.Apps) Console.WriteLine($"program: {a}");
Console.WriteLine($"screen {screen.Width}x{screen.Height}; press at {watch.PressX},{watch.PressY}; load {File.ReadAllText("/proc/loadavg").Trim()}");

// A returning user: the first start ends in solo mode (M), the second start has been and gone.
var seed = Path.Combine(settings.Work, "seed");
Directory.CreateDirectory(seed);
app.Run(first, seed, script: "at 1.0 key M\n", exitAfter: 3).WaitForExit();
app.Run(first, seed, script: null, exitAfter: 3).WaitForExit();
if (!File.ReadAllText(Path.Combine(seed, "preferences.json")).Contains("SoloModeScene"))
    return Fail("the seed preferences do not name solo mode as the last mode");

var reference = watch.SoloReference(app, first, seed);
if (reference == null) return Fail("solo mode never held still long enough for a reference picture");

var rows = settings.Apps.ToDictionary(a => a, _ => new List<StartRun>());
for (var run = 1; run <= settings.Runs; run++)
    foreach (var a in settings.Apps)
    {
        var result = watch.MeasureStart(app, a, seed, reference);
        rows[a].Add(result);
        Console.WriteLine(result.Row(run.ToString(CultureInfo.InvariantCulture)) + (settings.Apps.Length > 1 ? "  " + a : ""));
    }
var ok = true;
foreach (var a in settings.Apps)
{
    Console.WriteLine();
    if (settings.Apps.Length > 1) Console.WriteLine(a);
    Console.WriteLine(StartRun.Header);
    foreach (var (row, i) in rows[a].Select((r, i) => (r, i))) Console.WriteLine(row.Row((i + 1).ToString(CultureInfo.InvariantCulture)));
    Console.WriteLine(StartRun.Median(rows[a]).Row("median"));
    ok &= rows[a].All(r => r.Playable > 0);
}
if (settings.Presses > 0)
    foreach (var a in settings.Apps)
    {
        var delays = watch.MeasurePressToPixel(app, a, seed, reference);
        ok &= delays.Count > 0;
        if (delays.Count > 0)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"press to pixel: median {Stats.Median(delays) * 1000:0.0} ms, max {delays.Max() * 1000:0.0} ms over {delays.Count} presses ({string.Join(" ", delays.Select(d => (d * 1000).ToString("0.0", CultureInfo.InvariantCulture)))})")
                + (settings.Apps.Length > 1 ? "  " + a : ""));
    }
Console.WriteLine($"load {File.ReadAllText("/proc/loadavg").Trim()}");
return ok ? 0 : 1;

static int Fail(string message)
{
    Console.Error.WriteLine($"StartWatch: {message}");
    return 1;
}

internal sealed record WatchSettings(string[] Apps, int Runs, int Presses, double PressFx, double PressFy, string Work, bool Dump, string[] Extra)
{
    public static WatchSettings Parse(string[] args)
    {
        var apps = new List<string>();
        string work = Path.Combine(Path.GetTempPath(), $"startwatch-{Environment.ProcessId}");
        int runs = 5, presses = 8;
        var dump = false;
        double fx = 0.33, fy = 0.6;
        var extra = Array.Empty<string>();
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--runs": runs = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--presses": presses = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--work": work = args[++i]; break;
                case "--dump": dump = true; break;
                case "--press":
                    var parts = args[++i].Split(',');
                    fx = double.Parse(parts[0], CultureInfo.InvariantCulture);
                    fy = double.Parse(parts[1], CultureInfo.InvariantCulture);
                    break;
                case "--": extra = args[(i + 1)..]; i = args.Length; break;
                default: apps.Add(Path.GetFullPath(args[i])); break;
            }
        }
        if (apps.Count == 0) throw new ArgumentException("usage: StartWatch APP [APP...] [--runs N] [--presses N] [--press FX,FY] [--work DIR] [--dump] [-- ARGS]");
        return new WatchSettings(apps.ToArray(), runs, presses, fx, fy, work, dump, extra);
    }
}

/// <summary>Starts the program with its own preferences, state and log folders in the work folder.</summary>
internal sealed class AppRunner(WatchSettings settings)
{
    private static readonly Stopwatch Clock = Stopwatch.StartNew();
    private int count;

    /// <summary>Seconds on the watcher's clock.</summary>
    public static double Now => Clock.Elapsed.TotalSeconds;

    /// <summary>When the last run's process was about to be started, on <see cref="Now"/>'s clock.</summary>
    public double LaunchedAt { get; private set; }

    public string LastLog { get; private set; }

    /// <summary>A fresh copy of the preferences folder <paramref name="seed"/> for one run.</summary>
    public string CopyOf(string seed)
    {
        var prefs = Path.Combine(settings.Work, $"prefs{count + 1}");
        Directory.CreateDirectory(prefs);
        File.Copy(Path.Combine(seed, "preferences.json"), Path.Combine(prefs, "preferences.json"), true);
        return prefs;
    }

    public Process Run(string program, string prefs, string script, double exitAfter)
    {
        var folder = Path.Combine(settings.Work, $"run{++count}");
        Directory.CreateDirectory(folder);
        var info = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        info.ArgumentList.Add("--prefs-dir"); info.ArgumentList.Add(prefs);
        info.ArgumentList.Add("--exit-after"); info.ArgumentList.Add(exitAfter.ToString(CultureInfo.InvariantCulture));
        if (script != null)
        {
            var path = Path.Combine(folder, "script.txt");
            File.WriteAllText(path, script);
            info.ArgumentList.Add("--script"); info.ArgumentList.Add(path);
        }
        foreach (var a in settings.Extra) info.ArgumentList.Add(a);
        info.Environment["XDG_STATE_HOME"] = Path.Combine(folder, "state");
        info.Environment["XDG_CONFIG_HOME"] = Path.Combine(folder, "config");
        LastLog = Path.Combine(folder, "program.log");
        var log = new StreamWriter(LastLog) { AutoFlush = true };
        LaunchedAt = Now;
        var process = Process.Start(info)!;
        process.ErrorDataReceived += (_, e) => { lock (log) if (e.Data != null) log.WriteLine(e.Data); };
        process.OutputDataReceived += (_, e) => { lock (log) if (e.Data != null) log.WriteLine(e.Data); };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        return process;
    }
}

/// <summary>One start: times in seconds after launch (0 when the event was not seen).</summary>
internal sealed record StartRun(double FirstFrame, double SoloShown, double Playable, int Presses, double PollMs, double LogSplash, double LogSolo)
{
    public const string Header =
        "run      first frame  solo on screen  playable  presses  grab every  | program's log: splash drawn  solo drawn";

    public string Row(string name) => string.Create(CultureInfo.InvariantCulture,
        $"{name,-8} {FirstFrame,9:0.000} s {SoloShown,12:0.000} s {Playable,7:0.000} s {Presses,6}  {PollMs,7:0.0} ms  | {LogSplash,24:0.000} s {LogSolo,8:0.000} s");

    public static StartRun Median(IReadOnlyList<StartRun> rows) => new(
        Stats.Median(rows.Select(r => r.FirstFrame)), Stats.Median(rows.Select(r => r.SoloShown)),
        Stats.Median(rows.Select(r => r.Playable)), (int)Stats.Median(rows.Select(r => (double)r.Presses)),
        Stats.Median(rows.Select(r => r.PollMs)), Stats.Median(rows.Select(r => r.LogSplash)), Stats.Median(rows.Select(r => r.LogSolo)));
}

internal static class Stats
{
    public static double Median(IEnumerable<double> values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        if (sorted.Length == 0) return 0;
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }
}
