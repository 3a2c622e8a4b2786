using System.Numerics;

namespace Fretwork.Desktop.Rendering;

/// <summary>
/// Turns a screen-space polyline into triangles: a solid core with mitred joins (miters are limited so
/// sharp corners do not spike) and a one-pixel fringe on both sides that fades to transparent, which
/// gives smooth edges with or without multisampling. Lines thinner than a pixel fade instead of vanishing.
/// </summary>
public sealed class PolylineMesher
{
    private const float Fringe = 1f;
    private const float MiterLimit = 4f;

    private readonly List<Vector2> points = new();
    private readonly List<float> halfWidths = new();
    private readonly List<Rgba> colors = new();

    public void Clear()
    {
        points.Clear();
        halfWidths.Clear();
        colors.Clear();
    }

    /// <summary>Adds a point with the full line width there, in pixels. Repeated points are skipped.</summary>
    public void Add(Vector2 point, float widthPixels, Rgba color)
    {
        if (points.Count > 0 && Vector2.DistanceSquared(points[^1], point) < 1e-6f) return;
        points.Add(point);
        halfWidths.Add(MathF.Max(0, widthPixels) / 2);
        colors.Add(color);
    }

    public void Draw(MeshBuilder batch, bool closed)
    {
        if (closed && points.Count > 2 && Vector2.DistanceSquared(points[0], points[^1]) < 1e-6f)
        {
            points.RemoveAt(points.Count - 1);
            halfWidths.RemoveAt(halfWidths.Count - 1);
            colors.RemoveAt(colors.Count - 1);
        }
        var n = points.Count;
        if (n < 2) return;
        closed &= n > 2;

        Span<Vector2> miters = n <= 512 ? stackalloc Vector2[n] : new Vector2[n];
        for (var i = 0; i < n; i++) miters[i] = Miter(i, closed);

        var segments = closed ? n : n - 1;
        for (var s = 0; s < segments; s++)
        {
            var i = s;
            var j = (s + 1) % n;
            Segment(batch, i, j, miters[i], miters[j]);
        }
    }

    /// <summary>Offset direction at a point, scaled so the line keeps its width through the join.</summary>
    private Vector2 Miter(int i, bool closed)
    {
        var n = points.Count;
        var hasPrev = closed || i > 0;
        var hasNext = closed || i < n - 1;
        var prevNormal = hasPrev ? Normal(points[(i - 1 + n) % n], points[i]) : Vector2.Zero;
        var nextNormal = hasNext ? Normal(points[i], points[(i + 1) % n]) : Vector2.Zero;
        if (!hasPrev) return nextNormal;
        if (!hasNext) return prevNormal;
        var sum = prevNormal + nextNormal;
        if (sum.LengthSquared() < 1e-8f) return nextNormal;
        var miter = Vector2.Normalize(sum);
        var cos = Vector2.Dot(miter, nextNormal);
        return miter * MathF.Min(1f / MathF.Max(cos, 1e-3f), MiterLimit);
    }

    private static Vector2 Normal(Vector2 a, Vector2 b)
    {
        var d = Vector2.Normalize(b - a);
        return new Vector2(-d.Y, d.X);
    }

    private void Segment(MeshBuilder batch, int i, int j, Vector2 mi, Vector2 mj)
    {
        var (coreI, colorI) = Core(i);
        var (coreJ, colorJ) = Core(j);
        var pi = points[i];
        var pj = points[j];
        var clearI = colorI.WithAlpha(0);
        var clearJ = colorJ.WithAlpha(0);

        var leftI = new Vertex(pi + mi * coreI, colorI);
        var rightI = new Vertex(pi - mi * coreI, colorI);
        var leftJ = new Vertex(pj + mj * coreJ, colorJ);
        var rightJ = new Vertex(pj - mj * coreJ, colorJ);
        if (coreI > 0 || coreJ > 0) batch.Quad(leftI, leftJ, rightJ, rightI);

        var outerLeftI = new Vertex(pi + mi * (coreI + Fringe), clearI);
        var outerLeftJ = new Vertex(pj + mj * (coreJ + Fringe), clearJ);
        var outerRightI = new Vertex(pi - mi * (coreI + Fringe), clearI);
        var outerRightJ = new Vertex(pj - mj * (coreJ + Fringe), clearJ);
        batch.Quad(leftI, outerLeftI, outerLeftJ, leftJ);
        batch.Quad(rightI, rightJ, outerRightJ, outerRightI);
    }

    /// <summary>Half-width of the solid part and its colour; sub-pixel lines trade width for opacity.</summary>
    private (float Half, Rgba Color) Core(int i)
    {
        var half = halfWidths[i];
        var color = colors[i];
        var core = half - Fringe / 2;
        return core >= 0 ? (core, color) : (0, color.ScaleAlpha(half * 2 / Fringe));
    }
}
