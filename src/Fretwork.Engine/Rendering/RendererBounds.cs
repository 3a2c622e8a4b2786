/*
 * Computes an axis-aligned world rectangle for a renderer, or for a node through its renderers.
 * The node overload tries each enabled renderer in turn and hands it to the renderer overload,
 * which picks a formula by concrete type. Sprites, shapes and text build a local rectangle that
 * Transformed carries into world space, while lines are measured from points already in world
 * space. Nothing is kept between calls, and a false result leaves the rectangle at its default.
 */
using System.Numerics;

namespace Fretwork.Engine;

/// <summary>
/// World-space bounds of what a renderer draws (axis-aligned). Text is estimated from its font size
/// (0.55 of the size per character, one size per line), since glyph metrics belong to the window host.
/// </summary>
public static class RendererBounds
{
    public const float TextCharacterWidth = 0.55f;

    public static bool TryGet(Renderer renderer, out WorldRect bounds)
    {
        bounds = default;
        if (renderer == null) return false;
        switch (renderer)
        {
            case SpriteRenderer s:
                var size = s.DrawSize;
                var pivot = s.Sprite?.Pivot ?? new Vector2(0.5f, 0.5f);
                // The pivot is a fraction of the size, so (0.5, 0.5) on a 2 × 1 sprite puts the
                // local minimum corner at (-1, -0.5).
                bounds = Transformed(s.Transform, -size * pivot, size);
                return true;
            case ShapeRenderer sh:
                bounds = Transformed(sh.Transform, -sh.Size / 2f, sh.Size);
                return true;
            case TextRenderer t:
                // Split yields at least one element even for empty text, so Max below has input
                // and the height is at least one line.
                var lines = (t.Text ?? "").Split('\n');
                // The longest line sets the width: "Hello\nHi" at size 0.5 gives 5 × 0.5 × 0.55 =
                // 1.375.
                var w = lines.Max(l => l.Length) * t.FontSize * TextCharacterWidth;
                if (t.WrapWidth > 0) w = Math.Min(w, t.WrapWidth);
                var h = lines.Length * t.FontSize;
                var x = t.Alignment switch { TextAlignment.Left => 0f, TextAlignment.Right => -w, _ => -w / 2f };
                var y = -h * (1f - t.VerticalPivot);
                bounds = Transformed(t.Transform, new Vector2(x, y), new Vector2(w, h));
                return true;
            // A line without points falls through to the default case, which keeps Min and Max off
            // an empty array.
            case LineRenderer line when line.PositionCount > 0:
                var pts = Enumerable.Range(0, line.PositionCount).Select(line.WorldPoint).ToArray();
                // Half of the wider end pads every side, since the points mark only the centre of
                // the stroke.
                var half = Math.Max(line.StartWidth, line.EndWidth) / 2f;
                var minX = pts.Min(p => p.X) - half; var minY = pts.Min(p => p.Y) - half;
                bounds = new WorldRect(minX, minY, pts.Max(p => p.X) + half - minX, pts.Max(p => p.Y) + half - minY);
                return true;
            default:
                return false;
        }
    }

    /// <summary>Bounds of the node's first enabled renderer that has any.</summary>
    public static bool TryGet(Node node, out WorldRect bounds)
    {
        bounds = default;
        if (node == null) return false;
        foreach (var r in node.GetComponents<Renderer>())
            if (r.Enabled && TryGet(r, out bounds)) return true;
        return false;
    }

    private static WorldRect Transformed(Transform t, Vector2 min, Vector2 size)
    {
        // All four corners are needed because rotation can make any of them the extreme: a 2 × 1
        // rectangle turned 90° becomes 1 × 2.
        var a = t.TransformPoint(min);
        var b = t.TransformPoint(min + size);
        var c = t.TransformPoint(new Vector2(min.X, min.Y + size.Y));
        var d = t.TransformPoint(new Vector2(min.X + size.X, min.Y));
        var minX = Math.Min(Math.Min(a.X, b.X), Math.Min(c.X, d.X));
        var minY = Math.Min(Math.Min(a.Y, b.Y), Math.Min(c.Y, d.Y));
        var maxX = Math.Max(Math.Max(a.X, b.X), Math.Max(c.X, d.X));
        var maxY = Math.Max(Math.Max(a.Y, b.Y), Math.Max(c.Y, d.Y));
        return new WorldRect(minX, minY, maxX - minX, maxY - minY);
    }
}
