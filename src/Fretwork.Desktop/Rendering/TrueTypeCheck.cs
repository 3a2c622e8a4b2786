/*
 * Walks a TrueType file the way a font loader would and turns the first bad read or excessive size
 * into a short message. Problem runs a Walker over the bytes: it finds the tables, reads the
 * header values later steps depend on, picks a character map, then follows each code point to its
 * glyph, metrics and outline. Failures are thrown as DamagedFont from any depth and caught in
 * Problem. The table offsets are fields shared by the steps, so Check must run them in order.
 */
using System.Buffers.Binary;

namespace Fretwork.Desktop.Rendering;

/// <summary>
/// Checks a TrueType file before the native font loader sees it. The native loader trusts every offset
/// in the file, so this walks exactly what it reads when rasterising the given code points — the table
/// directory, the chosen character map, the horizontal metrics, the glyph locations and every glyph outline
/// it will decode, components included — and refuses the file when any of those reads would leave the file,
/// a component refers back to itself, or a glyph would rasterise to an absurd size.
/// </summary>
public static class TrueTypeCheck
{
    public const int MaxFileBytes = 32 * 1024 * 1024;
    private const int MaxTables = 256;
    /// <summary>
    /// Counts levels below the requested glyph. It also ends cycles, since a glyph that contains
    /// itself keeps descending until it reaches this depth.
    /// </summary>
    private const int MaxComponentDepth = 8;
    /// <summary>
    /// Bounds the total a single glyph expands to, because nested components can multiply quickly
    /// even when the depth is small.
    /// </summary>
    private const long MaxDecodedOutlines = 4096;

    /// <summary>Null when the font is safe to hand over; otherwise what is wrong with it, in a few words.</summary>
    public static string Problem(ReadOnlySpan<byte> file, IReadOnlyCollection<int> codepoints, int largestPixelHeight)
    {
        try
        {
            new Walker(file, largestPixelHeight).Check(codepoints);
            return null;
        }
        catch (DamagedFont e)
        {
            // Only DamagedFont becomes a message; other exceptions pass through to the caller.
            return e.Message;
        }
    }

    private sealed class DamagedFont(string problem) : Exception(problem);

    private ref struct Walker
    {
        private readonly ReadOnlySpan<byte> data;
        private readonly int pixelHeight;
        /// <summary>
        /// Offsets from the start of the file. Zero means "not found yet", which cannot clash with
        /// a real table because Need rejects offset zero.
        /// </summary>
        private long cmap, head, hhea, hmtx, loca, glyf, maxp;
        private long glyfEnd, indexMap;
        private int numGlyphs, longMetrics, locFormat;
        /// <summary>
        /// Pixels per font unit at the largest requested height.
        /// </summary>
        private double scale;
        /// <summary>
        /// Outline counts by glyph index, filled in once a glyph and its components have been
        /// checked.
        /// </summary>
        private Dictionary<int, long> decoded;

        public Walker(ReadOnlySpan<byte> file, int largestPixelHeight)
        {
            data = file;
            pixelHeight = largestPixelHeight;
            decoded = new Dictionary<int, long>();
        }

        /// <summary>
        /// The tables must be located before the headers are read, and glyph lookups need both the
        /// glyph count and the chosen map.
        /// </summary>
        public void Check(IReadOnlyCollection<int> codepoints)
        {
            if (data.Length > MaxFileBytes) throw new DamagedFont($"{data.Length} bytes is too large for a font");
            if (data.Length < 12) throw new DamagedFont("too short for a font");
            var version = U32(0);
            if (version != 0x00010000 && version != 0x74727565) throw new DamagedFont("not a TrueType font");
            ReadTables();
            ReadHeaders();
            indexMap = ChooseCharacterMap();

            double area = 0;
            var checkedGlyphs = new HashSet<int>();
            foreach (var codepoint in codepoints)
            {
                var glyph = GlyphIndex(codepoint);
                HorizontalMetrics(glyph);
                // Code points often share a glyph, for instance glyph 0 when they are unmapped, so
                // its area and outline are counted once.
                if (!checkedGlyphs.Add(glyph)) continue;
                area += BitmapArea(glyph);
                Outline(glyph, 0);
            }
            // The limit is 64 Mi pixels, summed over the distinct glyphs.
            if (area > 64.0 * 1024 * 1024) throw new DamagedFont("its glyphs would fill an absurdly large atlas");
        }

        private void ReadTables()
        {
            int count = U16(4);
            if (count > MaxTables) throw new DamagedFont($"{count} tables");
            for (var i = 0; i < count; i++)
            {
                // Directory records are 16 bytes and follow a 12-byte header, so record 2 starts
                // at byte 44.
                long record = 12 + 16L * i;
                var tag = U32(record);
                // Held as long so that the sum below cannot wrap: 0xFFFFFFF0 + 0x20 would come to
                // 0x10 in 32 bits and pass the test.
                long offset = U32(record + 8), length = U32(record + 12);
                if (offset + length > data.Length) throw new DamagedFont($"table '{TagText(tag)}' runs past the end of the file");
                // The loader takes the first table of each tag.
                switch (TagText(tag))
                {
                    case "cmap" when cmap == 0: cmap = Need(offset, 4, "cmap"); break;
                    case "head" when head == 0: head = Need(offset, 54, "head", length); break;
                    case "hhea" when hhea == 0: hhea = Need(offset, 36, "hhea", length); break;
                    case "hmtx" when hmtx == 0: hmtx = Need(offset, 0, "hmtx"); break;
                    case "loca" when loca == 0: loca = Need(offset, 0, "loca"); break;
                    // The end of the glyph table is kept as well, since outlines are bounded by it
                    // and not just by the file.
                    case "glyf" when glyf == 0: glyf = Need(offset, 0, "glyf"); glyfEnd = offset + length; break;
                    case "maxp" when maxp == 0: maxp = Need(offset, 6, "maxp", length); break;
                }
            }
            foreach (var (name, at) in new[] { ("cmap", cmap), ("head", head), ("hhea", hhea), ("hmtx", hmtx), ("loca", loca), ("glyf", glyf), ("maxp", maxp) })
                if (at == 0) throw new DamagedFont($"no '{name}' table");
        }

        /// <summary>
        /// Returns the offset once the minimum bytes fit both the declared length and the file.
        /// Callers that omit the length leave the file as the only bound.
        /// </summary>
        private long Need(long offset, int minimum, string name, long length = long.MaxValue)
        {
            if (offset == 0 || length < minimum || offset + minimum > data.Length) throw new DamagedFont($"table '{name}' is too short");
            return offset;
        }

        private void ReadHeaders()
        {
            if (U32(head + 12) != 0x5F0F3CF5) throw new DamagedFont("the 'head' table has no magic number");
            locFormat = U16(head + 50);
            if (locFormat > 1) throw new DamagedFont($"glyph location format {locFormat}");
            numGlyphs = U16(maxp + 4);
            if (numGlyphs == 0) throw new DamagedFont("no glyphs");
            // At least one record is required because HorizontalMetrics falls back to record
            // longMetrics - 1.
            longMetrics = U16(hhea + 34);
            if (longMetrics == 0) throw new DamagedFont("no horizontal metrics");
            // An ascent of 800 and a descent of -200 give 1000 units, so 50 pixels means a scale
            // of 0.05. A height of zero would divide by zero below.
            var height = S16(hhea + 4) - S16(hhea + 6);
            if (height <= 0) throw new DamagedFont("ascent not above descent");
            scale = (double)pixelHeight / height;
            // Every location entry is read by some glyph lookup; all must be inside the file.
            U16(loca + (numGlyphs + 1L) * (locFormat == 0 ? 2 : 4) - 2);
        }

        /// <summary>The map the loader picks: the last Unicode or Windows-Unicode encoding record.</summary>
        private long ChooseCharacterMap()
        {
            int records = U16(cmap + 2);
            long chosen = 0;
            for (var i = 0; i < records; i++)
            {
                long record = cmap + 4 + 8L * i;
                int platform = U16(record), encoding = U16(record + 2);
                // No break here: a later match replaces an earlier one.
                if (platform == 0 || (platform == 3 && encoding is 1 or 10)) chosen = cmap + U32(record + 4);
            }
            if (chosen == 0) throw new DamagedFont("no Unicode character map");
            // The value is dropped; the read only proves that the format word lies inside the
            // file.
            U16(chosen);
            return chosen;
        }

        /// <summary>Mirrors the loader's lookup, read for read.</summary>
        private int GlyphIndex(int unicode)
        {
            // A code point the map does not cover yields glyph 0, which Check then examines like
            // any other glyph.
            int format = U16(indexMap);
            switch (format)
            {
                case 0:
                {
                    // The length includes a 6-byte header, so 262 bytes cover codes 0 to 255.
                    int bytes = U16(indexMap + 2);
                    return unicode < bytes - 6 ? U8(indexMap + 6 + unicode) : 0;
                }
                case 6:
                {
                    // A dense range: with first 32 and count 95, code 65 reads entry 33.
                    int first = U16(indexMap + 6), count = U16(indexMap + 8);
                    return unicode >= first && unicode < first + count ? CheckGlyph(U16(indexMap + 10 + (unicode - first) * 2L)) : 0;
                }
                case 4:
                {
                    // This format stores 16-bit codes, so larger ones cannot be in it.
                    if (unicode > 0xFFFF) return 0;
                    // The file stores these sizes in bytes of 16-bit entries; halving gives entry
                    // counts.
                    long segCount = U16(indexMap + 6) >> 1;
                    int searchRange = U16(indexMap + 8) >> 1;
                    int entrySelector = U16(indexMap + 10);
                    long rangeShift = U16(indexMap + 12) >> 1;
                    long endCount = indexMap + 14, search = endCount;
                    if (unicode >= U16(search + rangeShift * 2)) search += rangeShift * 2;
                    // The search starts one entry early and steps forward again after the loop,
                    // landing on the first segment whose end is not below the code. With ends 100,
                    // 200, 300, 65535, searchRange 4, entrySelector 2 and rangeShift 0, code 150
                    // stays put at step 2, moves to entry 0 at step 1, and finishes on entry 1.
                    // The step sizes come from the file, so each probe goes through a checked
                    // read.
                    search -= 2;
                    while (entrySelector > 0)
                    {
                        searchRange >>= 1;
                        if (unicode > U16(search + searchRange * 2L)) search += searchRange * 2L;
                        entrySelector--;
                    }
                    search += 2;
                    long item = (search - endCount) >> 1;
                    // The extra 2 skips the padding word between the end codes and the start
                    // codes.
                    int start = U16(indexMap + 14 + segCount * 2 + 2 + 2 * item);
                    int last = U16(endCount + 2 * item);
                    // The code falls in a gap between segments.
                    if (unicode < start || unicode > last) return 0;
                    long offsetAt = indexMap + 14 + segCount * 6 + 2 + 2 * item;
                    int offset = U16(offsetAt);
                    // With no offset the glyph is code plus delta modulo 65536, hence the ushort
                    // cast: 65 with a delta of -29 gives glyph 36.
                    if (offset == 0) return CheckGlyph((ushort)(unicode + S16(indexMap + 14 + segCount * 4 + 2 + 2 * item)));
                    // The offset is relative to the position of the offset word itself, not to the
                    // start of the map.
                    return CheckGlyph(U16(offsetAt + offset + (unicode - start) * 2L));
                }
                case 12:
                case 13:
                {
                    long groups = U32(indexMap + 12);
                    // Checked up front so that each 12-byte group the binary search may visit is
                    // inside the file.
                    if (indexMap + 16 + groups * 12 > data.Length) throw new DamagedFont("character map groups run past the end of the file");
                    long low = 0, high = groups;
                    while (low < high)
                    {
                        long mid = low + ((high - low) >> 1);
                        long startChar = U32(indexMap + 16 + mid * 12), endChar = U32(indexMap + 16 + mid * 12 + 4);
                        if (unicode < startChar) high = mid;
                        else if (unicode > endChar) low = mid + 1;
                        else
                        {
                            long startGlyph = U32(indexMap + 16 + mid * 12 + 8);
                            // Format 12 numbers glyphs consecutively within a group, while 13
                            // gives the whole group one glyph. For a group 65 to 90 starting at
                            // glyph 36, code 67 gives 38 in format 12 and 36 in format 13.
                            var glyph = format == 12 ? startGlyph + unicode - startChar : startGlyph;
                            return glyph > int.MaxValue ? throw new DamagedFont("character map points past the glyphs") : CheckGlyph((int)glyph);
                        }
                    }
                    return 0;
                }
                default:
                    return 0;
            }
        }

        /// <summary>
        /// An index at or above the glyph count would reach past the location entries that
        /// ReadHeaders verified.
        /// </summary>
        private int CheckGlyph(int glyph) =>
            glyph < numGlyphs ? glyph : throw new DamagedFont($"character map points to glyph {glyph} of {numGlyphs}");

        /// <summary>
        /// Computes nothing: the reads are made for their bounds checks alone.
        /// </summary>
        private void HorizontalMetrics(int glyph)
        {
            if (glyph < longMetrics) U16(hmtx + 4L * glyph + 2);
            else
            {
                U16(hmtx + 4L * (longMetrics - 1) + 2);
                // Glyphs beyond the long records share the last advance and have only a 2-byte
                // bearing. With 3 long records, glyph 5 reads at 12 + 4 = 16 bytes into the table.
                S16(hmtx + 4L * longMetrics + 2L * (glyph - longMetrics));
            }
        }

        /// <summary>Where a glyph's outline starts, or -1 for an empty glyph.</summary>
        private long GlyphOffset(int glyph)
        {
            long g1, g2;
            if (locFormat == 0)
            {
                // The short format stores offsets halved, so they are doubled here.
                g1 = glyf + U16(loca + glyph * 2L) * 2L;
                g2 = glyf + U16(loca + glyph * 2L + 2) * 2L;
            }
            else
            {
                g1 = glyf + U32(loca + glyph * 4L);
                g2 = glyf + U32(loca + glyph * 4L + 4);
            }
            // A glyph's size is the distance to the next entry; equal entries mean it has no
            // outline, as for a space.
            if (g1 == g2) return -1;
            if (g1 + 10 > glyfEnd) throw new DamagedFont($"glyph {glyph} starts past the glyph table");
            return g1;
        }

        /// <summary>
        /// Estimates the pixels a glyph takes from the bounding box in its header. An inverted box
        /// counts as zero, and each side gets 2 pixels of margin, so 10 by 14 counts as 12 * 16 =
        /// 192.
        /// </summary>
        private double BitmapArea(int glyph)
        {
            var g = GlyphOffset(glyph);
            if (g < 0) return 0;
            double width = (S16(g + 6) - S16(g + 2)) * scale, height = (S16(g + 8) - S16(g + 4)) * scale;
            if (width < 0 || height < 0) return 0;
            if (width > 8.0 * pixelHeight || height > 8.0 * pixelHeight) throw new DamagedFont($"glyph {glyph} is {width:0}x{height:0} pixels at {pixelHeight} pixels a line");
            return (width + 2) * (height + 2);
        }

        /// <summary>Checks an outline and returns how many outlines the loader decodes for it (components repeat).</summary>
        private long Outline(int glyph, int depth)
        {
            if (decoded.TryGetValue(glyph, out var known)) return known;
            var g = GlyphOffset(glyph);
            // The glyph counts itself, so one built from two simple components comes to 3.
            long count = 1;
            if (g >= 0)
            {
                int contours = S16(g);
                if (contours > 0) SimpleOutline(g, contours, glyph);
                else if (contours < 0) count += Components(g, depth, glyph);
            }
            if (count > MaxDecodedOutlines) throw new DamagedFont($"glyph {glyph} expands into {count} component outlines");
            // Stored only after the components return, so a cycle finds no entry here and runs
            // into the depth limit instead.
            decoded[glyph] = count;
            return count;
        }

        private void SimpleOutline(long g, int contours, int glyph)
        {
            long ends = g + 10;
            var previous = -1;
            for (var j = 0; j < contours; j++)
            {
                int end = U16(ends + j * 2L);
                // Ends must strictly increase because the last one sets the number of points.
                if (end <= previous) throw new DamagedFont($"glyph {glyph} has contours out of order");
                previous = end;
            }
            int instructions = U16(ends + contours * 2L);
            // Skips the instruction length word and the instructions to reach the flags.
            long p = ends + contours * 2L + 2 + instructions;
            var points = previous + 1;
            var flags = new byte[points];
            for (int i = 0, repeat = 0; i < points; i++)
            {
                if (repeat == 0)
                {
                    flags[i] = U8(p++);
                    // Bit 8 means the next byte holds a repeat count: flag 9 followed by 3 covers
                    // four points.
                    if ((flags[i] & 8) != 0) repeat = U8(p++);
                }
                else
                {
                    flags[i] = flags[i - 1];
                    repeat--;
                }
            }
            long xBytes = 0, yBytes = 0;
            foreach (var f in flags)
            {
                // A coordinate takes one byte if its short bit is set, none if it repeats the
                // previous value, otherwise two. Flag 35 (1 + 2 + 32) needs one byte for x and
                // none for y.
                xBytes += (f & 2) != 0 ? 1 : (f & 16) != 0 ? 0 : 2;
                yBytes += (f & 4) != 0 ? 1 : (f & 32) != 0 ? 0 : 2;
            }
            if (p + xBytes + yBytes > glyfEnd) throw new DamagedFont($"glyph {glyph} runs past the glyph table");
        }

        /// <summary>
        /// Walks the component records, which vary in length with their flags, and sums the
        /// outlines beneath them.
        /// </summary>
        private long Components(long g, int depth, int glyph)
        {
            long count = 0;
            if (depth >= MaxComponentDepth) throw new DamagedFont($"glyph {glyph} nests components too deeply (or refers back to itself)");
            long p = g + 10;
            while (true)
            {
                int flags = U16(p);
                int component = U16(p + 2);
                p += 4;
                if ((flags & 2) == 0) throw new DamagedFont($"glyph {glyph} places a component by point numbers");
                p += (flags & 1) != 0 ? 4 : 2;
                // An optional transform follows the offsets: one scale, two scales or a 2x2
                // matrix. Flags 1 + 2 + 8 make a record of 4 + 4 + 2 = 10 bytes.
                p += (flags & 8) != 0 ? 2 : (flags & 64) != 0 ? 4 : (flags & 128) != 0 ? 8 : 0;
                // Reading the final byte proves that the whole record is inside the file.
                U8(p - 1);
                if (component >= numGlyphs) throw new DamagedFont($"glyph {glyph} uses missing glyph {component}");
                count += Outline(component, depth + 1);
                // Stops early once over the limit; Outline then rejects the glyph.
                if ((flags & 32) == 0 || count > MaxDecodedOutlines) return count;
            }
        }

        /// <summary>
        /// The readers take long offsets, so sums built from 32-bit file values do not wrap before
        /// they are compared with the file length.
        /// </summary>
        private byte U8(long at) => at >= 0 && at < data.Length ? data[(int)at] : throw OutOfFile();

        private ushort U16(long at) => at >= 0 && at + 2 <= data.Length ? BinaryPrimitives.ReadUInt16BigEndian(data.Slice((int)at)) : throw OutOfFile();

        private short S16(long at) => (short)U16(at);

        private uint U32(long at) => at >= 0 && at + 4 <= data.Length ? BinaryPrimitives.ReadUInt32BigEndian(data.Slice((int)at)) : throw OutOfFile();

        private static DamagedFont OutOfFile() => new("an offset points past the end of the file");

        private static string TagText(uint tag) =>
            new(new[] { (char)(tag >> 24), (char)((tag >> 16) & 0xFF), (char)((tag >> 8) & 0xFF), (char)(tag & 0xFF) });
    }
}
