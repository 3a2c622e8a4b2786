using System.Collections;
using System.Numerics;
using Fretwork.Engine;

namespace GuitarGame.Game;

/// <summary>
/// Shakes its node around its rest position in steps of 0.05 s of game time: each step a random
/// offset inside a sphere of the current amount, which shrinks step by step. Frozen game time holds the shake.
/// </summary>
public class ShakeGameObject : Behaviour
{
    public const float STEP_SECONDS = 0.05f;
    public const float TIME_PER_STEP = 0.02f;

    public float shakeTime;
    public float shakeAmount;
    public float decreaseFactor;
    public Vector3 startPos;

    /// <summary>Random source of the offsets; tests seed it.</summary>
    public Random random = new();

    private Routine shake;

    public bool IsShaking => shake?.IsRunning == true;

    protected override void Awake() => startPos = Transform.LocalPosition;

    public void Shake(float shakeTime, float shakeAmount, float decreaseFactor)
    {
        this.shakeTime = shakeTime;
        this.shakeAmount = shakeAmount;
        this.decreaseFactor = decreaseFactor;
        StopRoutine(shake);
        shake = StartRoutine(ShakeSteps());
    }

    public void CancelShake()
    {
        StopRoutine(shake);
        shake = null;
        Transform.LocalPosition = startPos;
    }

    private IEnumerator ShakeSteps()
    {
        while (shakeTime > 0)
        {
            Transform.LocalPosition = startPos + InsideUnitSphere() * shakeAmount;
            shakeTime -= TIME_PER_STEP;
            shakeAmount -= decreaseFactor;
            yield return Wait.Seconds(STEP_SECONDS);
        }
        Transform.LocalPosition = startPos;
        shake = null;
    }

    private Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var p = new Vector3((float)random.NextDouble() * 2 - 1, (float)random.NextDouble() * 2 - 1, (float)random.NextDouble() * 2 - 1);
            if (p.LengthSquared() <= 1) return p;
        }
    }
}
