/*
 * Checks the particle helpers by stepping a headless host frame by frame and reading particle
 * counts and clock values. The recycler tests spawn an effect from a pooled template and watch
 * when it goes back, which must wait for the particles of the node and of its children. The other
 * tests change Time.TimeScale and check what keeps running on real time.
 */
using Fretwork.Engine;
using Utils;

namespace Fretwork.Game.Tests.Utils;

public class ParticleHelpersTests
{
    /// <summary>
    /// A power of two is exact in binary, so frame times add up without rounding and 0.5 s is
    /// exactly 32 frames.
    /// </summary>
    private const double Frame = 1.0 / 64.0;

    /// <summary>A one-shot spark: a burst of particles living 0.5 s, with a recycler.</summary>
    private static Template SparkTemplate() => new("Spark", () =>
    {
        var node = new Node("Spark");
        node.AddComponent<ParticleSystem>(ps =>
        {
            ps.Looping = false;
            ps.Duration = 0.1f;
            // With no steady emission the burst is the only source, so the effect has exactly six
            // particles.
            ps.EmissionRate = 0;
            ps.Bursts = new[] { new ParticleBurst(0, 6) };
            ps.StartLifetime = FloatRange.Constant(0.5f);
        });
        node.AddComponent<ParticleRecycler>();
        return node;
    });

    [Fact]
    public void RecyclerReturnsTheEffectOnlyAfterItsParticlesDied()
    {
        using var host = new HeadlessHost();
        var template = SparkTemplate();
        template.CreatePool();
        var spark = template.Spawn();
        var system = spark.GetComponent<ParticleSystem>();

        var frames = 0;
        int? diedAt = null;
        // The limit of 200 frames, a little over 3 s, ends the loop if the effect is never
        // recycled.
        while (spark.ActiveSelf && frames < 200)
        {
            host.Step(1, Frame);
            frames++;
            // Keeps only the first frame seen with no particles while the object is still active;
            // it stays null if both happen in the same frame.
            if (spark.ActiveSelf && system.ParticleCount == 0) diedAt ??= frames;
        }

        Assert.False(spark.ActiveSelf);
        Assert.Equal(33, diedAt); // emitted on frame 1, 0.5 s (32 frames) of life; seen dead before the object went back
        Assert.True(frames > diedAt);
        Assert.False(spark.IsSpawned());
        Assert.Equal(1, template.CountPooled());
        // The lower bound is the particle lifetime; the upper one adds the recycler's wait and one
        // frame for its check.
        Assert.InRange(frames * Frame, 0.5, 0.5 + ParticleRecycler.waitTime + Frame);

        // The next spawn plays the same effect again.
        Assert.Same(spark, template.Spawn());
        host.Step(1, Frame);
        Assert.Equal(6, system.ParticleCount);
    }

    [Fact]
    public void RecyclerWaitsForChildSystems()
    {
        using var host = new HeadlessHost();
        var template = new Template("Trail", () =>
        {
            var node = new Node("Trail");
            // The parent emits nothing at all, so a recycler that looked only at its own node
            // would return the effect too early.
            node.AddComponent<ParticleSystem>(ps => { ps.Looping = false; ps.Duration = 0.05f; ps.EmissionRate = 0; });
            new Node("Smoke", node.Transform).AddComponent<ParticleSystem>(ps =>
            {
                ps.Looping = false;
                ps.Duration = 0.05f;
                ps.EmissionRate = 0;
                ps.Bursts = new[] { new ParticleBurst(0, 2) };
                ps.StartLifetime = FloatRange.Constant(1f);
            });
            node.AddComponent<ParticleRecycler>();
            return node;
        });
        template.CreatePool();
        var trail = template.Spawn();

        host.Step(48, Frame); // 0.75 s: the parent is empty, the child is not
        Assert.True(trail.IsSpawned());
        // Now 88 frames or 1.375 s in total, past the 1 s life of the child's particles.
        host.Step(40, Frame);
        Assert.False(trail.IsSpawned());
    }

    /// <summary>
    /// Eight frames of 1/64 s at 64 particles per second give 8 particles, or none when time stands
    /// still.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 8)]
    [InlineData(false, 0f, 0)]
    [InlineData(true, 0f, 8)]
    [InlineData(true, 1f, 8)] // advanced once per frame, not twice
    public void IndependentTimeKeepsParticlesPlayingWhenTimeStops(bool independent, float timeScale, int expectedParticles)
    {
        using var host = new HeadlessHost();
        var node = new Node("Glow");
        var system = node.AddComponent<ParticleSystem>(ps =>
        {
            ps.EmissionRate = 64;
            ps.StartLifetime = FloatRange.Constant(10f);
            ps.EmitAngle = 0;
            ps.SpreadAngle = 0;
        });
        var child = new Node("Sparkles", node.Transform).AddComponent<ParticleSystem>(ps => ps.EmissionRate = 64);
        // Added to the parent only, yet the child system must be advanced as well.
        if (independent) node.AddComponent<ParticleIndependentTime>();
        Time.TimeScale = timeScale;

        host.Step(8, Frame);
        Assert.Equal(expectedParticles, system.ParticleCount);
        Assert.Equal(expectedParticles, child.ParticleCount);
        // The oldest particle has moved for seven of the eight frames, at one unit per second
        // along X.
        if (expectedParticles > 0) Assert.Equal(7 / 64f, system.Particles[0].Position.X, 4);
    }

    [Fact]
    public void IndependentTimeFollowsTheRealClock()
    {
        using var host = new HeadlessHost();
        new Node("Clock").AddComponent<IndependentTime>();
        Time.TimeScale = 0f;
        host.Step(2, 0.02);

        host.AdvanceRealtime(0.1);
        host.Step(1, 0.02);

        // The 0.1 s added to the real clock plus the 0.02 s frame, although the time scale is
        // zero.
        Assert.Equal(0.12f, IndependentTime.deltaTime, 4);
        Assert.Equal(Time.RealtimeSinceStartup, IndependentTime.LastTime);
    }
}
