using System.Numerics;

namespace Fretwork.Engine;

/// <summary>
/// An orthographic camera. <see cref="OrthographicSize"/> is half the view height in world units; the
/// view width follows the aspect of its viewport on the screen. Cameras draw in depth order; each draws
/// the renderers whose node layer is in its culling mask.
/// </summary>
public sealed class Camera : Behaviour
{
    public float OrthographicSize { get; set; } = 5f;
    public Color BackgroundColor { get; set; } = new(0.1f, 0.1f, 0.12f);
    public bool ClearBackground { get; set; } = true;
    public float Depth { get; set; }
    /// <summary>Layers 30 and 31 belong to overlays (loading screen, banner) that draw with cameras of their own.</summary>
    public const int OverlayLayers = 3 << 30;

    public int CullingMask { get; set; } = ~OverlayLayers;

    /// <summary>Area of the screen the camera draws into, in 0–1 screen fractions (x, y from top-left, width, height).</summary>
    public ViewportRect Viewport { get; set; } = ViewportRect.Full;

    /// <summary>The camera the game treats as main: the first enabled camera tagged "MainCamera", else the first enabled.</summary>
    public static Camera Main
    {
        get
        {
            // Asked for every frame by several objects: no list is made per call.
            var cameras = scratch ??= new List<Camera>();
            Runtime.Current.Lifecycle.CollectLive(cameras);
            Camera first = null;
            foreach (var c in cameras)
            {
                if (!c.IsActiveAndEnabled) continue;
                if (c.Node.Tag == "MainCamera") { first = c; break; }
                first ??= c;
            }
            cameras.Clear();
            return first;
        }
    }

    [ThreadStatic] private static List<Camera> scratch;

    public static IEnumerable<Camera> AllEnabled() =>
        Runtime.Current.Lifecycle.Live<Camera>().Where(c => c.IsActiveAndEnabled).OrderBy(c => c.Depth);

    public int PixelWidth => Math.Max(1, (int)MathF.Round(Viewport.Width * Screen.Width));
    public int PixelHeight => Math.Max(1, (int)MathF.Round(Viewport.Height * Screen.Height));
    public float Aspect => (float)PixelWidth / PixelHeight;
    public float ViewHeight => OrthographicSize * 2f;
    public float ViewWidth => ViewHeight * Aspect;
    public float PixelsPerUnit => PixelHeight / ViewHeight;

    public bool Draws(Node node) => (CullingMask & (1 << (node.Layer & 31))) != 0;

    /// <summary>Screen pixel (top-left origin) to world point on the camera's plane.</summary>
    public Vector2 ScreenToWorld(Vector2 screen)
    {
        var left = Viewport.X * Screen.Width;
        var top = Viewport.Y * Screen.Height;
        var vx = (screen.X - left) / PixelWidth;
        var vy = (screen.Y - top) / PixelHeight;
        return ViewportToWorld(new Vector2(vx, 1f - vy));
    }

    /// <summary>Viewport point (0–1, origin bottom-left) to world.</summary>
    public Vector2 ViewportToWorld(Vector2 viewport)
    {
        var c = Transform.Position;
        return new Vector2(c.X + (viewport.X - 0.5f) * ViewWidth, c.Y + (viewport.Y - 0.5f) * ViewHeight);
    }

    public Vector2 WorldToViewport(Vector2 world)
    {
        var c = Transform.Position;
        return new Vector2((world.X - c.X) / ViewWidth + 0.5f, (world.Y - c.Y) / ViewHeight + 0.5f);
    }

    public Vector2 WorldToScreen(Vector2 world)
    {
        var v = WorldToViewport(world);
        return new Vector2(Viewport.X * Screen.Width + v.X * PixelWidth, Viewport.Y * Screen.Height + (1f - v.Y) * PixelHeight);
    }

    /// <summary>True when the screen pixel lies inside this camera's viewport.</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        var left = Viewport.X * Screen.Width;
        var top = Viewport.Y * Screen.Height;
        return screen.X >= left && screen.X < left + PixelWidth && screen.Y >= top && screen.Y < top + PixelHeight;
    }
}

public readonly record struct ViewportRect(float X, float Y, float Width, float Height)
{
    public static readonly ViewportRect Full = new(0, 0, 1, 1);
}
