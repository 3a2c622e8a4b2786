using System.Buffers.Binary;

namespace Fretwork.Engine.Audio;

/// <summary>
/// Walks the pages of an Ogg file before the Vorbis decoder sees it. The decoder can spin for ever on a
/// stream whose pages are damaged (it searches on for a packet that never ends), so only a file made of
/// whole pages back to back, each with a correct checksum, of one logical stream, whose last packet ends
/// inside the file, is handed over.
/// </summary>
internal static class OggPageCheck
{
    private static readonly uint[] CrcTable = BuildCrcTable();

    /// <summary>Null when the pages are sound; otherwise what is wrong, in a few words.</summary>
    public static string Problem(ReadOnlySpan<byte> file)
    {
        if (file.Length < 27) return "too short for an Ogg stream";
        long at = 0;
        uint serial = 0;
        var pages = 0;
        var lastSegment = 0;
        while (at < file.Length)
        {
            if (file.Length - at < 27) return $"a page at byte {at} is cut short";
            var page = file[(int)at..];
            if (!page.StartsWith("OggS"u8)) return $"no page starts at byte {at}";
            if (page[4] != 0) return $"page {pages} has version {page[4]}";
            var flags = page[5];
            var pageSerial = BinaryPrimitives.ReadUInt32LittleEndian(page[14..]);
            if (pages == 0)
            {
                if ((flags & 2) == 0) return "the first page does not begin a stream";
                serial = pageSerial;
            }
            else if (pageSerial != serial) return "more than one logical stream";
            int segments = page[26];
            if (page.Length < 27 + segments) return $"page {pages} has a cut segment table";
            var body = 0;
            for (var i = 0; i < segments; i++) body += page[27 + i];
            var length = 27 + segments + body;
            if (page.Length < length) return $"page {pages} runs past the end of the file";
            if (Crc(page[..length]) != BinaryPrimitives.ReadUInt32LittleEndian(page[22..])) return $"page {pages} has a wrong checksum";
            if (segments > 0) lastSegment = page[26 + segments];
            at += length;
            pages++;
        }
        // A last lacing value of 255 means the final packet goes on in a page that does not exist.
        return lastSegment == 255 ? "the last packet is cut off" : null;
    }

    /// <summary>The Ogg checksum: CRC-32 with polynomial 0x04C11DB7, no reflection, the checksum field taken as zero.</summary>
    private static uint Crc(ReadOnlySpan<byte> page)
    {
        uint crc = 0;
        for (var i = 0; i < page.Length; i++)
        {
            var b = i is >= 22 and < 26 ? (byte)0 : page[i];
            crc = (crc << 8) ^ CrcTable[(crc >> 24) ^ b];
        }
        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            var r = i << 24;
            for (var k = 0; k < 8; k++) r = (r & 0x80000000) != 0 ? (r << 1) ^ 0x04C11DB7 : r << 1;
            table[i] = r;
        }
        return table;
    }
}
