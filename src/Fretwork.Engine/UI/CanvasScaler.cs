namespace Fretwork.Engine.UI;

public enum CanvasScaleMode { ConstantPixelSize, ScaleWithScreenSize }

/// <summary>Sets its canvas's scale factor: a constant, or one that keeps a reference resolution on screen.</summary>
public sealed class CanvasScaler : Behaviour
{
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ConstantPixelSize;
    public float ScaleFactor { get; set; } = 1f;
    public System.Numerics.Vector2 ReferenceResolution { get; set; } = new(1280, 720);

    /// <summary>0 matches the width, 1 the height, values between blend them (logarithmically).</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    protected override void OnEnable() => Apply();
    protected override void Update() => Apply();

    public void Apply()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas == null) return;
        canvas.ScaleFactor = ScaleMode == CanvasScaleMode.ConstantPixelSize ? ScaleFactor : ScreenMatchScale();
    }

    private float ScreenMatchScale()
    {
        var w = MathF.Log2(Screen.Width / ReferenceResolution.X);
        var h = MathF.Log2(Screen.Height / ReferenceResolution.Y);
        return MathF.Pow(2, w + (h - w) * Math.Clamp(MatchWidthOrHeight, 0f, 1f));
    }
}
