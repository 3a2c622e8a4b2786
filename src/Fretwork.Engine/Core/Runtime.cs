namespace Fretwork.Engine;

public sealed class RuntimeOptions
{
    /// <summary>Folder of packaged resources; defaults to "resources" next to the program.</summary>
    public string ResourcesFolder { get; set; } = Path.Combine(AppContext.BaseDirectory, "resources");

    /// <summary>Folder of "preferences.json".</summary>
    public string PreferencesFolder { get; set; } = DefaultFolders.Config;

    /// <summary>Folder for the log, analytics and other state; null keeps them in memory only.</summary>
    public string StateFolder { get; set; } = DefaultFolders.State;

    /// <summary>Wall clock in seconds since start; hosts replace it (tests use simulated time).</summary>
    public Func<double> RealtimeClock { get; set; }

    public int AudioSampleRate { get; set; } = 48000;

    /// <summary>Tests want exceptions in game code to fail loudly instead of being logged.</summary>
    public bool RethrowExceptions { get; set; }

    /// <summary>Sinks of this runtime's own log lines, installed before anything in it can log.</summary>
    public IReadOnlyList<ILogSink> LogSinks { get; set; } = Array.Empty<ILogSink>();
}

public static class DefaultFolders
{
    public static string Config => Path.Combine(Environment.GetEnvironmentVariable("XDG_CONFIG_HOME") is { Length: > 0 } c
        ? c : Path.Combine(Home, ".config"), "fretwork");

    public static string State => Path.Combine(Environment.GetEnvironmentVariable("XDG_STATE_HOME") is { Length: > 0 } s
        ? s : Path.Combine(Home, ".local", "state"), "fretwork");

    private static string Home => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
}

/// <summary>
/// One running game: its scenes, objects, clock, routines, resources, preferences, input and
/// platform services. The host calls <see cref="Step"/> once per frame; that frame loop is the only loop.
/// </summary>
public sealed class Runtime : IDisposable
{
    // The runtime follows the flow of work that made it current (into its tasks and threads too), so
    // runtimes in parallel tests never see each other; the last one made current is the fallback.
    private static readonly AsyncLocal<Runtime> flowCurrent = new();
    private static Runtime globalCurrent;
    private readonly Func<double> realtime;
    private bool applicationPaused;

    public Runtime(RuntimeOptions options = null)
    {
        options ??= new RuntimeOptions();
        Options = options;
        foreach (var sink in options.LogSinks) LogSinks.Add(sink);
        MakeCurrent();
        var stopwatch = System.Diagnostics.Stopwatch.StartNew();
        realtime = options.RealtimeClock ?? (() => stopwatch.Elapsed.TotalSeconds);
        RethrowExceptions = options.RethrowExceptions;
        Lifecycle = new Lifecycle();
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
        Resources = new ResourceStore(options.ResourcesFolder);
        Preferences = new PreferencesStore(options.PreferencesFolder);
        Platform = new PlatformServices(options.StateFolder, realtime);
        Audio = new Audio.AudioMixer(options.AudioSampleRate) { WallClock = realtime };
        Input = new InputState(realtime);
        Gestures = new Gestures.GestureManager(this);
        PointerEvents = new UI.PointerEventSystem(this);
        MakeCurrent();
    }

    /// <summary>The runtime whose frame is running (or which was made current last).</summary>
    public static Runtime Current => flowCurrent.Value ?? globalCurrent;

    /// <summary>The runtime made current in this flow of work, with no fallback to another flow's.</summary>
    public static Runtime Ambient => flowCurrent.Value;

    /// <summary>Where this runtime's log lines go besides the process-wide sinks.</summary>
    public LogSinks LogSinks { get; } = new();

    public RuntimeOptions Options { get; }
    public GameClock Clock { get; } = new();
    public Lifecycle Lifecycle { get; }
    public RoutineScheduler Routines { get; }
    public SceneManager Scenes { get; }
    public TemplateRegistry Templates { get; } = new();
    public ResourceStore Resources { get; }
    public PreferencesStore Preferences { get; }
    public PlatformServices Platform { get; }
    public InputState Input { get; }

    /// <summary>The wall clock now, in seconds since start (the frame's value is <see cref="GameClock.RealtimeSinceStartup"/>).</summary>
    public double RealtimeNow => realtime();
    public SortingLayers SortingLayers { get; } = new();

    /// <summary>The input layers, run by the frame step in this order: touches to gestures, then pointer events.</summary>
    public Gestures.GestureManager Gestures { get; }
    public UI.PointerEventSystem PointerEvents { get; }

    /// <summary>The software mixer every sound goes through; the host attaches an output to it.</summary>
    public Audio.AudioMixer Audio { get; }
    public bool RethrowExceptions { get; }
    public bool QuitRequested { get; private set; }

    /// <summary>Raised after the input layers and before objects update.</summary>
    public event Action BeforeUpdate;

    /// <summary>Raised after late updates, before end-of-frame routines (drawing happens after the frame).</summary>
    public event Action AfterLateUpdate;

    public void MakeCurrent()
    {
        globalCurrent = this;
        if (flowCurrent.Value != this) flowCurrent.Value = this;
    }

    /// <summary>Runs one frame that lasted <paramref name="unscaledDeltaSeconds"/>.</summary>
    public void Step(double unscaledDeltaSeconds)
    {
        MakeCurrent();
        Clock.Advance(unscaledDeltaSeconds, realtime());
        Resources.CompleteReadyRequests();
        Platform.Links.DeliverFailures();
        Scenes.ProcessPendingLoad();
        // A scene loaded this frame starts before any input reaches it (its Start loads what touches use);
        // the second pass starts objects that input handlers create.
        Lifecycle.RunStart();
        Input.BeginFrame();
        Gestures.ProcessFrame();
        PointerEvents.ProcessFrame();
        BeforeUpdate?.Invoke();
        Lifecycle.RunStart();
        Lifecycle.RunUpdate();
        Routines.Resume(endOfFrame: false);
        Lifecycle.RunLateUpdate();
        AfterLateUpdate?.Invoke();
        Routines.Resume(endOfFrame: true);
        Lifecycle.Compact();
    }

    /// <summary>The application went to the background (true) or came back (false).</summary>
    public void SetApplicationPaused(bool paused)
    {
        if (applicationPaused == paused) return;
        applicationPaused = paused;
        MakeCurrent();
        Lifecycle.RunApplicationPause(paused);
    }

    public void Quit() => QuitRequested = true;

    /// <summary>Ends the application: every object, survivors included, is destroyed; preferences are flushed.</summary>
    public void Shutdown()
    {
        MakeCurrent();
        foreach (var root in Scenes.ActiveScene.RootNodes.ToArray()) Node.Destroy(root);
        foreach (var root in Scenes.PersistentScene.RootNodes.ToArray()) Node.Destroy(root);
        Preferences.Flush();
        Preferences.WaitForWrites();
    }

    public void Dispose()
    {
        Preferences.WaitForWrites();
        if (globalCurrent == this) globalCurrent = null;
        if (flowCurrent.Value == this) flowCurrent.Value = null;
    }
}
