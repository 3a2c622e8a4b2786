using System.Collections.Concurrent;

namespace Fretwork.Engine;

/// <summary>
/// Packaged resources under one folder, addressed by a path without extension ("Xml/ChordDefs",
/// "Audio/Fuzz/E2"). Each asset type has a loader for its file extensions; later subsystems register
/// theirs (sound clips, sprites). Paths that climb out of the folder are refused.
/// </summary>
public sealed class ResourceStore
{
    private readonly Dictionary<Type, Loader> loaders = new();
    private readonly ConcurrentDictionary<(Type, string), object> cache = new();
    private readonly ConcurrentDictionary<(Type, string), Lazy<object>> inFlight = new();
    private readonly List<IPendingCompletion> pending = new();
    private readonly object pendingGate = new();

    private sealed record Loader(string[] Extensions, Func<string, string, object> Load);

    public ResourceStore(string rootFolder)
    {
        Root = Path.GetFullPath(rootFolder);
        RegisterLoader(new[] { ".txt", ".xml", ".json", ".bytes", ".mid", ".csv" }, (file, name) => new TextAsset(name, File.ReadAllBytes(file)));
    }

    public string Root { get; }

    /// <summary>Adds or replaces the loader of an asset type. The loader gets the full file path and the asset name.</summary>
    public void RegisterLoader<T>(string[] extensions, Func<string, string, T> load) where T : class =>
        loaders[typeof(T)] = new Loader(extensions.Select(e => e.ToLowerInvariant()).ToArray(), (f, n) => load(f, n));

    public bool HasLoader<T>() => loaders.ContainsKey(typeof(T));

    /// <summary>The full path of a folder inside the store, or null when the path is unsafe.</summary>
    public string ResolveFolder(string path)
    {
        var relative = SafeRelative(path);
        return relative == null ? null : Path.Combine(Root, relative);
    }

    public T Load<T>(string path) where T : class
    {
        if (!loaders.TryGetValue(typeof(T), out var loader)) throw new InvalidOperationException($"No loader for {typeof(T).Name}");
        var relative = SafeRelative(path);
        if (relative == null) return null;
        var key = (typeof(T), relative);
        if (cache.TryGetValue(key, out var cached)) return (T)cached;
        // A file already being read on another thread (a load ahead in the background) is waited for, not read twice.
        var loading = inFlight.GetOrAdd(key, _ => new Lazy<object>(() => LoadFile<T>(path, relative, loader)));
        try
        {
            return (T)loading.Value;
        }
        finally
        {
            inFlight.TryRemove(new KeyValuePair<(Type, string), Lazy<object>>(key, loading));
        }
    }

    /// <summary>The asset when it is loaded and cached already, else null; never reads.</summary>
    public T Cached<T>(string path) where T : class
    {
        var relative = SafeRelative(path);
        return relative != null && cache.TryGetValue((typeof(T), relative), out var cached) ? (T)cached : null;
    }

    private T LoadFile<T>(string path, string relative, Loader loader) where T : class
    {
        var file = FindFile(relative, loader.Extensions);
        if (file == null) return null;
        try
        {
            var asset = (T)loader.Load(file, Path.GetFileNameWithoutExtension(file));
            if (asset != null) cache[(typeof(T), relative)] = asset;
            return asset;
        }
        catch (Exception e)
        {
            Log.Error($"Resource '{path}' could not be read: {e.Message}");
            return null;
        }
    }

    public TextAsset LoadText(string path) => Load<TextAsset>(path);

    /// <summary>Every asset of the type directly inside a folder, in ordinal file-name order.</summary>
    public T[] LoadAll<T>(string folder) where T : class
    {
        if (!loaders.TryGetValue(typeof(T), out var loader)) throw new InvalidOperationException($"No loader for {typeof(T).Name}");
        var dir = ResolveFolder(folder);
        if (dir == null || !Directory.Exists(dir)) return Array.Empty<T>();
        var files = Directory.GetFiles(dir)
            .Where(f => loader.Extensions.Contains(Path.GetExtension(f).ToLowerInvariant()))
            .OrderBy(f => f, StringComparer.Ordinal)
            .ToArray();
        return files.Select(f => Load<T>(Path.Combine(SafeRelative(folder) ?? "", Path.GetFileNameWithoutExtension(f))))
            .Where(a => a != null).ToArray();
    }

    /// <summary>Reads on a worker thread; the request completes on the frame after the data is ready.</summary>
    public ResourceRequest<T> LoadAsync<T>(string path) where T : class => StartAsync(() => Load<T>(path));

    private ResourceRequest<T> StartAsync<T>(Func<T> work) where T : class
    {
        var request = new ResourceRequest<T>();
        lock (pendingGate) pending.Add(request);
        Task.Run(() =>
        {
            T result = null;
            try { result = work(); }
            catch (Exception e) { Log.Error($"Asynchronous load failed: {e.Message}"); }
            request.SetLoaded(result);
        });
        return request;
    }

    /// <summary>Called by the frame loop: requests whose data is ready become done on the main thread.</summary>
    internal void CompleteReadyRequests()
    {
        IPendingCompletion[] ready;
        lock (pendingGate)
        {
            if (pending.Count == 0) return;
            ready = pending.Where(p => p.DataReady).ToArray();
            foreach (var r in ready) pending.Remove(r);
        }
        foreach (var r in ready) r.Complete();
    }

    internal bool HasPendingRequests
    {
        get { lock (pendingGate) return pending.Count > 0; }
    }

    /// <summary>Forgets cached assets so memory can be reclaimed; live references stay valid.</summary>
    public void UnloadUnused() => cache.Clear();

    private string FindFile(string relative, string[] extensions)
    {
        var basePath = Path.Combine(Root, relative);
        foreach (var ext in extensions)
        {
            var candidate = basePath + ext;
            if (File.Exists(candidate)) return candidate;
        }
        if (Path.HasExtension(relative) && File.Exists(basePath) && extensions.Contains(Path.GetExtension(basePath).ToLowerInvariant()))
            return basePath;
        return null;
    }

    private string SafeRelative(string path)
    {
        if (path == null) return null;
        var normalized = path.Replace('\\', '/').Trim('/');
        if (Path.IsPathRooted(path) || normalized.Split('/').Any(p => p == ".." || p == "."))
        {
            Log.Error($"Resource path refused: {path}");
            return null;
        }
        return normalized.Replace('/', Path.DirectorySeparatorChar);
    }
}

internal interface IPendingCompletion
{
    bool DataReady { get; }
    void Complete();
}

/// <summary>An asynchronous resource load; wait on it in a routine or poll <see cref="IsDone"/>.</summary>
public sealed class ResourceRequest<T> : IPendingOperation, IPendingCompletion where T : class
{
    private volatile bool dataReady;
    private T loaded;

    public bool IsDone { get; private set; }
    public T Asset { get; private set; }
    public event Action<ResourceRequest<T>> Completed;

    bool IPendingCompletion.DataReady => dataReady;

    internal void SetLoaded(T value)
    {
        loaded = value;
        dataReady = true;
    }

    void IPendingCompletion.Complete()
    {
        Asset = loaded;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
