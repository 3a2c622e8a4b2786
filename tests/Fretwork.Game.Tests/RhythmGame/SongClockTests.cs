using Fretwork.Engine.Audio;
using GuitarGame.Game;

namespace Fretwork.Game.Tests.RhythmGame;

public class SongClockTests
{
    private const double Block = 512.0 / 48000;

    /// <summary>
    /// A track read the way a device delivers it: the position moves in whole blocks, each rendered a
    /// random few milliseconds after its time came, and frames read it at uneven moments.
    /// </summary>
    [Fact]
    public void Smooths_block_steps_and_render_jitter_to_well_under_a_millisecond()
    {
        var random = new Random(11);
        var clock = new SongClock();
        double now = 0, lastRender = 0, position = 0, worst = 0, worstStep = 0;
        for (var frame = 0; frame < 3000; frame++)
        {
            now += 0.006 + random.NextDouble() * 0.024;
            while (lastRender + Block <= now)
            {
                lastRender += Block;
                position += Block;
            }
            var renderedAt = lastRender + random.NextDouble() * 0.004;
            if (renderedAt > now) renderedAt = now;
            var before = clock.SongTimeAt(now - 0.01);
            clock.Update(new PlayheadSnapshot(position, renderedAt, true, 1f), now);
            if (frame < 300) continue;
            // The song's true time is the wall clock here (the track started at 0); the clock may sit a
            // constant fraction of a block behind it, but must not wander.
            worst = Math.Max(worst, Math.Abs(clock.SongTimeAt(now) - (now - 0.004)));
            worstStep = Math.Max(worstStep, Math.Abs(clock.SongTimeAt(now - 0.01) - before));
        }
        Assert.InRange(worst, 0, 0.004);
        // Between two frames the time given to a past moment moves by a fraction of a millisecond.
        Assert.InRange(worstStep, 0, 0.0005);
    }

    [Fact]
    public void Takes_a_jump_at_once_holds_while_the_track_stands_and_follows_its_rate()
    {
        var clock = new SongClock();
        clock.Update(new PlayheadSnapshot(10, 1.0, true, 1f), 1.0);
        clock.Update(new PlayheadSnapshot(2, 1.1, true, 1f), 1.1);
        Assert.Equal(2.0, clock.SongTimeAt(1.1), 6);

        clock.Update(new PlayheadSnapshot(3, 2.0, false, 1f), 2.5);
        Assert.False(clock.IsRunning);
        Assert.Equal(3.0, clock.SongTimeAt(9.0), 6);
        Assert.True(double.IsNaN(clock.RealtimeAt(4)));

        clock.Update(new PlayheadSnapshot(3, 3.0, true, 0.6f), 3.0);
        Assert.Equal(3.6, clock.SongTimeAt(4.0), 4);
        Assert.Equal(4.0, clock.RealtimeAt(3.6), 4);
    }

    [Fact]
    public void The_output_latency_puts_what_is_heard_behind_what_was_rendered()
    {
        var clock = new SongClock { LatencySeconds = 0.02 };
        clock.Update(new PlayheadSnapshot(5, 1.0, true, 1f), 1.0);
        Assert.Equal(4.98, clock.SongTimeAt(1.0), 6);
    }
}
