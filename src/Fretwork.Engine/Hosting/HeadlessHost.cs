using System.Numerics;

namespace Fretwork.Engine;

/// <summary>
/// Runs a runtime without a window: frames are stepped with a chosen frame time, input is injected
/// through the same queue a window uses, and the runtime's own log lines are kept for inspection.
/// Real time is simulated (it advances with the frames) so runs are deterministic. Exceptions in game
/// code are rethrown unless a test asks for the player's behaviour (logged, the frame goes on).
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly MemoryLogSink log = new();
    private double simulatedRealtime;

    public HeadlessHost(string resourcesFolder = null, string preferencesFolder = null, int width = 1280, int height = 720,
        bool rethrowExceptions = true)
    {
        TempFolder = Path.Combine(Path.GetTempPath(), "fretwork-test-" + Guid.NewGuid().ToString("N"));
        Runtime = new Runtime(new RuntimeOptions
        {
            LogSinks = new ILogSink[] { log },
            RethrowExceptions = rethrowExceptions,
            ResourcesFolder = resourcesFolder ?? Path.Combine(AppContext.BaseDirectory, "resources"),
            PreferencesFolder = preferencesFolder ?? Path.Combine(TempFolder, "prefs"),
            StateFolder = Path.Combine(TempFolder, "state"),
            RealtimeClock = () => simulatedRealtime,
        });
        Runtime.Platform.Screen.SetSize(width, height);
    }

    public Runtime Runtime { get; }
    public string TempFolder { get; }
    public MemoryLogSink LogSink => log;
    public IReadOnlyList<LogLine> LogLines => log.Lines;

    /// <summary>Extra real time that passes without frames (a stalled frame, a slow load).</summary>
    public void AdvanceRealtime(double seconds) => simulatedRealtime += seconds;

    public void Step(int frames = 1, double frameSeconds = 1.0 / 60.0)
    {
        for (var i = 0; i < frames; i++)
        {
            simulatedRealtime += frameSeconds;
            Runtime.Step(frameSeconds);
        }
    }

    /// <summary>Steps frames until the condition holds or the frame limit is reached; returns whether it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600, double frameSeconds = 1.0 / 60.0)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step(1, frameSeconds);
        }
        return condition();
    }

    /// <summary>Waits (in real time, stepping frames) for background loads to be handed over.</summary>
    public void StepUntilLoadsComplete(int maxMilliseconds = 10000)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (Runtime.Resources.HasPendingRequests && sw.ElapsedMilliseconds < maxMilliseconds)
        {
            Thread.Sleep(1);
            Step();
        }
        Step();
    }

    /// <summary>Real time the host has simulated so far (events queued without a time are stamped with it).</summary>
    public double Realtime => simulatedRealtime;

    public void PointerDown(float x, float y, int id = 0, double time = double.NaN) => Runtime.Input.QueuePointer(new PointerEvent(id, PointerPhase.Down, new Vector2(x, y), time));
    public void PointerMove(float x, float y, int id = 0, double time = double.NaN) => Runtime.Input.QueuePointer(new PointerEvent(id, PointerPhase.Move, new Vector2(x, y), time));
    public void PointerUp(float x, float y, int id = 0, double time = double.NaN) => Runtime.Input.QueuePointer(new PointerEvent(id, PointerPhase.Up, new Vector2(x, y), time));
    public void Key(string name, double time = double.NaN) => Runtime.Input.QueueKeyTap(name, time);
    public void KeyDown(string name, double time = double.NaN) => Runtime.Input.QueueKey(name, true, time);
    public void KeyUp(string name, double time = double.NaN) => Runtime.Input.QueueKey(name, false, time);

    public void Dispose()
    {
        Runtime.Dispose();
        try { if (Directory.Exists(TempFolder)) Directory.Delete(TempFolder, true); }
        catch { /* leftovers in the temp folder are harmless */ }
    }
}
