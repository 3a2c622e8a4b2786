using Fretwork.Engine;
using Fretwork.Engine.Audio;
using Utils;

namespace Guitar;

/// <summary>
/// Decodes, in the background while the window opens and the splash plays, the sounds the first
/// screens ask for: the jingle, the string samples of the mode that opens (the one used last) and the
/// slide, strum and drum sounds. Opening the mode then finds them decoded instead of decoding on the
/// frame loop with every core.
/// </summary>
public static class SoundWarmUp
{
    /// <summary>Starts decoding; the stored settings are read here, on the caller's thread, and parsed in the background.</summary>
    public static Task Start(Runtime runtime)
    {
        var stored = runtime.Preferences.GetString(Settings.StoreKey, "");
        var store = runtime.Resources;
        return Task.Run(() => AudioResources.WarmUp(store, new[]
        {
            // The splash asks for these first; the string samples take longest.
            GuitarAudioManager.JingleFolder,
            GuitarAudioManager.SlideFolder,
            GuitarAudioManager.StrummingFolder,
            GuitarAudioManager.DrumsFolder,
            LastModeIsSolo(stored) ? GuitarAudioManager.FuzzFolder : GuitarAudioManager.LightFolder,
        }));
    }

    /// <summary>Read quietly: an unreadable store is the shell's to report and keep aside, later.</summary>
    private static bool LastModeIsSolo(string text)
    {
        try
        {
            if (string.IsNullOrEmpty(text)) return false;
            var settings = SerializationExtensions.XmlDeserializeFromString<Settings>(text);
            return settings?.GetStringValue(Settings.SettingsValuesNames.LastOpenMode) == "SoloModeScene";
        }
        catch (Exception)
        {
            return false;
        }
    }
}
