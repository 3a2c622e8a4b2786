using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using Fretwork.Engine;

namespace Fretwork.Game.Tests.Localization;

/// <summary>
/// How wide a text is drawn, from the packaged fonts' own advance widths (the window draws a glyph's
/// advance per character, a line box of the font's ascent to descent per font size, no kerning), so
/// fit checks measure what a player sees rather than an estimate.
/// </summary>
public static class TextExtent
{
    private static readonly Lazy<Face> Regular = new(() => Face.Read("DejaVuSans.ttf"));
    private static readonly Lazy<Face> Bold = new(() => Face.Read("DejaVuSans-Bold.ttf"));

    /// <summary>Width of one line in line-box heights.</summary>
    public static float LineWidth(string line, bool bold) => (bold ? Bold : Regular).Value.Width(line);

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

    private static List<string> Lines(string text, float wrap, bool bold)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (wrap <= 0) { lines.Add(paragraph); continue; }
            var current = "";
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = current.Length == 0 ? word : current + " " + word;
                if (current.Length > 0 && LineWidth(candidate, bold) > wrap) { lines.Add(current); current = word; }
                else current = candidate;
            }
            lines.Add(current);
        }
        return lines;
    }

    /// <summary>The character map (format 4) and horizontal metrics of a TrueType file.</summary>
    private sealed class Face
    {
        private readonly Dictionary<int, int> advances = new();
        private int fallback;
        private float lineBox;

        public static Face Read(string file)
        {
            var path = Path.Combine(AppContext.BaseDirectory, "resources", "Fonts", file);
            var data = File.ReadAllBytes(path);
            ushort U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at));
            short S16(int at) => (short)U16(at);
            int Table(string tag)
            {
                for (var i = 0; i < U16(4); i++)
                    if (Encoding.ASCII.GetString(data, 12 + 16 * i, 4) == tag) return (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(12 + 16 * i + 8));
                throw new InvalidDataException(file + " has no " + tag);
            }
            int hhea = Table("hhea"), hmtx = Table("hmtx"), cmap = Table("cmap");
            int metrics = U16(hhea + 34);
            int Advance(int glyph) => U16(hmtx + 4 * Math.Min(glyph, metrics - 1));
            var face = new Face { lineBox = S16(hhea + 4) - S16(hhea + 6) };
            var map = 0;
            for (var i = 0; i < U16(cmap + 2); i++)
            {
                int platform = U16(cmap + 4 + 8 * i), encoding = U16(cmap + 6 + 8 * i);
                var at = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(cmap + 8 + 8 * i));
                if ((platform == 3 && encoding == 1 || platform == 0) && U16(at) == 4) map = at;
            }
            int segments = U16(map + 6) / 2;
            for (var s = 0; s < segments; s++)
            {
                int end = U16(map + 14 + 2 * s), start = U16(map + 16 + 2 * segments + 2 * s);
                int delta = S16(map + 16 + 4 * segments + 2 * s), rangeAt = map + 16 + 6 * segments + 2 * s, range = U16(rangeAt);
                for (var c = start; c <= end && c != 0xFFFF; c++)
                {
                    var glyph = range == 0 ? (c + delta) & 0xFFFF : U16(rangeAt + range + 2 * (c - start));
                    if (glyph != 0 && range != 0) glyph = (glyph + delta) & 0xFFFF;
                    face.advances[c] = Advance(glyph);
                }
            }
            face.fallback = face.advances.GetValueOrDefault('?');
            return face;
        }

        public float Width(string line)
        {
            var sum = 0;
            foreach (var rune in line.EnumerateRunes()) sum += advances.TryGetValue(rune.Value, out var a) ? a : fallback;
            return sum / lineBox;
        }
    }
}
