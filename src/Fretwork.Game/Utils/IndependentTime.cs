using Fretwork.Engine;

namespace Utils;

/// <summary>Frame time measured on the real clock, untouched by the game's time scale.</summary>
public sealed class IndependentTime : Behaviour
{
    private sealed class Clock
    {
        public float DeltaTime;
        public float LastTime;
    }

    private static readonly RuntimeLocal<Clock> clock = new(() => new Clock());

    /// <summary>Real seconds between the last two frames of the current runtime.</summary>
    public static float deltaTime => clock.Value?.DeltaTime ?? 0f;

    /// <summary>The real time of the last frame.</summary>
    public static float LastTime => clock.Value?.LastTime ?? 0f;

    protected override void Update()
    {
        var c = clock.Value;
        var now = Time.RealtimeSinceStartup;
        c.DeltaTime = now - c.LastTime;
        c.LastTime = now;
    }
}
