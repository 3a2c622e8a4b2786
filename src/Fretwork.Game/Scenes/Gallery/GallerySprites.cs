/*
 * Draws the gallery's small pictures pixel by pixel, with no image files. Each property builds its
 * sprite on first use and keeps it in a static field. Draw fills one flat colour and takes alpha
 * from a coverage function, so the shapes get soft edges.
 */
using System.Numerics;
using Fretwork.Engine;
using ZentharGUI.Kit;

namespace Fretwork.Game.Scenes.Gallery;

/// <summary>Pictures drawn in code for the gallery: a rounded button face and a tick.</summary>
public static class GallerySprites
{
    private static Sprite rounded, roundedAccent, tick;

    public static Sprite Rounded => rounded ??= new Sprite(Draw(96, 40, (x, y) => RoundedRect(x, y, 96, 40, 12)), 48f) { Name = "Rounded" };

    public static Sprite RoundedAccent => roundedAccent ??= new Sprite(Draw(96, 40, (x, y) => RoundedRect(x, y, 96, 40, 12), Theme.Accent), 48f) { Name = "RoundedAccent" };

    public static Sprite Tick => tick ??= new Sprite(Draw(32, 32, TickMark), 32f) { Name = "Tick" };

    private static ImageSource Draw(int w, int h, Func<int, int, float> coverage, Color? tint = null)
    {
        var c = tint ?? Color.White;
        var px = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var i = (y * w + x) * 4;
                px[i] = c.R8; px[i + 1] = c.G8; px[i + 2] = c.B8;
                // Clamped before the cast, since coverage can be negative or above 1. For example
                // 0.5 becomes 127.
                px[i + 3] = (byte)(Math.Clamp(coverage(x, y), 0f, 1f) * 255);
            }
        return ImageSource.FromPixels(w, h, px);
    }

    /// <summary>
    /// Measures how far the pixel centre lies inside the corner arc. With r 12, pixel (0, 0) has dx
    /// and dy 11.5 and gives about -3.8, transparent; (0, 20) gives 1, opaque.
    /// </summary>
    private static float RoundedRect(int x, int y, int w, int h, float r)
    {
        var dx = MathF.Max(MathF.Max(r - (x + 0.5f), x + 0.5f - (w - r)), 0);
        var dy = MathF.Max(MathF.Max(r - (y + 0.5f), y + 0.5f - (h - r)), 0);
        return r + 0.5f - MathF.Sqrt(dx * dx + dy * dy);
    }

    private static float TickMark(int x, int y)
    {
        var p = new Vector2(x + 0.5f, y + 0.5f);
        float Segment(Vector2 a, Vector2 b)
        {
            var ab = b - a;
            var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
            // Full coverage up to 2.5 pixels from the line, fading to none at 3.5.
            return 3.5f - Vector2.Distance(p, a + ab * t);
        }
        return MathF.Max(Segment(new(6, 17), new(13, 24)), Segment(new(13, 24), new(26, 8)));
    }
}
