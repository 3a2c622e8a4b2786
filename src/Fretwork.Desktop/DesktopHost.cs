using Fretwork.Desktop.Input;
using Fretwork.Desktop.Rendering;
using Fretwork.Desktop.Window;
using Fretwork.Engine;
using Raylib_cs;

namespace Fretwork.Desktop;

/// <summary>
/// Runs a runtime in a desktop window: each frame steps the runtime with the frame's duration, composes
/// what the cameras see and, when that differs from the picture on screen (or input arrived, or a
/// screenshot is due), draws and presents it, until the window closes, the game quits or the time limit
/// passes. An unchanged frame is not drawn again: the last one stays on screen while the runtime and the
/// audio go on. Minimising the window pauses the application; restoring resumes it. Input is read right
/// after each frame and at the next frame's start; while something grades presses by their time stamps
/// (a song being played, the latency calibration) also about every millisecond of the wait between
/// frames, so each event is stamped within a millisecond or two of when the window received it.
/// </summary>
public sealed class DesktopHost
{
    private const float FallbackDpi = 96f;
    private const double InputPollSeconds = 0.001;
    /// <summary>
    /// Otherwise the wait is one sleep to the next frame: each wake-up and read costs more than an idle
    /// frame does, and a press read at the frame's start is answered by that frame either way; only its
    /// time stamp is coarser.
    /// </summary>
    private const double CoarseInputPollSeconds = 1.0 / 60;
    /// <summary>The sleeps overshoot by about the kernel's timer slack (50 µs); this much is spun instead.</summary>
    private const double SpinSeconds = 0.00015;

    private readonly Runtime runtime;
    private readonly DesktopOptions options;
    private readonly List<string> pendingScreenshots = new();
    private ScriptPlayer scriptPlayer;
    private Scene lastReportedScene;

    public DesktopHost(Runtime runtime, DesktopOptions options)
    {
        this.runtime = runtime;
        this.options = options ?? new DesktopOptions();
    }

    /// <summary>Timed input to play from the first frame on.</summary>
    public void PlayScript(IReadOnlyList<ScriptCommand> commands) =>
        scriptPlayer = new ScriptPlayer(runtime, commands, pendingScreenshots.Add, resize: Raylib.SetWindowSize);

    /// <summary>Asks for a screenshot of the frame being drawn now (written once it is drawn).</summary>
    public void RequestScreenshot(string path) => pendingScreenshots.Add(path);

    /// <summary>Runs until exit; returns the process exit code (0 normal, 1 when no window could be opened).</summary>
    public int Run()
    {
        if (!DisplayAvailable())
        {
            // raylib crashes instead of failing cleanly when there is no display to connect to.
            Log.Error("No display to open the window on (DISPLAY and WAYLAND_DISPLAY are not set)");
            runtime.Shutdown();
            return 1;
        }
        var timeline = new StartupTimeline();
        timeline.Mark("host");
        // The fonts rasterise on worker threads while the window opens.
        var faces = FontLibrary.Prepare(runtime.Resources.Root);
        var quality = runtime.Platform.Quality;
        // No multisampling: every mesh carries its own one-pixel fading fringe, and on software GL a
        // multisampled window costs about four times the fill of every pixel, cleared or not.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        var xlibThreads = PresentThread.PrepareXlib();
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady())
        {
            Log.Error("The window could not be opened (is a display available?)");
            runtime.Shutdown();
            return 1;
        }
        timeline.Mark("window");
        Raylib.SetExitKey(KeyboardKey.Null);
        // Our own pacer keeps the schedule; raylib's wait oversleeps by about a millisecond a frame.
        Raylib.SetTargetFPS(0);
        runtime.Platform.Device.SupportsTouch = false;
        // The window keeps drawing (the loading overlay animates) while a scene prepares.
        runtime.Scenes.PrepareAcrossFrames = true;
        // A new scene's first frame runs drawing code for the first time; compile it off the frame loop.
        CodeWarmUp.Start(typeof(DesktopHost).Assembly);
        runtime.Platform.Screen.Dpi = MonitorDpi();
        runtime.Platform.Clipboard.Write = Raylib.SetClipboardText;

        var renderer = new SceneRenderer(runtime, faces);
        timeline.Mark("fonts");
        var presenter = PresentThread.Start(xlibThreads);
        var input = new WindowInput(runtime);
        var pacerClock = System.Diagnostics.Stopwatch.StartNew();
        double Now() => pacerClock.Elapsed.TotalSeconds;
        var pacer = new FramePacer(Now, deadline => WaitPollingInput(deadline, Now, input, spin: true, fine: runtime.Input.WantsFineTimes),
            deadline => WaitPollingInput(deadline, Now, input, spin: false, fine: false)) { TargetFrameRate = quality.TargetFrameRate };
        var shaper = new WindowShaper(runtime, options.Width, options.Height);
        var meter = new FrameRateMeter();
        var stats = new FrameStats();
        var loads = new SceneLoadStats(runtime.Audio.Callbacks);
        void OnLoadRequested(string scene) => loads.Requested(runtime.Scenes.ActiveScene?.Name, scene, Now());
        runtime.Scenes.LoadRequested += OnLoadRequested;
        var builtThisPass = false;
        void OnSceneLoaded(Scene scene, LoadSceneMode mode) => builtThisPass = true;
        runtime.Scenes.SceneLoaded += OnSceneLoaded;
        var previousStart = 0.0;
        var previousProcessor = double.NaN;
        var drewOnce = false;
        var firstShown = 0.0;
        try
        {
            while (true)
            {
                // Everything up to the hand-over may touch GL (textures are uploaded when first
                // composed), so the pass holds the context from its start.
                presenter?.AcquireContext();
                var start = Now();
                var processor = ThreadCpuClock.Now;
                if (drewOnce) stats.Processor(processor - previousProcessor);
                previousProcessor = processor;
                // A gap is time without a new picture: the very first one counts from when it was shown.
                if (drewOnce) loads.Frame(start - Math.Max(previousStart, firstShown), start);
                ReportWindow();
                runtime.SetApplicationPaused(Raylib.IsWindowMinimized());
                scriptPlayer?.Update();
                builtThisPass = false;
                runtime.Step(drewOnce ? start - previousStart : 0);
                previousStart = start;
                var stepped = Now();
                if (!drewOnce) timeline.Mark("first step");
                shaper.ApplyPending();
                pacer.TargetFrameRate = quality.TargetFrameRate;

                var last = runtime.QuitRequested || Raylib.WindowShouldClose() || TimeIsUp();
                // A pass that built a scene has spent its time: the new scene's first picture (its meshes
                // made for the first time) is composed in the next pass, the last picture staying meanwhile.
                if (builtThisPass && drewOnce && !last)
                {
                    Raylib.PollInputEvents();
                    input.Poll();
                    stats.Frame(Now() - start, stepped - start, 0, 0, 0, false);
                    meter.Frame(runtime.Clock.RealtimeSinceStartup);
                    pacer.WaitForNextFrame(precise: true);
                    continue;
                }
                var frame = renderer.Compose();
                var composed = Now();
                var draw = !drewOnce || frame.Changed || runtime.Input.HadInputThisFrame || pendingScreenshots.Count > 0
                           || (last && options.ScreenshotPath != null);
                double drawn = composed, presented = composed;
                if (draw)
                {
                    Raylib.BeginDrawing();
                    renderer.Draw(frame);
                    TakeScreenshots(last);
                    drawn = Now();
                    if (presenter == null) Raylib.EndDrawing(); // presents and polls the window's events
                    else
                    {
                        presenter.Present();
                        Raylib.PollInputEvents();
                    }
                    presented = Now();
                    if (!drewOnce) firstShown = presented;
                    drewOnce = true;
                    timeline.Report("first frame");
                    if (ReportFirstFrameOf(runtime.Scenes.ActiveScene, timeline)) loads.FirstDrawn(runtime.Scenes.ActiveScene.Name, presented);
                    var screen = runtime.Platform.Screen;
                    stats.Pixels(runtime.Scenes.ActiveScene?.Name, frame.PixelsDrawn, frame.PixelsDirect, screen.Width * screen.Height);
                }
                else
                {
                    Raylib.PollInputEvents();
                }
                input.Poll();
                stats.Frame(Now() - start, stepped - start, composed - stepped, drawn - composed, presented - drawn, draw);
                meter.Frame(runtime.Clock.RealtimeSinceStartup);
                pacer.WaitForNextFrame(precise: draw);
                if (last) break;
            }
        }
        finally
        {
            // The context comes back to this thread for the clean-up below.
            presenter?.Dispose();
            Log.Info($"Average frame rate: {meter.Average:0} FPS (typical frame {meter.MedianFrameRate:0} FPS)");
            runtime.Scenes.LoadRequested -= OnLoadRequested;
            runtime.Scenes.SceneLoaded -= OnSceneLoaded;
            foreach (var line in stats.Report(renderer.LayerRedraws, presenter?.SwapMilliseconds).Concat(loads.Report()))
            {
                Log.Info(line);
                if (options.ShowStats) Console.WriteLine(line);
            }
            shaper.Dispose();
            runtime.Shutdown();
            renderer.Dispose();
            Raylib.CloseWindow();
        }
        return 0;
    }

    /// <summary>
    /// Sleeps toward the deadline. With <paramref name="fine"/> (something grades presses by their time
    /// stamps) it sleeps in steps of a millisecond, reading the window's input after each; otherwise one
    /// sleep, since a press read at the next frame's start is answered by that frame either way, and each
    /// wake-up and read costs about as much as composing the frame. With <paramref name="spin"/> the last
    /// stretch is spun so the next frame starts on the dot; after a frame that presented nothing that
    /// precision buys nothing.
    /// </summary>
    private static void WaitPollingInput(double deadline, Func<double> now, WindowInput input, bool spin, bool fine)
    {
        var margin = spin ? SpinSeconds : 0;
        var step = fine ? InputPollSeconds : CoarseInputPollSeconds;
        while (true)
        {
            var remaining = deadline - now();
            if (remaining <= margin) break;
            PreciseSleep.For(Math.Min(step, remaining - margin));
            Raylib.PollInputEvents();
            input.Poll();
        }
        while (spin && now() < deadline) Thread.SpinWait(50);
    }

    /// <summary>Logs when a scene is first seen on screen, in seconds since the process started; true when it was.</summary>
    private bool ReportFirstFrameOf(Scene scene, StartupTimeline timeline)
    {
        if (scene == null || scene == lastReportedScene) return false;
        lastReportedScene = scene;
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{scene.Name} first drawn {timeline.SinceLaunch:0.000} s after launch"));
        return true;
    }

    private static bool DisplayAvailable() =>
        !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    private bool TimeIsUp() => options.ExitAfterSeconds is { } limit && runtime.Clock.RealtimeSinceStartup >= limit;

    private void ReportWindow()
    {
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        runtime.Platform.Screen.SetSize(width, height);
        runtime.Platform.Device.Orientation = WindowShaper.OrientationOf(width, height);
    }

    private void TakeScreenshots(bool lastFrame)
    {
        foreach (var path in pendingScreenshots) ScreenCapture.Save(path);
        pendingScreenshots.Clear();
        if (lastFrame && options.ScreenshotPath != null) ScreenCapture.Save(options.ScreenshotPath);
    }

    /// <summary>Pixels per inch of the window's monitor, from its reported physical width; 96 when unknown.</summary>
    private static float MonitorDpi()
    {
        var monitor = Raylib.GetCurrentMonitor();
        var millimetres = Raylib.GetMonitorPhysicalWidth(monitor);
        var pixels = Raylib.GetMonitorWidth(monitor);
        if (millimetres <= 0 || pixels <= 0) return FallbackDpi;
        var dpi = pixels / (millimetres / 25.4f);
        return dpi is >= 50 and <= 600 ? dpi : FallbackDpi;
    }
}
