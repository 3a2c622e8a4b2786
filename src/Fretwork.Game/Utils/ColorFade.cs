using System.Collections;
using Fretwork.Engine;

namespace Utils;

public delegate void ColorTransitionAction();

/// <summary>
/// Fades the colour of the renderers under an object from the first one's colour to a target over a
/// time in game seconds, then sets the target exactly and raises <see cref="OnAnimateColorEnd"/>.
/// Subclasses choose which renderers take part.
/// </summary>
public abstract class ColorFade : Behaviour
{
    private const float SameColorTolerance = 1e-5f;

    protected Renderer[] spriteArray = Array.Empty<Renderer>();
    protected Color startColor;
    protected Color targetColor;
    protected float time;
    protected float timeColor;
    protected Color tmpColor;
    private Routine fade;

    public event ColorTransitionAction OnAnimateColorEnd;

    public Color TargetColor => targetColor;
    public bool IsFading => fade?.IsRunning == true;

    /// <summary>The renderers under the object that this fader colours, first one first.</summary>
    protected abstract Renderer[] CollectRenderers();

    /// <summary>Called (after the end event) when a fade was asked for and there is nothing to colour.</summary>
    protected virtual void OnNothingToFade() { }

    /// <summary>Stops a fade in progress and gives every renderer the colour at once.</summary>
    public void SetColor(Color color)
    {
        StopFade();
        targetColor = color;
        spriteArray = CollectRenderers();
        Apply(color);
    }

    protected void StartFade(Color color, float duration)
    {
        targetColor = color;
        time = duration;
        spriteArray = CollectRenderers();
        if (spriteArray.Length == 0)
        {
            RaiseEnd();
            OnNothingToFade();
            return;
        }

        startColor = spriteArray[0].Color;
        StopFade();
        if (SameColor(startColor, targetColor)) RaiseEnd();
        else fade = StartRoutine(Fade());
    }

    private IEnumerator Fade()
    {
        timeColor = 0f;
        while (timeColor <= time)
        {
            // A zero duration lands on the target at once and ends on the next frame.
            var progress = time > 0f ? timeColor / time : 1f;
            tmpColor = startColor + (targetColor - startColor) * progress;
            Apply(tmpColor);
            timeColor += Time.DeltaTime;
            yield return null;
        }
        Apply(targetColor);
        fade = null;
        RaiseEnd();
    }

    private void StopFade()
    {
        fade?.Stop();
        fade = null;
    }

    private void Apply(Color color)
    {
        foreach (var renderer in spriteArray)
            if (Component.IsAlive(renderer)) renderer.Color = color;
    }

    private void RaiseEnd() => OnAnimateColorEnd?.Invoke();

    private static bool SameColor(Color a, Color b) =>
        MathF.Abs(a.R - b.R) < SameColorTolerance && MathF.Abs(a.G - b.G) < SameColorTolerance &&
        MathF.Abs(a.B - b.B) < SameColorTolerance && MathF.Abs(a.A - b.A) < SameColorTolerance;
}
