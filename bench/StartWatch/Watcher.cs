using System.Globalization;
using System.Text.RegularExpressions;

namespace StartWatch;

/// <summary>
/// Watches the screen while the program starts or is played. "First frame": the first grab with more
/// than a trace of non-black pixels (the screen is black before the window maps). "Solo on screen": the
/// first grab whose top bars (the top 19 % of the screen: banner and tool bar) match a settled picture of
/// solo mode taken in an earlier run; the neck below may still be gliding to its first fret. "Playable":
/// from then on the pointer is pressed on a string; the first press answered within 100 ms by the
/// pressed string's sparks and note name (accent-orange pixels around the press) counts, at the grab
/// that showed them; an unanswered press is released and repeated.
/// </summary>
internal sealed partial class Watcher
{
    private const double LitThreshold = 0.002;
    private const double MatchThreshold = 0.05;
    private const double TopBarsShare = 0.19;
    private const int AnswerPixels = 20;
    private const double AnswerSeconds = 0.1;
    private const double StartLimitSeconds = 10;

    private readonly X11Screen screen;
    private readonly WatchSettings settings;
    private readonly uint[] current, before;
    private readonly Box pressBox;
    private readonly int topBarsEnd;

    public int PressX { get; }
    public int PressY { get; }

    public Watcher(X11Screen screen, WatchSettings settings)
    {
        this.screen = screen;
        this.settings = settings;
        current = new uint[screen.Width * screen.Height];
        before = new uint[current.Length];
        PressX = (int)(settings.PressFx * screen.Width);
        PressY = (int)(settings.PressFy * screen.Height);
        topBarsEnd = (int)(screen.Height * TopBarsShare);
        pressBox = Box.Around(PressX, PressY, screen.Width / 6, screen.Height / 12, screen.Width, screen.Height);
    }

    /// <summary>A picture of solo mode once it has held still for half a second, at least 3 s after launch.</summary>
    public uint[] SoloReference(AppRunner app, string program, string seed)
    {
        using var process = app.Run(program, app.CopyOf(seed), null, exitAfter: 12);
        var launched = app.LaunchedAt;
        var last = new uint[current.Length];
        var stillSince = double.NaN;
        try
        {
            while (!process.HasExited && AppRunner.Now - launched < 11)
            {
                Thread.Sleep(50);
                screen.Grab(current);
                var t = AppRunner.Now - launched;
                if (Picture.DifferentShare(current, last) > 0) stillSince = t;
                (current.AsSpan()).CopyTo(last);
                if (t > 3 && t - stillSince >= 0.5 && Picture.LitShare(last) > LitThreshold)
                {
                    WritePpm(Path.Combine(settings.Work, "solo-reference.ppm"), last);
                    return last;
                }
            }
            return null;
        }
        finally { Stop(process); }
    }

    public StartRun MeasureStart(AppRunner app, string program, string seed, uint[] reference)
    {
        using var process = app.Run(program, app.CopyOf(seed), null, exitAfter: StartLimitSeconds + 2);
        var launched = app.LaunchedAt;
        double first = 0, solo = 0, playable = 0;
        var presses = 0;
        var grabs = 0;
        var nextDump = 0.0;
        var trace = new List<string>();
        try
        {
            while (!process.HasExited && AppRunner.Now - launched < StartLimitSeconds && solo == 0)
            {
                screen.Grab(current);
                grabs++;
                var t = AppRunner.Now - launched;
                var lit = Picture.LitShare(current);
                var off = Picture.DifferentShare(current, reference, screen.Width, 0, topBarsEnd);
                if (first == 0 && lit > LitThreshold) first = t;
                if (first > 0 && off < MatchThreshold) solo = t;
                if (settings.Dump && first > 0 && t >= nextDump)
                {
                    WritePpm(Path.Combine(Path.GetDirectoryName(app.LastLog)!, $"at{t * 1000:0000}ms.ppm"), current);
                    nextDump = t + 0.05;
                }
                if (grabs % 10 == 0 || solo > 0 || first == t)
                    trace.Add(string.Create(CultureInfo.InvariantCulture, $"{t:0.0000} lit {lit:0.000} off-solo {off:0.000}"));
            }
            var pollMs = solo > 0 ? solo / grabs * 1000 : 0;
            while (solo > 0 && playable == 0 && !process.HasExited && AppRunner.Now - launched < StartLimitSeconds)
            {
                presses++;
                var answered = Press(out var seen);
                trace.Add(string.Create(CultureInfo.InvariantCulture, $"{AppRunner.Now - launched:0.0000} press {presses} {(answered ? "answered" : "unanswered")}"));
                if (answered) playable = seen - launched;
                else Thread.Sleep(30);
            }
            File.WriteAllLines(Path.ChangeExtension(app.LastLog, ".trace"), trace);
            var (logSplash, logSolo) = LoggedFirstFrames(app.LastLog);
            return new StartRun(first, solo, playable, presses, pollMs, logSplash, logSolo);
        }
        finally { Stop(process); }
    }

    /// <summary>Delays from presses on the idle solo screen to the first grab that shows them.</summary>
    public List<double> MeasurePressToPixel(AppRunner app, string program, string seed, uint[] reference)
    {
        var delays = new List<double>();
        using var process = app.Run(program, app.CopyOf(seed), null, exitAfter: 20 + settings.Presses * 6);
        var launched = app.LaunchedAt;
        try
        {
            do screen.Grab(current);
            while (!process.HasExited && AppRunner.Now - launched < StartLimitSeconds
                   && Picture.DifferentShare(current, reference, screen.Width, 0, topBarsEnd) >= MatchThreshold);
            Thread.Sleep(2000);
            for (var i = 0; i < settings.Presses && !process.HasExited; i++)
            {
                if (!WaitUntilStill(0.4, 6)) { Console.WriteLine("press to pixel: the screen did not hold still"); break; }
                screen.MoveTo(PressX, PressY);
                Thread.Sleep(50);
                screen.Grab(before);
                var pressed = AppRunner.Now;
                screen.Button(true);
                var seen = WaitForChange(0.5);
                Thread.Sleep(200);
                screen.Button(false);
                if (settings.Dump && i == 0)
                    for (var k = 0; k < 4; k++) { Thread.Sleep(40); screen.Grab(current); WritePpm(Path.Combine(Path.GetDirectoryName(app.LastLog)!, $"press{k}.ppm"), current); }
                if (seen > 0) delays.Add(seen - pressed);
                else Console.WriteLine($"press to pixel: press {i + 1} showed nothing within 0.5 s");
            }
        }
        finally { Stop(process); }
        return delays;
    }

    /// <summary>Presses on the string and waits briefly for its sparks and note name; releases in any case.</summary>
    private bool Press(out double seen)
    {
        screen.MoveTo(PressX, PressY);
        screen.Grab(before);
        var already = Picture.AccentPixels(before, screen.Width, pressBox);
        screen.Button(true);
        seen = 0;
        var start = AppRunner.Now;
        while (AppRunner.Now - start < AnswerSeconds)
        {
            screen.Grab(current);
            if (Picture.AccentPixels(current, screen.Width, pressBox) - already > AnswerPixels) { seen = AppRunner.Now; break; }
        }
        screen.Button(false);
        return seen > 0;
    }

    /// <summary>Grabs until the press box differs from <see cref="before"/>; the time of that grab, or 0.</summary>
    private double WaitForChange(double limit)
    {
        var start = AppRunner.Now;
        while (AppRunner.Now - start < limit)
        {
            screen.Grab(current);
            if (Picture.BoxChanged(before, current, screen.Width, pressBox)) return AppRunner.Now;
        }
        return 0;
    }

    private bool WaitUntilStill(double stillSeconds, double limit)
    {
        var start = AppRunner.Now;
        screen.Grab(before);
        var stillSince = start;
        while (AppRunner.Now - start < limit)
        {
            Thread.Sleep(10);
            screen.Grab(current);
            if (Picture.DifferentShare(current, before) > 0) { stillSince = AppRunner.Now; current.AsSpan().CopyTo(before); }
            else if (AppRunner.Now - stillSince >= stillSeconds) return true;
        }
        return false;
    }

    private static void Stop(System.Diagnostics.Process process)
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.WaitForExit();
        Thread.Sleep(200); // the window unmaps and the screen is black again
    }

    private static (double Splash, double Solo) LoggedFirstFrames(string log)
    {
        double splash = 0, solo = 0;
        Thread.Sleep(100);
        foreach (var line in File.ReadLines(log))
        {
            var m = FirstDrawn().Match(line);
            if (!m.Success) continue;
            var seconds = double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
            if (m.Groups[1].Value == "SoloModeScene") solo = seconds;
            else if (splash == 0) splash = seconds;
        }
        return (splash, solo);
    }

    private void WritePpm(string path, uint[] pixels)
    {
        using var file = File.Create(path);
        var header = System.Text.Encoding.ASCII.GetBytes($"P6\n{screen.Width} {screen.Height}\n255\n");
        file.Write(header);
        var rgb = new byte[pixels.Length * 3];
        for (var i = 0; i < pixels.Length; i++)
        {
            rgb[3 * i] = (byte)(pixels[i] >> 16);
            rgb[3 * i + 1] = (byte)(pixels[i] >> 8);
            rgb[3 * i + 2] = (byte)pixels[i];
        }
        file.Write(rgb);
    }

    [GeneratedRegex(@"\] (\w+) first drawn ([0-9.]+) s after launch")]
    private static partial Regex FirstDrawn();
}
