/*
 * Checks the time stamps InputState puts on queued events and the handles through which callers
 * ask for finer ones, without a host or a real clock.
 */
using System.Numerics;
using Fretwork.Engine;

namespace Fretwork.Engine.Tests.Input;

public class InputTimeTests
{
    /// <summary>
    /// The clock is fixed at 4.25, so a stamp of 3.5 or 3.75 can only have come with its event.
    /// BeginFrame publishes what was queued, and the next call with nothing queued leaves the list
    /// empty.
    /// </summary>
    [Fact]
    public void Events_keep_the_time_they_came_with_and_untimed_ones_get_their_arrival_time()
    {
        var now = 4.25;
        var input = new InputState(() => now);
        input.QueueKey("D", true, 3.5);
        input.QueueKey("D", false);
        input.QueuePointer(new PointerEvent(0, PointerPhase.Down, Vector2.Zero, 3.75));
        input.QueuePointer(new PointerEvent(0, PointerPhase.Up, Vector2.Zero));
        input.BeginFrame();

        Assert.Equal(new[] { new KeyEvent("D", true, 3.5), new KeyEvent("D", false, 4.25) }, input.FrameKeyEvents);
        Assert.Equal(new[] { 3.75, 4.25 }, input.FramePointerEvents.Select(e => e.Time));
        input.BeginFrame();
        Assert.Empty(input.FrameKeyEvents);
    }

    /// <summary>
    /// If the second song.Dispose() counted again, it would cancel the request that calibration
    /// still holds.
    /// </summary>
    [Fact]
    public void Fine_time_stamps_are_wanted_while_any_request_is_held_and_a_handle_releases_only_once()
    {
        var input = new InputState();
        var song = input.RequestFineTimes();
        var calibration = input.RequestFineTimes();
        song.Dispose();
        song.Dispose();
        Assert.True(input.WantsFineTimes);
        calibration.Dispose();
        Assert.False(input.WantsFineTimes);
    }
}
