/*
 * Does its work in Awake only, so later camera changes are not followed: it centres the object,
 * measures the renderer, then scales for height and afterwards for width.
 */
using System.Numerics;
using Fretwork.Engine;

namespace Utils;

/// <summary>Centres a backdrop at the origin and enlarges it uniformly until it covers the main camera's view; never shrinks it.</summary>
public class ScaleSpriteToFillCamera : Behaviour
{
    public Renderer renderer;
    public float width;
    public float height;

    protected override void Awake()
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(0, 0, p.Z);
        renderer ??= GetComponent<Renderer>();
        var camera = Camera.Main;
        // Leaving here keeps the scale, though the object is already centred.
        if (camera == null || !RendererBounds.TryGet(renderer, out var bounds) || bounds.Width <= 0 || bounds.Height <= 0) return;
        width = bounds.Width;
        height = bounds.Height;
        var viewHeight = 2f * camera.OrthographicSize;
        var scale = new Vector2(Transform.LocalScale.X, Transform.LocalScale.Y);
        if (viewHeight > height)
        {
            var k = viewHeight / height;
            scale = new Vector2(scale.Y * k, scale.Y * k);
            width *= k;
            height = viewHeight;
        }
        var viewWidth = camera.Aspect * viewHeight;
        // Compares against the width already grown by the height step. A 10 by 5 sprite in a 24 by
        // 10 view becomes 20 by 10, then 24 by 12.
        if (viewWidth > width)
        {
            var k = viewWidth / width;
            scale *= k;
            width = viewWidth;
            height *= k;
        }
        Transform.LocalScale = new Vector3(scale, 1f);
    }
}
