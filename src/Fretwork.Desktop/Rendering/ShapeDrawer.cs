/*
 * Fills a shape, then strokes its border over the fill. Draw builds the corner path in local
 * units, cuts it to the fill amount and hands each convex piece to PolygonPainter with the screen
 * transform. The stroke follows a second, smaller path through the context's shared mesher,
 * whatever the fill amount.
 */
using System.Numerics;
using Fretwork.Engine;

namespace Fretwork.Desktop.Rendering;

/// <summary>Draws rectangles, rounded rectangles and ellipses with an optional vertical gradient, fill and outline.</summary>
public static class ShapeDrawer
{
    public static void Draw(DrawContext ctx, ShapeRenderer r, in CameraView view)
    {
        var size = r.Size;
        // Also keeps half.Y above zero, which ColorAt divides by.
        if (size.X == 0 || size.Y == 0) return;
        var toScreen = view.LocalToScreen(r.Transform);
        var pixelsPerUnit = DrawContext.PixelScale(toScreen);
        var half = Vector2.Abs(size) / 2;

        var top = r.Color;
        var bottom = r.BottomColor ?? r.Color;
        // Local Y points up: p.Y = half.Y gives 0 (top colour), p.Y = -half.Y gives 1 (bottom).
        Rgba ColorAt(Vector2 p) => Rgba.From(Color.Lerp(top, bottom, (half.Y - p.Y) / (2 * half.Y)));

        var outline = Outline(r.Kind, size, r.CornerRadius, pixelsPerUnit);
        // Only an uncut shape gets the fading fringe; partial fills keep hard edges.
        var whole = r.FillMethod == FillMethod.None || r.FillAmount >= 1f;
        ctx.Batch.Begin();
        foreach (var piece in ConvexClip.Fill(outline, r.FillMethod, r.FillAmount, r.FillFromEnd, -half, half))
            PolygonPainter.Fill(ctx.Batch, piece, toScreen, ColorAt, smoothEdges: whole);

        if (r.OutlineWidth > 0) DrawOutline(ctx, r, toScreen, pixelsPerUnit);
    }

    private static List<Vector2> Outline(ShapeKind kind, Vector2 size, float radius, float pixelsPerUnit) => kind switch
    {
        ShapeKind.RoundedRectangle => ShapeOutlines.RoundedRectangle(size, radius, pixelsPerUnit),
        ShapeKind.Ellipse => ShapeOutlines.Ellipse(size, pixelsPerUnit),
        _ => ShapeOutlines.Rectangle(size),
    };

    /// <summary>The outline lies inside the shape's edge, so outlined and plain shapes have the same extent.</summary>
    private static void DrawOutline(DrawContext ctx, ShapeRenderer r, Matrix3x2 toScreen, float pixelsPerUnit)
    {
        var w = MathF.Min(r.OutlineWidth, MathF.Min(MathF.Abs(r.Size.X), MathF.Abs(r.Size.Y)) / 2);
        // The path is the stroke's centre line, w/2 inside each edge: a 10 by 6 shape with w = 2
        // gives 8 by 4.
        var inner = Vector2.Abs(r.Size) - new Vector2(w, w);
        // A radius below zero is clamped to square corners in RoundedRectangle.
        var path = Outline(r.Kind, inner, r.CornerRadius - w / 2, pixelsPerUnit);
        var color = Rgba.From(r.OutlineColor);
        var mesher = ctx.Mesher;
        mesher.Clear();
        foreach (var p in path) mesher.Add(Vector2.Transform(p, toScreen), w * pixelsPerUnit, color);
        ctx.Batch.Begin();
        mesher.Draw(ctx.Batch, closed: true);
    }
}
