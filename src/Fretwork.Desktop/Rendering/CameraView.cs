using System.Numerics;
using Fretwork.Engine;

namespace Fretwork.Desktop.Rendering;

/// <summary>
/// World-to-screen mapping of one camera for one frame, as an affine matrix. It is the same math as
/// <see cref="Camera.WorldToScreen"/>: the viewport's pixel rectangle shows the camera's view, y flipped.
/// </summary>
public readonly struct CameraView
{
    public CameraView(Camera camera, int screenWidth, int screenHeight)
    {
        Camera = camera;
        Left = camera.Viewport.X * screenWidth;
        Top = camera.Viewport.Y * screenHeight;
        PixelWidth = camera.PixelWidth;
        PixelHeight = camera.PixelHeight;
        var centre = camera.Transform.Position;
        var sx = PixelWidth / camera.ViewWidth;
        var sy = -PixelHeight / camera.ViewHeight;
        PixelsPerUnit = PixelHeight / camera.ViewHeight;
        WorldToScreen = new Matrix3x2(sx, 0, 0, sy, Left + 0.5f * PixelWidth - centre.X * sx, Top + 0.5f * PixelHeight - centre.Y * sy);
    }

    public Camera Camera { get; }
    public float Left { get; }
    public float Top { get; }
    public int PixelWidth { get; }
    public int PixelHeight { get; }
    public float PixelsPerUnit { get; }
    public Matrix3x2 WorldToScreen { get; }

    /// <summary>The viewport in whole screen pixels.</summary>
    public PixelBox ViewportPixels => PixelBox.FromEdges(Left, Top, Left + PixelWidth, Top + PixelHeight);

    /// <summary>Node-local coordinates straight to screen pixels.</summary>
    public Matrix3x2 LocalToScreen(Transform transform) => transform.LocalToWorld * WorldToScreen;

    /// <summary>A world rectangle as screen pixels (the camera does not rotate, so it stays axis-aligned).</summary>
    public PixelBox ToScreen(WorldRect rect)
    {
        var a = Vector2.Transform(new Vector2(rect.X, rect.Y), WorldToScreen);
        var b = Vector2.Transform(new Vector2(rect.X + rect.Width, rect.Y + rect.Height), WorldToScreen);
        return PixelBox.FromEdges(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }
}

/// <summary>An axis-aligned box of whole screen pixels (scissor rectangles).</summary>
public readonly record struct PixelBox(int X, int Y, int Width, int Height)
{
    public static PixelBox FromEdges(float left, float top, float right, float bottom)
    {
        var l = (int)MathF.Round(left);
        var t = (int)MathF.Round(top);
        return new PixelBox(l, t, Math.Max(0, (int)MathF.Round(right) - l), Math.Max(0, (int)MathF.Round(bottom) - t));
    }

    public PixelBox Intersect(PixelBox o)
    {
        var l = Math.Max(X, o.X);
        var t = Math.Max(Y, o.Y);
        var r = Math.Min(X + Width, o.X + o.Width);
        var b = Math.Min(Y + Height, o.Y + o.Height);
        return new PixelBox(l, t, Math.Max(0, r - l), Math.Max(0, b - t));
    }

    /// <summary>The smallest box holding both; an empty box adds nothing.</summary>
    public PixelBox Union(PixelBox o)
    {
        if (Width == 0 || Height == 0) return o;
        if (o.Width == 0 || o.Height == 0) return this;
        return FromEdges(Math.Min(X, o.X), Math.Min(Y, o.Y), Math.Max(X + Width, o.X + o.Width), Math.Max(Y + Height, o.Y + o.Height));
    }
}
