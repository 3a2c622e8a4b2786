using Fretwork.Engine;

namespace Utils;

/// <summary>Frame time measured on the real clock, untouched by the game's time scale.</summary>
public sealed class IndependentTime : Behaviour
{
    public static float deltaTime;
    public static float LastTime;

    protected override void Update()
    {
        var now = Time.RealtimeSinceStartup;
        deltaTime = now - LastTime;
        LastTime = now;
    }
}
