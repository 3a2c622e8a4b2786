using NVorbis;

namespace Fretwork.Engine.Audio;

/// <summary>Decodes a whole Ogg Vorbis stream through NVorbis.</summary>
internal static class OggVorbisDecoder
{
    public static AudioClip Decode(Stream stream, string name)
    {
        try
        {
            using var reader = new VorbisReader(stream, closeOnDispose: false);
            int channels = reader.Channels;
            int rate = reader.SampleRate;
            if (channels is not (1 or 2))
                throw new AudioDecodeException(name, $"{channels} channels (only mono and stereo are supported)");
            if (rate <= 0)
                throw new AudioDecodeException(name, $"invalid sample rate {rate}");

            // TotalSamples is only an estimate for some streams, so read until the decoder runs dry.
            long estimate = Math.Max(0, reader.TotalSamples) * channels;
            var samples = new List<float>((int)Math.Min(estimate + 4096, int.MaxValue / 2));
            var chunk = new float[4096 * channels];
            int read;
            while ((read = reader.ReadSamples(chunk, 0, chunk.Length)) > 0)
                samples.AddRange(new ArraySegment<float>(chunk, 0, read));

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
