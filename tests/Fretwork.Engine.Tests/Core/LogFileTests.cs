using System.Text.RegularExpressions;

namespace Fretwork.Engine.Tests.Core;

public class LogFileTests : IDisposable
{
    private static readonly Regex WholeLine = new(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[(Info|Warning)\] writer \d+ line \d+ x+$");
    private readonly string folder = Directory.CreateTempSubdirectory("fretwork-log-").FullName;

    public void Dispose() => Directory.Delete(folder, true);

    private string LogPath => Path.Combine(folder, "fretwork.log");

    private string[] AllLines() =>
        Directory.GetFiles(folder, "fretwork.log*").Where(f => !f.EndsWith(".lock")).SelectMany(File.ReadAllLines).ToArray();

    [Fact]
    public void TheLogIsRotatedAndOnlyTheNewestFilesAreKept()
    {
        using var sink = new FileLogSink(LogPath, maxBytes: 2000);
        for (var i = 0; i < 399; i++) sink.Write(new LogLine(LogLevel.Info, $"writer 0 line {i} xxxxxxxxxxxxxxxxxxxx"));
        // Info lines are written in the background; a warning returns only once it and every line before it are on disk.
        sink.Write(new LogLine(LogLevel.Warning, "writer 0 line 399 xxxxxxxxxxxxxxxxxxxx"));

        var files = Directory.GetFiles(folder, "fretwork.log*").Where(f => !f.EndsWith(".lock")).Order().ToArray();
        Assert.Equal(new[] { "fretwork.log", "fretwork.log.1", "fretwork.log.2", "fretwork.log.3" }, files.Select(Path.GetFileName));
        Assert.All(files, f => Assert.InRange(new FileInfo(f).Length, 1, 2000));
        Assert.EndsWith("line 399 xxxxxxxxxxxxxxxxxxxx", File.ReadAllLines(LogPath)[^1]);
        Assert.All(AllLines(), l => Assert.Matches(WholeLine, l));
    }

    [Fact]
    public void WritersSharingTheFileRotateItInTurn()
    {
        // Four sinks stand for four running copies of the program: only the lock file keeps their rotations apart.
        const int lines = 1000, maxBytes = 3000;
        var failures = new System.Collections.Concurrent.ConcurrentBag<Exception>();
        var writers = Enumerable.Range(0, 4).Select(w => new Thread(() =>
        {
            try
            {
                using var sink = new FileLogSink(LogPath, maxBytes);
                for (var i = 0; i < lines; i++) sink.Write(new LogLine(LogLevel.Info, $"writer {w} line {i} xxxxxxxxxx"));
            }
            catch (Exception e) { failures.Add(e); }
        })).ToArray();
        foreach (var t in writers) t.Start();
        foreach (var t in writers) t.Join();

        Assert.Empty(failures);
        Assert.All(Directory.GetFiles(folder, "fretwork.log*").Where(f => !f.EndsWith(".lock")), f => Assert.InRange(new FileInfo(f).Length, 1, maxBytes));
        Assert.All(AllLines(), l => Assert.Matches(WholeLine, l));
        // The newest file ends with the last line of one of the writers.
        Assert.Matches(@"line 999 x+$", File.ReadAllLines(LogPath)[^1]);
    }
}
