using System.Numerics;
using Fretwork.Engine;
using Utils;

namespace Guitar.SoloMode;

/// <summary>
/// Keeps a screen item fitting across the view: in a view narrower than 16:9 its scale follows the
/// view's width; a wider view keeps it at its own size, the height the neck view leaves for it. When the
/// neck takes the fret numbers' band the view is shorter, and the item shrinks with it to keep its size on
/// screen. An item kept at a screen edge keeps its distance from the edge (and the banner) in step.
/// </summary>
public class ScaleToCamera : Behaviour
{
    public float baseScale;
    public SoloModeCamera soloModeCamera;

    private ScreenRelativePosition placement;
    private float baseMargin;

    protected override void Awake()
    {
        baseScale = Transform.LocalScale.X;
        placement = GetComponent<ScreenRelativePosition>();
        baseMargin = placement?.horizontalMargin ?? 0f;
        ZentharGUI.Kit.Wiring.Require(this, soloModeCamera, nameof(soloModeCamera));
    }

    protected override void OnEnable()
    {
        SoloModeCamera.OnCameraSizeChange += Rescale;
        Rescale();
    }

    protected override void OnDisable() => SoloModeCamera.OnCameraSizeChange -= Rescale;

    public void Rescale()
    {
        if (!Component.IsAlive(soloModeCamera)) return;
        var factor = soloModeCamera.ControlsScale;
        var s = baseScale * factor;
        Transform.LocalScale = new Vector3(s, s, s);
        if (placement == null) return;
        placement.horizontalMargin = baseMargin * factor;
        placement.UpdateBannerHeight();
    }
}
