namespace Fretwork.Engine;

/// <summary>
/// Frame times of one runtime. Game time follows the time scale (0 freezes it); unscaled time
/// follows frames regardless of the scale; real time follows the host's wall clock.
/// </summary>
public sealed class GameClock
{
    /// <summary>A frame longer than this (a stall, a debugger) counts as this long.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    private float timeScale = 1f;

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double TimeSinceStart { get; private set; }
    public double UnscaledTime { get; private set; }
    public double RealtimeSinceStartup { get; private set; }
    public int FrameCount { get; private set; }

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 ? 0 : value;
    }

    internal void Advance(double unscaledSeconds, double realtimeSinceStartup)
    {
        UnscaledDeltaTime = (float)Math.Clamp(unscaledSeconds, 0, MaximumDeltaTime);
        DeltaTime = UnscaledDeltaTime * timeScale;
        TimeSinceStart += DeltaTime;
        UnscaledTime += UnscaledDeltaTime;
        RealtimeSinceStartup = realtimeSinceStartup;
        FrameCount++;
    }
}

/// <summary>Frame times of the current runtime.</summary>
public static class Time
{
    private static GameClock Clock => Runtime.Current.Clock;

    public static float DeltaTime => Clock.DeltaTime;
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;
    public static float TimeSinceStart => (float)Clock.TimeSinceStart;
    public static float UnscaledTime => (float)Clock.UnscaledTime;
    public static float RealtimeSinceStartup => (float)Clock.RealtimeSinceStartup;
    public static int FrameCount => Clock.FrameCount;

    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }
}
