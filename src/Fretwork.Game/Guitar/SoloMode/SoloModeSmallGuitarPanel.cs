using System.Collections;
using System.Numerics;
using Fretwork.Engine;
using Fretwork.Engine.Gestures;

namespace Guitar.SoloMode;

/// <summary>
/// The overview strip: a miniature of the whole playfield (scaled by <c>soloModeSmallGuitarHeight</c> /
/// 6.83 in the strip's own units) with a shade over the part in view. Presses and pans on it go to the
/// neck camera; the shade follows the view while it moves.
/// </summary>
public class SoloModeSmallGuitarPanel : Behaviour
{
    public const string ShadeName = "Shade";

    public float shadeSizeX;
    public SoloModeCamera soloModeCamera;
    public GuitarModel guitarModel;

    private Node shade;
    private BoxCollider2D touchArea;
    private PressGesture press;
    private PanGesture pan;
    private Vector3 shadePosition;
    private bool shadeMoving;
    private bool isCameraMoving;

    /// <summary>Width of the strip's touch rectangle in its own units.</summary>
    public float ColliderSizeX => TouchArea?.Size.X ?? 0f;

    public Node Shade => shade ??= Node.Find(ShadeName);
    public bool IsShadeMoving => shadeMoving;

    private BoxCollider2D TouchArea => touchArea ??= GetComponent<BoxCollider2D>();
    private SoloModeCamera CameraController => soloModeCamera;
    private GuitarModel Model => guitarModel;

    /// <summary>Scale of the miniature: strip units per playfield unit.</summary>
    public float MiniatureScale => (Model?.soloModeSmallGuitarHeight ?? 0.095f) / SoloModeCamera.backgroundHeight;

    protected override void Awake()
    {
        press = GetComponent<PressGesture>() ?? AddComponent<PressGesture>();
        pan = GetComponent<PanGesture>() ?? AddComponent<PanGesture>();
    }

    protected override void Start() => FitShadeToView();

    protected override void OnEnable()
    {
        press.Pressed += ForwardGesture;
        pan.Panned += ForwardGesture;
        SoloModeCamera.OnCameraStartMoving += StartShadeRoutine;
        SoloModeCamera.OnCameraStopMoving += CameraStopped;
        SoloModeCamera.OnCameraSizeChange += FitShadeToView;
        StartShadeRoutine();
    }

    protected override void OnDisable()
    {
        press.Pressed -= ForwardGesture;
        pan.Panned -= ForwardGesture;
        SoloModeCamera.OnCameraStartMoving -= StartShadeRoutine;
        SoloModeCamera.OnCameraStopMoving -= CameraStopped;
        SoloModeCamera.OnCameraSizeChange -= FitShadeToView;
        shadeMoving = false;
    }

    private void ForwardGesture(object sender, EventArgs e)
    {
        if (Component.IsAlive(CameraController)) CameraController.SmallGuitarGesturesHandler(sender);
    }

    /// <summary>The shade covers the strip's image of the view: its width is the view width in strip units.</summary>
    public void FitShadeToView()
    {
        var camera = CameraController?.Camera;
        if (Shade == null || camera == null || shadeSizeX <= 0) return;
        var h = Model?.soloModeSmallGuitarHeight ?? 0.095f;
        var scaleX = 2f * camera.OrthographicSize * (h / shadeSizeX * camera.Aspect) / SoloModeCamera.backgroundHeight;
        var scaleY = h / shadeSizeX;
        Shade.Transform.LocalScale = new Vector3(scaleX, scaleY, Shade.Transform.LocalScale.Z);
        PlaceShade();
    }

    private void CameraStopped() => isCameraMoving = false;

    private void StartShadeRoutine()
    {
        if (!IsActiveAndEnabled) return;
        // A move that starts before the last routine saw the previous stop keeps that routine going.
        if (shadeMoving)
        {
            isCameraMoving = true;
            return;
        }
        shadeMoving = true;
        StartRoutine(MoveShade());
    }

    private IEnumerator MoveShade()
    {
        isCameraMoving = true;
        if (Shade != null) shadePosition = Shade.Transform.LocalPosition;
        while (true)
        {
            PlaceShade();
            if (!isCameraMoving) break;
            yield return null;
        }
        shadeMoving = false;
    }

    /// <summary>The strip travels with the view, so its own x is the view's x on the playfield.</summary>
    private void PlaceShade()
    {
        if (Shade == null) return;
        var limit = ColliderSizeX / 2f - shadeSizeX / 2f;
        var x = Transform.Position.X * MiniatureScale;
        x = limit > 0 ? Math.Clamp(x, -limit, limit) : 0f;
        var p = Shade.Transform.LocalPosition;
        Shade.Transform.LocalPosition = new Vector3(x, p.Y, p.Z);
    }
}
