using System.Numerics;
using Fretwork.Engine;
using Utils;

namespace Guitar;

/// <summary>
/// Fits chord mode's fixed camera to the screen's shape and the ad banner: the playfield's width stays
/// in view, the banner's height is added above it, wide screens shift the view toward the chords,
/// and the view never gets shorter than the strings need. Windows narrower than 1.3 : 1 (5:4, square,
/// portrait), where that fit would leave wide empty bands above and below the strings, get the screen's
/// stacked arrangement instead (the chord picture above the strings, the chord rows and a two-row bar
/// below): the view then shows the strings' middle part from the picture's band down to the bar, no
/// higher than that, and no narrower than the bar.
/// </summary>
public class ChordModeCamera : Behaviour
{
    public const float backgroundWidth = 20.48f;
    public const float backgroundHeight = 15.36f;
    public const float MIN_ORTHOGRAPHIC_SIZE = 5.7f;
    public const float WideAspect = 1.8f;
    public static readonly Vector3 initPosition = new(0, -2, -100);
    public static readonly Vector3 WideShift = new(2f, 0.8f, 0f);

    /// <summary>How the screen is arranged for the fitted shape.</summary>
    public enum Arrangements { Landscape = 0, Tall = 1 }

    /// <summary>Windows narrower than this (width / height) get the tall arrangement.</summary>
    public const float TallAspect = 1.3f;
    /// <summary>Top of the tall arrangement below the banner: the chord picture's band above the strings' wood.</summary>
    public const float TallTop = 5.0f;
    /// <summary>Bottom of the tall arrangement: below the chord rows, the hints row and the bar.</summary>
    public const float TallBottom = -12.1f;
    /// <summary>Half the narrowest view of the tall arrangement: the bar's five buttons side by side.</summary>
    public const float TallMinHalfWidth = 5.5f;
    /// <summary>The tall view is centred a little right of the playfield's middle: the fingerboard's end at its left, the sound hole whole.</summary>
    public const float TallCenterX = 1.2f;

    public Camera cameraMain;

    /// <summary>The arrangement of the last fit.</summary>
    public Arrangements Arrangement { get; private set; }

    /// <summary>Raised after each fit, before the screen-edge objects are placed again, so the screen can arrange itself first.</summary>
    public event Action OnCameraFitted;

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

    /// <summary>The banner's share of the window's height (0 when none is shown).</summary>
    private float BannerShare() =>
        cameraMain.PixelHeight <= 0 ? 0f : Node.Runtime.Platform.Advertising.BannerHeightPixels / cameraMain.PixelHeight;

    public void UpdateCameraSize()
    {
        if (cameraMain == null || cameraMain.Aspect <= 0) return;
        var a = cameraMain.Aspect;
        var b = BannerHeight();
        Arrangement = a < TallAspect ? Arrangements.Tall : Arrangements.Landscape;
        var (size, position) = Arrangement == Arrangements.Tall ? FitTall(a, BannerShare()) : Fit(a, b);
        cameraMain.OrthographicSize = size;
        Transform.Position = position;
        lastAspect = a;
        lastBanner = b;
        OnCameraFitted?.Invoke();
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

    /// <summary>
    /// Half height and position of the tall arrangement for aspect <paramref name="a"/> and a banner
    /// taking <paramref name="bannerShare"/> of the window's height: the view below the banner runs from
    /// <see cref="TallTop"/> to <see cref="TallBottom"/>; a window too narrow for that gets the extra
    /// height split above and below.
    /// </summary>
    public static (float HalfHeight, Vector3 Position) FitTall(float a, float bannerShare)
    {
        var content = TallTop - TallBottom;
        var h = MathF.Max(content / 2f / (1f - bannerShare), TallMinHalfWidth / a);
        var banner = 2f * h * bannerShare;
        var spare = 2f * h - banner - content;
        var y = TallTop + banner + spare / 2f - h;
        return (h, new Vector3(TallCenterX, y, initPosition.Z));
    }
}
