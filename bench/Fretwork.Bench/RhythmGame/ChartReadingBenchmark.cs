using BenchmarkDotNet.Attributes;
using Fretwork.Engine;
using Fretwork.Tests.Midi;
using GuitarGame.Game;

namespace Fretwork.Bench.RhythmGame;

/// <summary>
/// Reading a chart into notes, as every song load does: the hard chart of the longest shipped song, or,
/// when no chart ships, a generated 150 s chart of the same density.
/// </summary>
[MemoryDiagnoser]
public class ChartReadingBenchmark
{
    private HeadlessHost host;
    private byte[] chart;

    public string ChartName { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        (ChartName, chart) = LongestShippedHardChart() ?? ("generated 150 s", GeneratedChart(150));
        var notes = ReadChart();
        if (notes == null || notes.Count == 0) throw new InvalidOperationException("The benchmark chart reads to no notes: " + ChartName);
        Console.WriteLine($"// chart: {ChartName}, {chart.Length} bytes, {notes.Count} entries, last at {notes[^1].EndTime:0.0} s");
    }

    [Benchmark]
    public List<Note> ReadChart() => new MidiController(48000).GetMidiData(chart, 0.5f);

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    private static (string, byte[])? LongestShippedHardChart()
    {
        var audio = Path.Combine(AppContext.BaseDirectory, "resources", "Audio");
        if (!Directory.Exists(audio)) return null;
        return Directory.GetFiles(audio, "*hard.mid")
            .Select(f => (Name: Path.GetFileName(f), Bytes: File.ReadAllBytes(f)))
            .Select(c => (c.Name, c.Bytes, Length: new MidiController(48000).GetMidiData(c.Bytes, 0.5f)?.LastOrDefault()?.EndTime ?? 0))
            .OrderByDescending(c => c.Length)
            .Select(c => ((string, byte[])?)(c.Name, c.Bytes))
            .FirstOrDefault();
    }

    /// <summary>Eighth notes at 132 bpm with a chord every bar and a held note every other bar, then a tempo change halfway.</summary>
    private static byte[] GeneratedChart(int seconds)
    {
        const int ppq = 480;
        var smf = new SmfBuilder(ppq);
        var track = smf.Track().Tempo(0, 454545);
        var lanes = new[] { 48, 49, 50, 51 };
        var eighths = seconds * 132 * 2 / 60;
        var pending = 0;
        for (var i = 0; i < eighths; i++)
        {
            if (i == eighths / 2) { track.Tempo(pending, 500000); pending = 0; }
            var lane = lanes[(i * 7 / 3) % 4];
            var held = i % 16 == 0;
            var length = held ? ppq * 2 - 10 : ppq / 2 - 20;
            track.On(pending, lane);
            if (i % 8 == 4) track.On(0, lanes[(lane - 47) % 4]).Off(length, lanes[(lane - 47) % 4]).Off(0, lane);
            else track.Off(length, lane);
            pending = held ? ppq / 2 - length + ppq * 3 / 2 : ppq / 2 - length;
            if (held) i += 3;
        }
        track.End(pending);
        return smf.ToBytes();
    }
}
