namespace Fretwork.Engine;

/// <summary>
/// Scenes registered by name and built by code. A single-scene load (done at the start of the next
/// frame, as a load requested mid-frame must not pull objects from under running code) destroys
/// the old scene's objects; nodes kept with DontDestroyOnLoad survive.
/// </summary>
public sealed class SceneManager
{
    private readonly Runtime runtime;
    private readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    private string pendingLoad;

    internal SceneManager(Runtime runtime)
    {
        this.runtime = runtime;
        PersistentScene = new Scene("DontDestroyOnLoad");
        ActiveScene = new Scene("");
    }

    public Scene ActiveScene { get; private set; }
    public Scene PersistentScene { get; }

    /// <summary>Raised after a scene has been built, with the scene and how it was loaded.</summary>
    public event Action<Scene, LoadSceneMode> SceneLoaded;

    public void Register(string name, Action<Scene> build) => builders[name] = build;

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
    }

    public bool HasPendingLoad => pendingLoad != null;

    internal void ProcessPendingLoad()
    {
        if (pendingLoad == null) return;
        var name = pendingLoad;
        pendingLoad = null;
        LoadNow(name);
    }

    private void LoadNow(string name)
    {
        var old = ActiveScene;
        foreach (var root in old.RootNodes.ToArray()) Node.Destroy(root);
        old.IsLoaded = false;

        var scene = new Scene(name);
        ActiveScene = scene;
        runtime.Lifecycle.BeginBuild();
        try { builders[name](scene); }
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
