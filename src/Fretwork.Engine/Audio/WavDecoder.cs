/*
 * Walks the chunks of a RIFF/WAVE file held in memory and returns the first 'data' chunk as
 * floats. The 'fmt ' chunk must come earlier, because the result of ReadFormat tells ReadSamples
 * how to cut and scale the bytes. The size of either chunk is tested against the file before it is
 * sliced, and the frame count against the time limit before the sample array is allocated.
 */
using System.Buffers.Binary;

namespace Fretwork.Engine.Audio;

/// <summary>
/// Small RIFF/WAVE reader: PCM 16, 24 and 32-bit integers and 32-bit float, mono or stereo
/// (plain and WAVE_FORMAT_EXTENSIBLE headers). Unknown chunks are skipped.
/// </summary>
internal static class WavDecoder
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    public static AudioClip Decode(Stream stream, string name, DecodeLimits limits)
    {
        // Refuses a seekable stream before reading it; ReadAll applies the same limit to the
        // others as their bytes arrive.
        if (stream.CanSeek && stream.Length - stream.Position > limits.MaxFileBytes)
            throw new AudioDecodeException(name, $"{stream.Length - stream.Position} bytes is more than a sound file may have");
        byte[] bytes = ReadAll(stream, limits.MaxFileBytes, name);
        ReadOnlySpan<byte> file = bytes;
        if (file.Length < 12 || !Tag(file, 0, "RIFF") || !Tag(file, 8, "WAVE"))
            throw new AudioDecodeException(name, "not a RIFF/WAVE file");

        WavFormat format = default;
        bool haveFormat = false;
        int pos = 12;
        while (pos + 8 <= file.Length)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(pos + 4));
            int body = pos + 8;
            if (Tag(file, pos, "fmt "))
            {
                // ReadFormat reads up to byte 16 without a test of its own. Adding an int and a
                // uint gives a long, so a huge size cannot wrap round and pass.
                if (size < 16 || body + size > file.Length)
                    throw new AudioDecodeException(name, "truncated 'fmt ' chunk");
                format = ReadFormat(file.Slice(body, (int)size), name);
                haveFormat = true;
            }
            else if (Tag(file, pos, "data"))
            {
                if (!haveFormat)
                    throw new AudioDecodeException(name, "'data' chunk comes before the 'fmt ' chunk");
                // Past this test the size fits an int, which the cast in the slice below relies
                // on.
                if (body + (long)size > file.Length)
                    throw new AudioDecodeException(name, $"'data' chunk claims {size} bytes but only {file.Length - body} remain");
                // The divisor cannot be zero, as ReadFormat lets through only 1 or 2 channels and
                // 16, 24 or 32 bits. For 16-bit stereo it is 4, so 400 bytes make 100 frames.
                long frames = size / (format.BitsPerSample / 8 * format.Channels);
                if (frames > limits.MaxSeconds * format.SampleRate)
                    throw new AudioDecodeException(name, $"{frames} frames is longer than {limits.MaxSeconds:0} s");
                return AudioClip.FromOwnedData(name, format.SampleRate, format.Channels, ReadSamples(file.Slice(body, (int)size), format));
            }
            // Chunks are word-aligned: an odd size is followed by a pad byte.
            pos = (int)Math.Min(int.MaxValue, body + (long)size + (size & 1));
        }
        throw new AudioDecodeException(name, haveFormat ? "no 'data' chunk" : "no 'fmt ' chunk");
    }

    private readonly record struct WavFormat(ushort Code, int Channels, int SampleRate, int BitsPerSample);

    private static WavFormat ReadFormat(ReadOnlySpan<byte> fmt, string name)
    {
        ushort code = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
        int channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt.Slice(2));
        // A stored rate above int.MaxValue turns negative here and is refused by the range test
        // below.
        int rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(fmt.Slice(4));
        int bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt.Slice(14));
        if (code == FormatExtensible)
        {
            // The sub-format code takes bytes 24 and 25, so 26 bytes are the least that will do.
            if (fmt.Length < 26)
                throw new AudioDecodeException(name, "truncated extensible 'fmt ' chunk");
            // The sub-format GUID starts with the plain format code.
            code = BinaryPrimitives.ReadUInt16LittleEndian(fmt.Slice(24));
        }
        if (channels is not (1 or 2))
            throw new AudioDecodeException(name, $"{channels} channels (only mono and stereo are supported)");
        if (rate <= 0 || rate > 768000)
            throw new AudioDecodeException(name, $"invalid sample rate {rate}");
        // ReadSamples depends on this list: its last case takes whatever is left, which is only
        // right while that can be nothing but 32-bit PCM.
        bool supported = (code == FormatPcm && bits is 16 or 24 or 32) || (code == FormatFloat && bits == 32);
        if (!supported)
            throw new AudioDecodeException(name, $"unsupported sample format (code {code}, {bits} bits)");
        return new WavFormat(code, channels, rate, bits);
    }

    private static float[] ReadSamples(ReadOnlySpan<byte> data, WavFormat format)
    {
        int bytesPerSample = format.BitsPerSample / 8;
        // Rounds down to whole frames: 10 bytes of 16-bit stereo give 2 frames, and the last 2
        // bytes are ignored.
        int frames = data.Length / (bytesPerSample * format.Channels);
        var samples = new float[frames * format.Channels];
        for (int i = 0; i < samples.Length; i++)
        {
            var s = data.Slice(i * bytesPerSample, bytesPerSample);
            // Integers are divided by half their range, so 16-bit -32768 becomes -1 and 32767 just
            // under 1. The 24-bit case shifts up and back down to spread the sign bit: bytes FF FF
            // FF become -1, not 16777215. The 32-bit case divides as double, so the value is
            // rounded once, in the cast. Floats pass unchanged, even beyond 1 or NaN.
            samples[i] = (format.Code, format.BitsPerSample) switch
            {
                (FormatFloat, _) => BinaryPrimitives.ReadSingleLittleEndian(s),
                (_, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (_, 24) => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                _ => (float)(BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648.0),
            };
        }
        return samples;
    }

    /// <summary>
    /// Compares four bytes with no length test, so the caller must know that at + 3 lies inside the
    /// file, and the tag must have four characters.
    /// </summary>
    private static bool Tag(ReadOnlySpan<byte> file, int at, string tag)
    {
        return file[at] == tag[0] && file[at + 1] == tag[1] && file[at + 2] == tag[2] && file[at + 3] == tag[3];
    }

    /// <summary>Reads the whole stream, refusing one longer than <paramref name="maxBytes"/> (an unseekable stream is read up to the limit).</summary>
    private static byte[] ReadAll(Stream stream, long maxBytes, string name)
    {
        // ToArray ignores Position, so the shortcut is only right at the start. It needs no limit
        // test here, because Decode has already measured a seekable stream.
        if (stream is MemoryStream memory && memory.Position == 0)
            return memory.ToArray();
        using var copy = new MemoryStream();
        var buffer = new byte[81920];
        int read;
        while ((read = stream.Read(buffer, 0, buffer.Length)) > 0)
        {
            // Tested before the write, so the copy stays within the limit.
            if (copy.Length + read > maxBytes)
                throw new AudioDecodeException(name, $"more than {maxBytes} bytes is more than a sound file may have");
            copy.Write(buffer, 0, read);
        }
        return copy.ToArray();
    }
}
