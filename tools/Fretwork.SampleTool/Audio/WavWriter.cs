/*
 * Turns float samples into a complete in-memory WAV file: a 44-byte header, then two bytes per
 * sample, with no state kept between calls.
 */
using System.Text;

namespace Fretwork.SampleTool.Audio;

/// <summary>Writes mono 16-bit PCM WAV with plain rounding (no dither), so equal input gives equal bytes.</summary>
public static class WavWriter
{
    public static byte[] ToBytes(ReadOnlySpan<float> samples, int sampleRate)
    {
        int dataBytes = samples.Length * 2;
        using var stream = new MemoryStream(44 + dataBytes);
        using var writer = new BinaryWriter(stream, Encoding.ASCII);
        writer.Write("RIFF"u8);
        // The RIFF size leaves out its own first 8 bytes, hence 44 - 8 = 36.
        writer.Write(36 + dataBytes);
        writer.Write("WAVE"u8);
        writer.Write("fmt "u8);
        writer.Write(16);
        writer.Write((short)1);
        writer.Write((short)1);
        writer.Write(sampleRate);
        writer.Write(sampleRate * 2);
        writer.Write((short)2);
        writer.Write((short)16);
        writer.Write("data"u8);
        writer.Write(dataBytes);
        // Clamping keeps overshoots from wrapping: 1.2 gives 32767, not a negative value.
        foreach (var s in samples)
            writer.Write((short)Math.Clamp((int)Math.Round(s * 32767.0), -32767, 32767));
        writer.Flush();
        return stream.ToArray();
    }
}
