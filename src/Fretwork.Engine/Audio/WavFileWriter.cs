/*
 * Converts float samples to little-endian bytes and appends them to a seekable stream behind a
 * 44-byte header. The constructor writes that header to reserve its place, Write adds samples and
 * counts their bytes, and Dispose goes back to position 0 to write the header again with the final
 * sizes. A stream passed in should therefore stand at its start, and the sizes in the file are not
 * valid until Dispose has run.
 */
using System.Buffers.Binary;

namespace Fretwork.Engine.Audio;

/// <summary>
/// Streams interleaved float samples into a WAV file (16-bit PCM or 32-bit float). The header is
/// written with zero sizes first and fixed up when the writer is disposed.
/// </summary>
public sealed class WavFileWriter : IDisposable
{
    private const int HeaderBytes = 44;

    private readonly Stream stream;
    private readonly bool ownsStream;
    private readonly int bytesPerSample;
    /// <summary>
    /// Kept between calls and replaced only when a block needs more, so blocks of a steady size
    /// cause no further allocation.
    /// </summary>
    private byte[] scratch = new byte[16384];
    /// <summary>
    /// Sample bytes written so far, without the header; FramesWritten and both size fields come
    /// from it.
    /// </summary>
    private long dataBytes;
    private bool disposed;

    public int SampleRate { get; }
    public int Channels { get; }
    public WavSampleFormat Format { get; }
    public long FramesWritten => dataBytes / (bytesPerSample * Channels);

    /// <summary>
    /// Replaces a file already at the path, and closes it on dispose because the writer opened it.
    /// </summary>
    public WavFileWriter(string path, int sampleRate, int channels, WavSampleFormat format)
        : this(new FileStream(path, FileMode.Create, FileAccess.ReadWrite, FileShare.Read, 1 << 16), sampleRate, channels, format, ownsStream: true)
    {
    }

    /// <summary>Writes to a seekable stream; it is closed on dispose only when <paramref name="ownsStream"/>.</summary>
    public WavFileWriter(Stream stream, int sampleRate, int channels, WavSampleFormat format, bool ownsStream = false)
    {
        ArgumentNullException.ThrowIfNull(stream);
        if (!stream.CanSeek || !stream.CanWrite)
            throw new ArgumentException("A WAV file needs a writable, seekable stream.", nameof(stream));
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        this.stream = stream;
        this.ownsStream = ownsStream;
        SampleRate = sampleRate;
        Channels = channels;
        Format = format;
        // Must be set before WriteHeader, which derives the byte rate, frame size and bit depth
        // from it.
        bytesPerSample = format == WavSampleFormat.Pcm16 ? 2 : 4;
        WriteHeader();
    }

    /// <summary>Appends interleaved samples (a whole number of frames).</summary>
    public void Write(ReadOnlySpan<float> interleaved)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        int needed = interleaved.Length * bytesPerSample;
        if (scratch.Length < needed)
            scratch = new byte[needed];
        var bytes = scratch.AsSpan(0, needed);
        for (int i = 0; i < interleaved.Length; i++)
        {
            float s = interleaved[i];
            if (Format == WavSampleFormat.Pcm16)
            {
                // Same scale as the reader (1.0 = 32768), so a round trip only rounds.
                float scaled = float.IsNaN(s) ? 0f : MathF.Round(s * 32768f);
                // Full scale does not fit: 1.0 scales to 32768 and is clamped to 32767, while -1.0
                // gives exactly -32768. Louder samples clip instead of wrapping round to the other
                // sign.
                BinaryPrimitives.WriteInt16LittleEndian(bytes.Slice(i * 2), (short)Math.Clamp(scaled, short.MinValue, short.MaxValue));
            }
            else
            {
                // Floats are stored as they are, with no clamp and no test for NaN.
                BinaryPrimitives.WriteSingleLittleEndian(bytes.Slice(i * 4), s);
            }
        }
        stream.Write(bytes);
        // Counted only after the stream has taken the bytes, so a write that throws adds nothing
        // to the header's sizes.
        dataBytes += needed;
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        if (dataBytes % 2 == 1)
            stream.WriteByte(0);
        stream.Flush();
        // Remembered so that a stream the caller keeps is left standing after the audio, not after
        // the header.
        long end = stream.Position;
        stream.Position = 0;
        WriteHeader();
        stream.Position = end;
        stream.Flush();
        if (ownsStream)
            stream.Dispose();
    }

    private void WriteHeader()
    {
        Span<byte> h = stackalloc byte[HeaderBytes];
        // Sizes are 32-bit fields. The cap leaves room for the 36 header bytes and a pad byte
        // added below, so the RIFF size cannot overflow.
        uint data = (uint)Math.Min(dataBytes, uint.MaxValue - HeaderBytes);
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h.Slice(4), 36 + data + (data & 1));
        "WAVE"u8.CopyTo(h.Slice(8));
        "fmt "u8.CopyTo(h.Slice(12));
        BinaryPrimitives.WriteUInt32LittleEndian(h.Slice(16), 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h.Slice(20), (ushort)(Format == WavSampleFormat.Pcm16 ? 1 : 3));
        BinaryPrimitives.WriteUInt16LittleEndian(h.Slice(22), (ushort)Channels);
        BinaryPrimitives.WriteUInt32LittleEndian(h.Slice(24), (uint)SampleRate);
        // Bytes per second: 44100 Hz stereo in 16 bits gives 44100 * 2 * 2 = 176400, with 4 bytes
        // a frame in the next field.
        BinaryPrimitives.WriteUInt32LittleEndian(h.Slice(28), (uint)(SampleRate * Channels * bytesPerSample));
        BinaryPrimitives.WriteUInt16LittleEndian(h.Slice(32), (ushort)(Channels * bytesPerSample));
        BinaryPrimitives.WriteUInt16LittleEndian(h.Slice(34), (ushort)(bytesPerSample * 8));
        "data"u8.CopyTo(h.Slice(36));
        BinaryPrimitives.WriteUInt32LittleEndian(h.Slice(40), data);
        stream.Write(h);
    }
}
