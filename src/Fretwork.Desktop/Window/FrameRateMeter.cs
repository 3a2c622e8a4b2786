namespace Fretwork.Desktop.Window;

/// <summary>Counts frames over real time for the average frame rate reported at exit.</summary>
public sealed class FrameRateMeter
{
    private double firstFrameAt = double.NaN;
    private double lastFrameAt;
    private long frames;
    private readonly List<float> frameTimes = new();

    public void Frame(double realtimeSeconds)
    {
        if (double.IsNaN(firstFrameAt)) firstFrameAt = realtimeSeconds;
        else if (frameTimes.Count < 100_000) frameTimes.Add((float)(realtimeSeconds - lastFrameAt));
        lastFrameAt = realtimeSeconds;
        frames++;
    }

    /// <summary>Frames per second between the first and the last frame (0 before two frames).</summary>
    /// <summary>Frame rate of the median frame: what play feels like, unaffected by loading stalls.</summary>
    public double MedianFrameRate
    {
        get
        {
            if (frameTimes.Count == 0) return 0;
            var sorted = frameTimes.ToArray();
            Array.Sort(sorted);
            var median = sorted[sorted.Length / 2];
            return median > 0 ? 1.0 / median : 0;
        }
    }

    public double Average => frames < 2 || lastFrameAt <= firstFrameAt ? 0 : (frames - 1) / (lastFrameAt - firstFrameAt);
}
