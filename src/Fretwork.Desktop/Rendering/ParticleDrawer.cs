using System.Numerics;
using Fretwork.Engine;
using Raylib_cs;

namespace Fretwork.Desktop.Rendering;

/// <summary>Draws particles (world positions, sizes as diameters) as soft round dots or with their sprite.</summary>
public static class ParticleDrawer
{
    public static void Draw(DrawContext ctx, ParticleRenderer r, in CameraView view)
    {
        var particles = r.Particles;
        if (particles.Length == 0) return;
        ctx.Batch.End();
        if (r.Additive) Raylib.BeginBlendMode(BlendMode.Additive);
        try
        {
            var sprite = r.ParticleSprite;
            var texture = sprite == null ? null : ctx.Textures.Get(sprite.Image, ctx.Quality.TextureMipLimit);
            ctx.Batch.Begin(texture?.Id ?? 0);
            foreach (ref readonly var p in particles)
            {
                var color = Rgba.From(p.Color * r.Color);
                if (color.A == 0 || p.Size <= 0) continue;
                var centre = Vector2.Transform(p.Position, view.WorldToScreen);
                var radius = p.Size / 2 * view.PixelsPerUnit;
                if (texture != null) SpriteQuad(ctx.Batch, sprite, centre, radius, p.Rotation, color);
                else SoftDot(ctx.Batch, centre, radius, color);
            }
            ctx.Batch.End();
        }
        finally
        {
            if (r.Additive) Raylib.EndBlendMode();
        }
    }

    /// <summary>Full colour in the middle, fading to nothing at the rim.</summary>
    private static void SoftDot(TriangleBatch batch, Vector2 centre, float radius, Rgba color)
    {
        var steps = Math.Clamp((int)radius, 8, 24);
        var mid = color.ScaleAlpha(0.6f);
        var rim = color.WithAlpha(0);
        var c = new Vertex(centre, color);
        for (var i = 0; i < steps; i++)
        {
            var a0 = i * MathF.Tau / steps;
            var a1 = (i + 1) * MathF.Tau / steps;
            var d0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0));
            var d1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
            var m0 = new Vertex(centre + d0 * radius * 0.5f, mid);
            var m1 = new Vertex(centre + d1 * radius * 0.5f, mid);
            batch.Triangle(c, m0, m1);
            batch.Quad(m0, new Vertex(centre + d0 * radius, rim), new Vertex(centre + d1 * radius, rim), m1);
        }
    }

    private static void SpriteQuad(TriangleBatch batch, Sprite sprite, Vector2 centre, float radius, float rotationDegrees, Rgba color)
    {
        var src = sprite.Source;
        float w = sprite.Image.Width, h = sprite.Image.Height;
        float u0 = src.X / w, u1 = (src.X + src.Width) / w, v0 = src.Y / h, v1 = (src.Y + src.Height) / h;
        // Screen y runs down, so a counter-clockwise world rotation is a negative screen angle.
        var rotation = Matrix3x2.CreateRotation(-rotationDegrees * MathF.PI / 180f);
        Vertex V(float x, float y, float u, float v) => new(centre + Vector2.Transform(new Vector2(x, y) * radius, rotation), new Vector2(u, v), color);
        batch.Quad(V(-1, -1, u0, v0), V(1, -1, u1, v0), V(1, 1, u1, v1), V(-1, 1, u0, v1));
    }
}
