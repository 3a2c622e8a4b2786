using System.Numerics;
using Fretwork.Engine;

namespace Fretwork.Game.Tests.Localization;

/// <summary>
/// How wide a text is drawn, from the packaged fonts' own advance widths (the window draws a glyph's
/// advance per character, a line box of the font's ascent to descent per font size, no kerning), so
/// fit checks measure what a player sees rather than an estimate.
/// </summary>
public static class TextExtent
{
    private static readonly Lazy<FontMetrics> Regular = new(() => Read(PackagedFonts.RegularPath));
    private static readonly Lazy<FontMetrics> Bold = new(() => Read(PackagedFonts.BoldPath));

    private static FontMetrics Read(string path) => FontMetrics.Read(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "resources", path + PackagedFonts.Extension)));

    /// <summary>
    /// Line-box heights, in pixels, the window rasterises each face at; it draws a glyph's advance there
    /// in whole pixels (cut down), so a line drawn from a small atlas is a little narrower than measured.
    /// </summary>
    public static readonly int[] RasterSizes = { 24, 48, 96 };

    /// <summary>Width of one line in line-box heights: exact, or as drawn from the atlas of <paramref name="rasterSize"/> pixels.</summary>
    public static float LineWidth(string line, bool bold, int rasterSize = 0)
    {
        var face = (bold ? Bold : Regular).Value;
        if (rasterSize <= 0) return face.Width(line);
        var pixels = 0f;
        foreach (var rune in (line ?? "").EnumerateRunes()) pixels += MathF.Floor(face.Width(rune.ToString()) * rasterSize);
        return pixels / rasterSize;
    }

    /// <summary>How many lines the window draws the text in.</summary>
    public static int LineCount(TextRenderer t) => Lines(t).Count;

    /// <summary>The lines the window draws the text in, measured exactly or as drawn from one atlas size.</summary>
    public static List<string> Lines(TextRenderer t, int rasterSize = 0) =>
        Lines(t.Text ?? "", t.WrapWidth > 0 ? t.WrapWidth / t.FontSize : 0f, t.Bold, rasterSize);

    /// <summary>World bounds of what the renderer draws (wrapped lines as the window wraps them).</summary>
    public static WorldRect Of(TextRenderer t)
    {
        var lines = Lines(t.Text ?? "", t.WrapWidth > 0 ? t.WrapWidth / t.FontSize : 0f, t.Bold);
        var w = lines.Max(l => LineWidth(l, t.Bold)) * t.FontSize;
        var h = t.FontSize * (1 + (lines.Count - 1) * 1.2f);
        var x = t.Alignment switch { TextAlignment.Left => 0f, TextAlignment.Right => -w, _ => -w / 2f };
        var y = -h * (1f - t.VerticalPivot);
        var a = t.Transform.TransformPoint(new Vector2(x, y));
        var b = t.Transform.TransformPoint(new Vector2(x + w, y + h));
        return new WorldRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    private static List<string> Lines(string text, float wrap, bool bold, int rasterSize = 0)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (wrap <= 0) { lines.Add(paragraph); continue; }
            var current = "";
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = current.Length == 0 ? word : current + " " + word;
                if (current.Length > 0 && LineWidth(candidate, bold, rasterSize) > wrap) { lines.Add(current); current = word; }
                else current = candidate;
            }
            lines.Add(current);
        }
        return lines;
    }
}
