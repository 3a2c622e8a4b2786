/*
 * Checks the particle system by running it for an exact number of frames and looking at its
 * particle count, state and particles. Emitter builds a system that emits nothing by itself, and
 * each test turns on only what it needs. A HeadlessHost has to be created first, because nodes
 * join it without being told and its steps move the systems on. Tests of Simulate switch automatic
 * advancing off or never step the host, so only their own calls move time.
 */
using System.Numerics;
using Fretwork.Engine;

namespace Fretwork.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    // 1/64 s frames keep every time sum exact in floats.
    private const double Frame = 1.0 / 64.0;

    /// <summary>
    /// Sets its defaults before calling configure, so a test's own values win. The lifetime of 10 s
    /// outlasts the short runs here, so particles vanish only in tests that shorten it or clear
    /// them.
    /// </summary>
    private static ParticleSystem Emitter(Action<ParticleSystem> configure, string name = "Emitter", Transform parent = null) =>
        new Node(name, parent).AddComponent<ParticleSystem>(ps =>
        {
            ps.EmissionRate = 0;
            ps.StartLifetime = FloatRange.Constant(10f);
            configure(ps);
        });

    /// <summary>One particle flying along +x at 1 unit/s, emitted on the first frame.</summary>
    private static void SingleParticle(ParticleSystem ps)
    {
        ps.Bursts = new[] { new ParticleBurst(0, 1) };
        ps.EmitAngle = 0;
        ps.SpreadAngle = 0;
        ps.StartSpeed = FloatRange.Constant(1f);
    }

    /// <summary>
    /// 70 per second is 1.09 particles per frame, so the total comes out right only if the fraction
    /// left over is carried into the next frame. The second run adds 150 and loses none of the
    /// first 70.
    /// </summary>
    [Fact]
    public void EmissionRateCanChangeWhilePlaying()
    {
        using var host = new HeadlessHost();
        var ps = Emitter(p => p.EmissionRate = 70);

        host.Step(64, Frame);
        Assert.Equal(70, ps.ParticleCount);

        ps.EmissionRate = 150;
        host.Step(64, Frame);
        Assert.Equal(220, ps.ParticleCount);
    }

    /// <summary>
    /// The bursts are listed out of time order on purpose. After 31 frames the time is 31/64, still
    /// short of 0.5; frame 32 adds 3 to the first 5. Frame 65 lies in the second cycle, where the
    /// limit of 10 leaves room for 2 of the 5.
    /// </summary>
    [Fact]
    public void BurstsFireOncePerCycleUpToTheParticleLimit()
    {
        using var host = new HeadlessHost();
        var ps = Emitter(p =>
        {
            p.Duration = 1f;
            p.MaxParticles = 10;
            p.Bursts = new[] { new ParticleBurst(0.5f, 3), new ParticleBurst(0f, 5) };
        });

        host.Step(1, Frame);
        Assert.Equal(5, ps.ParticleCount);
        host.Step(30, Frame);
        Assert.Equal(5, ps.ParticleCount);
        host.Step(1, Frame); // the frame that reaches 0.5 s
        Assert.Equal(8, ps.ParticleCount);
        host.Step(33, Frame); // second cycle: 5 more, only 2 fit
        Assert.Equal(10, ps.ParticleCount);
    }

    /// <summary>
    /// One particle is born per frame and lives for 32 frames, so the count settles at 32. Stop
    /// ends only the emission: the system counts as playing until its last particle dies, 32 frames
    /// later.
    /// </summary>
    [Fact]
    public void StopLetsLiveParticlesDieAndPlayStartsAgain()
    {
        using var host = new HeadlessHost();
        var ps = Emitter(p =>
        {
            p.EmissionRate = 64;
            p.StartLifetime = FloatRange.Constant(0.5f);
        });
        host.Step(64, Frame);
        Assert.Equal(32, ps.ParticleCount);

        ps.Stop();
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsPlaying);
        Assert.True(ps.IsAlive());

        host.Step(32, Frame);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive());
        Assert.False(ps.IsPlaying);

        ps.Play();
        host.Step(4, Frame);
        Assert.True(ps.IsEmitting);
        Assert.Equal(4, ps.ParticleCount);

        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsPlaying); // still emitting
    }

    /// <summary>
    /// The duration is 16 frames and a lifetime is 8. Emission ends on frame 16, and the last
    /// particles are gone 8 frames later, which also ends IsPlaying without a call to Stop.
    /// </summary>
    [Fact]
    public void NonLoopingSystemStopsEmittingAfterItsDuration()
    {
        using var host = new HeadlessHost();
        var ps = Emitter(p =>
        {
            p.Looping = false;
            p.Duration = 0.25f;
            p.EmissionRate = 64;
            p.StartLifetime = FloatRange.Constant(0.125f);
        });

        host.Step(15, Frame);
        Assert.True(ps.IsEmitting);
        host.Step(1, Frame);
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsAlive());

        host.Step(8, Frame);
        Assert.False(ps.IsAlive());
        Assert.False(ps.IsPlaying);
    }

    /// <summary>
    /// A particle has age 0 in the frame that emits it, so 32 more frames make it exactly 0.5 s
    /// old. Halfway from White to Clear is 0.5 in all four channels, which multiplies the start
    /// colour; the size is 0.2 * 0.5.
    /// </summary>
    [Fact]
    public void ColourAndSizeFollowTheParticlesLifetime()
    {
        using var host = new HeadlessHost();
        var ps = Emitter(p =>
        {
            p.Bursts = new[] { new ParticleBurst(0, 1) };
            p.StartLifetime = FloatRange.Constant(1f);
            p.StartSize = FloatRange.Constant(0.2f);
            p.StartColorMin = p.StartColorMax = new Color(1f, 0.5f, 0f, 1f);
            p.LifetimeStartColor = Color.White;
            p.LifetimeEndColor = Color.Clear;
            p.LifetimeStartSizeFactor = 1f;
            p.LifetimeEndSizeFactor = 0f;
        });

        host.Step(1, Frame);
        Assert.Equal(new Color(1f, 0.5f, 0f, 1f), ps.Particles[0].Color);
        host.Step(32, Frame); // half its life
        var particle = ps.Particles[0];
        Assert.Equal(0.5f, particle.Age, 5);
        Assert.Equal(new Color(0.5f, 0.25f, 0f, 0.5f), particle.Color);
        Assert.Equal(0.1f, particle.Size, 5);
    }

    /// <summary>
    /// Half a second after emission the particle has moved 0.5 along x, and gravity has brought its
    /// y velocity to -2 * 0.5 = -1. The emitter moves only afterwards, with no further frame: a
    /// local particle shows the shift as soon as it is read, a world one stays where it was.
    /// </summary>
    [Theory]
    [InlineData(ParticleSimulationSpace.World, 0.5f)]
    [InlineData(ParticleSimulationSpace.Local, 10.5f)]
    public void ParticlesMoveWithGravityInTheirSimulationSpace(ParticleSimulationSpace space, float expectedX)
    {
        using var host = new HeadlessHost();
        var ps = Emitter(p =>
        {
            SingleParticle(p);
            p.Gravity = new Vector2(0, -2f);
            p.SimulationSpace = space;
        });
        host.Step(1, Frame);
        host.Step(32, Frame);
        ps.Transform.LocalPosition = new Vector3(10, 0, 0);

        var particle = ps.Particles[0];
        Assert.Equal(expectedX, particle.Position.X, 4);
        Assert.Equal(-1f, particle.Velocity.Y, 4);
        // Only the direction is checked, because the exact drop depends on how each step adds up
        // gravity.
        Assert.True(particle.Position.Y < 0);
    }

    /// <summary>
    /// The systems run side by side in one host, so a and b can match only if each draws from its
    /// own random sequence. The third differs only in its seed, which shows that the ranges really
    /// are sampled.
    /// </summary>
    [Fact]
    public void SameSeedGivesTheSameParticles()
    {
        using var host = new HeadlessHost();
        void Configure(ParticleSystem p)
        {
            p.EmissionRate = 64;
            p.StartSpeed = new FloatRange(0.5f, 3f);
            p.StartSize = new FloatRange(0.05f, 0.2f);
            p.ShapeRadius = 0.5f;
        }
        var a = Emitter(p => { Configure(p); p.RandomSeed = 7; });
        var b = Emitter(p => { Configure(p); p.RandomSeed = 7; });
        var c = Emitter(p => { Configure(p); p.RandomSeed = 8; });
        host.Step(20, Frame);

        Assert.Equal(a.Particles.ToArray(), b.Particles.ToArray());
        Assert.NotEqual(a.Particles.ToArray(), c.Particles.ToArray());
    }

    /// <summary>
    /// At 64 particles per second, 8 frames give 8 particles if time reaches the system. A time
    /// scale of 0 stops it unless it uses unscaled time, and with AutoAdvance off frames never move
    /// it.
    /// </summary>
    [Theory]
    [InlineData(true, false, 1f, true)]
    [InlineData(true, false, 0f, false)]
    [InlineData(true, true, 0f, true)]
    [InlineData(false, false, 1f, false)]
    public void FrameAdvanceFollowsItsTimeSource(bool autoAdvance, bool unscaled, float timeScale, bool advances)
    {
        using var host = new HeadlessHost();
        var ps = Emitter(p =>
        {
            p.EmissionRate = 64;
            p.AutoAdvance = autoAdvance;
            p.UseUnscaledTime = unscaled;
        });
        Time.TimeScale = timeScale;
        host.Step(8, Frame);
        Assert.Equal(advances ? 8 : 0, ps.ParticleCount);
    }

    /// <summary>
    /// Both systems ignore frames, so the child's count shows only whether the parent's Simulate
    /// call reached it: 4/64 s at 64 per second is 4 particles or none.
    /// </summary>
    [Theory]
    [InlineData(true, 4)]
    [InlineData(false, 0)]
    public void SimulateAdvancesChildSystemsOnRequest(bool withChildren, int expectedChildCount)
    {
        using var host = new HeadlessHost();
        var parent = Emitter(p => { p.EmissionRate = 64; p.AutoAdvance = false; });
        var child = Emitter(p => { p.EmissionRate = 64; p.AutoAdvance = false; }, "Child", parent.Transform);

        parent.Simulate(4 / 64f, withChildren, restart: false);

        Assert.Equal(4, parent.ParticleCount);
        Assert.Equal(expectedChildCount, child.ParticleCount);
    }

    /// <summary>
    /// Without a restart, the second call goes on from the first and the burst at 0 does not fire
    /// again. With one, the old particles go before the burst fires anew: the count is 3 and not 6,
    /// and no particle is older than the 0.1 s just simulated.
    /// </summary>
    [Fact]
    public void SimulateWithRestartStartsANewCycle()
    {
        using var host = new HeadlessHost();
        var ps = Emitter(p =>
        {
            p.AutoAdvance = false;
            p.Bursts = new[] { new ParticleBurst(0, 3) };
        });
        ps.Simulate(0.5f);
        ps.Simulate(0.5f);
        Assert.Equal(3, ps.ParticleCount);

        ps.Simulate(0.1f, restart: true);
        Assert.Equal(3, ps.ParticleCount);
        Assert.Equal(0.1f, ps.SystemTime, 5);
        Assert.All(ps.Particles.ToArray(), p => Assert.True(p.Age < 0.11f));
    }

    /// <summary>
    /// The child is stopped as well, so only its one living particle keeps it alive. The parent
    /// emits nothing, and counts as alive only when its children are asked too.
    /// </summary>
    [Fact]
    public void IsAliveLooksAtChildSystems()
    {
        using var host = new HeadlessHost();
        var parent = Emitter(_ => { });
        var child = Emitter(SingleParticle, "Child", parent.Transform);
        host.Step(1, Frame);
        parent.Stop(withChildren: false);
        child.Stop();

        Assert.Equal(0, parent.ParticleCount);
        Assert.False(parent.IsAlive(withChildren: false));
        Assert.True(parent.IsAlive(withChildren: true));

        parent.Clear(withChildren: true);
        Assert.False(parent.IsAlive(withChildren: true));
    }

    [Fact]
    public void RunningTheSimulationAllocatesNothing()
    {
        using var host = new HeadlessHost();
        var parent = Emitter(p => { p.EmissionRate = 500; p.StartLifetime = FloatRange.Constant(0.5f); p.MaxParticles = 200; });
        Emitter(p => p.EmissionRate = 100, "Child", parent.Transform);
        // Warms up for about 1.7 s, so that first-use allocations are over before measuring
        // begins. 500 per second living 0.5 s would be 250 particles, so the parent sits at its
        // limit of 200 while particles keep dying and being replaced.
        for (var i = 0; i < 100; i++) { parent.Simulate(1 / 60f); _ = parent.Particles; }

        // The runtime's tiered compiler can allocate on this thread once, while it promotes the methods in use;
        // a simulation that allocates does so in every round, so the quietest round must be clean.
        var fewest = long.MaxValue;
        for (var round = 0; round < 3; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 100; i++) { parent.Simulate(1 / 60f); _ = parent.Particles; }
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        // Shows that the measured rounds ran with a full system, not an idle one.
        Assert.Equal(200, parent.ParticleCount);
        Assert.Equal(0, fewest);
    }
}
