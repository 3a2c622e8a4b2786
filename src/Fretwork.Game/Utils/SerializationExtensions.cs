using System.Xml.Serialization;
using Fretwork.Engine;

namespace Utils;

/// <summary>
/// XML text for data objects and their storage in the preferences store or packaged text resources.
/// The serializer's mapping (member order, nil items, enum names, invariant numbers, unknown elements
/// ignored) is the format of every stored and packaged document.
/// </summary>
public static class SerializationExtensions
{
    public static string XmlSerializeToString<T>(this T objectToSerialize)
    {
        var serializer = SerializerCache.For(typeof(T));
        using var writer = new StringWriter();
        serializer.Serialize(writer, objectToSerialize);
        return writer.ToString();
    }

    /// <summary>Stores the object's XML under the key and flushes; a serializer error stores nothing and propagates.</summary>
    public static void SaveToPlayerPrefs<T>(this T objectToSave, string playerPrefsID)
    {
        var text = XmlSerializeToString(objectToSave);
        var prefs = Runtime.Current.Preferences;
        prefs.SetString(playerPrefsID, text);
        prefs.Flush();
    }

    public static T LoadFromPlayerPrefs<T>(string playerPrefsID) where T : class
    {
        var text = Runtime.Current.Preferences.GetString(playerPrefsID, "");
        if (string.IsNullOrEmpty(text))
        {
            Log.Warning(playerPrefsID + " not loaded From Player Prefs");
            return null;
        }
        try
        {
            return XmlDeserializeFromString<T>(text);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning("LoadFromPlayerPrefs error:" + Describe(e));
            // The next save replaces the text: keep what the player had under a key of its own.
            var aside = KeepAsideInPlayerPrefs(playerPrefsID, text);
            if (aside != null) Log.Warning($"The unreadable '{playerPrefsID}' text is kept as '{aside}'");
            return null;
        }
    }

    /// <summary>
    /// Stores <paramref name="text"/> under a key of its own derived from <paramref name="playerPrefsID"/>
    /// ("Settings.unreadable-1", "-2", …) and flushes; returns the key, or null when there is no store.
    /// </summary>
    public static string KeepAsideInPlayerPrefs(string playerPrefsID, string text)
    {
        var prefs = Runtime.Current?.Preferences;
        if (prefs == null || string.IsNullOrEmpty(text)) return null;
        var n = 1;
        while (prefs.HasKey($"{playerPrefsID}.unreadable-{n}")) n++;
        var key = $"{playerPrefsID}.unreadable-{n}";
        prefs.SetString(key, text);
        if (!prefs.HasKey(key)) return null;
        prefs.Flush();
        return key;
    }

    public static T XmlDeserializeFromString<T>(string objectData)
    {
        var result = XmlDeserializeFromString(objectData, typeof(T));
        if (result == null) return default;
        if (result is T typed) return typed;
        throw new InvalidCastException($"Deserialized {result.GetType().Name} is not a {typeof(T).Name}");
    }

    public static object XmlDeserializeFromString(string objectData, Type type)
    {
        var serializer = SerializerCache.For(type);
        using var reader = new StringReader(objectData);
        return serializer.Deserialize(reader);
    }

    /// <summary>Deserializes a packaged text resource; a missing resource is logged and gives nothing.</summary>
    public static T XmlDeserializeFromFile<T>(string fileName)
    {
        var asset = Runtime.Current.Resources.LoadText(fileName);
        if (asset == null)
        {
            Log.Error("XML resource not found: " + fileName);
            return default;
        }
        return XmlDeserializeFromString<T>(asset.Text);
    }

    /// <summary>The serializer wraps parser errors; the inner message says what and where.</summary>
    private static string Describe(Exception e) =>
        e is InvalidOperationException && e.InnerException != null ? e.Message + " " + e.InnerException.Message : e.Message;

    /// <summary>One serializer per type, made once; types made on different threads do not wait for each other.</summary>
    private static class SerializerCache
    {
        private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Lazy<XmlSerializer>> Cache = new();

        public static XmlSerializer For(Type type) => Cache.GetOrAdd(type, t => new Lazy<XmlSerializer>(() => new XmlSerializer(t))).Value;
    }
}
