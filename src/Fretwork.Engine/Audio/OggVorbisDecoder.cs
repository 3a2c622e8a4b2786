/*
 * Turns a compressed stream into an AudioClip: the bytes are copied into memory, the copy goes
 * through OggPageCheck, and NVorbis then decodes it into one float array. DecodeLimits bounds the
 * work on the way by bytes read, frames produced and time spent. Failures come out as
 * AudioDecodeException carrying the sound's name, except running out of memory, which passes
 * through.
 */
using System.Diagnostics;
using NVorbis;

namespace Fretwork.Engine.Audio;

/// <summary>Decodes a whole Ogg Vorbis stream through NVorbis, within <see cref="DecodeLimits"/>.</summary>
internal static class OggVorbisDecoder
{
    /// <summary>
    /// Least size in frames the sample array takes when it must grow, so a stream that claims no
    /// length avoids many small resizes.
    /// </summary>
    private const int InitialCapacityFrames = 1 << 18;

    private static byte[] ReadAll(Stream stream, long maxBytes, string name)
    {
        using var copy = new MemoryStream();
        var buffer = new byte[81920];
        int read;
        while ((read = stream.Read(buffer, 0, buffer.Length)) > 0)
        {
            // Tested before the write, so the copy never holds more than the limit, even when the
            // stream cannot tell its length.
            if (copy.Length + read > maxBytes)
                throw new AudioDecodeException(name, $"more than {maxBytes} bytes is more than a sound file may have");
            copy.Write(buffer, 0, read);
        }
        return copy.ToArray();
    }

    public static AudioClip Decode(Stream stream, string name, DecodeLimits limits)
    {
        var clock = Stopwatch.StartNew();
        try
        {
            // A stream that cannot seek has no known size, so the frame bound below is then worked
            // out from the largest size allowed.
            long fileBytes = stream.CanSeek ? stream.Length - stream.Position : limits.MaxFileBytes;
            if (fileBytes > limits.MaxFileBytes)
                throw new AudioDecodeException(name, $"{fileBytes} bytes is more than a sound file may have");
            var bytes = ReadAll(stream, limits.MaxFileBytes, name);
            // Must come before the reader is built: the deadline is only looked at between reads
            // and cannot interrupt one that does not return.
            if (OggPageCheck.Problem(bytes) is { } problem)
                throw new AudioDecodeException(name, $"not a valid Ogg Vorbis stream ({problem})");
            using var reader = new VorbisReader(new MemoryStream(bytes, writable: false), closeOnDispose: true);
            int channels = reader.Channels;
            int rate = reader.SampleRate;
            if (channels is not (1 or 2))
                throw new AudioDecodeException(name, $"{channels} channels (only mono and stereo are supported)");
            if (rate is <= 0 or > 768000)
                throw new AudioDecodeException(name, $"invalid sample rate {rate}");

            long maxFrames = limits.MaxOggFrames(fileBytes, rate);
            // The length in the last page is only a claim: one far beyond what the file can hold marks a damaged file.
            long claimed = reader.TotalSamples;
            if (claimed > maxFrames)
                throw new AudioDecodeException(name, $"claims {claimed} frames, more than its {fileBytes} bytes can hold");

            long maxSamples = maxFrames * channels;
            // Decoded straight into an array of the claimed length, so a clip costs one allocation of its own
            // size (decoding churns no garbage that would make the collector pause every thread); a stream
            // longer than its claim grows the array.
            var data = new float[Math.Max(0, claimed) * channels];
            var spill = new float[4096 * channels];
            int count = 0;
            while (true)
            {
                // While there is room, samples go straight into the clip's array in pieces of at
                // most 4096 frames. Once it is full, the spill buffer takes the next read, so a
                // stream that ends exactly at its claim finishes without growing the array.
                int room = data.Length - count;
                int read = room > 0
                    ? reader.ReadSamples(data, count, Math.Min(room, spill.Length))
                    : reader.ReadSamples(spill, 0, spill.Length);
                if (read <= 0) break;
                if (count + (long)read > maxSamples)
                    throw new AudioDecodeException(name, $"decodes to more than the {maxFrames} frames its {fileBytes} bytes can hold");
                if (clock.Elapsed > limits.Deadline)
                    throw new AudioDecodeException(name, $"decoding took longer than {limits.Deadline.TotalSeconds:0.#} s");
                if (room <= 0)
                {
                    // At least doubles unless maxSamples caps it. A stereo stream claiming 0
                    // frames grows to 524288 samples, then to 1048576.
                    Array.Resize(ref data, (int)Math.Min(maxSamples, Math.Max(data.Length * 2L, (long)InitialCapacityFrames * channels)));
                    spill.AsSpan(0, read).CopyTo(data.AsSpan(count));
                }
                count += read;
            }

            // Drops a trailing part of a frame: 7 stereo samples become 6.
            int whole = count - count % channels;
            if (whole == 0)
                throw new AudioDecodeException(name, "the Ogg stream holds no audio");
            if (whole != data.Length) Array.Resize(ref data, whole);
            return AudioClip.FromOwnedData(name, rate, channels, data);
        }
        catch (AudioDecodeException)
        {
            // Rethrown as it is, so the general handler below does not wrap a message that is
            // already exact.
            throw;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new AudioDecodeException(name, $"not a valid Ogg Vorbis stream ({e.Message})", e);
        }
    }
}
