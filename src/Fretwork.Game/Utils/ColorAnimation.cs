using Fretwork.Engine;

namespace Utils;

/// <summary>Fades every sprite under its object to a colour.</summary>
public sealed class ColorAnimation : ColorFade
{
    public void AnimateColor(Color color, float time) => StartFade(color, time);

    protected override Renderer[] CollectRenderers() => GetComponentsInChildren<SpriteRenderer>(includeInactive: true);

    protected override void OnNothingToFade() => Log.Warning("ColorTransition missing sprites in object: " + Name);
}
