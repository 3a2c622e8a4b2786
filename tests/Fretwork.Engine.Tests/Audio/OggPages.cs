using System.Buffers.Binary;

namespace Fretwork.Engine.Tests.Audio;

/// <summary>Edits the pages of an Ogg stream the way a damaged or crafted file would look, keeping checksums valid.</summary>
internal static class OggPages
{
    /// <summary>Start offsets of every page.</summary>
    public static List<int> Find(byte[] ogg)
    {
        var pages = new List<int>();
        for (var at = 0; at + 27 <= ogg.Length && ogg.AsSpan(at, 4).SequenceEqual("OggS"u8);)
        {
            pages.Add(at);
            int segments = ogg[at + 26];
            var body = 0;
            for (var i = 0; i < segments; i++) body += ogg[at + 27 + i];
            at += 27 + segments + body;
        }
        return pages;
    }

    /// <summary>A copy whose page <paramref name="page"/> (negative counts from the end) claims the granule position.</summary>
    public static byte[] WithGranule(byte[] ogg, int page, long granule)
    {
        var copy = (byte[])ogg.Clone();
        var pages = Find(copy);
        var at = pages[page < 0 ? pages.Count + page : page];
        BinaryPrimitives.WriteInt64LittleEndian(copy.AsSpan(at + 6), granule);
        Reseal(copy, at);
        return copy;
    }

    /// <summary>Recomputes the checksum of the page at <paramref name="at"/>.</summary>
    public static void Reseal(byte[] ogg, int at)
    {
        int segments = ogg[at + 26];
        var length = 27 + segments;
        for (var i = 0; i < segments; i++) length += ogg[at + 27 + i];
        BinaryPrimitives.WriteUInt32LittleEndian(ogg.AsSpan(at + 22), 0);
        uint crc = 0;
        foreach (var b in ogg.AsSpan(at, length))
        {
            crc ^= (uint)b << 24;
            for (var k = 0; k < 8; k++) crc = (crc & 0x80000000) != 0 ? (crc << 1) ^ 0x04C11DB7 : crc << 1;
        }
        BinaryPrimitives.WriteUInt32LittleEndian(ogg.AsSpan(at + 22), crc);
    }
}
