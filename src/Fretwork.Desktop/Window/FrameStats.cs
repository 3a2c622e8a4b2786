using System.Diagnostics;
using System.Globalization;

namespace Fretwork.Desktop.Window;

/// <summary>
/// What the frame loop costs: main-thread time per frame (its work, not its wait), frames drawn and
/// frames skipped because nothing changed, the whole process's CPU time (the GL driver's threads
/// included) and, per scene, the pixels filled per drawn frame as a multiple of the window's pixels.
/// </summary>
public sealed class FrameStats
{
    private const int MaxSamples = 200_000;
    private readonly List<float> frameMilliseconds = new(4096);
    private readonly List<float> presentMilliseconds = new(4096);
    private readonly List<float> stepMilliseconds = new(4096);
    private readonly List<float> composeMilliseconds = new(4096);
    private readonly List<float> drawMilliseconds = new(4096);
    private readonly List<float> processorMilliseconds = new(4096);
    private readonly Dictionary<string, Overdraw> overdraw = new(StringComparer.Ordinal);
    private readonly TimeSpan cpuAtStart;
    private readonly Stopwatch wall = Stopwatch.StartNew();

    private sealed class Overdraw
    {
        public double Drawn, Direct;
        public long Frames;
    }

    public FrameStats() => cpuAtStart = ProcessCpu();

    public long FramesDrawn { get; private set; }
    public long FramesSkipped { get; private set; }

    /// <summary>
    /// Records one pass of the loop: its main-thread time, the part of it spent presenting (handing the
    /// frame to the GL driver and waiting for it), and whether it drew.
    /// </summary>
    public void Frame(double mainThreadSeconds, double stepSeconds, double composeSeconds, double drawSeconds, double presentSeconds, bool drawn)
    {
        if (frameMilliseconds.Count >= MaxSamples) return;
        frameMilliseconds.Add((float)(mainThreadSeconds * 1000));
        stepMilliseconds.Add((float)(stepSeconds * 1000));
        composeMilliseconds.Add((float)(composeSeconds * 1000));
        if (drawn)
        {
            drawMilliseconds.Add((float)(drawSeconds * 1000));
            presentMilliseconds.Add((float)(presentSeconds * 1000));
        }
        if (drawn) FramesDrawn++;
        else FramesSkipped++;
    }

    /// <summary>Adds a drawn frame's filled pixels (with cached layers, and as if everything were drawn directly).</summary>
    public void Pixels(string scene, double drawn, double direct, int windowPixels)
    {
        if (windowPixels <= 0) return;
        if (!overdraw.TryGetValue(scene ?? "", out var o)) overdraw[scene ?? ""] = o = new Overdraw();
        o.Drawn += drawn / windowPixels;
        o.Direct += direct / windowPixels;
        o.Frames++;
    }

    /// <summary>
    /// Records the main thread's processor time over one whole pass of the loop, its wait for the next
    /// frame included (the wait polls the window). Unlike the pass's wall time this leaves out the time
    /// the thread slept or was blocked in the GL driver while its rasteriser threads (counted in the
    /// process's CPU) finished the frame.
    /// </summary>
    public void Processor(double seconds)
    {
        if (double.IsNaN(seconds) || processorMilliseconds.Count >= MaxSamples) return;
        processorMilliseconds.Add((float)(seconds * 1000));
    }

    public double Percentile(double p) => Percentile(frameMilliseconds, p);

    public double ProcessorPercentile(double p) => Percentile(processorMilliseconds, p);

    private static double Percentile(List<float> samples, double p)
    {
        if (samples.Count == 0) return 0;
        var sorted = samples.ToArray();
        Array.Sort(sorted);
        return sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
    }

    /// <summary>Cores the whole process used on average since the stats began.</summary>
    public double CpuCores => wall.Elapsed.TotalSeconds <= 0 ? 0 : (ProcessCpu() - cpuAtStart).TotalSeconds / wall.Elapsed.TotalSeconds;

    /// <param name="swapMilliseconds">The swaps' times on the present thread, when frames are presented there.</param>
    public IEnumerable<string> Report(long layerRedraws, List<float> swapMilliseconds = null)
    {
        var presenting = swapMilliseconds is { Count: > 0 }
            ? string.Create(CultureInfo.InvariantCulture, $"handing it to the present thread {Percentile(presentMilliseconds, 0.5):0.00} ms, whose swap takes {Percentile(swapMilliseconds, 0.5):0.00} ms")
            : string.Create(CultureInfo.InvariantCulture, $"presenting {Percentile(presentMilliseconds, 0.5):0.00} ms");
        yield return string.Create(CultureInfo.InvariantCulture,
            $"Frame cost: main thread {Percentile(0.5):0.00} ms median, {Percentile(0.99):0.00} ms 99th percentile, {Percentile(1):0} ms longest (medians: game step {Percentile(stepMilliseconds, 0.5):0.00} ms, composing {Percentile(composeMilliseconds, 0.5):0.00} ms; of a drawn frame, drawing {Percentile(drawMilliseconds, 0.5):0.00} ms and {presenting}); {FramesDrawn} frames drawn, {FramesSkipped} skipped; {layerRedraws} cached layers drawn; main thread processor time per pass {ProcessorPercentile(0.5):0.00} ms median, {ProcessorPercentile(0.99):0.00} ms 99th percentile; process CPU {CpuCores * 100:0.0} % of one core");
        foreach (var (scene, o) in overdraw)
            yield return string.Create(CultureInfo.InvariantCulture,
                $"Overdraw in {scene}: {o.Drawn / o.Frames:0.00} window areas per drawn frame ({o.Direct / o.Frames:0.00} without cached layers)");
    }

    private static TimeSpan ProcessCpu()
    {
        using var self = Process.GetCurrentProcess();
        return self.TotalProcessorTime;
    }
}
