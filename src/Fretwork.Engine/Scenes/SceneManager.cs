namespace Fretwork.Engine;

/// <summary>
/// Scenes registered by name and built by code. A single-scene load (done at the start of the next
/// frame, as a load requested mid-frame must not pull objects from under running code) destroys
/// the old scene's objects; nodes kept with DontDestroyOnLoad survive.
/// A scene may have a preparation: the heavy work its builder would otherwise do (decoding, generating
/// pictures, parsing) runs first, in tasks off the frame loop and in short main-thread slices, while the
/// old scene and the loading overlay go on drawing; then the scene is built and swapped in, in one frame.
/// </summary>
public sealed class SceneManager
{
    /// <summary>Main-thread time a preparation may take in one frame before the frame goes on.</summary>
    public const double PreparationSliceSeconds = 0.004;

    private readonly Runtime runtime;
    private readonly Dictionary<string, Entry> builders = new(StringComparer.Ordinal);
    private string pendingLoad;
    private string preparingFor;
    private IEnumerator<Task> preparation;
    private Task preparationWaitsFor;

    private sealed record Entry(Func<IEnumerable<Task>> Prepare, Action<Scene> Build);

    internal SceneManager(Runtime runtime)
    {
        this.runtime = runtime;
        PersistentScene = new Scene("DontDestroyOnLoad");
        ActiveScene = new Scene("");
    }

    public Scene ActiveScene { get; private set; }
    public Scene PersistentScene { get; }

    /// <summary>Raised when a load is asked for (and accepted), with the name of the scene to load.</summary>
    public event Action<string> LoadRequested;

    /// <summary>Raised after a scene has been built, with the scene and how it was loaded.</summary>
    public event Action<Scene, LoadSceneMode> SceneLoaded;

    public void Register(string name, Action<Scene> build) => builders[name] = new Entry(null, build);

    /// <summary>
    /// Registers a scene with a preparation. <paramref name="prepare"/> yields each task it starts (the
    /// load waits for it without holding up the frame) or null after a slice of main-thread work (the load
    /// goes on in the same frame while its slice time lasts, else in the next). Once it has run to its end,
    /// <paramref name="build"/> makes the scene's objects, which should then be quick.
    /// </summary>
    public void Register(string name, Func<IEnumerable<Task>> prepare, Action<Scene> build) => builders[name] = new Entry(prepare, build);

    /// <summary>
    /// True: a preparation runs across frames and the loop keeps drawing (the desktop window). False (the
    /// default, for headless tests): the frame that processes the load waits for its preparation, so a
    /// load always completes in that one frame.
    /// </summary>
    public bool PrepareAcrossFrames { get; set; }

    /// <summary>The scene being prepared or waiting to be built, or null.</summary>
    public string Loading => pendingLoad;

    public bool IsRegistered(string name) => name != null && builders.ContainsKey(name);

    /// <summary>The names of every registered scene.</summary>
    public IReadOnlyCollection<string> Names => builders.Keys;

    /// <summary>Asks for a single-scene load; it happens at the start of the next frame.</summary>
    public void LoadScene(string name)
    {
        if (!IsRegistered(name))
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it is not registered");
            return;
        }
        pendingLoad = name;
        LoadRequested?.Invoke(name);
    }

    public bool HasPendingLoad => pendingLoad != null;

    internal void ProcessPendingLoad()
    {
        if (pendingLoad == null) return;
        var name = pendingLoad;
        if (preparingFor != name) StartPreparation(name);
        if (!Prepare(name)) return;
        pendingLoad = null;
        preparingFor = null;
        LoadNow(name);
    }

    private void StartPreparation(string name)
    {
        preparation?.Dispose();
        preparation = null;
        preparationWaitsFor = null;
        preparingFor = name;
        try { preparation = builders[name].Prepare?.Invoke()?.GetEnumerator(); }
        catch (Exception e) { PreparationFailed(name, e); }
    }

    /// <summary>Advances the preparation; true when it has finished (or there is none).</summary>
    private bool Prepare(string name)
    {
        if (preparation == null) return true;
        var sliceEnd = runtime.RealtimeNow + PreparationSliceSeconds;
        while (true)
        {
            var waiting = preparationWaitsFor;
            if (waiting is { IsCompleted: false })
            {
                if (PrepareAcrossFrames) return false;
                ((IAsyncResult)waiting).AsyncWaitHandle.WaitOne();
            }
            if (waiting is { IsFaulted: true }) Log.Error($"Scene '{name}': a preparation task failed: {waiting.Exception?.GetBaseException().Message}");
            preparationWaitsFor = null;
            bool more;
            try { more = preparation.MoveNext(); }
            catch (Exception e)
            {
                PreparationFailed(name, e);
                more = false;
            }
            if (!more)
            {
                preparation.Dispose();
                preparation = null;
                return true;
            }
            preparationWaitsFor = preparation.Current;
            if (preparationWaitsFor == null && PrepareAcrossFrames && runtime.RealtimeNow >= sliceEnd) return false;
        }
    }

    /// <summary>A failed preparation is logged; the builder still runs and makes what it can itself.</summary>
    private void PreparationFailed(string name, Exception e)
    {
        Log.Error($"Scene '{name}' failed to prepare: {e}");
        if (runtime.RethrowExceptions) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e).Throw();
    }

    private void LoadNow(string name)
    {
        var old = ActiveScene;
        foreach (var root in old.RootNodes.ToArray()) Node.Destroy(root);
        old.IsLoaded = false;

        var scene = new Scene(name);
        ActiveScene = scene;
        runtime.Lifecycle.BeginBuild();
        try { builders[name].Build(scene); }
        catch (Exception e)
        {
            Log.Error($"Scene '{name}' failed to build: {e}");
            if (runtime.RethrowExceptions) throw;
        }
        finally { runtime.Lifecycle.EndBuild(); }
        Log.Info("Scene loaded: " + name);
        SceneLoaded?.Invoke(scene, LoadSceneMode.Single);
    }

    /// <summary>Every live node of the active and persistent scenes.</summary>
    public IEnumerable<Node> AllNodes() => PersistentScene.AllNodes().Concat(ActiveScene.AllNodes());

    /// <summary>First active component of the type in the loaded scenes.</summary>
    public T FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var n in AllNodes())
        {
            if (!includeInactive && !n.ActiveInHierarchy) continue;
            var c = n.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class =>
        AllNodes().Where(n => includeInactive || n.ActiveInHierarchy).SelectMany(n => n.GetComponents<T>()).ToArray();

    /// <summary>Finds an active node by name, or by a path from a root ("Canvas/CanvasTop/PauseView").</summary>
    public Node Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var parts = path.Split('/', 2, StringSplitOptions.RemoveEmptyEntries);
        foreach (var scene in new[] { ActiveScene, PersistentScene })
        {
            foreach (var root in scene.RootNodes)
            {
                if (!root.ActiveInHierarchy) continue;
                if (parts.Length == 1)
                {
                    if (root.Name == parts[0]) return root;
                    var deep = root.Transform.FindDeep(parts[0]);
                    if (deep != null && deep.Node.ActiveInHierarchy) return deep.Node;
                }
                else if (root.Name == parts[0])
                {
                    var found = root.Find(parts[1]);
                    if (found != null && found.ActiveInHierarchy) return found;
                }
            }
        }
        return null;
    }
}
