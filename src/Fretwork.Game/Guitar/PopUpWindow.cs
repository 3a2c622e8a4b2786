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

    /// <summary>The window's own width at scale 1, set by the builder that draws it (0: keep to the 16:9 width share).</summary>
    public float windowWidth;

    /// <summary>Share of a view narrower than 16:9 that a window may take across.</summary>
    public const float NarrowViewWidthShare = 0.9f;

    /// <summary>
    /// Puts the window in front of the main camera at the size its camera scale gives it (its look in a
    /// 16:9 view, set by the view's height). A narrower view keeps that size while the window fits in
    /// <see cref="NarrowViewWidthShare"/> of its width, and shrinks it to that share beyond, so in a portrait
    /// window the text stays large instead of shrinking with the width.
    /// </summary>
    public void PlaceInFrontOfCamera()
    {
        var camera = Camera.Main;
        if (camera == null) return;
        Transform.SetParent(camera.Transform, false);
        Transform.LocalPosition = LocalPositionInFrontOfCamera;
        placedSize = camera.OrthographicSize;
        placedAspect = camera.Aspect;
        var s = placedSize / ProjectedCameraScale;
        if (placedAspect < WideAspect)
        {
            var viewWidth = 2f * placedSize * placedAspect;
            var fit = windowWidth > 0f ? NarrowViewWidthShare * viewWidth / windowWidth : s * placedAspect / WideAspect;
            s = MathF.Min(s, fit);
        }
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
