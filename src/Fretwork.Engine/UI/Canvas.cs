using System.Numerics;

namespace Fretwork.Engine.UI;

public enum CanvasRenderMode { ScreenSpace, WorldSpace }

/// <summary>
/// The root of an interface. A screen-space canvas draws through its own camera (child "UICamera") on a
/// layer of its own, so the scene's cameras never see it: the camera's world units are canvas units
/// (reference pixels), its height is the screen height divided by <see cref="ScaleFactor"/>, it draws
/// above the scene cameras and clears nothing. Every frame the canvas puts its nodes on that layer and
/// gives its renderers draw orders that follow the hierarchy (later siblings on top). A world-space
/// canvas is drawn by the scene cameras; its units are world units.
/// </summary>
public sealed class Canvas : Behaviour
{
    /// <summary>Screen-space canvases take layers from here up (the loading overlay keeps layer 30).</summary>
    public const int FirstCanvasLayer = 20;
    public const int LastCanvasLayer = 29;
    public const float BaseCameraDepth = 50f;
    public const string SortingLayer = "UI";

    private static readonly RuntimeLocal<HashSet<int>> usedLayers = new(() => new HashSet<int>());
    private Camera uiCamera;
    private int layer = -1;

    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpace;

    /// <summary>Order among screen-space canvases; higher draws on top.</summary>
    public int SortOrder { get; set; }

    /// <summary>Screen pixels per canvas unit (screen space) or the text sharpness factor (world space).</summary>
    public float ScaleFactor { get; set; } = 1f;

    /// <summary>Sprite pixels that make one canvas unit at the sprite's own density (native sizes).</summary>
    public float ReferencePixelsPerUnit { get; set; } = 100f;

    public Camera UICamera => uiCamera;
    public int CanvasLayer => layer;

    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.Node.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    public bool IsScreenSpace => RenderMode == CanvasRenderMode.ScreenSpace && IsRootCanvas;

    /// <summary>Size of a screen-space canvas in canvas units (the whole screen).</summary>
    public Vector2 ScreenSize
    {
        get
        {
            var k = ScaleFactor > 0 ? ScaleFactor : 1f;
            return new Vector2(Screen.Width / k, Screen.Height / k);
        }
    }

    protected override void Awake()
    {
        if (GetComponent<LayoutRect>() == null) AddComponent<LayoutRect>();
        if (!IsScreenSpace) return;
        layer = AllocateLayer();
        var cameraNode = new Node("UICamera", Transform) { Layer = layer };
        cameraNode.Transform.LocalPosition = new Vector3(0, 0, -100);
        uiCamera = cameraNode.AddComponent<Camera>(c =>
        {
            c.ClearBackground = false;
            c.CullingMask = 1 << layer;
        });
        Refresh();
    }

    protected override void OnEnable() => Refresh();

    protected override void LateUpdate() => Refresh();

    protected override void OnDestroy()
    {
        if (layer >= 0) usedLayers.Value?.Remove(layer);
    }

    /// <summary>Brings the camera, the layers and the draw orders up to date now.</summary>
    public void Refresh()
    {
        if (!IsScreenSpace || uiCamera == null) return;
        uiCamera.OrthographicSize = ScreenSize.Y / 2f;
        uiCamera.Depth = BaseCameraDepth + SortOrder;
        HideLayerFromOtherCameras();
        var order = SortOrder * 10000;
        Walk(Node, ref order);
    }

    /// <summary>Refreshes every screen-space canvas (hit tests call it so elements made this frame count).</summary>
    public static void RefreshAll()
    {
        foreach (var canvas in Runtime.Current.Lifecycle.Live<Canvas>().ToArray())
            if (canvas.IsActiveAndEnabled) canvas.Refresh();
    }

    // Refreshed every frame: the walk reuses these lists instead of making new ones per node.
    private readonly List<Camera> cameras = new();
    private readonly List<Renderer> renderers = new();

    private void HideLayerFromOtherCameras()
    {
        Runtime.Current.Lifecycle.CollectLive(cameras);
        foreach (var camera in cameras)
            if (camera != uiCamera) camera.CullingMask &= ~(1 << layer);
        cameras.Clear();
    }

    private void Walk(Node node, ref int order)
    {
        node.Layer = layer;
        node.GetComponents(renderers);
        foreach (var r in renderers)
        {
            r.SortingLayerName = SortingLayer;
            r.SortingOrder = order++;
        }
        renderers.Clear();
        var transform = node.Transform;
        for (var i = 0; i < transform.ChildCount; i++) Walk(transform.GetChild(i).Node, ref order);
    }

    private static int AllocateLayer()
    {
        var used = usedLayers.Value;
        for (var l = FirstCanvasLayer; l <= LastCanvasLayer; l++)
            if (used.Add(l)) return l;
        Log.Warning("Too many screen-space canvases; sharing the last canvas layer");
        return LastCanvasLayer;
    }

    /// <summary>The canvas a node belongs to (its nearest canvas ancestor), or null.</summary>
    public static Canvas Of(Node node) => node?.GetComponentInParent<Canvas>();
}
