using Audio;
using Fretwork.Engine;
using Fretwork.Engine.Audio;

namespace Guitar;

/// <summary>
/// The sound files the guitar expects in each packaged folder. A file that is missing, or that a group load
/// could not decode, is logged once by name per run, so a silent button always has a line in the log.
/// </summary>
public static class GuitarSoundFiles
{
    private static readonly RuntimeLocal<HashSet<string>> Reported = new(() => new HashSet<string>(StringComparer.Ordinal));

    public static IEnumerable<SoundNames> Expected(string folder) => folder switch
    {
        GuitarAudioManager.FuzzFolder or GuitarAudioManager.LightFolder => GuitarSounds.fretSoundNames.Distinct(),
        GuitarAudioManager.SlideFolder => GuitarSounds.slideSoundNames.Distinct(),
        GuitarAudioManager.StrummingFolder => Named("Strumming_"),
        GuitarAudioManager.DrumsFolder => Named("Drum"),
        GuitarAudioManager.JingleFolder => Named("Jingle_"),
        _ => Enumerable.Empty<SoundNames>(),
    };

    public static readonly string[] Folders =
    {
        GuitarAudioManager.FuzzFolder, GuitarAudioManager.LightFolder, GuitarAudioManager.SlideFolder,
        GuitarAudioManager.StrummingFolder, GuitarAudioManager.DrumsFolder, GuitarAudioManager.JingleFolder,
    };

    /// <summary>Logs every expected file that is not on disk (checked at start, before anything is played).</summary>
    public static void ReportMissingFiles(ResourceStore resources)
    {
        foreach (var folder in Folders)
        {
            var directory = resources.ResolveFolder(folder);
            foreach (var sound in Expected(folder))
            {
                var present = directory != null && AudioResources.Extensions.Any(ext => File.Exists(Path.Combine(directory, sound + ext)));
                if (!present) Report(folder, sound, "missing");
            }
        }
    }

    /// <summary>Logs every expected sound a loaded group does not hold (its file was missing or could not be decoded).</summary>
    public static void ReportNotLoaded(string folder, AudioSoundsGroup group)
    {
        var loaded = group?.audioSourceList.Select(s => s.soundName).ToHashSet() ?? new HashSet<SoundNames>();
        foreach (var sound in Expected(folder))
            if (!loaded.Contains(sound)) Report(folder, sound, "missing or unreadable");
    }

    private static void Report(string folder, SoundNames sound, string problem)
    {
        var path = folder + "/" + sound;
        if (Reported.Value.Add(path)) Log.Warning($"Sound {path} is {problem}; it will not play");
    }

    private static IEnumerable<SoundNames> Named(string prefix) =>
        Enum.GetValues<SoundNames>().Where(n => n.ToString().StartsWith(prefix, StringComparison.Ordinal));
}
