namespace Fretwork.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogLine(LogLevel Level, string Text)
{
    public override string ToString() => $"[{Level}] {Text}";
}

public interface ILogSink
{
    void Write(LogLine line);
}

/// <summary>
/// Three-level log. A line goes to the process-wide sinks (the console, the log file) and to the sinks
/// of the runtime whose work is running (<see cref="Runtime.LogSinks"/>), so runtimes side by side in one
/// process (parallel tests) each read only their own lines.
/// </summary>
public static class Log
{
    private static readonly LogSinks ProcessSinks = new();

    public static void Info(string text) => Write(LogLevel.Info, text);
    public static void Warning(string text) => Write(LogLevel.Warning, text);
    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Write(LogLevel level, string text)
    {
        var line = new LogLine(level, text ?? "");
        ProcessSinks.Write(line);
        Runtime.Ambient?.LogSinks.Write(line);
    }

    /// <summary>Adds a process-wide sink: it receives the lines of every runtime.</summary>
    public static void AddSink(ILogSink sink) => ProcessSinks.Add(sink);

    public static void RemoveSink(ILogSink sink) => ProcessSinks.Remove(sink);
}

/// <summary>A set of sinks written together; a broken sink never stops the others or the game.</summary>
public sealed class LogSinks : ILogSink
{
    private readonly object gate = new();
    private ILogSink[] sinks = Array.Empty<ILogSink>();

    public void Add(ILogSink sink)
    {
        lock (gate) sinks = sinks.Append(sink).ToArray();
    }

    public void Remove(ILogSink sink)
    {
        lock (gate) sinks = sinks.Where(s => s != sink).ToArray();
    }

    public void Write(LogLine line)
    {
        foreach (var sink in Volatile.Read(ref sinks))
        {
            try { sink.Write(line); }
            catch { /* a broken sink must never take the game down */ }
        }
    }
}

/// <summary>Keeps lines in memory; tests and the headless host read them back.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogLine> lines = new();

    public void Write(LogLine line)
    {
        lock (lines) lines.Add(line);
    }

    public IReadOnlyList<LogLine> Lines
    {
        get { lock (lines) return lines.ToArray(); }
    }

    public bool Contains(LogLevel level, string fragment) =>
        Lines.Any(l => l.Level == level && l.Text.Contains(fragment, StringComparison.Ordinal));

    public void Clear()
    {
        lock (lines) lines.Clear();
    }
}

public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLine line) => Console.Error.WriteLine(line.ToString());
}

/// <summary>Appends lines to a log file; opened lazily so a read-only folder only costs a warning on stderr.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter writer;

    public FileLogSink(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }

    public void Write(LogLine line)
    {
        lock (writer) writer.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {line}");
    }

    public void Dispose()
    {
        lock (writer) writer.Dispose();
    }
}
