using Fretwork.Engine;

namespace Utils;

/// <summary>Scales its object with the visible width; sizes are authored for a visible half-width of 10.24 units.</summary>
public class ScreenRelativeScale : Behaviour
{
    public const float AuthoredHalfWidth = 10.24f;

    public Camera mainCamera;
    public float newScale;

    protected override void Start()
    {
        mainCamera ??= Camera.Main;
        if (mainCamera == null) return;
        newScale = mainCamera.Aspect * mainCamera.OrthographicSize / AuthoredHalfWidth;
        Transform.LocalScale *= newScale;
    }
}
