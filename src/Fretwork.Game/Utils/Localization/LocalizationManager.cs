/*
 * Keeps one dictionary of texts for the current language and fills it through LoadResources, which
 * lookups call on first use and the language setters call on request. A successful load raises the
 * load count and then OnLanguageLoaded, and on-screen clients compare that count with the one they
 * resolved at. Sprites are not kept here: each request searches the language's atlas folder again.
 */
using Fretwork.Engine;

namespace Utils.Localization;

/// <summary>
/// Looks interface texts up by resource id in the current language's resource file, loaded on first use.
/// English from the start; <see cref="SetLanguage"/> switches, and the on-screen clients then reload.
/// </summary>
public class LocalizationManager
{
    public static readonly string stringsPath = "LocalizedResorces/Strings/";
    public static readonly string spritesPath = "LocalizedResorces/Atlases/";

    private static readonly RuntimeLocal<LocalizationManager> instance = new();
    private static readonly RuntimeEvent<Action> languageLoaded = new();

    private SystemLanguage currentResourcesLanguage = SystemLanguage.English;
    private Dictionary<string, string> localizedResourcesDictionary = new(StringComparer.Ordinal);
    private bool resourcesLoaded;
    private int loadCount;

    /// <summary>
    /// Created on first access and held per runtime, so language and texts are not shared between
    /// runtimes.
    /// </summary>
    public static LocalizationManager Instance => instance.Value ??= new LocalizationManager();

    /// <summary>Raised after a language has been loaded, so texts on screen can resolve again.</summary>
    public static event Action OnLanguageLoaded
    {
        add => languageLoaded.Add(value);
        remove => languageLoaded.Remove(value);
    }

    public SystemLanguage CurrentLanguage => currentResourcesLanguage;
    public bool ResourcesLoaded => resourcesLoaded;

    /// <summary>How many languages have been loaded so far: a text resolved at a lower count is out of date.</summary>
    public int LoadCount => loadCount;

    public string GetStringFromResources(string resourceId)
    {
        if (!resourcesLoaded) LoadResources(currentResourcesLanguage);
        // The null test comes first because a dictionary lookup throws on a null key. A null id
        // therefore ends like an unknown one, with an error logged and null returned.
        if (resourceId != null && localizedResourcesDictionary.TryGetValue(resourceId, out var value)) return value;
        Log.Error("String resource not found: \"" + resourceId + "\" for language:" + currentResourcesLanguage + ".");
        return null;
    }

    /// <summary>Whether the current language has a text for <paramref name="resourceId"/>.</summary>
    public bool HasString(string resourceId)
    {
        if (!resourcesLoaded) LoadResources(currentResourcesLanguage);
        return resourceId != null && localizedResourcesDictionary.ContainsKey(resourceId);
    }

    public string GetStringFromResources(LocalizedString localizedString) => GetStringFromResources(localizedString?.ResourceId);

    /// <summary>
    /// Passing true reads the file again even when texts are loaded, and a successful read also
    /// raises OnLanguageLoaded, so clients on screen resolve again.
    /// </summary>
    public string[] GetStringResourcesIdArray(bool reload)
    {
        if (reload || !resourcesLoaded) LoadResources(currentResourcesLanguage);
        return localizedResourcesDictionary.Keys.ToArray();
    }

    public Sprite GetSpriteFromResources(LocalizedSpriteRenderer localizedSpriteRenderer)
    {
        var atlas = localizedSpriteRenderer.atlasName;
        var folder = spritesPath + currentResourcesLanguage + "/" + atlas;
        var resources = Runtime.Current.Resources;
        // With no sprite loader registered the result is null and takes the same exit as an empty
        // folder. For German the folder is spritesPath followed by "German/" and the atlas name.
        var sprites = resources.HasLoader<Sprite>() ? resources.LoadAll<Sprite>(folder) : null;
        if (sprites == null || sprites.Length == 0)
        {
            Log.Error("Atlas not found: " + atlas + " for language:" + currentResourcesLanguage + ".");
            return null;
        }
        var found = sprites.FirstOrDefault(s => s.Name == localizedSpriteRenderer.spriteName);
        if (found == null) Log.Error("Sprite resource not found: " + localizedSpriteRenderer.spriteName + " for language:" + currentResourcesLanguage + ".");
        return found;
    }

    public bool SetLanguage(SystemLanguage newLanguage)
    {
        // English is current before anything is loaded, so the language comparison alone would
        // skip the first load of English. False means either that nothing needed loading or that
        // the load failed.
        if (!resourcesLoaded || newLanguage != currentResourcesLanguage) return LoadResources(newLanguage);
        Log.Info("New language is the same as old language. Nothing loaded.");
        return false;
    }

    /// <summary>
    /// Unlike SetLanguage, this loads even when the language is already the current one.
    /// </summary>
    public bool LoadNewResources(SystemLanguage newLanguage) => LoadResources(newLanguage);

    public bool LoadResources(SystemLanguage newLanguage)
    {
        localizedResourcesDictionary = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            // A missing file comes back as null and is turned into an exception here, so it shares
            // the catch below with malformed XML.
            var collection = ResourcesCollection.LoadStringsFromXml(newLanguage)
                             ?? throw new FileNotFoundException(stringsPath + newLanguage);
            foreach (var entry in collection.serializedResources ?? Array.Empty<SerializedResource>())
            {
                if (entry?.resourceId == null) continue;
                // The first entry with an id wins: for "ok" = "A" followed by "ok" = "B", "A"
                // stays and an error is logged.
                if (localizedResourcesDictionary.ContainsKey(entry.resourceId))
                {
                    Log.Error("Duplicated stringId value in language: " + newLanguage + "!!!");
                    continue;
                }
                localizedResourcesDictionary.Add(entry.resourceId, entry.Value);
            }
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or System.Xml.XmlException)
        {
            Log.Error("Error in loading localized strings for language " + newLanguage + ".");
            return false;
        }
        Log.Info("Strings for language: " + newLanguage + " loaded.");
        // The language, flag and count must be set before the event. Handlers look texts up at
        // once, and with the flag still false each lookup would start another load; clients also
        // record the count as they resolve.
        currentResourcesLanguage = newLanguage;
        resourcesLoaded = true;
        loadCount++;
        languageLoaded.Handlers?.Invoke();
        return true;
    }
}
