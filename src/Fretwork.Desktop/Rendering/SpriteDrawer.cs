/*
 * Turns a sprite into textured polygons: a rectangle placed around the pivot is clipped for
 * partial fill, and the remaining pieces are painted with texture coordinates computed from local
 * position, so a fill crops the image instead of squeezing it.
 */
using System.Numerics;
using Fretwork.Engine;

namespace Fretwork.Desktop.Rendering;

/// <summary>Draws a sprite renderer: source rectangle, pivot, size, flips, tint and partial fill.</summary>
public static class SpriteDrawer
{
    public static void Draw(DrawContext ctx, SpriteRenderer r, in CameraView view)
    {
        var sprite = r.Sprite;
        if (sprite == null) return;
        if (!ctx.Textures.IsAvailable(sprite.Image, ctx.Quality.TextureMipLimit)) return;
        var size = r.DrawSize;
        // A zero side would make Uv divide by zero.
        if (size.X == 0 || size.Y == 0) return;

        // A pivot of (0.5, 0.5) and a size of (2, 4) give min (-1, -2) and max (1, 2).
        var min = -sprite.Pivot * size;
        var max = min + size;
        // Image rows run top to bottom; the source rectangle is measured from the image's top-left.
        var w = (float)sprite.Image.Width;
        var h = (float)sprite.Image.Height;
        var src = sprite.Source;
        float u0 = src.X / w, u1 = (src.X + src.Width) / w, vTop = src.Y / h, vBottom = (src.Y + src.Height) / h;
        if (r.FlipX) (u0, u1) = (u1, u0);
        if (r.FlipY) (vTop, vBottom) = (vBottom, vTop);

        Vector2 Uv(Vector2 p) => new(u0 + (p.X - min.X) / size.X * (u1 - u0), vTop + (max.Y - p.Y) / size.Y * (vBottom - vTop));
        var tint = Rgba.From(r.Color);
        var toScreen = view.LocalToScreen(r.Transform);

        var rect = new List<Vector2> { min, new(max.X, min.Y), max, new(min.X, max.Y) };
        ctx.Batch.Begin(sprite.Image);
        // A negative size leaves min above max, so the clip bounds are ordered first.
        foreach (var piece in ConvexClip.Fill(rect, r.FillMethod, r.FillAmount, r.FillFromEnd, Vector2.Min(min, max), Vector2.Max(min, max)))
            PolygonPainter.Fill(ctx.Batch, piece, toScreen, _ => tint, Uv);
    }
}
