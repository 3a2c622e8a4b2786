using System.Numerics;

namespace Fretwork.Engine;

/// <summary>A range a per-particle start value is drawn from (uniformly); Min == Max gives a constant.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static FloatRange Constant(float value) => new(value, value);

    public float Sample(Random random) => Min == Max ? Min : Min + (float)random.NextDouble() * (Max - Min);
}

/// <summary>A number of particles emitted at once, <see cref="Time"/> seconds into each cycle of the system.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>Where particles live: in the world (they stay behind when the emitter moves) or in the emitter's own space.</summary>
public enum ParticleSimulationSpace { Local, World }

/// <summary>
/// A small 2D particle emitter. Particles start at the node (inside <see cref="ShapeRadius"/>), fly in a
/// direction within <see cref="SpreadAngle"/> of <see cref="EmitAngle"/>, fall with <see cref="Gravity"/>,
/// and fade and resize over their lifetime. The particle buffer is allocated once per
/// <see cref="MaxParticles"/>, so running the system allocates nothing. Randomness comes from a seeded
/// generator per system, so a run is repeatable.
///
/// Normally the system advances by game time (or unscaled time with <see cref="UseUnscaledTime"/>) in
/// its Update; with <see cref="AutoAdvance"/> off it only moves when <see cref="Simulate"/> is called.
/// </summary>
public sealed class ParticleSystem : ParticleRenderer
{
    /// <summary>A long step (a stall, a manual fast-forward) is split into steps no longer than this.</summary>
    public const float MaximumStep = 1f / 30f;

    private Particle[] particles;
    private Particle[] worldView;
    private float[] startSizes;
    private Color[] startColors;
    private int count;
    private int maxParticles;
    private Random random;
    private int randomSeed = 1;
    private float systemTime;
    private float emissionDebt;
    private int nextBurst;
    private List<ParticleBurst> bursts = new();
    private readonly List<ParticleSystem> childSystems = new();

    public ParticleSystem() => Allocate(1000);

    // --- Settings -------------------------------------------------------------------------------

    /// <summary>Particles emitted per second while emitting; may change at any time.</summary>
    public float EmissionRate { get; set; } = 10f;

    /// <summary>Length of one cycle in seconds; bursts repeat every cycle, a non-looping system stops emitting after one.</summary>
    public float Duration { get; set; } = 5f;
    public bool Looping { get; set; } = true;
    public bool PlayOnAwake { get; set; } = true;

    public FloatRange StartLifetime { get; set; } = FloatRange.Constant(1f);
    public FloatRange StartSpeed { get; set; } = FloatRange.Constant(1f);
    public FloatRange StartSize { get; set; } = FloatRange.Constant(0.1f);
    public FloatRange StartRotation { get; set; } = FloatRange.Constant(0f);

    /// <summary>Each particle's start colour is picked between these two.</summary>
    public Color StartColorMin { get; set; } = Color.White;
    public Color StartColorMax { get; set; } = Color.White;

    /// <summary>The start colour is multiplied by a colour going from the first to the second over the particle's life.</summary>
    public Color LifetimeStartColor { get; set; } = Color.White;
    public Color LifetimeEndColor { get; set; } = Color.White;

    /// <summary>The start size is multiplied by a factor going from the first to the second over the particle's life.</summary>
    public float LifetimeStartSizeFactor { get; set; } = 1f;
    public float LifetimeEndSizeFactor { get; set; } = 1f;

    /// <summary>Acceleration in units per second², in the simulation space's axes.</summary>
    public Vector2 Gravity { get; set; }

    /// <summary>Direction of emission in degrees (0 = +x), relative to the node's rotation.</summary>
    public float EmitAngle { get; set; } = 90f;

    /// <summary>Width in degrees of the fan particles are emitted into (360 = every direction).</summary>
    public float SpreadAngle { get; set; } = 360f;

    /// <summary>Particles start at a random point of a circle of this radius around the node.</summary>
    public float ShapeRadius { get; set; }

    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;

    /// <summary>Advance by unscaled frame time, so the system keeps playing while the time scale is 0.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Advance every frame in Update; switch off when something else calls <see cref="Simulate"/>.</summary>
    public bool AutoAdvance { get; set; } = true;

    public int MaxParticles
    {
        get => maxParticles;
        set
        {
            var size = Math.Max(1, value);
            if (size == maxParticles) return;
            Allocate(size);
        }
    }

    public int RandomSeed
    {
        get => randomSeed;
        set
        {
            randomSeed = value;
            random = new Random(value);
        }
    }

    /// <summary>Bursts, sorted by time when assigned.</summary>
    public IReadOnlyList<ParticleBurst> Bursts
    {
        get => bursts;
        set
        {
            bursts = (value ?? Array.Empty<ParticleBurst>()).OrderBy(b => b.Time).ToList();
            nextBurst = bursts.FindIndex(b => b.Time >= systemTime);
            if (nextBurst < 0) nextBurst = bursts.Count;
        }
    }

    // --- State ----------------------------------------------------------------------------------

    public bool IsPlaying { get; private set; }
    public bool IsEmitting { get; private set; }
    public int ParticleCount => count;

    /// <summary>Seconds into the current cycle.</summary>
    public float SystemTime => systemTime;

    /// <summary>Live particles in world units (local-space particles are transformed by the node's current placement).</summary>
    public override ReadOnlySpan<Particle> Particles
    {
        get
        {
            if (SimulationSpace == ParticleSimulationSpace.World) return particles.AsSpan(0, count);
            var m = Transform.LocalToWorld;
            for (var i = 0; i < count; i++)
            {
                var p = particles[i];
                p.Position = Vector2.Transform(p.Position, m);
                p.Velocity = Vector2.TransformNormal(p.Velocity, m);
                worldView[i] = p;
            }
            return worldView.AsSpan(0, count);
        }
    }

    /// <summary>Particles as simulated, in the simulation space (local positions for a local-space system).</summary>
    public ReadOnlySpan<Particle> SimulatedParticles => particles.AsSpan(0, count);

    // --- Control --------------------------------------------------------------------------------

    /// <summary>Starts emitting. A system that was not emitting starts a new cycle (its bursts fire again).</summary>
    public void Play(bool withChildren = true)
    {
        PlaySelf();
        if (!withChildren) return;
        foreach (var child in CollectChildSystems()) child.PlaySelf();
    }

    /// <summary>Stops emitting; live particles carry on until they die.</summary>
    public void Stop(bool withChildren = true)
    {
        IsEmitting = false;
        if (!withChildren) return;
        foreach (var child in CollectChildSystems()) child.IsEmitting = false;
    }

    /// <summary>Removes every live particle at once; a stopped system is then no longer playing.</summary>
    public void Clear(bool withChildren = true)
    {
        ClearSelf();
        if (!withChildren) return;
        foreach (var child in CollectChildSystems()) child.ClearSelf();
    }

    /// <summary>True while the system (or, with children, any system below it) has live particles or is still emitting.</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (count > 0 || IsEmitting) return true;
        if (!withChildren) return false;
        foreach (var child in CollectChildSystems())
            if (child.count > 0 || child.IsEmitting) return true;
        return false;
    }

    /// <summary>
    /// Advances the system by <paramref name="deltaSeconds"/> now, whatever the time scale. With
    /// <paramref name="restart"/> it first starts over: particles cleared, a new cycle, emitting.
    /// </summary>
    public void Simulate(float deltaSeconds, bool withChildren = true, bool restart = false)
    {
        SimulateSelf(deltaSeconds, restart);
        if (!withChildren) return;
        foreach (var child in CollectChildSystems()) child.SimulateSelf(deltaSeconds, restart);
    }

    /// <summary>Emits <paramref name="particleCount"/> particles now, whether or not the system is emitting.</summary>
    public void Emit(int particleCount)
    {
        for (var i = 0; i < particleCount; i++) EmitOne();
        if (count > 0) IsPlaying = true;
    }

    // --- Lifecycle ------------------------------------------------------------------------------

    protected override void OnEnable()
    {
        if (PlayOnAwake) PlaySelf();
    }

    protected override void OnDisable()
    {
        IsEmitting = false;
        IsPlaying = false;
        count = 0;
    }

    protected override void Update()
    {
        if (!AutoAdvance || !IsPlaying) return;
        Advance(UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);
    }

    // --- Simulation -----------------------------------------------------------------------------

    private void Allocate(int size)
    {
        var keep = Math.Min(count, size);
        var newParticles = new Particle[size];
        var newSizes = new float[size];
        var newColors = new Color[size];
        if (particles != null)
        {
            Array.Copy(particles, newParticles, keep);
            Array.Copy(startSizes, newSizes, keep);
            Array.Copy(startColors, newColors, keep);
        }
        particles = newParticles;
        startSizes = newSizes;
        startColors = newColors;
        worldView = new Particle[size];
        count = keep;
        maxParticles = size;
        random ??= new Random(randomSeed);
    }

    private void PlaySelf()
    {
        if (!IsEmitting) StartCycle();
        IsPlaying = true;
        IsEmitting = true;
    }

    private void ClearSelf()
    {
        count = 0;
        if (!IsEmitting) IsPlaying = false;
    }

    private void SimulateSelf(float deltaSeconds, bool restart)
    {
        if (restart)
        {
            count = 0;
            IsEmitting = false;
            PlaySelf();
        }
        Advance(deltaSeconds);
    }

    private void StartCycle()
    {
        systemTime = 0;
        emissionDebt = 0;
        nextBurst = 0;
    }

    private void Advance(float deltaSeconds)
    {
        if (deltaSeconds <= 0) return;
        while (deltaSeconds > 0)
        {
            var step = Math.Min(deltaSeconds, MaximumStep);
            Step(step);
            deltaSeconds -= step;
        }
        if (!IsEmitting && count == 0) IsPlaying = false;
    }

    private void Step(float dt)
    {
        AgeParticles(dt);
        if (IsEmitting) EmitForStep(dt);
    }

    private void AgeParticles(float dt)
    {
        var gravity = Gravity;
        var i = 0;
        while (i < count)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                RemoveAt(i);
                continue;
            }
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            var t = p.Age / p.Lifetime;
            p.Color = startColors[i] * Color.Lerp(LifetimeStartColor, LifetimeEndColor, t);
            p.Size = startSizes[i] * (LifetimeStartSizeFactor + (LifetimeEndSizeFactor - LifetimeStartSizeFactor) * t);
            i++;
        }
    }

    private void RemoveAt(int i)
    {
        var last = --count;
        particles[i] = particles[last];
        startSizes[i] = startSizes[last];
        startColors[i] = startColors[last];
    }

    private void EmitForStep(float dt)
    {
        var cycleEnd = systemTime + dt;
        FireBursts(Math.Min(cycleEnd, Duration));

        emissionDebt += Math.Max(0f, EmissionRate) * dt;
        var due = (int)emissionDebt;
        emissionDebt -= due;
        for (var k = 0; k < due; k++) EmitOne();

        systemTime = cycleEnd;
        if (systemTime < Duration) return;
        if (Looping)
        {
            systemTime -= Duration;
            nextBurst = 0;
            FireBursts(systemTime);
        }
        else
        {
            IsEmitting = false;
        }
    }

    /// <summary>Fires every burst due up to <paramref name="until"/> seconds into the cycle.</summary>
    private void FireBursts(float until)
    {
        while (nextBurst < bursts.Count && bursts[nextBurst].Time <= until)
        {
            for (var k = 0; k < bursts[nextBurst].Count; k++) EmitOne();
            nextBurst++;
        }
    }

    private void EmitOne()
    {
        if (count >= maxParticles) return;
        var world = SimulationSpace == ParticleSimulationSpace.World;
        var baseAngle = EmitAngle + (world ? Transform.Rotation : 0f);
        var angle = (baseAngle + ((float)random.NextDouble() - 0.5f) * SpreadAngle) * MathF.PI / 180f;
        var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));

        var offset = Vector2.Zero;
        if (ShapeRadius > 0)
        {
            var a = (float)random.NextDouble() * MathF.Tau;
            var r = ShapeRadius * MathF.Sqrt((float)random.NextDouble());
            offset = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        var origin = world ? new Vector2(Transform.Position.X, Transform.Position.Y) : Vector2.Zero;

        var colorT = (float)random.NextDouble();
        var startColor = Color.Lerp(StartColorMin, StartColorMax, colorT);
        var size = StartSize.Sample(random);
        particles[count] = new Particle
        {
            Position = origin + offset,
            Velocity = direction * StartSpeed.Sample(random),
            Size = size * LifetimeStartSizeFactor,
            Rotation = StartRotation.Sample(random),
            Color = startColor * LifetimeStartColor,
            Age = 0,
            Lifetime = Math.Max(1e-4f, StartLifetime.Sample(random)),
        };
        startSizes[count] = size;
        startColors[count] = startColor;
        count++;
    }

    /// <summary>
    /// Particle systems on the nodes below this one (not this node's own), gathered into a reused list
    /// so per-frame calls allocate nothing.
    /// </summary>
    private List<ParticleSystem> CollectChildSystems()
    {
        childSystems.Clear();
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++) CollectSystems(children[i], childSystems);
        return childSystems;
    }

    private static void CollectSystems(Transform t, List<ParticleSystem> into)
    {
        var components = t.Node.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is ParticleSystem ps && !ps.IsDestroyed) into.Add(ps);
        var children = t.Children;
        for (var i = 0; i < children.Count; i++) CollectSystems(children[i], into);
    }
}
