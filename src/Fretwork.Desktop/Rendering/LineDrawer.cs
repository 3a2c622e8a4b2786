using System.Numerics;
using Fretwork.Engine;

namespace Fretwork.Desktop.Rendering;

/// <summary>Draws a line renderer: width and colour run from start to end along the line's length.</summary>
public static class LineDrawer
{
    public static void Draw(DrawContext ctx, LineRenderer r, in CameraView view)
    {
        var count = r.PositionCount;
        if (count < 2) return;
        var world = ctx.Points.Take(count);
        var along = ctx.Lengths.Take(count);
        for (var i = 0; i < count; i++)
        {
            world[i] = r.WorldPoint(i);
            if (i > 0) along[i] = along[i - 1] + Vector2.Distance(world[i - 1], world[i]);
        }
        var length = along[^1];
        if (r.Texture != null && DrawTextured(ctx, r, view, world, along, length)) return;

        var mesher = ctx.Mesher;
        mesher.Clear();
        for (var i = 0; i < count; i++)
        {
            var t = length > 0 ? along[i] / length : (float)i / (count - 1);
            var width = (r.StartWidth + (r.EndWidth - r.StartWidth) * t) * view.PixelsPerUnit;
            var color = Color.Lerp(r.StartColor, r.EndColor, t) * r.Color;
            mesher.Add(Vector2.Transform(world[i], view.WorldToScreen), width, Rgba.From(color));
        }
        ctx.Batch.Begin();
        mesher.Draw(ctx.Batch, r.Loop);
    }

    /// <summary>
    /// A textured line: u runs along the length (0 at the first point, 1 at the last), v across the
    /// width (0 on the side that is up for a line running right), both scaled, offset and repeating;
    /// the texture is tinted by the line's colours. A one-pixel fringe fades the edges like plain lines.
    /// Returns false when the texture cannot be had, so the line is drawn plain.
    /// </summary>
    private static bool DrawTextured(DrawContext ctx, LineRenderer r, in CameraView view, ReadOnlySpan<Vector2> world, ReadOnlySpan<float> along, float length)
    {
        if (!ctx.Textures.IsAvailable(r.Texture, ctx.Quality.TextureMipLimit)) return false;

        var n = world.Length;
        var screen = ctx.MorePoints.Array(n);
        for (var i = 0; i < n; i++) screen[i] = Vector2.Transform(world[i], view.WorldToScreen);
        float vTop = r.TextureOffset.Y, vBottom = r.TextureOffset.Y + r.TextureScale.Y;

        Vector2 Normal(int a, int b)
        {
            var d = screen[b] - screen[a];
            return d.LengthSquared() < 1e-8f ? new Vector2(0, 1) : Vector2.Normalize(new Vector2(-d.Y, d.X));
        }

        Vector2 Miter(int i)
        {
            if (i == 0) return Normal(0, 1);
            if (i == n - 1) return Normal(n - 2, n - 1);
            var prev = Normal(i - 1, i);
            var next = Normal(i, i + 1);
            var sum = prev + next;
            if (sum.LengthSquared() < 1e-8f) return next;
            var miter = Vector2.Normalize(sum);
            return miter * MathF.Min(1f / MathF.Max(Vector2.Dot(miter, next), 1e-3f), 4f);
        }

        var batch = ctx.Batch;
        batch.Begin(r.Texture, repeat: true);
        Vertex top0 = default, bottom0 = default, outerTop0 = default, outerBottom0 = default;
        for (var i = 0; i < n; i++)
        {
            var t = length > 0 ? along[i] / length : (float)i / (n - 1);
            var half = MathF.Max(0f, (r.StartWidth + (r.EndWidth - r.StartWidth) * t) * view.PixelsPerUnit / 2f - 0.5f);
            var color = Rgba.From(Color.Lerp(r.StartColor, r.EndColor, t) * r.Color);
            var clear = color.WithAlpha(0);
            var u = t * r.TextureScale.X + r.TextureOffset.X;
            var m = Miter(i);
            var p = screen[i];
            var top = new Vertex(p - m * half, new Vector2(u, vTop), color);
            var bottom = new Vertex(p + m * half, new Vector2(u, vBottom), color);
            var outerTop = new Vertex(p - m * (half + 1f), new Vector2(u, vTop), clear);
            var outerBottom = new Vertex(p + m * (half + 1f), new Vector2(u, vBottom), clear);
            if (i > 0)
            {
                batch.Quad(top0, top, bottom, bottom0);
                batch.Quad(outerTop0, outerTop, top, top0);
                batch.Quad(bottom0, bottom, outerBottom, outerBottom0);
            }
            (top0, bottom0, outerTop0, outerBottom0) = (top, bottom, outerTop, outerBottom);
        }
        return true;
    }
}
