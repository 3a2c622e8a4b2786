using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

// One opaque full-window texture at 60 FPS: the yardstick for the window's cost.
// With --stats the frames are paced here instead of by raylib, and the median main-thread time from the
// start of drawing to the end of presenting is printed, measured as the program's own report measures it.
var seconds = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 10;
var stats = args.Contains("--stats");
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(1280, 720, "Baseline");
Raylib.SetTargetFPS(stats ? 0 : 60);
var image = Raylib.GenImageGradientLinear(1280, 720, 0, Color.DarkBrown, Color.Beige);
var texture = Raylib.LoadTextureFromImage(image);
var clock = Stopwatch.StartNew();
var frameMilliseconds = new List<double>();
var next = 0.0;
while (!Raylib.WindowShouldClose() && Raylib.GetTime() < seconds)
{
    var start = clock.Elapsed.TotalMilliseconds;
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
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"Baseline frame cost: main thread {frameMilliseconds[frameMilliseconds.Count / 2]:0.00} ms median, {frameMilliseconds[(int)(frameMilliseconds.Count * 0.99)]:0.00} ms 99th percentile over {frameMilliseconds.Count} frames"));
}
