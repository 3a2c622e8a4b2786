namespace Utils;

/// <summary>
/// One frame of critically damped smoothing toward a target: fast at first, easing in, never
/// overshooting. The caller keeps the velocity between frames.
/// </summary>
public static class CriticalDamping
{
    public static float Step(float current, float target, ref float velocity, float smoothTime, float deltaTime)
    {
        if (deltaTime <= 0f) return current;
        smoothTime = Math.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        var e = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var k = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * k) * e;
        var output = target + (change + k) * e;
        if (target - current > 0f == output > target)
        {
            output = target;
            velocity = 0f;
        }
        return output;
    }
}
