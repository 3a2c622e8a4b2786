using System.Numerics;
using Fretwork.Engine;
using ZentharGUI.Kit;

namespace Guitar;

/// <summary>
/// The loading overlay's dots: they swell and brighten one after another, a new step every frame the
/// overlay is up, so the player sees the program working while a scene prepares (and a stalled frame
/// shows as a stalled dot). Driven by the real-time clock: a paused game still shows them moving.
/// </summary>
public class LoadingDots : Behaviour
{
    public const float CycleSeconds = 1.2f;
    private const float RestScale = 0.6f;
    private const float RestAlpha = 0.3f;

    public ShapeRenderer[] dots;

    protected override void Awake() => Wiring.Require(this, dots, nameof(dots));

    protected override void OnEnable() => Animate();

    protected override void Update() => Animate();

    private void Animate()
    {
        if (dots == null) return;
        var cycles = (float)(Node.Runtime.Clock.RealtimeSinceStartup / CycleSeconds);
        for (var i = 0; i < dots.Length; i++)
        {
            var phase = cycles - (float)i / dots.Length;
            phase -= MathF.Floor(phase);
            var lift = MathF.Max(0f, MathF.Sin(phase * MathF.Tau));
            dots[i].Transform.LocalScale = new Vector3(RestScale + (1f - RestScale) * lift, RestScale + (1f - RestScale) * lift, 1f);
            dots[i].Color = dots[i].Color with { A = RestAlpha + (1f - RestAlpha) * lift };
        }
    }
}
