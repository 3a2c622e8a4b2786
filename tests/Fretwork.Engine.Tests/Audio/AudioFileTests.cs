/*
 * Checks the audio file code in both directions: WAV and Ogg Vorbis bytes into clips, and samples
 * into WAV files. HandMadeWav builds WAV bytes field by field; they feed the format cases and, cut
 * or patched at fixed offsets, the corrupt ones. The Ogg cases use a short sine fixture and the
 * packaged resources beside the test binaries. The writer and recorder cases decode their own
 * output, so they rely on the decoder that the other cases check.
 */
using System.Buffers.Binary;
using Fretwork.Engine.Audio;
using static Fretwork.Engine.Tests.Audio.AudioTestKit;

namespace Fretwork.Engine.Tests.Audio;

public class AudioFileTests
{
    /// <summary>
    /// Six values make whole frames for one channel as well as for two. They include -1, the lowest
    /// PCM value, and stop at 0.999 because +1 has no exact PCM code: 16 bits end at 32767 / 32768.
    /// </summary>
    private static readonly float[] Values = { 0f, 0.5f, -0.5f, 0.25f, -1f, 0.999f };

    /// <summary>A WAV file written by hand, so the reader is checked against the format rather than against our writer.</summary>
    private static byte[] HandMadeWav(int bits, bool isFloat, int channels, bool extensible, float[] samples, int rate = 44100)
    {
        int bytesPerSample = bits / 8;
        var data = new byte[samples.Length * bytesPerSample];
        for (int i = 0; i < samples.Length; i++)
        {
            var s = data.AsSpan(i * bytesPerSample);
            double v = samples[i];
            if (isFloat) BinaryPrimitives.WriteSingleLittleEndian(s, (float)v);
            else if (bits == 16) BinaryPrimitives.WriteInt16LittleEndian(s, (short)Math.Clamp(Math.Round(v * 32768), short.MinValue, short.MaxValue));
            else if (bits == 32) BinaryPrimitives.WriteInt32LittleEndian(s, (int)Math.Clamp(Math.Round(v * 2147483648.0), int.MinValue, int.MaxValue));
            else
            {
                // A 24-bit sample is scaled by 2^23, clamped and written by hand, low byte first.
                // For 0.5 that is 4194304, or 0x400000, which gives the bytes 00 00 40.
                int x = (int)Math.Clamp(Math.Round(v * 8388608), -8388608, 8388607);
                s[0] = (byte)x; s[1] = (byte)(x >> 8); s[2] = (byte)(x >> 16);
            }
        }

        // The extensible header adds 24 bytes to the plain 16: a 2-byte extension size, 2 bytes of
        // valid bits, a 4-byte channel mask and a 16-byte sub-format.
        int fmtSize = extensible ? 40 : 16;
        using var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        // The RIFF size counts everything after itself: the WAVE mark and three chunks with their
        // 8-byte headers. Six 16-bit samples under a plain header give 4 + 8 + 16 + 8 + 6 + 8 + 12
        // = 62, in a file of 70 bytes.
        w.Write("RIFF"u8); w.Write(4 + 8 + fmtSize + 8 + 6 + 8 + data.Length); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(fmtSize);
        // The tag 0xFFFE tells the reader to take the real format code, 3 for float or 1 for PCM,
        // from the sub-format further on.
        w.Write((ushort)(extensible ? 0xFFFE : isFloat ? 3 : 1)); w.Write((ushort)channels); w.Write(rate);
        w.Write(rate * channels * bytesPerSample); w.Write((ushort)(channels * bytesPerSample)); w.Write((ushort)bits);
        if (extensible)
        {
            w.Write((ushort)22); w.Write((ushort)bits); w.Write(channels == 2 ? 3 : 4);
            w.Write((ushort)(isFloat ? 3 : 1));
            w.Write(new byte[] { 0, 0, 0, 0, 0x10, 0, 0x80, 0, 0, 0xAA, 0, 0x38, 0x9B, 0x71 });
        }
        // Standing between the format and the samples, this chunk defeats a reader that expects
        // the data at a fixed offset. Its six bytes are an even length, so no padding byte
        // follows.
        w.Write("LIST"u8); w.Write(6); w.Write("INFOab"u8);   // an unknown chunk to skip
        w.Write("data"u8); w.Write(data.Length); w.Write(data);
        return ms.ToArray();
    }

    [Theory]
    [InlineData(16, false, 1, false)]
    [InlineData(16, false, 2, false)]
    [InlineData(24, false, 2, false)]
    [InlineData(32, false, 1, false)]
    [InlineData(32, true, 2, false)]
    [InlineData(24, false, 2, true)]
    [InlineData(32, true, 1, true)]
    public void Wav_sample_formats_decode_to_the_same_values(int bits, bool isFloat, int channels, bool extensible)
    {
        var bytes = HandMadeWav(bits, isFloat, channels, extensible, Values);

        var clip = AudioDecoder.Decode(new MemoryStream(bytes), AudioFormat.Wav, "A4");

        Assert.Equal("A4", clip.Name);
        Assert.Equal(AudioDataLoadState.Loaded, clip.LoadState);
        Assert.Equal(44100, clip.SampleRate);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(Values.Length / channels, clip.Frames);
        // Rounding to 16 bits errs by up to half a step, 0.5 / 32768, so one step is allowed. At
        // 24 bits half a step is about 6e-8, well inside 1e-6.
        double tolerance = bits == 16 ? 1.0 / 32768 : 1e-6;
        for (int i = 0; i < Values.Length; i++)
            Assert.Equal(Values[i], clip.Samples[i], tolerance);
    }

    [Fact]
    public void Ogg_fixture_decodes_to_its_sine()
    {
        var clip = AudioDecoder.Decode(Path.Combine(AppContext.BaseDirectory, "Audio", "Fixtures", "sine440_mono.ogg"));

        Assert.Equal("sine440_mono", clip.Name);
        Assert.Equal(44100, clip.SampleRate);
        Assert.Equal(1, clip.Channels);
        // Vorbis is lossy, so length, pitch and peak are measured within tolerances instead of
        // comparing sample by sample.
        Assert.Equal(0.5, clip.Length, 0.01);
        Assert.Equal(440, MeasureFrequency(clip.Samples.ToArray(), 44100), 0.5);
        Assert.Equal(0.5, Peak(clip.Samples), 0.05);
    }

    [Fact]
    public void Ogg_decoding_stays_within_what_the_file_can_hold_and_its_deadline()
    {
        var ogg = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Audio", "Fixtures", "sine440_mono.ogg"));
        // A granule position of 2^33 once sized the buffer at 4 GB and froze the load.
        var crafted = OggPages.WithGranule(ogg, -1, 1L << 33);
        var tooLong = Assert.Throws<AudioDecodeException>(() => AudioDecoder.Decode(new MemoryStream(crafted), AudioFormat.OggVorbis, "crafted"));
        // The message quotes the stream's byte count, so a fixture of another size needs another
        // number here.
        Assert.Contains("more than its 4193 bytes can hold", tooLong.Message);

        // The fixture lasts 0.5 s, so a limit of 0.1 s must refuse it although the stream is
        // valid.
        var strict = new DecodeLimits { MaxSeconds = 0.1 };
        Assert.Throws<AudioDecodeException>(() => AudioDecoder.Decode(new MemoryStream(ogg), AudioFormat.OggVorbis, "long", strict));
        // With no time allowed, any decoding is late, so the result does not hang on the speed of
        // the machine.
        var late = new DecodeLimits { Deadline = TimeSpan.Zero };
        Assert.Contains("took longer", Assert.Throws<AudioDecodeException>(() => AudioDecoder.Decode(new MemoryStream(ogg), AudioFormat.OggVorbis, "slow", late)).Message);
    }

    [Fact]
    public void Every_packaged_Ogg_passes_the_page_check_and_damaged_pages_do_not()
    {
        var packaged = Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "resources", "Audio"), "*.ogg", SearchOption.AllDirectories);
        // Assert.All passes on an empty list, so without this line a folder with no Ogg files
        // would go unnoticed.
        Assert.NotEmpty(packaged);
        Assert.All(packaged, f => Assert.Null(OggPageCheck.Problem(File.ReadAllBytes(f))));

        var ogg = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Audio", "Fixtures", "sine440_mono.ogg"));
        // Works on a copy because the cases below need the bytes undamaged. One changed bit is
        // enough, as each Ogg page carries a checksum of itself.
        var flipped = (byte[])ogg.Clone();
        flipped[100] ^= 1;
        // The decoder spins for ever on a stream whose last packet goes on past the end of the file.
        Assert.Contains("checksum", OggPageCheck.Problem(flipped));
        // Without its last ten bytes the final page is shorter than its own header says.
        Assert.Contains("runs past the end", OggPageCheck.Problem(ogg[..^10]));
        // After the last page of the first copy the check looks for another page and meets the
        // bytes 1, 2, 3.
        Assert.Contains("no page starts", OggPageCheck.Problem(ogg.Concat(new byte[] { 1, 2, 3 }).Concat(ogg).ToArray()));
    }

    public static TheoryData<string, byte[], AudioFormat, string> CorruptFiles()
    {
        var good = HandMadeWav(16, false, 2, false, Values);
        // Drops 4 of the 12 sample bytes while the chunk header still claims 12.
        var truncated = good[..^4];
        // Cuts the samples and their 8-byte chunk header: 70 - 12 - 8 = 50, so the file ends right
        // after the LIST chunk.
        var noData = good[..(good.Length - Values.Length * 2 - 8)];
        var badBits = (byte[])good.Clone();
        // Offset 34 is the low byte of the bits per sample: 12 bytes of RIFF header, 8 of chunk
        // header, then 14 into the format fields. A changed layout in HandMadeWav moves it.
        badBits[34] = 12;
        var fiveChannels = (byte[])good.Clone();
        // Offset 22 is the low byte of the channel count, 2 bytes into the format fields.
        fiveChannels[22] = 5;
        var random = new byte[600];
        // The fixed seed repeats the same noise, so a failure can be reproduced.
        new Random(7).NextBytes(random);
        return new TheoryData<string, byte[], AudioFormat, string>
        {
            { "noise.wav", random, AudioFormat.Wav, "not a RIFF/WAVE file" },
            { "empty.wav", Array.Empty<byte>(), AudioFormat.Wav, "not a RIFF/WAVE file" },
            { "cut.wav", truncated, AudioFormat.Wav, "'data' chunk claims" },
            { "nodata.wav", noData, AudioFormat.Wav, "no 'data' chunk" },
            { "12bit.wav", badBits, AudioFormat.Wav, "unsupported sample format" },
            { "surround.wav", fiveChannels, AudioFormat.Wav, "5 channels" },
            { "noise.ogg", random, AudioFormat.OggVorbis, "not a valid Ogg Vorbis stream" },
            { "wav-as.ogg", good, AudioFormat.OggVorbis, "not a valid Ogg Vorbis stream" },
        };
    }

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void Corrupt_data_gives_a_clear_exception(string name, byte[] bytes, AudioFormat format, string problem)
    {
        var e = Assert.Throws<AudioDecodeException>(() => AudioDecoder.Decode(new MemoryStream(bytes), format, name));

        Assert.Contains(name, e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void Missing_file_and_unknown_extension_are_reported()
    {
        string dir = Directory.CreateTempSubdirectory("fretwork-audio").FullName;
        try
        {
            Assert.Throws<FileNotFoundException>(() => AudioDecoder.Decode(Path.Combine(dir, "E2.ogg")));
            // The file exists, so the exception below cannot come from a missing file.
            File.WriteAllText(Path.Combine(dir, "E2.mp3"), "x");
            var e = Assert.Throws<AudioDecodeException>(() => AudioDecoder.Decode(Path.Combine(dir, "E2.mp3")));
            Assert.Contains(".mp3", e.Message);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Rounding to 16 bits costs up to half a step, 0.5 / 32768, while float samples must come back
    /// exactly.
    /// </summary>
    [Theory]
    [InlineData(WavSampleFormat.Pcm16, 0.5 / 32768)]
    [InlineData(WavSampleFormat.Float32, 0.0)]
    public void Wav_writer_round_trips_through_the_decoder(WavSampleFormat format, double tolerance)
    {
        var samples = Sine(1000, 0.1, amplitude: 0.7f, channels: 2).Samples.ToArray();
        using var file = new MemoryStream();
        using (var writer = new WavFileWriter(file, Rate, 2, format))
        {
            writer.Write(samples.AsSpan(0, 1000));       // written in pieces, as blocks arrive
            writer.Write(samples.AsSpan(1000));
        }

        // The writer is disposed by now and must have left the stream open, or this line throws.
        file.Position = 0;
        var clip = AudioDecoder.Decode(file, AudioFormat.Wav, "round");

        Assert.Equal(Rate, clip.SampleRate);
        Assert.Equal(samples.Length / 2, clip.Frames);
        for (int i = 0; i < samples.Length; i++)
            Assert.Equal(samples[i], clip.Samples[i], tolerance);
    }

    [Fact]
    public void Recorder_writes_exactly_what_the_mixer_rendered()
    {
        string path = Path.Combine(Path.GetTempPath(), $"fretwork-record-{Guid.NewGuid():N}.wav");
        try
        {
            var mixer = new AudioMixer();
            var voice = mixer.CreateVoice();
            voice.Clip = Sine(330, 1.0, amplitude: 0.6f);
            voice.Pitch = 1.1f;
            voice.Play();
            var rendered = new List<float>();
            mixer.Render(new float[64], 32);             // before the recorder: not in the file
            using (var recorder = new AudioRecorder(mixer, path, WavSampleFormat.Float32))
            {
                // Neither 1000 nor 500 is a multiple of 300, so rendering only whole blocks would
                // give 1200 + 600 = 1800 frames and fail the count of 1500 below.
                var renderer = new OfflineRenderer(mixer, blockFrames: 300);
                rendered.AddRange(renderer.RenderFrames(1000));
                // Stopping between the two renders puts the end of the sound into the comparison
                // as well.
                voice.Stop();
                rendered.AddRange(renderer.RenderFrames(500));
                Assert.Equal(1500, recorder.FramesRecorded);
            }
            mixer.Render(new float[64], 32);             // after: not in the file either

            var clip = AudioDecoder.Decode(path);

            Assert.Equal(2, clip.Channels);
            // Float samples need no rounding, so the comparison has no tolerance.
            Assert.Equal(rendered.ToArray(), clip.Samples.ToArray());
        }
        finally
        {
            File.Delete(path);
        }
    }
}
