namespace Fretwork.Desktop.Window;

/// <summary>Counts frames over real time for the average frame rate reported at exit.</summary>
public sealed class FrameRateMeter
{
    private double firstFrameAt = double.NaN;
    private double lastFrameAt;
    private long frames;

    public void Frame(double realtimeSeconds)
    {
        if (double.IsNaN(firstFrameAt)) firstFrameAt = realtimeSeconds;
        lastFrameAt = realtimeSeconds;
        frames++;
    }

    /// <summary>Frames per second between the first and the last frame (0 before two frames).</summary>
    public double Average => frames < 2 || lastFrameAt <= firstFrameAt ? 0 : (frames - 1) / (lastFrameAt - firstFrameAt);
}
