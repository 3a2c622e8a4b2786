using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Fretwork.Engine;

/// <summary>
/// Key-value texts kept as one UTF-8 JSON object in "preferences.json".
/// <list type="bullet">
/// <item>A flush hands a snapshot to a background writer, which writes a temporary file, renames it over the
/// old one and syncs the folder, so a crash never leaves half a file and the frame loop never waits on the disk.</item>
/// <item>A file that cannot be parsed is renamed aside under a name of its own ("preferences.json.bad-…") and the
/// store starts empty. When it cannot be renamed, or cannot even be read, the file is never overwritten: the
/// store runs from memory until the file has been set aside.</item>
/// <item>Values longer than <see cref="MaxValueLength"/> are refused, on reading (the original file is set aside
/// first) and on writing, so one foreign key cannot make every save slow.</item>
/// </list>
/// </summary>
public sealed class PreferencesStore
{
    public const string FileName = "preferences.json";
    public const int MaxValueLength = 256 * 1024;
    public const long MaxFileBytes = 256L * 1024 * 1024;

    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);
    private readonly PreferencesFileWriter writer;
    private bool dirty;

    /// <summary>True while the file on disk holds something this store could not take in and has not set aside yet.</summary>
    private bool fileMustBeSetAside;
    private bool fileUnreadable;
    private bool memoryOnlyWarned;

    public PreferencesStore(string folder)
    {
        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, FileName);
        writer = PreferencesFileWriter.For(FilePath);
        writer.WaitForWrites();
        Load();
    }

    public string Folder { get; }
    public string FilePath { get; }

    /// <summary>False while changes are held in memory only (the file could not be read or set aside).</summary>
    public bool CanSave => !fileUnreadable && !fileMustBeSetAside;

    public bool HasKey(string key) => key != null && values.ContainsKey(key);

    public string GetString(string key, string defaultValue = "") =>
        key != null && values.TryGetValue(key, out var v) ? v : defaultValue;

    /// <summary>Stores the text; a value longer than <see cref="MaxValueLength"/> is refused with a warning and the key keeps its old value.</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        value ??= "";
        if (value.Length > MaxValueLength || key.Length > MaxValueLength)
        {
            Log.Warning($"Preference '{Shorten(key)}' not stored: its value has {value.Length} characters (at most {MaxValueLength})");
            return;
        }
        values[key] = value;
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

    /// <summary>
    /// Queues the store for writing when it changed since the last flush; the write happens on a background
    /// thread (<see cref="WaitForWrites"/> waits for it). Nothing is written while the file cannot be replaced safely.
    /// </summary>
    public void Flush()
    {
        if (writer.LastWriteFailed) dirty = true;
        if (!dirty && File.Exists(FilePath)) return;
        if (!CanSave && (fileUnreadable || TrySetFileAside() == null))
        {
            if (!memoryOnlyWarned)
                Log.Warning($"Preferences are kept in memory only: {FilePath} {(fileUnreadable ? "cannot be read" : "could not be set aside")} and is left untouched");
            memoryOnlyWarned = true;
            return;
        }
        writer.Queue(WriteObject(values));
        dirty = false;
    }

    /// <summary>Blocks until every queued write has reached the disk (or failed and been logged).</summary>
    public void WaitForWrites() => writer.WaitForWrites();

    private void Load()
    {
        FileInfo info;
        byte[] bytes;
        try
        {
            info = new FileInfo(FilePath);
            if (!info.Exists) return;
            if (info.Length > MaxFileBytes)
            {
                Reject($"it is {info.Length} bytes long (at most {MaxFileBytes})");
                return;
            }
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The file may be perfectly valid: never replace what could not be looked at.
            fileUnreadable = true;
            Log.Warning($"Preferences file {FilePath} cannot be read ({e.Message}); starting with empty preferences, kept in memory only");
            return;
        }

        try
        {
            var refused = ReadObject(bytes, values);
            if (refused.Count > 0)
            {
                Log.Warning($"Preferences file {FilePath}: {refused.Count} value(s) longer than {MaxValueLength} characters refused ({string.Join(", ", refused.Select(Shorten))})");
                fileMustBeSetAside = true;
                dirty = true;
                TrySetFileAside();
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            values.Clear();
            Reject(e.Message);
        }
    }

    private void Reject(string problem)
    {
        fileMustBeSetAside = true;
        dirty = true;
        var aside = TrySetFileAside();
        Log.Warning(aside != null
            ? $"Preferences file {FilePath} is unreadable ({problem}); kept aside as {aside}, starting with empty preferences"
            : $"Preferences file {FilePath} is unreadable ({problem}) and could not be set aside; starting with empty preferences, kept in memory only");
    }

    /// <summary>Renames the file to a name no earlier set-aside file uses; null when that failed (logged).</summary>
    private string TrySetFileAside()
    {
        if (!fileMustBeSetAside) return null;
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (var n = 1; n < 100; n++)
        {
            var aside = FilePath + ".bad-" + stamp + (n > 1 ? "-" + n.ToString(CultureInfo.InvariantCulture) : "");
            if (File.Exists(aside)) continue;
            try
            {
                File.Move(FilePath, aside, overwrite: false);
                fileMustBeSetAside = false;
                PreferencesFileWriter.SyncFolder(Folder);
                return aside;
            }
            catch (IOException) when (File.Exists(aside))
            {
                // Taken between the check and the rename: try the next name.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Preferences file {FilePath} could not be set aside: {e.Message}");
                return null;
            }
        }
        return null;
    }

    /// <summary>Reads a JSON object of texts; values over the size limit are left out and their keys returned.</summary>
    /// <summary>
    /// The values as an indented JSON object, written straight out: the reflection-based serializer spent
    /// tens of milliseconds on its first use, on the frame loop, at every start.
    /// </summary>
    internal static byte[] WriteObject(Dictionary<string, string> values)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            foreach (var (key, value) in values) json.WriteString(key, value);
            json.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    internal static List<string> ReadObject(ReadOnlySpan<byte> json, Dictionary<string, string> into)
    {
        var refused = new List<string>();
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow, MaxDepth = 4 });
        if (json.StartsWith(Encoding.UTF8.Preamble)) reader = new Utf8JsonReader(json[3..], reader.CurrentState.Options);
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) throw new JsonException("not a JSON object");
        var read = new Dictionary<string, string>(StringComparer.Ordinal);
        while (true)
        {
            if (!reader.Read()) throw new JsonException("the object is not closed");
            if (reader.TokenType == JsonTokenType.EndObject) break;
            if (reader.TokenType != JsonTokenType.PropertyName) throw new JsonException($"unexpected {reader.TokenType}");
            var key = reader.GetString()!;
            if (!reader.Read()) throw new JsonException("a key has no value");
            string value;
            switch (reader.TokenType)
            {
                case JsonTokenType.String:
                    // The encoded length bounds the text's length: a huge value is skipped without building it.
                    if (reader.ValueSpan.Length > MaxValueLength * 6L || (value = reader.GetString()!).Length > MaxValueLength || key.Length > MaxValueLength)
                    {
                        refused.Add(key);
                        continue;
                    }
                    break;
                case JsonTokenType.Null:
                    value = "";
                    break;
                default:
                    throw new JsonException($"the value of '{Shorten(key)}' is not a text");
            }
            read[key] = value;
        }
        if (reader.Read()) throw new JsonException("text after the object");
        foreach (var (k, v) in read) into[k] = v;
        return refused;
    }

    private static string Shorten(string key) => key.Length <= 40 ? key : key[..40] + "…";
}

/// <summary>
/// The one background writer of a preferences file, shared by every store of that path so a new store waits
/// for the writes of an old one. Only the latest snapshot is written when several are queued.
/// </summary>
internal sealed class PreferencesFileWriter
{
    private static readonly Dictionary<string, PreferencesFileWriter> Writers = new(StringComparer.Ordinal);
    private readonly object gate = new();
    private readonly string path;
    private byte[] pending;
    private bool running;
    private string lastError;

    private PreferencesFileWriter(string path) => this.path = path;

    public static PreferencesFileWriter For(string path)
    {
        lock (Writers)
        {
            if (!Writers.TryGetValue(path, out var w)) Writers[path] = w = new PreferencesFileWriter(path);
            return w;
        }
    }

    public volatile bool LastWriteFailed;

    public void Queue(byte[] snapshot)
    {
        lock (gate)
        {
            pending = snapshot;
            if (running) return;
            running = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(_ => Drain(), null);
    }

    public void WaitForWrites()
    {
        lock (gate)
            while (running) Monitor.Wait(gate);
    }

    private void Drain()
    {
        while (true)
        {
            byte[] bytes;
            lock (gate)
            {
                bytes = pending;
                pending = null;
                if (bytes == null)
                {
                    running = false;
                    Monitor.PulseAll(gate);
                    return;
                }
            }
            Write(bytes);
        }
    }

    private void Write(byte[] bytes)
    {
        var folder = Path.GetDirectoryName(path)!;
        var temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(folder);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(true);
            }
            File.Move(temp, path, true);
            SyncFolder(folder);
            LastWriteFailed = false;
            lastError = null;
        }
        catch (Exception e)
        {
            LastWriteFailed = true;
            try { File.Delete(temp); } catch (Exception) { /* nothing more to do on a failing disk */ }
            // One line per distinct problem: a full disk must not flood the log at every change.
            if (e.Message != lastError) Log.Error($"Preferences could not be saved to {path}: {e.Message}");
            lastError = e.Message;
        }
    }

    /// <summary>Makes a rename in the folder durable (the folder's entry list is synced too).</summary>
    public static void SyncFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            var fd = Native.open(folder, 0);
            if (fd < 0) return;
            Native.fsync(fd);
            Native.close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    private static class Native
    {
        [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
        public static extern int open([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, int flags);

        [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);
    }
}
