using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Text;

namespace Fretwork.Engine;

/// <summary>
/// Advance widths of a TrueType face, read from its character map (format 4) and horizontal metrics, so
/// a line's drawn width is known before it is drawn: the window draws each glyph's advance, without
/// kerning, and a font size is the height of one line box (the face's ascent to its descent).
/// </summary>
public sealed class FontMetrics
{
    private readonly Dictionary<int, int> advances = new();
    private int fallback;
    private float lineBox;

    private FontMetrics() { }

    /// <summary>Lets the store load faces' metrics from ".ttf" files.</summary>
    public static void Register(ResourceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.RegisterLoader(new[] { PackagedFonts.Extension }, (file, _) => Read(File.ReadAllBytes(file)));
    }

    private static readonly ConditionalWeakTable<ResourceStore, ResourceRequest<FontMetrics>[]> Faces = new();

    /// <summary>
    /// The bold or regular face of the store's resources, read once on a worker thread and kept for every
    /// text that measures itself (the store may forget its cache); null until read, and when unreadable
    /// (logged by the store). Call on the frame loop's thread.
    /// </summary>
    public static FontMetrics Shared(ResourceStore store, bool bold)
    {
        ArgumentNullException.ThrowIfNull(store);
        var faces = Faces.GetValue(store, _ => new ResourceRequest<FontMetrics>[2]);
        ref var request = ref faces[bold ? 1 : 0];
        if (request == null)
        {
            if (!store.HasLoader<FontMetrics>()) Register(store);
            request = store.LoadAsync<FontMetrics>(bold ? PackagedFonts.BoldPath : PackagedFonts.RegularPath);
        }
        return request.IsDone ? request.Asset : null;
    }

    /// <summary>Reads a face; a file without the tables, or with tables that run past its end, is refused.</summary>
    public static FontMetrics Read(byte[] data)
    {
        try
        {
            return Parse(data);
        }
        catch (ArgumentOutOfRangeException)
        {
            throw new InvalidDataException("the font's tables run past its end");
        }
    }

    /// <summary>Width of one line in line-box heights (multiply by the font size for world units).</summary>
    public float Width(string line)
    {
        var sum = 0;
        foreach (var rune in (line ?? "").EnumerateRunes()) sum += advances.TryGetValue(rune.Value, out var a) ? a : fallback;
        return sum / lineBox;
    }

    private static FontMetrics Parse(byte[] data)
    {
        ushort U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at));
        short S16(int at) => (short)U16(at);
        int Table(string tag)
        {
            for (var i = 0; i < U16(4); i++)
                if (Encoding.ASCII.GetString(data, 12 + 16 * i, 4) == tag) return (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(12 + 16 * i + 8));
            throw new InvalidDataException("the font has no " + tag + " table");
        }
        int hhea = Table("hhea"), hmtx = Table("hmtx"), cmap = Table("cmap");
        int metrics = U16(hhea + 34);
        if (metrics == 0) throw new InvalidDataException("the font has no horizontal metrics");
        int Advance(int glyph) => U16(hmtx + 4 * Math.Min(glyph, metrics - 1));
        var face = new FontMetrics { lineBox = S16(hhea + 4) - S16(hhea + 6) };
        if (face.lineBox <= 0) throw new InvalidDataException("the font's line box is empty");
        var map = -1;
        for (var i = 0; i < U16(cmap + 2); i++)
        {
            int platform = U16(cmap + 4 + 8 * i), encoding = U16(cmap + 6 + 8 * i);
            var at = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(cmap + 8 + 8 * i));
            if ((platform == 3 && encoding == 1 || platform == 0) && U16(at) == 4) map = at;
        }
        if (map < 0) throw new InvalidDataException("the font has no Unicode character map");
        int segments = U16(map + 6) / 2, next = 0;
        for (var s = 0; s < segments; s++)
        {
            int end = U16(map + 14 + 2 * s), start = U16(map + 16 + 2 * segments + 2 * s);
            // Segments run in ascending order; one reaching back is skipped, so no code is mapped twice.
            if (start < next) continue;
            next = end + 1;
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
}
