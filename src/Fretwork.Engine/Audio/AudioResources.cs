namespace Fretwork.Engine.Audio;

/// <summary>Sound files as resources: the clip loader and a folder load that decodes files in parallel.</summary>
public static class AudioResources
{
    public static readonly string[] Extensions = { ".ogg", ".wav" };

    /// <summary>Lets the store load <see cref="AudioClip"/>s; a file that cannot be decoded is logged by the store and skipped.</summary>
    public static void Register(ResourceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.RegisterLoader(Extensions, (file, _) => AudioDecoder.Decode(file));
    }

    /// <summary>
    /// Every clip directly inside <paramref name="folder"/>, in ordinal file-name order, decoded on
    /// several threads (each file is independent). Files that fail to decode, or are still decoding when the
    /// deadline passes, are left out.
    /// Null when the folder does not exist.
    /// </summary>
    public static AudioClip[] LoadFolder(ResourceStore store, string folder)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (!store.HasLoader<AudioClip>()) Register(store);
        var directory = store.ResolveFolder(folder);
        if (directory == null || !Directory.Exists(directory)) return null;

        var paths = ClipPaths(folder, directory);
        // Decoded ahead (a scene's preparation): no worker needed, nothing to wait for.
        var ready = Array.ConvertAll(paths, p => store.Cached<AudioClip>(p));
        if (Array.TrueForAll(ready, c => c != null)) return Array.ConvertAll(paths, p => store.Load<AudioClip>(p));

        // Each decode stops itself at its deadline; this wait is the backstop for one stuck inside the decoder.
        var loads = paths.Select(p => Task.Run(() => store.Load<AudioClip>(p))).ToArray();
        var patience = DecodeLimits.Default.Deadline + TimeSpan.FromSeconds(5);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var clips = new List<AudioClip>(paths.Length);
        for (var i = 0; i < loads.Length; i++)
        {
            var left = patience - clock.Elapsed;
            if (loads[i].Wait(left > TimeSpan.Zero ? left : TimeSpan.Zero))
            {
                if (loads[i].Result != null) clips.Add(loads[i].Result);
            }
            else Log.Error($"Resource '{paths[i]}' took longer than {patience.TotalSeconds:0} s to load; left out");
        }
        return clips.ToArray();
    }

    /// <summary>
    /// Decodes every clip of the folders into the store's cache on <paramref name="threads"/> background
    /// threads, folder by folder in the order given, so a later <see cref="LoadFolder"/> finds them
    /// decoded. Few threads leave the other cores to the frame loop and the sound device's callback.
    /// The task's result holds the clips, so whoever keeps it keeps them decoded.
    /// </summary>
    public static Task<AudioClip[]> WarmUp(ResourceStore store, IReadOnlyList<string> folders, int threads = 2)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (!store.HasLoader<AudioClip>()) Register(store);
        var queue = new System.Collections.Concurrent.ConcurrentQueue<string>();
        foreach (var folder in folders)
        {
            var directory = store.ResolveFolder(folder);
            if (directory == null || !Directory.Exists(directory)) continue;
            foreach (var path in ClipPaths(folder, directory)) queue.Enqueue(path);
        }
        var clips = new System.Collections.Concurrent.ConcurrentBag<AudioClip>();
        void Work()
        {
            while (queue.TryDequeue(out var path))
            {
                try
                {
                    if (store.Load<AudioClip>(path) is { } clip) clips.Add(clip);
                }
                catch (Exception e) { Log.Warning($"Sound '{path}' could not be decoded ahead: {e.Message}"); }
            }
        }
        var workers = new Task[Math.Max(1, threads)];
        for (var i = 0; i < workers.Length; i++) workers[i] = Task.Factory.StartNew(Work, TaskCreationOptions.LongRunning);
        return Task.WhenAll(workers).ContinueWith(_ => clips.ToArray(), TaskContinuationOptions.ExecuteSynchronously);
    }

    private static string[] ClipPaths(string folder, string directory)
    {
        var relativeFolder = folder.Replace('\\', '/').Trim('/');
        return Directory.GetFiles(directory)
            .Where(f => Extensions.Contains(Path.GetExtension(f).ToLowerInvariant()))
            .OrderBy(f => f, StringComparer.Ordinal)
            .Select(f => Path.GetFileNameWithoutExtension(f))
            .Distinct(StringComparer.Ordinal)
            .Select(name => relativeFolder.Length == 0 ? name : relativeFolder + "/" + name)
            .ToArray();
    }
}
