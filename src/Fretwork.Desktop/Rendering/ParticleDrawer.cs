using System.Numerics;
using Fretwork.Engine;

namespace Fretwork.Desktop.Rendering;

/// <summary>Draws particles (world positions, sizes as diameters) as soft round dots or with their sprite, one quad each.</summary>
public static class ParticleDrawer
{
    public static void Draw(DrawContext ctx, ParticleRenderer r, in CameraView view)
    {
        var particles = r.Particles;
        if (particles.Length == 0) return;
        var sprite = r.ParticleSprite;
        if (sprite != null && !ctx.Textures.IsAvailable(sprite.Image, ctx.Quality.TextureMipLimit)) sprite = null;
        ctx.Batch.Begin(sprite?.Image ?? SoftDotImage, additive: r.Additive);
        foreach (ref readonly var p in particles)
        {
            var color = Rgba.From(p.Color * r.Color);
            if (color.A == 0 || p.Size <= 0) continue;
            var centre = Vector2.Transform(p.Position, view.WorldToScreen);
            var radius = p.Size / 2 * view.PixelsPerUnit;
            if (sprite != null) SpriteQuad(ctx.Batch, sprite, centre, radius, p.Rotation, color);
            else SoftDot(ctx.Batch, centre, radius, color);
        }
    }

    private const int DotPixels = 64;

    /// <summary>
    /// A white dot whose opacity is full in the middle, 0.6 at half the radius and nothing at the rim,
    /// falling linearly in between: one quad per particle instead of a fan of triangles.
    /// </summary>
    public static readonly ImageSource SoftDotImage = MakeSoftDot();

    private static ImageSource MakeSoftDot()
    {
        var rgba = new byte[DotPixels * DotPixels * 4];
        for (var y = 0; y < DotPixels; y++)
        for (var x = 0; x < DotPixels; x++)
        {
            var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(DotPixels / 2f)) / (DotPixels / 2f);
            var alpha = d < 0.5f ? 1f - 0.8f * d : MathF.Max(0f, 1.2f * (1f - d));
            var i = (y * DotPixels + x) * 4;
            rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
            rgba[i + 3] = (byte)MathF.Round(alpha * 255f);
        }
        return ImageSource.FromPixels(DotPixels, DotPixels, rgba);
    }

    private static void SoftDot(MeshBuilder batch, Vector2 centre, float radius, Rgba color)
    {
        Vertex V(float x, float y) => new(centre + new Vector2(x, y) * radius, new Vector2((x + 1) / 2, (y + 1) / 2), color);
        batch.Quad(V(-1, -1), V(1, -1), V(1, 1), V(-1, 1));
    }

    private static void SpriteQuad(MeshBuilder batch, Sprite sprite, Vector2 centre, float radius, float rotationDegrees, Rgba color)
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
