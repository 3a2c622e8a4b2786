/*
 * Checks the text of the frame time label, both at steady frame rates and while game time is
 * stopped.
 */
using Fretwork.Engine;
using Utils;

namespace Fretwork.Game.Tests.Utils;

public class FPSDisplayUITests
{
    [Theory]
    [InlineData(1.0 / 60.0, "16.7 ms (60 fps)")]
    [InlineData(1.0 / 30.0, "33.3 ms (30 fps)")]
    [InlineData(0.008, "8.0 ms (125 fps)")]
    public void LabelShowsTheSmoothedFrameTime(double frameSeconds, string expected)
    {
        using var host = new HeadlessHost();
        var label = new Node("Fps").AddComponent<TextRenderer>();
        label.Node.AddComponent<FPSDisplayUI>();

        // Runs long enough for the smoothed value to settle on the steady frame time.
        host.Step(300, frameSeconds);

        Assert.Equal(expected, label.Text);
    }

    [Fact]
    public void LabelHoldsWhileTimeIsStopped()
    {
        using var host = new HeadlessHost();
        var label = new Node("Label").AddComponent<TextRenderer>();
        new Node("Fps").AddComponent<FPSDisplayUI>(f => f.fpsLabel = label);
        host.Step(300, 1.0 / 60.0);

        Time.TimeScale = 0f;
        // Frames twice as long would move the label towards 33.3 ms if smoothing went on at time
        // scale 0.
        host.Step(300, 1.0 / 30.0);

        Assert.Equal("16.7 ms (60 fps)", label.Text);
    }
}
