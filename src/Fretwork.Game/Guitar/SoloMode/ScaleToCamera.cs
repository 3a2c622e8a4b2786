using System.Numerics;
using Fretwork.Engine;

namespace Guitar.SoloMode;

/// <summary>
/// Keeps a screen item fitting across the view: in a view narrower than 16:9 its scale follows the
/// view's width; a wider view keeps it at its own size, the height the neck view leaves for it.
/// </summary>
public class ScaleToCamera : Behaviour
{
    public float baseScale;
    public SoloModeCamera soloModeCamera;

    protected override void Awake()
    {
        baseScale = Transform.LocalScale.X;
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
        var s = baseScale * MathF.Min(1f, soloModeCamera.CameraScaleFactor);
        Transform.LocalScale = new Vector3(s, s, s);
    }
}
