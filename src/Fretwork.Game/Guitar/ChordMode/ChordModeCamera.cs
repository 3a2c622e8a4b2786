using System.Numerics;
using Fretwork.Engine;
using Utils;

namespace Guitar;

/// <summary>
/// Fits chord mode's fixed camera to the screen's shape and the ad banner: the playfield's width stays
/// in view, the banner's height is added above it, wide screens shift the view toward the chords,
/// and the view never gets shorter than the strings need.
/// </summary>
public class ChordModeCamera : Behaviour
{
    public const float backgroundWidth = 20.48f;
    public const float backgroundHeight = 15.36f;
    public const float MIN_ORTHOGRAPHIC_SIZE = 5.7f;
    public const float WideAspect = 1.8f;
    public static readonly Vector3 initPosition = new(0, -2, -100);
    public static readonly Vector3 WideShift = new(2f, 0.8f, 0f);

    public Camera cameraMain;

    private float lastAspect;
    private float lastBanner = -1f;

    // Fitted before anything is placed against the screen's edges, and again at the first activation.
    protected override void Awake()
    {
        cameraMain ??= GetComponent<Camera>();
        UpdateCameraSize();
    }

    protected override void Start() => UpdateCameraSize();

    // The banner shows after the loading overlay lowers, and a desktop window can change shape: fit again then.
    protected override void LateUpdate()
    {
        if (cameraMain == null) return;
        if (cameraMain.Aspect != lastAspect || BannerHeight() != lastBanner) UpdateCameraSize();
    }

    /// <summary>The banner's total height in this camera's units (0 when none is shown).</summary>
    private float BannerHeight()
    {
        var ads = Node.Runtime.Platform.Advertising;
        var a = cameraMain.Aspect;
        var h = MathF.Max(backgroundWidth / 2f / a, 6f);
        return ads.BannerHeightInUnits(2f * h, cameraMain.PixelHeight);
    }

    public void UpdateCameraSize()
    {
        if (cameraMain == null || cameraMain.Aspect <= 0) return;
        var a = cameraMain.Aspect;
        var b = BannerHeight();
        var (size, position) = Fit(a, b);
        cameraMain.OrthographicSize = size;
        Transform.Position = position;
        lastAspect = a;
        lastBanner = b;
        foreach (var placed in Node.Runtime.Scenes.FindObjectsOfType<ScreenRelativePosition>()) placed.UpdateBannerHeight();
    }

    /// <summary>Half height and position for aspect <paramref name="a"/> and banner height <paramref name="b"/>.</summary>
    public static (float HalfHeight, Vector3 Position) Fit(float a, float b)
    {
        var h = MathF.Max((b / 2f + backgroundWidth / 2f) / a, 6f);
        var position = initPosition + new Vector3(b / 2f, b / 2f, 0f);
        if (a > WideAspect) position += WideShift;
        var minimum = b / 2f + MIN_ORTHOGRAPHIC_SIZE;
        if (h < minimum)
        {
            position.X += (minimum - h) * a;
            h = minimum;
        }
        return (h, position);
    }
}
