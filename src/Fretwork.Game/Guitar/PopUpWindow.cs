using System.Numerics;
using Fretwork.Engine;
using ZentharGUI;

namespace Guitar;

/// <summary>
/// A pop-up window made from a template: it puts itself in front of the main camera, scaled so it has
/// the same screen size whatever the camera's size, and is destroyed when closed. While active it is
/// counted among the open pop-ups and is modal: it takes every touch and key but the back key.
/// </summary>
public abstract class PopUpWindow : Behaviour, IPopUpInterface
{
    public static readonly Vector3 LocalPositionInFrontOfCamera = new(0, 0, 10);

    /// <summary>Camera size at which the window has its laid-out size.</summary>
    protected abstract float ProjectedCameraScale { get; }

    /// <summary>Keys that still reach the screen behind the window (none unless a window says so).</summary>
    protected virtual string[] PassedKeys => Array.Empty<string>();

    protected override void Awake() => PlaceInFrontOfCamera();

    protected override void OnEnable()
    {
        OpenPopUps.Register(this);
        Node.Runtime.Input.Modals.Open(Node, PassedKeys);
        Log.Info("Window opened: " + Node.Name);
    }

    protected override void OnDisable()
    {
        OpenPopUps.Unregister(this);
        Node.Runtime.Input.Modals.Close(Node);
        Log.Info("Window closed: " + Node.Name);
    }

    private float placedSize, placedAspect;

    /// <summary>
    /// Puts the window in front of the main camera, as large as the view's height allows in a 16:9 view
    /// and smaller in a narrower one, so that it always fits across.
    /// </summary>
    public void PlaceInFrontOfCamera()
    {
        var camera = Camera.Main;
        if (camera == null) return;
        Transform.SetParent(camera.Transform, false);
        Transform.LocalPosition = LocalPositionInFrontOfCamera;
        placedSize = camera.OrthographicSize;
        placedAspect = camera.Aspect;
        var s = MathF.Min(placedSize, placedSize * placedAspect / WideAspect) / ProjectedCameraScale;
        Transform.LocalScale = new Vector3(s, s, s);
    }

    private const float WideAspect = 16f / 9f;

    /// <summary>A resized window or a re-laid-out view places the window again.</summary>
    protected override void LateUpdate()
    {
        var camera = Camera.Main;
        if (camera != null && (camera.OrthographicSize != placedSize || camera.Aspect != placedAspect)) PlaceInFrontOfCamera();
    }

    /// <summary>The window shows itself when created.</summary>
    public void Show() { }

    public void Close() => Node.Destroy(Node);

    public abstract void ButtonTextClick(string name);
}
