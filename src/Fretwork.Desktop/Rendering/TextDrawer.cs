/*
 * Lays text out in the pixels of a font atlas picked for the size the text has on screen, then
 * scales that layout back to world units in the final matrix. Line breaking, alignment and glyph
 * placement therefore share one unit, and only the wrap width has to be converted into it.
 */
using System.Numerics;
using System.Text;
using Fretwork.Engine;

namespace Fretwork.Desktop.Rendering;

/// <summary>
/// Draws a text renderer as textured glyph quads through the node's transform, so text scales and
/// rotates with its node. The font size is the height of one line box in world units.
/// </summary>
public static class TextDrawer
{
    /// <summary>Distance between baselines, in line-box heights.</summary>
    public const float LineSpacing = 1.2f;

    public static void Draw(DrawContext ctx, TextRenderer r, in CameraView view)
    {
        if (string.IsNullOrEmpty(r.Text) || r.FontSize <= 0) return;
        var localToScreen = view.LocalToScreen(r.Transform);
        var face = r.Bold ? ctx.Fonts.Bold : ctx.Fonts.Regular;
        var font = face.ForScreenHeight(r.FontSize * DrawContext.PixelScale(localToScreen));
        // With a font size of 2 and a line height of 40, one atlas pixel is 0.05 units, so a wrap
        // width of 10 becomes 200 atlas pixels.
        var unitsPerAtlasPixel = r.FontSize / font.LineHeight;
        var lines = TextLayout.Lines(r.Text, r.WrapWidth / unitsPerAtlasPixel, s => Measure(font, s));

        var advance = font.LineHeight * LineSpacing;
        // The last line adds only its own box, not the gap below it: three lines of height 40 take
        // 40 + 2 * 48 = 136, and a pivot of 0.5 puts the top at 68.
        var blockHeight = font.LineHeight + (lines.Count - 1) * advance;
        var top = r.VerticalPivot * blockHeight;
        var atlas = font.AtlasSize;
        var color = Rgba.From(r.Color);
        // The scale comes first because the points are in atlas pixels while localToScreen expects
        // world units.
        var toScreen = Matrix3x2.CreateScale(unitsPerAtlasPixel) * localToScreen;

        ctx.Batch.Begin(font);
        for (var k = 0; k < lines.Count; k++)
        {
            var line = lines[k];
            var pen = r.Alignment switch
            {
                TextAlignment.Center => -line.Width / 2,
                TextAlignment.Right => -line.Width,
                _ => 0f,
            };
            var lineTop = top - k * advance;
            foreach (var rune in line.Text.EnumerateRunes())
            {
                var g = font.Glyph(rune.Value);
                if (g.Source.Width > 0 && !Rune.IsWhiteSpace(rune))
                    Glyph(ctx.Batch, g, pen, lineTop, atlas, color, toScreen);
                // Whitespace draws no quad but still moves the pen.
                pen += g.Advance;
            }
        }
    }

    private static float Measure(AtlasFont font, string s)
    {
        // Sums the same advances that move the pen in Draw, so wrapping and alignment agree with
        // what is drawn.
        var width = 0f;
        foreach (var rune in s.EnumerateRunes()) width += font.Glyph(rune.Value).Advance;
        return width;
    }

    /// <summary>One glyph quad; atlas pixels run y-down from the line's top, local units run y-up.</summary>
    private static void Glyph(MeshBuilder batch, GlyphMetrics g, float pen, float lineTop, Vector2 atlas, Rgba color, Matrix3x2 toScreen)
    {
        var left = pen + g.Offset.X;
        var right = left + g.Source.Width;
        var upper = lineTop - g.Offset.Y;
        var lower = upper - g.Source.Height;
        var u0 = g.Source.X / atlas.X;
        var u1 = (g.Source.X + g.Source.Width) / atlas.X;
        var v0 = g.Source.Y / atlas.Y;
        var v1 = (g.Source.Y + g.Source.Height) / atlas.Y;
        Vertex V(float x, float y, float u, float v) => new(Vector2.Transform(new Vector2(x, y), toScreen), new Vector2(u, v), color);
        batch.Quad(V(left, upper, u0, v0), V(right, upper, u1, v0), V(right, lower, u1, v1), V(left, lower, u0, v1));
    }
}
