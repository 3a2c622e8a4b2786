using Fretwork.Engine;

namespace Utils;

/// <summary>On screens taller than 9:16 it raises the camera's size so the visible width stays that of a 9:16 screen at size 5.12.</summary>
public class TallScreenCameraScaler : Behaviour
{
    public const float ReferenceAspect = 0.5625f;
    public const float ReferenceSize = 5.12f;

    public float baseSize;
    public Camera mainCamera;

    protected override void Awake()
    {
        mainCamera ??= GetComponent<Camera>() ?? Camera.Main;
        if (mainCamera == null) return;
        var aspect = mainCamera.Aspect;
        baseSize = ReferenceAspect / aspect * ReferenceSize;
        if (aspect >= ReferenceAspect) return;
        Log.Info("baseSize: " + baseSize);
        mainCamera.OrthographicSize = baseSize;
    }
}
