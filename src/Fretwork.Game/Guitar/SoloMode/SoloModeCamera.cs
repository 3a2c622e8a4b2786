using System.Collections;
using System.Numerics;
using Fretwork.Engine;
using Utils;

namespace Guitar.SoloMode;

/// <summary>
/// The solo-mode view: a window onto the 61.42 × 6.83 playfield that slides along the neck only —
/// by a fret, by a jump, or to the place touched on the overview strip — and that takes its height
/// and vertical place from the screen layout and the advertising banner.
/// </summary>
public class SoloModeCamera : Behaviour
{
    public enum CameraMovesTypes { SingleStep = 0, BigJump = 1, SmallGuitarTouch = 2 }

    public enum CameraMoveDirection { Left = 0, Right = 1 }

    /// <summary>The two solo-mode screen layouts.</summary>
    public enum GuiStates { Normal = 0, FullScreen = 1 }

    public delegate void CameraStartMoving();
    public delegate void CameraStopMoving();
    public delegate void CameraSizeChange();

    public const float backgroundWidth = 61.42f;
    public const float backgroundHeight = 6.83f;
    public const float ReferenceCameraWidth = 12.14222f;
    private const float BaseHalfHeight = 3.415f;
    private const float FullScreenBannerHalfHeight = 3.8f;
    private const float FullScreenBannerMinHalfHeight = 1.8f;
    private const float ArrivalDistance = 0.01f;
    public static readonly Vector3 initPosition = new(0, 0, -100);

    private static readonly RuntimeEvent<CameraStartMoving> onCameraStartMoving = new();
    private static readonly RuntimeEvent<CameraStopMoving> onCameraStopMoving = new();
    private static readonly RuntimeEvent<CameraSizeChange> onCameraSizeChange = new();

    public int targetFretIndex = 12;
    public float targetX;
    public float smoothTime = 0.2f;
    public float initCameraSize = -1f;
    public float smallGuitarSizeX;
    public GuitarModel guitarModel;
    /// <summary>The fret numbers under the neck; the view leaves room for them only while they are shown.</summary>
    public Node fretNumbers;
    /// <summary>
    /// Height of the screen's top bar at full size, set by the screen that draws it (none without one): the
    /// neck's upper edge stays under a bar of that height, however small the bar is drawn.
    /// </summary>
    public float topBarHeight;

    private float xVelocity;
    private WorldRect cameraRect;
    private Camera cameraMain;
    private Routine moveRoutine;

    public static event CameraStartMoving OnCameraStartMoving
    {
        add => onCameraStartMoving.Add(value);
        remove => onCameraStartMoving.Remove(value);
    }

    public static event CameraStopMoving OnCameraStopMoving
    {
        add => onCameraStopMoving.Add(value);
        remove => onCameraStopMoving.Remove(value);
    }

    public static event CameraSizeChange OnCameraSizeChange
    {
        add => onCameraSizeChange.Add(value);
        remove => onCameraSizeChange.Remove(value);
    }

    /// <summary>The layout the screen shows; the screen manager sets it before <see cref="RefreshCameraState"/>.</summary>
    public GuiStates CurrentGuiState { get; set; } = GuiStates.Normal;

    private int laidOutWidth, laidOutHeight;

    public Camera Camera => cameraMain ??= GetComponent<Camera>();
    public bool IsMoving => moveRoutine is { IsRunning: true };

    public float HalfWidth => Camera.OrthographicSize * Camera.Aspect;
    public float CameraWidth => 2f * HalfWidth;

    public float CameraScaleFactor
    {
        get
        {
            if (initCameraSize < 0) initCameraSize = ReferenceCameraWidth;
            return CameraWidth / initCameraSize;
        }
    }

    private GuitarModel Model => guitarModel;

    protected override void Awake()
    {
        Transform.Position = initPosition;
        targetX = initPosition.X;
    }

    protected override void Start()
    {
        RefreshCameraState();
        MoveToFret(targetFretIndex);
    }

    /// <summary>A window resized while the screen runs lays the view and everything that follows it out again at once.</summary>
    protected override void Update()
    {
        var camera = Camera;
        if (camera.PixelWidth == laidOutWidth && camera.PixelHeight == laidOutHeight) return;
        Relayout();
    }

    /// <summary>Lays the view out again (after a resize, or when the fret numbers are shown or hidden) without ending a glide.</summary>
    public void Relayout()
    {
        var gliding = IsMoving;
        RefreshCameraState();
        if (gliding) StartMove();
    }

    /// <summary>
    /// The lowest world height the view shows while the fret numbers are hidden: the board's lower edge in
    /// the middle of the twelfth fret (the board tapers, so the neck just fills the bottom of the view it
    /// opens on); none while they are shown, since the band under the neck holds them.
    /// </summary>
    public float? NeckBottomWithoutNumbers
    {
        get
        {
            if (fretNumbers == null || fretNumbers.ActiveSelf || Model == null) return null;
            return -Art.NeckGeometry.BoardWidth(Model, Art.NeckGeometry.FretMiddleX(Model, 12)) / 2f;
        }
    }

    /// <summary>
    /// The view's height as a share of what it would be with the fret numbers shown (1 while they are):
    /// screen items scaled by it keep their size on screen when the neck takes the numbers' band.
    /// </summary>
    public float NumbersBandScale { get; private set; } = 1f;

    public WorldRect CameraRect()
    {
        var p = Transform.Position;
        var w = HalfWidth;
        var h = Camera.OrthographicSize;
        cameraRect = new WorldRect(p.X - w, p.Y - h, 2f * w, 2f * h);
        return cameraRect;
    }

    /// <summary>The view never leaves the playfield.</summary>
    public float ClampPosition(float x)
    {
        var w = HalfWidth;
        var limit = backgroundWidth / 2f - w;
        return limit < 0 ? 0f : Math.Clamp(x, -limit, limit);
    }

    /// <summary>Glides to the middle of a fret (fret 1 shows the left end of the playfield).</summary>
    public void MoveToFret(int index)
    {
        var model = Model;
        var frets = model.FretsScreenPositionsX;
        targetFretIndex = Math.Clamp(index, 1, model.fretsCount - 1);
        StopMove();
        var w = HalfWidth;
        float x;
        if (targetFretIndex == 1) x = w - backgroundWidth / 2f;
        else x = Math.Min((frets[targetFretIndex - 2] + frets[targetFretIndex - 1]) / 2f, backgroundWidth / 2f - w);
        targetX = ClampPosition(x);
        StartMove();
    }

    // --- Arrow buttons -----------------------------------------------------------------------------

    /// <summary>The fret under the view's centre: 1 + the fret lines left of it (a line itself counts to its left).</summary>
    public int CurrentFretIndex()
    {
        var x = Transform.Position.X;
        var frets = Model.FretsScreenPositionsX;
        var count = 0;
        foreach (var line in frets)
            if (line < x) count++;
        return 1 + count;
    }

    /// <summary>The fret an arrow button goes to from fret <paramref name="fret"/> (before clamping).</summary>
    public static int NextFret(CameraMovesTypes type, CameraMoveDirection direction, int fret) => (type, direction) switch
    {
        (CameraMovesTypes.SingleStep, CameraMoveDirection.Left) => fret - 1,
        (CameraMovesTypes.SingleStep, CameraMoveDirection.Right) => fret + 1,
        (CameraMovesTypes.BigJump, CameraMoveDirection.Right) => fret <= 11 ? 12 : 24,
        (CameraMovesTypes.BigJump, CameraMoveDirection.Left) => fret >= 13 ? 12 : 0,
        _ => fret,
    };

    /// <summary>What an arrow button does: announce the move and go to the next fret from the one in view.</summary>
    public void MoveByButton(CameraMovesTypes type, CameraMoveDirection direction)
    {
        onCameraStartMoving.Handlers?.Invoke();
        targetFretIndex = CurrentFretIndex();
        MoveToFret(NextFret(type, direction, targetFretIndex));
    }

    /// <summary>Press handler of the arrow buttons: only a <see cref="MoveCameraButton"/> (or its gesture) moves the view.</summary>
    public void MoveCameraButtonHandler(object sender)
    {
        var button = sender as MoveCameraButton ?? (sender as Component)?.GetComponent<MoveCameraButton>();
        if (button == null) return;
        MoveByButton(button.cameraMovesType, button.cameraMoveDirection);
    }

    // --- Overview strip ----------------------------------------------------------------------------

    /// <summary>
    /// A touch on the overview strip at world x: the strip travels with the view, so its centre stands
    /// for the view's centre and its width for the whole playfield.
    /// </summary>
    public void MoveToStripPoint(float touchX)
    {
        if (smallGuitarSizeX <= 0) return;
        onCameraStartMoving.Handlers?.Invoke();
        StopMove();
        targetX = ClampPosition((touchX - Transform.Position.X) * backgroundWidth / smallGuitarSizeX);
        StartMove();
    }

    /// <summary>
    /// Press and pan handler of the overview strip: the first active touch's hit point picks the place.
    /// The strip's touch width is read in world units on first use, so a scaled strip maps the same way.
    /// </summary>
    public void SmallGuitarGesturesHandler(object sender)
    {
        if (sender is not Fretwork.Engine.Gestures.Gesture gesture) return;
        if (smallGuitarSizeX <= 0)
        {
            var panel = gesture.GetComponent<SoloModeSmallGuitarPanel>();
            if (panel == null) return;
            smallGuitarSizeX = panel.ColliderSizeX * MathF.Abs(panel.Transform.LossyScale.X);
        }
        if (gesture.ActiveTouches.Count == 0) return;
        var hit = gesture.ActiveTouches[0].Hit;
        if (hit == null) return;
        MoveToStripPoint(hit.Point.X);
    }

    // --- Layout ------------------------------------------------------------------------------------

    /// <summary>
    /// Sets the view's height and vertical place for the layout and the banner, keeps x in bounds. Each
    /// layout shows a world range below the banner (whose height is a share of the view's); while the fret
    /// numbers are hidden that range ends at the neck instead of the playfield's bottom. The band above the
    /// neck holds the screen's controls, so where they are drawn smaller (views narrower than 16:9) the
    /// band shrinks with them and the neck moves up to meet the bar.
    /// </summary>
    public void RefreshCameraState()
    {
        StopMove();
        var camera = Camera;
        var ads = Node.Runtime.Platform.Advertising;
        var bannerShare = ads.BannerHeightPixels / camera.PixelHeight;
        float low, high;
        if (CurrentGuiState == GuiStates.FullScreen && camera.OrthographicSize >= FullScreenBannerMinHalfHeight && ads.CanShowBanner)
        {
            // Half height 3.8 with the view's centre at the banner's height + 0.05.
            high = FullScreenBannerHalfHeight + 0.05f;
            low = high - 2f * FullScreenBannerHalfHeight * (1f - bannerShare);
        }
        else
        {
            var uiHeight = CurrentGuiState == GuiStates.FullScreen ? 0f : Model?.soloModeNormalUIHeight ?? 0f;
            high = BaseHalfHeight + uiHeight;
            low = -BaseHalfHeight;
        }
        var highWithNumbers = FitTopToControls(low, high, null, camera.Aspect, bannerShare);
        var spanWithNumbers = highWithNumbers - low;
        var top = highWithNumbers;
        if (NeckBottomWithoutNumbers is { } neckBottom && neckBottom > low)
        {
            low = neckBottom;
            top = FitTopToControls(low, high, spanWithNumbers, camera.Aspect, bannerShare);
        }
        NumbersBandScale = (top - low) / spanWithNumbers;
        var halfHeight = (top - low) / 2f / (1f - bannerShare);
        camera.OrthographicSize = halfHeight;
        laidOutWidth = camera.PixelWidth;
        laidOutHeight = camera.PixelHeight;
        targetX = ClampPosition(targetX);
        Transform.Position = new Vector3(targetX, low + halfHeight, Transform.Position.Z);
        onCameraSizeChange.Handlers?.Invoke();
    }

    /// <summary>The scale of the screen's controls (see <see cref="ScaleToCamera"/>): never above 1, smaller in narrow views and while the neck takes the numbers' band.</summary>
    public float ControlsScale => MathF.Min(NumbersBandScale, CameraScaleFactor);

    /// <summary>
    /// The top of the world range under the banner: the line under the full-size top bar plus the layout's
    /// band above it, scaled as the controls will be in the view that results. The controls' scale depends on
    /// the view's height, so the few steps below find the height that agrees with it.
    /// </summary>
    /// <param name="spanWithNumbers">The range's height with the fret numbers shown; null while working it out.</param>
    private float FitTopToControls(float low, float designTop, float? spanWithNumbers, float aspect, float bannerShare)
    {
        if (topBarHeight <= 0f) return designTop;
        var line = BaseHalfHeight + (Model?.soloModeNormalUIHeight ?? 0f) - topBarHeight;
        var band = designTop - line;
        if (band <= 0f) return designTop;
        if (initCameraSize < 0) initCameraSize = ReferenceCameraWidth;
        var top = designTop;
        for (var step = 0; step < 16; step++)
        {
            var span = top - low;
            var widthScale = span / (1f - bannerShare) * aspect / initCameraSize;
            var scale = MathF.Min(1f, MathF.Min(span / (spanWithNumbers ?? span), widthScale));
            var next = line + band * scale;
            if (MathF.Abs(next - top) < 1e-5f) return next;
            top = next;
        }
        return top;
    }

    // --- Smooth move -------------------------------------------------------------------------------

    public void StopMove()
    {
        StopRoutine(moveRoutine);
        moveRoutine = null;
    }

    private void StartMove()
    {
        if (IsActiveAndEnabled) moveRoutine = StartRoutine(SmoothMove());
    }

    private IEnumerator SmoothMove()
    {
        while (MathF.Abs(Transform.Position.X - targetX) > ArrivalDistance)
        {
            var p = Transform.Position;
            p.X = CriticalDamping.Step(p.X, targetX, ref xVelocity, smoothTime, Time.DeltaTime);
            Transform.Position = p;
            yield return null;
        }
        Transform.Position = Transform.Position with { X = targetX };
        xVelocity = 0f;
        moveRoutine = null;
        onCameraStopMoving.Handlers?.Invoke();
    }
}
