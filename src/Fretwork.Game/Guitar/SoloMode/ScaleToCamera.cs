using System.Numerics;
using Fretwork.Engine;

namespace Guitar.SoloMode;

/// <summary>Keeps a screen item the same share of the view: its scale follows the neck view's width.</summary>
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
        var s = baseScale * soloModeCamera.CameraScaleFactor;
        Transform.LocalScale = new Vector3(s, s, s);
    }
}
