/*
 * Reads the whole file into memory as interleaved samples, then averages the channels of each
 * frame into one, while still reporting the file's own channel count so that a caller can reject a
 * clip that was not mono.
 */
using NVorbis;

namespace Fretwork.SampleTool.Verify;

/// <summary>Decodes an Ogg Vorbis file to mono floats with NVorbis, the decoder the application uses.</summary>
public static class OggReader
{
    public sealed record DecodedClip(float[] Samples, int SampleRate, int Channels);

    public static DecodedClip Read(string path)
    {
        using var reader = new VorbisReader(path);
        int channels = reader.Channels;
        var interleaved = new List<float>();
        var buffer = new float[4096 * channels];
        int read;
        while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
            for (int i = 0; i < read; i++) interleaved.Add(buffer[i]);

        var mono = new float[interleaved.Count / channels];
        for (int i = 0; i < mono.Length; i++)
        {
            float sum = 0;
            // Frame i starts at i * channels: in stereo, frame 3 averages items 6 and 7.
            for (int c = 0; c < channels; c++) sum += interleaved[i * channels + c];
            mono[i] = sum / channels;
        }
        return new DecodedClip(mono, reader.SampleRate, channels);
    }
}
