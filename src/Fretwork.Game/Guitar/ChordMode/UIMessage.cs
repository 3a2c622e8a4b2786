using System.Collections;
using Fretwork.Engine;
using Fretwork.Engine.UI;
using Utils;

namespace Guitar;

/// <summary>
/// A short message from the chord library: shown at full strength under the camera's message holder,
/// rising into place as it appears (its show animation, played each time it comes out of the pool),
/// then fading out over about 100 frames.
/// </summary>
public class UIMessage : Behaviour
{
    public const string ObjectName = "UIMessaneInfo";
    public const string ContainerName = "UIMessageContainer";
    public const float FadeStep = 0.01f;
    public const string ShowClipName = "UIMessageShow";
    /// <summary>How far below its place the message starts, and how long it takes to arrive.</summary>
    public const float ShowRise = 0.45f;
    public const float ShowTime = 0.22f;

    public TextRenderer text;
    public Color color;
    public AnimationPlayer showAnimation;
    /// <summary>The plate behind the text; it fades with it, keeping its own strength.</summary>
    public ShapeRenderer plate;
    public float plateAlpha = 0.9f;

    private Routine fade;

    public float Opacity => text?.Color.A ?? 0f;

    protected override void Awake()
    {
        Node.Name = ObjectName;
        text ??= GetComponentInChildren<TextRenderer>(true);
        showAnimation ??= GetComponent<AnimationPlayer>();
        if (text != null) color = text.Color;
    }

    public void Init(string message)
    {
        if (text != null) text.Text = message ?? "";
        var container = Camera.Main?.Node.Find(ContainerName);
        if (container != null) Transform.SetParent(container.Transform, false);
        SetOpacity(1f);
    }

    protected override void OnEnable()
    {
        showAnimation?.Play(showAnimation.DefaultClip, 1f, 0f);
        StopAllRoutines();
        fade = StartRoutine(Fade());
    }

    private IEnumerator Fade()
    {
        yield return null;
        while (color.A > 0f)
        {
            SetOpacity(color.A - FadeStep);
            yield return null;
        }
        fade = null;
        ObjectPool.Recycle(Node);
    }

    private void SetOpacity(float alpha)
    {
        color = color.WithAlpha(MathF.Max(0f, alpha));
        if (text != null) text.Color = color;
        if (plate == null) return;
        plate.Color = plate.Color.WithAlpha(color.A * plateAlpha);
        plate.OutlineColor = plate.OutlineColor.WithAlpha(color.A);
    }
}
