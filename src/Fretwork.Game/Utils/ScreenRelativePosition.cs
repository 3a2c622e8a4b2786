using System.Collections;
using System.Numerics;
using Fretwork.Engine;

namespace Utils;

/// <summary>
/// Keeps its object at a distance from the visible edges of the main camera (and below or above the ad
/// banner). The object's extent comes from its renderer's bounds, so the margin is measured from the
/// object's edge; without a renderer the origin is placed. With <see cref="enabledWhilePlaying"/> it
/// follows every camera move, zoom or aspect change; otherwise it places the object once and switches off.
/// </summary>
public class ScreenRelativePosition : Behaviour
{
    public enum HorizontalEdge { CENTER = 0, TOP = 1, BOTTOM = 2, NONE = 3 }

    public enum VerticalEdge { CENTER = 0, LEFT = 1, RIGHT = 2, NONE = 3 }

    public HorizontalEdge horizontalEdge = HorizontalEdge.CENTER;
    public VerticalEdge verticalEdge = VerticalEdge.CENTER;
    public float horizontalMargin;
    public float verticalMargin;
    public bool enabledWhilePlaying;
    public bool moveWithBannerActive;
    public Renderer renderer;
    public float bannerMargin;

    public float leftX, centerX, rightX, bottomY, centerY, topY;

    private HorizontalEdge cachedHorizontalEdge;
    private VerticalEdge cachedVerticalEdge;
    private float cachedHorizontalMargin, cachedVerticalMargin;
    private Vector3 cachedCameraPosition;
    private float cachedCameraSize, cachedCameraAspect;
    private bool placedOnce;
    private Camera mainCamera;

    public Camera MainCamera => Component.IsAlive(mainCamera) && mainCamera.IsActiveAndEnabled ? mainCamera : mainCamera = Camera.Main;

    public Transform CameraTransform => MainCamera?.Transform;

    protected override void Start()
    {
        renderer ??= GetComponent<Renderer>();
        if (moveWithBannerActive && Node.Runtime.Platform.Advertising.CanShowBanner) bannerMargin = ReadBannerHeight();
        StartRoutine(PlaceAtEndOfFirstFrame());
    }

    private IEnumerator PlaceAtEndOfFirstFrame()
    {
        yield return Wait.EndOfFrame;
        CheckIfTransform();
    }

    protected override void LateUpdate()
    {
        CheckIfTransform();
        if (!enabledWhilePlaying) Enabled = false;
    }

    private float ReadBannerHeight()
    {
        var camera = MainCamera;
        return camera == null ? 0f : Node.Runtime.Platform.Advertising.BannerHeightInUnits(camera.ViewHeight, camera.PixelHeight);
    }

    /// <summary>Re-reads the banner height (when following the banner), then places the object.</summary>
    public void UpdateBannerHeight()
    {
        if (moveWithBannerActive) bannerMargin = ReadBannerHeight();
        TransformPosition();
    }

    public void RefreshPosition() => TransformPosition();

    /// <summary>Places the object when a setting or the camera changed since the last placement.</summary>
    public void CheckIfTransform()
    {
        var camera = MainCamera;
        if (camera == null) return;
        if (!placedOnce || isDirty() || camera.Transform.Position != cachedCameraPosition
            || camera.OrthographicSize != cachedCameraSize || camera.Aspect != cachedCameraAspect)
            TransformPosition();
    }

    public bool isDirty() =>
        cachedHorizontalEdge != horizontalEdge || cachedVerticalEdge != verticalEdge
        || cachedHorizontalMargin != horizontalMargin || cachedVerticalMargin != verticalMargin;

    /// <summary>Places the object now.</summary>
    public virtual void TransformPosition()
    {
        if (!CacheAndMeasure(out var c, out var s, out var a)) return;
        var p = Transform.Position;
        p.Y = PlacedY(p.Y, c, s);
        switch (verticalEdge)
        {
            case VerticalEdge.CENTER: p.X = c.X + verticalMargin; break;
            case VerticalEdge.RIGHT: p.X = c.X + a * s - verticalMargin - (rightX - centerX); break;
            case VerticalEdge.LEFT: p.X = c.X - a * s + verticalMargin + (centerX - leftX); break;
        }
        MoveTo(p);
    }

    /// <summary>The y the horizontal edge setting asks for (unchanged for <c>NONE</c>).</summary>
    protected float PlacedY(float y, Vector3 c, float s) => horizontalEdge switch
    {
        HorizontalEdge.CENTER => c.Y + horizontalMargin - bannerMargin / 2f,
        HorizontalEdge.TOP => c.Y + s - horizontalMargin - (topY - centerY) - bannerMargin,
        HorizontalEdge.BOTTOM => c.Y - s + horizontalMargin + (centerY - bottomY) + bannerMargin,
        _ => y,
    };

    /// <summary>Caches settings and camera values and reads the renderer's bounds; false without a camera.</summary>
    protected bool CacheAndMeasure(out Vector3 cameraPosition, out float size, out float aspect)
    {
        var camera = MainCamera;
        cameraPosition = default; size = 0; aspect = 0;
        if (camera == null) return false;
        placedOnce = true;
        cachedHorizontalEdge = horizontalEdge;
        cachedVerticalEdge = verticalEdge;
        cachedHorizontalMargin = horizontalMargin;
        cachedVerticalMargin = verticalMargin;
        cachedCameraPosition = cameraPosition = camera.Transform.Position;
        cachedCameraSize = size = camera.OrthographicSize;
        cachedCameraAspect = aspect = camera.Aspect;
        if (renderer != null && RendererBounds.TryGet(renderer, out var b))
        {
            leftX = b.X; rightX = b.X + b.Width; centerX = b.X + b.Width / 2f;
            bottomY = b.Y; topY = b.Y + b.Height; centerY = b.Y + b.Height / 2f;
        }
        else leftX = rightX = centerX = bottomY = topY = centerY = 0f;
        return true;
    }

    /// <summary>Moves the object when the place differs; z never changes.</summary>
    protected void MoveTo(Vector3 p)
    {
        var current = Transform.Position;
        p.Z = current.Z;
        if (p != current) Transform.Position = p;
    }
}
