using System.Diagnostics;
using NVorbis;

namespace Fretwork.Engine.Audio;

/// <summary>Decodes a whole Ogg Vorbis stream through NVorbis, within <see cref="DecodeLimits"/>.</summary>
internal static class OggVorbisDecoder
{
    private const int InitialCapacityFrames = 1 << 18;

    private static byte[] ReadAll(Stream stream, long maxBytes, string name)
    {
        using var copy = new MemoryStream();
        var buffer = new byte[81920];
        int read;
        while ((read = stream.Read(buffer, 0, buffer.Length)) > 0)
        {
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
            long fileBytes = stream.CanSeek ? stream.Length - stream.Position : limits.MaxFileBytes;
            if (fileBytes > limits.MaxFileBytes)
                throw new AudioDecodeException(name, $"{fileBytes} bytes is more than a sound file may have");
            var bytes = ReadAll(stream, limits.MaxFileBytes, name);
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
            var samples = new List<float>((int)Math.Min(Math.Max(0, claimed) * channels + 4096, InitialCapacityFrames * channels));
            var chunk = new float[4096 * channels];
            int read;
            while ((read = reader.ReadSamples(chunk, 0, chunk.Length)) > 0)
            {
                if (samples.Count + (long)read > maxSamples)
                    throw new AudioDecodeException(name, $"decodes to more than the {maxFrames} frames its {fileBytes} bytes can hold");
                if (clock.Elapsed > limits.Deadline)
                    throw new AudioDecodeException(name, $"decoding took longer than {limits.Deadline.TotalSeconds:0.#} s");
                samples.AddRange(new ArraySegment<float>(chunk, 0, read));
            }

            int whole = samples.Count - samples.Count % channels;
            if (whole == 0)
                throw new AudioDecodeException(name, "the Ogg stream holds no audio");
            var data = samples.GetRange(0, whole).ToArray();
            return AudioClip.FromOwnedData(name, rate, channels, data);
        }
        catch (AudioDecodeException)
        {
            throw;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new AudioDecodeException(name, $"not a valid Ogg Vorbis stream ({e.Message})", e);
        }
    }
}
