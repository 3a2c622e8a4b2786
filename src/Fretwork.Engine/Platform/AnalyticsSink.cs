/*
 * Records each event in memory first and then, when a path was given, appends it to the file as
 * one JSON line.
 */
using System.Text.Json;

namespace Fretwork.Engine;

/// <summary>Custom analytics events, written as JSON lines to a local file; nothing leaves the machine.</summary>
public sealed class AnalyticsSink
{
    private readonly string filePath;
    private readonly List<(string Name, IReadOnlyDictionary<string, object> Data)> sent = new();

    public AnalyticsSink(string filePath) => this.filePath = filePath;

    public IReadOnlyList<(string Name, IReadOnlyDictionary<string, object> Data)> Sent => sent;

    public void CustomEvent(string name, IDictionary<string, object> data)
    {
        // Copied so that later changes to the caller's dictionary don't alter the recorded event;
        // null data becomes an empty dictionary.
        var copy = new Dictionary<string, object>(data ?? new Dictionary<string, object>());
        sent.Add((name, copy));
        if (filePath == null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(filePath)!);
            var line = JsonSerializer.Serialize(new { time = DateTime.UtcNow.ToString("o"), name, data = copy });
            File.AppendAllText(filePath, line + Environment.NewLine);
        }
        catch (Exception e)
        {
            // A failed write is only logged, and the event stays in Sent.
            Log.Warning($"Analytics event '{name}' not written: {e.Message}");
        }
    }
}
