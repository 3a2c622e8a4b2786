using Fretwork.Engine;

namespace Utils;

/// <summary>Fades every sprite and text under its object to a colour (labels fade along with their images).</summary>
public sealed class ColorTextAnimation : ColorFade
{
    public void AnimateColorWithTime(Color color, float time) => StartFade(color, time);

    /// <summary>Lands on the colour on the next frame; <paramref name="speed"/> is accepted for callers but not used.</summary>
    public void AnimateColorWithSpeed(Color color, float speed) => StartFade(color, 0f);

    protected override Renderer[] CollectRenderers() =>
        GetComponentsInChildren<Renderer>(includeInactive: true).Where(r => r is SpriteRenderer or TextRenderer).ToArray();
}
