/*
 * Feeds sound and deliberately damaged font files to TrueTypeCheck.Problem, which returns null for
 * a usable font and otherwise a reason. The packaged fonts must pass and then rasterise. The
 * damaged ones are made in memory from the regular font, with Table finding the bytes to change
 * and Patch or SelfContainingGlyph changing them in a copy.
 */
using Fretwork.Engine;
using System.Buffers.Binary;
using Fretwork.Desktop.Rendering;

namespace Fretwork.EndToEnd.Tests;

/// <summary>The managed font check that stands between a font file and the native loader.</summary>
public class FontCheckTests
{
    /// <summary>
    /// 95 + 224 + 2 = 321 codepoints, and the rasteriser must return a glyph for each.
    /// </summary>
    private static readonly int[] Codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 224)).Concat(new[] { 0x266A, 0x20AC }).ToArray();

    private static byte[] Font(string file) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "resources", PackagedFonts.Folder, file));

    private static string Problem(byte[] font) => TrueTypeCheck.Problem(font, Codepoints, 96);

    [Theory]
    [InlineData(PackagedFonts.RegularFile)]
    [InlineData(PackagedFonts.BoldFile)]
    public void ThePackagedFontsPassAndRasterise(string file)
    {
        Assert.Null(Problem(Font(file)));
        Assert.Equal(Codepoints.Length, FontLibrary.RasteriseWithoutWindow(Font(file), 96, Codepoints));
    }

    /// <summary>
    /// Each entry holds a label, a function that builds the damaged copy and a piece of the
    /// expected reason. The random bytes use a fixed seed, so a failure can be repeated. In the
    /// ascent case "is var h" only names the table's position within the expression; the ascent at
    /// offset 4 is then written over the descent at offset 6.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Damage => new()
    {
        { "cut after the table directory", f => f[..400], "past the end of the file" },
        { "cut in half", f => f[..(f.Length / 2)], "past the end of the file" },
        { "cut a few bytes short", f => f[..^16], "past the end of the file" },
        { "random bytes", f => { var r = new byte[f.Length]; new Random(4).NextBytes(r); return r; }, "not a TrueType font" },
        { "ascent equal to descent", f => Patch(f, "hhea", 6, Table(f, "hhea") is var h ? BinaryPrimitives.ReadInt16BigEndian(f.AsSpan(h + 4)) : 0), "ascent" },
        { "more glyphs than locations", f => Patch(f, "maxp", 4, 0xFFFF), "past the end of the file" },
        { "a glyph that contains itself", SelfContainingGlyph, "refers back to itself" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void DamagedFontsAreRefusedWithAReason(string damage, Func<byte[], byte[]> make, string reason)
    {
        var problem = Problem(make(Font(PackagedFonts.RegularFile)));
        // Comparing with true makes a null problem, meaning an accepted font, fail as well.
        Assert.True(problem?.Contains(reason) == true, $"{damage}: {problem}");
    }

    /// <summary>Points the first component of every composite glyph (accented letters are such) back at its own glyph.</summary>
    private static byte[] SelfContainingGlyph(byte[] font)
    {
        var f = (byte[])font.Clone();
        int loca = Table(f, "loca"), glyf = Table(f, "glyf");
        var longOffsets = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(Table(f, "head") + 50)) == 1;
        int glyphs = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(Table(f, "maxp") + 4));
        // Short offsets are stored halved, hence the factor 2.
        long Start(int g) => glyf + (longOffsets ? BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(loca + 4 * g)) : 2L * BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(loca + 2 * g)));
        var changed = 0;
        for (var g = 0; g < glyphs; g++)
        {
            var at = (int)Start(g);
            // Equal starts mean an empty glyph, and a contour count of zero or more means a simple
            // one; only composites are negative.
            if (Start(g + 1) <= at || BinaryPrimitives.ReadInt16BigEndian(f.AsSpan(at)) >= 0) continue;
            // The glyph header takes 10 bytes and the component's flags 2, so its glyph index is
            // at 12.
            BinaryPrimitives.WriteUInt16BigEndian(f.AsSpan(at + 12), (ushort)g);
            changed++;
        }
        Assert.True(changed > 0, "the font has no composite glyph");
        return f;
    }

    /// <summary>
    /// Writes the low 16 bits of value, which keeps a negative number's two's complement form.
    /// </summary>
    private static byte[] Patch(byte[] font, string table, int offset, int value)
    {
        var f = (byte[])font.Clone();
        BinaryPrimitives.WriteUInt16BigEndian(f.AsSpan(Table(f, table) + offset), (ushort)value);
        return f;
    }

    /// <summary>
    /// Directory records start at byte 12 and take 16 bytes each, with the tag first and the
    /// table's offset from the file start at byte 8.
    /// </summary>
    private static int Table(byte[] f, string tag)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(4));
        for (var i = 0; i < count; i++)
            if (System.Text.Encoding.ASCII.GetString(f, 12 + 16 * i, 4) == tag)
                return (int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(12 + 16 * i + 8));
        throw new InvalidOperationException($"no {tag} table");
    }
}
