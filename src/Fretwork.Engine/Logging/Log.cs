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

/// <summary>
/// Appends lines to a log file that several running copies of the program may share. Lines are written by a
/// background thread, so the frame loop never waits for the disk or for another copy's lock; warnings and
/// errors wait until they are on disk, so the last words before a crash are kept. Each batch goes out in one
/// write under a lock file, so lines from two processes never interleave; when the file would pass
/// <see cref="MaxBytes"/> it is rotated ("fretwork.log" → ".1" → … → "." + <see cref="KeptFiles"/>, the oldest dropped).
/// The constructor opens the file once, so an unwritable folder fails there and costs only a warning.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long DefaultMaxBytes = 4L * 1024 * 1024;
    public const int KeptFiles = 3;
    private static readonly TimeSpan LockPatience = TimeSpan.FromMilliseconds(250);

    private readonly object gate = new();
    private readonly Queue<byte[]> pending = new();
    private readonly string lockPath;
    private readonly Thread writer;
    private long queued, written;
    private bool disposed;

    public FileLogSink(string path, long maxBytes = DefaultMaxBytes)
    {
        Path = System.IO.Path.GetFullPath(path);
        MaxBytes = maxBytes;
        lockPath = Path + ".lock";
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        using (new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { }
        writer = new Thread(WriteLoop) { IsBackground = true, Name = "Log file writer" };
        writer.Start();
    }

    public string Path { get; }
    public long MaxBytes { get; }

    public void Write(LogLine line)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {line}\n");
        long ticket;
        lock (gate)
        {
            if (disposed) return;
            pending.Enqueue(bytes);
            ticket = ++queued;
            Monitor.PulseAll(gate);
        }
        if (line.Level != LogLevel.Info) WaitUntilWritten(ticket);
    }

    private void WaitUntilWritten(long ticket)
    {
        lock (gate)
            while (written < ticket && writer.IsAlive) Monitor.Wait(gate, 100);
    }

    private void WriteLoop()
    {
        var batch = new MemoryStream();
        while (true)
        {
            int count;
            lock (gate)
            {
                while (pending.Count == 0 && !disposed) Monitor.Wait(gate);
                if (pending.Count == 0) return;
                batch.SetLength(0);
                // One write per batch: whole lines only, and small enough for a rotation to keep the file under its size.
                for (count = 0; pending.Count > 0 && (count == 0 || batch.Length + pending.Peek().Length <= MaxBytes / 4); count++)
                    batch.Write(pending.Dequeue());
            }
            try { Append(batch.GetBuffer().AsSpan(0, (int)batch.Length)); }
            catch (Exception e) { Console.Error.WriteLine($"[Warning] Log file {Path} could not be written: {e.Message}"); }
            lock (gate)
            {
                written += count;
                Monitor.PulseAll(gate);
            }
        }
    }

    private void Append(ReadOnlySpan<byte> bytes)
    {
        using var crossProcess = AcquireLock();
        var length = new FileInfo(Path) is { Exists: true } f ? f.Length : 0;
        if (length > 0 && length + bytes.Length > MaxBytes) Rotate();
        // Reopened for every batch: another process may have rotated the file since the last one.
        using var file = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        file.Write(bytes);
    }

    private void Rotate()
    {
        File.Delete($"{Path}.{KeptFiles}");
        for (var n = KeptFiles - 1; n >= 1; n--)
            if (File.Exists($"{Path}.{n}")) File.Move($"{Path}.{n}", $"{Path}.{n + 1}", true);
        File.Move(Path, Path + ".1", true);
    }

    /// <summary>An exclusive hold on the lock file; null (write anyway) when another process keeps it too long.</summary>
    private FileStream AcquireLock()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            try { return new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
            catch (IOException) when (clock.Elapsed < LockPatience) { Thread.Sleep(1); }
            catch (IOException) { return null; }
        }
    }

    /// <summary>Writes what is still queued, then stops the writer; later lines are dropped.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            Monitor.PulseAll(gate);
        }
        writer.Join();
    }
}
