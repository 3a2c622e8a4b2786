using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Raylib_cs;

// One opaque full-window texture at 60 FPS: the yardstick for the window's cost.
// With --stats the frames are paced here instead of by raylib, and the median main-thread time from the
// start of drawing to the end of presenting is printed, measured as the program's own report measures it,
// with the main thread's processor time over each whole pass (its wait included).
var seconds = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 10;
var stats = args.Contains("--stats");
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(1280, 720, "Baseline");
Raylib.SetTargetFPS(stats ? 0 : 60);
var image = Raylib.GenImageGradientLinear(1280, 720, 0, Color.DarkBrown, Color.Beige);
var texture = Raylib.LoadTextureFromImage(image);
var clock = Stopwatch.StartNew();
var frameMilliseconds = new List<double>();
var processorMilliseconds = new List<double>();
var next = 0.0;
var previousProcessor = double.NaN;
while (!Raylib.WindowShouldClose() && Raylib.GetTime() < seconds)
{
    var start = clock.Elapsed.TotalMilliseconds;
    var processor = ThreadProcessor.Milliseconds();
    if (stats && !double.IsNaN(previousProcessor)) processorMilliseconds.Add(processor - previousProcessor);
    previousProcessor = processor;
    Raylib.BeginDrawing();
    Raylib.DrawTexture(texture, 0, 0, Color.White);
    Raylib.EndDrawing();
    if (!stats) continue;
    var end = clock.Elapsed.TotalMilliseconds;
    frameMilliseconds.Add(end - start);
    next = Math.Max(next + 1000.0 / 60, end);
    var wait = next - clock.Elapsed.TotalMilliseconds;
    if (wait > 0) Thread.Sleep(TimeSpan.FromMilliseconds(wait));
}
Raylib.CloseWindow();
if (stats && frameMilliseconds.Count > 0)
{
    frameMilliseconds.Sort();
    processorMilliseconds.Sort();
    double Median(List<double> x) => x.Count == 0 ? double.NaN : x[x.Count / 2];
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"Baseline frame cost: main thread {Median(frameMilliseconds):0.00} ms median, {frameMilliseconds[(int)(frameMilliseconds.Count * 0.99)]:0.00} ms 99th percentile over {frameMilliseconds.Count} frames; main thread processor time per pass {Median(processorMilliseconds):0.00} ms median"));
}

/// <summary>The calling thread's processor time (Linux), NaN elsewhere.</summary>
static class ThreadProcessor
{
    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec { public nint Seconds, Nanoseconds; }

    [DllImport("libc")]
    private static extern int clock_gettime(int clockId, out TimeSpec time);

    public static double Milliseconds() =>
        OperatingSystem.IsLinux() && clock_gettime(3, out var t) == 0 ? t.Seconds * 1000.0 + t.Nanoseconds / 1e6 : double.NaN;
}
