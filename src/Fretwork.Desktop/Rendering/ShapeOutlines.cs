using System.Numerics;

namespace Fretwork.Desktop.Rendering;

/// <summary>Corner points of the shapes, in local units centred on the node, counter-clockwise.</summary>
public static class ShapeOutlines
{
    public static List<Vector2> Rectangle(Vector2 size)
    {
        var h = size / 2;
        return new() { new(-h.X, -h.Y), new(h.X, -h.Y), new(h.X, h.Y), new(-h.X, h.Y) };
    }

    /// <summary>
    /// Rounded corners get more points the bigger they are on screen. Where a side has no straight part (a
    /// pill's ends, a circle) two corners meet in one point, which is listed once: a repeated point has no
    /// edge direction for the smoothing fringe to follow.
    /// </summary>
    public static List<Vector2> RoundedRectangle(Vector2 size, float radius, float pixelsPerUnit)
    {
        var h = Vector2.Abs(size) / 2;
        radius = Math.Clamp(radius, 0, MathF.Min(h.X, h.Y));
        if (radius * pixelsPerUnit < 0.5f) return Rectangle(size);
        var steps = Math.Clamp((int)MathF.Ceiling(radius * pixelsPerUnit / 2), 3, 24);
        var points = new List<Vector2>(4 * (steps + 1));
        var corners = new[] { new Vector2(h.X - radius, -h.Y + radius), new Vector2(h.X - radius, h.Y - radius),
                              new Vector2(-h.X + radius, h.Y - radius), new Vector2(-h.X + radius, -h.Y + radius) };
        for (var c = 0; c < 4; c++)
        {
            var start = -MathF.PI / 2 + c * MathF.PI / 2;
            for (var s = 0; s <= steps; s++)
            {
                var a = start + s * (MathF.PI / 2) / steps;
                var p = corners[c] + radius * new Vector2(MathF.Cos(a), MathF.Sin(a));
                if (points.Count == 0 || !SamePoint(points[^1], p, radius)) points.Add(p);
            }
        }
        if (points.Count > 1 && SamePoint(points[0], points[^1], radius)) points.RemoveAt(points.Count - 1);
        return points;
    }

    private static bool SamePoint(Vector2 a, Vector2 b, float scale) => Vector2.DistanceSquared(a, b) <= 1e-8f * scale * scale;

    public static List<Vector2> Ellipse(Vector2 size, float pixelsPerUnit)
    {
        var h = Vector2.Abs(size) / 2;
        var perimeterPixels = MathF.Tau * MathF.Sqrt((h.X * h.X + h.Y * h.Y) / 2) * pixelsPerUnit;
        var steps = Math.Clamp((int)(perimeterPixels / 3), 12, 160);
        var points = new List<Vector2>(steps);
        for (var s = 0; s < steps; s++)
        {
            var a = s * MathF.Tau / steps;
            points.Add(new Vector2(h.X * MathF.Cos(a), h.Y * MathF.Sin(a)));
        }
        return points;
    }
}
