using Fretwork.Desktop.Window;

namespace Fretwork.EndToEnd.Tests;

public class FramePacerTests
{
    /// <summary>Frames that take the given seconds of work; returns the waits the pacer asked for.</summary>
    private static List<double> Waits(params double[] work)
    {
        var clock = 0.0;
        var waits = new List<double>();
        var pacer = new FramePacer(() => clock, deadline => { waits.Add(Math.Round(deadline - clock, 6)); clock = deadline; }) { TargetFrameRate = 50 };
        foreach (var seconds in work)
        {
            clock += seconds;
            var before = waits.Count;
            pacer.WaitForNextFrame();
            if (waits.Count == before) waits.Add(0);
        }
        return waits;
    }

    [Fact]
    public void QuickFramesWaitForTheirSlot()
    {
        Assert.Equal(new[] { 0, 0.015, 0.01 }, Waits(0.001, 0.005, 0.01));
    }

    [Fact]
    public void ALateFrameDoesNotWaitAndTheNextCatchesUp()
    {
        // 50 FPS: slots of 20 ms. A 25 ms frame is 5 ms late; the next 5 ms frame then waits only 10 ms.
        Assert.Equal(new[] { 0, 0, 0.01 }, Waits(0.001, 0.025, 0.005));
    }

    [Fact]
    public void ALongStallStartsANewSchedule()
    {
        Assert.Equal(new[] { 0, 0, 0.015 }, Waits(0.001, 0.5, 0.005));
    }
}
