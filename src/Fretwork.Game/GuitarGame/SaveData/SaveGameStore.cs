using Utils;

namespace GuitarGame.SaveData;

/// <summary>
/// Reads and writes the saved progress under "SaveGame". Text that cannot be read is logged and kept
/// aside under a key of its own before anything replaces it, so a failed read never destroys it.
/// </summary>
public static class SaveGameStore
{
    public const string Key = "SaveGame";

    /// <summary>The stored progress, or none when the key is missing, empty or unreadable.</summary>
    public static SaveGame Load() => SerializationExtensions.LoadFromPlayerPrefs<SaveGame>(Key);

    public static void Store(SaveGame progress) => progress.SaveToPlayerPrefs(Key);
}
