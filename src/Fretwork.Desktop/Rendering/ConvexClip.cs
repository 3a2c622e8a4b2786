using System.Numerics;
using Fretwork.Engine;

namespace Fretwork.Desktop.Rendering;

/// <summary>
/// Convex polygons in a node's local space (y up) cut for partial fills: horizontal and vertical fills
/// are one half-plane cut, a radial fill is the polygon cut into wedges of at most a quarter turn,
/// each of which stays convex.
/// </summary>
public static class ConvexClip
{
    /// <summary>Keeps the part where dot(normal, p) ≥ offset (Sutherland–Hodgman against one plane).</summary>
    public static List<Vector2> KeepSide(IReadOnlyList<Vector2> polygon, Vector2 normal, float offset)
    {
        var result = new List<Vector2>(polygon.Count + 2);
        for (var i = 0; i < polygon.Count; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Count];
            var da = Vector2.Dot(normal, a) - offset;
            var db = Vector2.Dot(normal, b) - offset;
            if (da >= 0) result.Add(a);
            if ((da >= 0) != (db >= 0)) result.Add(Vector2.Lerp(a, b, da / (da - db)));
        }
        return result;
    }

    /// <summary>The convex pieces that show for a fill of <paramref name="amount"/> (0–1) over a box.</summary>
    public static List<List<Vector2>> Fill(List<Vector2> polygon, FillMethod method, float amount, bool fromEnd, Vector2 min, Vector2 max)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (method == FillMethod.None || amount >= 1f) return new() { polygon };
        if (amount <= 0f) return new();
        var size = max - min;
        switch (method)
        {
            case FillMethod.Horizontal:
                return new() { fromEnd
                    ? KeepSide(polygon, new Vector2(1, 0), max.X - size.X * amount)
                    : KeepSide(polygon, new Vector2(-1, 0), -(min.X + size.X * amount)) };
            case FillMethod.Vertical:
                return new() { fromEnd
                    ? KeepSide(polygon, new Vector2(0, 1), max.Y - size.Y * amount)
                    : KeepSide(polygon, new Vector2(0, -1), -(min.Y + size.Y * amount)) };
            default:
                return Radial(polygon, (min + max) / 2, amount, fromEnd);
        }
    }

    /// <summary>Clockwise from the top (counter-clockwise when <paramref name="counterClockwise"/>).</summary>
    private static List<List<Vector2>> Radial(List<Vector2> polygon, Vector2 centre, float amount, bool counterClockwise)
    {
        var pieces = new List<List<Vector2>>();
        var total = amount * MathF.Tau;
        for (var start = 0f; start < total - 1e-6f; start += MathF.PI / 2)
        {
            var end = MathF.Min(start + MathF.PI / 2, total);
            var from = Direction(start, counterClockwise);
            var to = Direction(end, counterClockwise);
            // Inside the wedge: clockwise of "from" and counter-clockwise of "to" (mirrored for the other way).
            var sign = counterClockwise ? -1f : 1f;
            var piece = KeepSide(polygon, sign * Perp(from), Vector2.Dot(sign * Perp(from), centre));
            piece = KeepSide(piece, -sign * Perp(to), Vector2.Dot(-sign * Perp(to), centre));
            if (piece.Count >= 3) pieces.Add(piece);
        }
        return pieces;
    }

    private static Vector2 Direction(float clockwiseFromTop, bool counterClockwise) =>
        new((counterClockwise ? -1 : 1) * MathF.Sin(clockwiseFromTop), MathF.Cos(clockwiseFromTop));

    /// <summary>Right-hand normal: points clockwise of the direction.</summary>
    private static Vector2 Perp(Vector2 d) => new(d.Y, -d.X);
}
