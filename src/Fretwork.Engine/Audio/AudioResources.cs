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
    /// several threads (each file is independent). Files that fail to decode are left out.
    /// Null when the folder does not exist.
    /// </summary>
    public static AudioClip[] LoadFolder(ResourceStore store, string folder)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (!store.HasLoader<AudioClip>()) Register(store);
        var directory = store.ResolveFolder(folder);
        if (directory == null || !Directory.Exists(directory)) return null;

        var relativeFolder = folder.Replace('\\', '/').Trim('/');
        var paths = Directory.GetFiles(directory)
            .Where(f => Extensions.Contains(Path.GetExtension(f).ToLowerInvariant()))
            .OrderBy(f => f, StringComparer.Ordinal)
            .Select(f => Path.GetFileNameWithoutExtension(f))
            .Distinct(StringComparer.Ordinal)
            .Select(name => relativeFolder.Length == 0 ? name : relativeFolder + "/" + name)
            .ToArray();

        var clips = new AudioClip[paths.Length];
        Parallel.For(0, paths.Length, i => clips[i] = store.Load<AudioClip>(paths[i]));
        return clips.Where(c => c != null).ToArray();
    }
}
