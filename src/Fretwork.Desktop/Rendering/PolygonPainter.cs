using System.Numerics;

namespace Fretwork.Desktop.Rendering;

/// <summary>
/// Fills convex polygons given in a node's local space: each corner is taken to the screen and gets its
/// colour and texture coordinate from its local position (gradients and partial fills stay correct).
/// Untextured fills can get a one-pixel fading fringe for smooth edges; corners that land on the same
/// pixel spot are merged first, since a zero-length edge would bend the fringe into a spike.
/// </summary>
public static class PolygonPainter
{
    private const float Fringe = 1f;
    private const float SamePointPixels = 1e-3f;

    public static void Fill(MeshBuilder batch, IReadOnlyList<Vector2> local, Matrix3x2 toScreen,
        Func<Vector2, Rgba> color, Func<Vector2, Vector2> uv = null, bool smoothEdges = false)
    {
        if (local.Count < 3) return;
        var corners = new Vertex[local.Count];
        var n = 0;
        foreach (var p in local)
        {
            var at = Vector2.Transform(p, toScreen);
            if (n > 0 && Same(corners[n - 1].Position, at)) continue;
            corners[n++] = new Vertex(at, uv?.Invoke(p) ?? Vector2.Zero, color(p));
        }
        while (n > 1 && Same(corners[0].Position, corners[n - 1].Position)) n--;
        if (n < 3) return;
        var screen = corners.AsSpan(0, n);
        batch.ConvexFan(screen);
        if (smoothEdges) AddFringe(batch, screen);
    }

    private static bool Same(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) < SamePointPixels * SamePointPixels;

    private static void AddFringe(MeshBuilder batch, ReadOnlySpan<Vertex> polygon)
    {
        var n = polygon.Length;
        var centre = Vector2.Zero;
        foreach (var v in polygon) centre += v.Position;
        centre /= n;

        var outward = new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            var a = polygon[i].Position;
            var b = polygon[(i + 1) % n].Position;
            var d = b - a;
            if (d.LengthSquared() < 1e-8f) { outward[i] = Vector2.Zero; continue; }
            var normal = Vector2.Normalize(new Vector2(-d.Y, d.X));
            outward[i] = Vector2.Dot(normal, (a + b) / 2 - centre) < 0 ? -normal : normal;
        }

        var offsets = new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            var prev = outward[(i - 1 + n) % n];
            var next = outward[i];
            var sum = prev + next;
            if (sum.LengthSquared() < 1e-8f) { offsets[i] = next * Fringe; continue; }
            var miter = Vector2.Normalize(sum);
            var cos = MathF.Max(Vector2.Dot(miter, next), 0.25f);
            offsets[i] = miter * (Fringe / cos);
        }

        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            var a = polygon[i];
            var b = polygon[j];
            var outerA = a with { Position = a.Position + offsets[i], Color = a.Color.WithAlpha(0) };
            var outerB = b with { Position = b.Position + offsets[j], Color = b.Color.WithAlpha(0) };
            batch.Quad(a, b, outerB, outerA);
        }
    }
}
