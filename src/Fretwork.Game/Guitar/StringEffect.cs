using System.Numerics;
using Fretwork.Engine;

namespace Guitar;

/// <summary>
/// The spark of a string: an emitter that jumps to the touched point and then runs, faster and
/// faster, to the string's last point in view, leaving particles behind.
/// </summary>
public class StringEffect : Behaviour
{
    private const float EffectZ = -7f;
    private const float StartSpeed = 0.33f;
    private const float SpeedGrowth = 1.2f;
    private const float StepInterval = 0.1f;
    private const float TouchEmission = 70f;
    private const float RunEmission = 150f;
    private const float ArrivalDistance = 0.1f;

    private GuitarString guitarString;
    private bool isRunning;
    private ParticleSystem particles;
    private Vector3 position;
    private float speed;
    private double nextStepTime;

    public bool IsRunning => isRunning;
    public ParticleSystem Particles => particles ??= GetComponentInChildren<ParticleSystem>(true);

    protected override void OnEnable()
    {
        guitarString = Transform.Parent?.Node.GetComponentInParent<GuitarString>();
        particles ??= GetComponentInChildren<ParticleSystem>(true);
    }

    protected override void OnDisable() => isRunning = false;

    // The run is stepped by the frame, not by a routine, so a strike costs no allocation.
    protected override void Update()
    {
        if (!isRunning || Node.Runtime.Clock.TimeSinceStart < nextStepTime - 1e-9) return;
        particles.EmissionRate = RunEmission;
        speed *= SpeedGrowth;
        Transform.Position = MoveTowards(Transform.Position, position, speed);
        AimAtLastPoint();
    }

    /// <summary>Starts a spark at a point of the string, when the effect level lets guitar effects show.</summary>
    public void Touch(int pointIndex)
    {
        var level = FxSettingsManager.FxLevel;
        if (level != FxSettingsManager.FxLevels.AllOn && level != FxSettingsManager.FxLevels.GuitarOn) return;
        guitarString ??= Transform.Parent?.Node.GetComponentInParent<GuitarString>();
        if (guitarString == null || Particles == null || !IsActiveAndEnabled) return;
        if (pointIndex < 0 || pointIndex >= guitarString.Points.Count) return;

        var p = guitarString.Points[pointIndex];
        Transform.Position = new Vector3(p.X, p.Y, EffectZ);
        if (!particles.IsEmitting) particles.Play();
        particles.EmissionRate = TouchEmission;
        if (isRunning) return;
        isRunning = true;
        speed = StartSpeed;
        AimAtLastPoint();
    }

    /// <summary>Heads for the string's last point in view, a step every <see cref="StepInterval"/> seconds; stops there.</summary>
    private void AimAtLastPoint()
    {
        var target = LastVisiblePoint();
        if (MathF.Abs(Transform.Position.X - target.X) < ArrivalDistance)
        {
            isRunning = false;
            particles.Stop();
            return;
        }
        position = new Vector3(target.X, target.Y, EffectZ);
        nextStepTime = Node.Runtime.Clock.TimeSinceStart + StepInterval;
    }

    private Vector3 LastVisiblePoint()
    {
        var points = guitarString.Points;
        return points[Math.Clamp(guitarString.lastVisibleMovingPointIndex(), 0, points.Count - 1)];
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxDistance)
    {
        var delta = to - from;
        var distance = delta.Length();
        return distance <= maxDistance || distance == 0f ? to : from + delta / distance * maxDistance;
    }
}
