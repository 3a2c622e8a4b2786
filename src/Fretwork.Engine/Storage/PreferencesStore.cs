using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Fretwork.Engine;

/// <summary>
/// Key-value texts kept as one UTF-8 JSON object in "preferences.json". A flush writes a temporary file
/// and renames it over the old one, so a crash never leaves half a file; an unreadable file is kept
/// aside as "preferences.json.bad" and the store starts empty.
/// </summary>
public sealed class PreferencesStore
{
    public const string FileName = "preferences.json";

    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);
    private bool dirty;

    public PreferencesStore(string folder)
    {
        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, FileName);
        Load();
    }

    public string Folder { get; }
    public string FilePath { get; }

    public bool HasKey(string key) => key != null && values.ContainsKey(key);

    public string GetString(string key, string defaultValue = "") =>
        key != null && values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetString(string key, string value)
    {
        values[key] = value ?? "";
        dirty = true;
    }

    public int GetInt(string key, int defaultValue = 0) =>
        int.TryParse(GetString(key, null), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;

    public void SetInt(string key, int value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));

    public float GetFloat(string key, float defaultValue = 0) =>
        float.TryParse(GetString(key, null), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;

    public void SetFloat(string key, float value) => SetString(key, value.ToString("R", CultureInfo.InvariantCulture));

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) dirty = true;
    }

    public void DeleteAll()
    {
        values.Clear();
        dirty = true;
        Flush();
    }

    public IReadOnlyCollection<string> Keys => values.Keys;

    /// <summary>Writes the store to disk when it changed since the last flush.</summary>
    public void Flush()
    {
        if (!dirty && File.Exists(FilePath)) return;
        try
        {
            Directory.CreateDirectory(Folder);
            var json = JsonSerializer.Serialize(values, new JsonSerializerOptions { WriteIndented = true });
            var temp = FilePath + ".tmp";
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var writer = new StreamWriter(stream, new UTF8Encoding(false)))
            {
                writer.Write(json);
                writer.Flush();
                stream.Flush(true);
            }
            File.Move(temp, FilePath, true);
            dirty = false;
        }
        catch (Exception e)
        {
            Log.Error($"Preferences could not be saved to {FilePath}: {e.Message}");
        }
    }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            var text = File.ReadAllText(FilePath, Encoding.UTF8);
            var read = JsonSerializer.Deserialize<Dictionary<string, string>>(text);
            if (read == null) throw new JsonException("not a JSON object");
            foreach (var (k, v) in read) values[k] = v ?? "";
        }
        catch (Exception e)
        {
            var aside = FilePath + ".bad";
            try { File.Copy(FilePath, aside, true); }
            catch (Exception copyError) { Log.Error($"Unreadable preferences could not be kept aside: {copyError.Message}"); }
            Log.Warning($"Preferences file {FilePath} is unreadable ({e.Message}); kept aside as {aside}, starting with empty preferences");
            values.Clear();
            dirty = true;
        }
    }
}
