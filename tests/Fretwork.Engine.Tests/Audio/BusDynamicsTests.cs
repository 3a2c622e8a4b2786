using Fretwork.Engine.Audio;
using static Fretwork.Engine.Tests.Audio.AudioTestKit;

namespace Fretwork.Engine.Tests.Audio;

/// <summary>A bus's fixed input gain and compressor, measured on steady sines after the compressor has settled.</summary>
public class BusDynamicsTests
{
    private static readonly CompressorSettings FourToOne = new(ThresholdDb: -20f, Ratio: 4f, KneeDb: 0f, AttackSeconds: 0f, ReleaseSeconds: 0.1f);

    /// <summary>Peak of the last 0.2 s of a second of a 110 Hz sine at <paramref name="amplitudeDb"/> through a bus.</summary>
    private static float SettledPeakDb(float amplitudeDb, float inputGainDb, CompressorSettings compressor)
    {
        var mixer = new AudioMixer();
        var bus = mixer.CreateGroup("Guitar");
        bus.InputGainDb = inputGainDb;
        bus.Compressor = compressor;
        var voice = mixer.CreateVoice(bus);
        voice.Clip = Sine(110, 1.2, amplitude: Decibels.ToLinear(amplitudeDb));
        voice.Play();
        var rendered = new OfflineRenderer(mixer).RenderSeconds(1.0);
        return Decibels.FromLinear(Peak(rendered.AsSpan(rendered.Length - Rate / 5 * 2)));
    }

    [Theory]
    [InlineData(-6f, -6f, false, -12f)]     // input gain alone
    [InlineData(-30f, 0f, true, -30f)]      // under the threshold: untouched
    [InlineData(-4f, 0f, true, -16f)]       // 16 dB over at 4:1 leaves 4 dB over
    [InlineData(-4f, -8f, true, -18f)]      // the input gain acts before the compressor
    public void Input_gain_then_compression_set_the_bus_level(float inDb, float inputGainDb, bool compress, float expectedDb)
    {
        Assert.Equal(expectedDb, SettledPeakDb(inDb, inputGainDb, compress ? FourToOne : null), 0.3f);
    }

    /// <summary>
    /// A loud note that drives the bus compressor and the master limiter, silence while both recover, and
    /// a second note: the silent blocks, passed through without their per-sample work, leave every sample
    /// exactly as doing all the work does.
    /// </summary>
    [Fact]
    public void Silence_passed_through_untouched_renders_the_same_samples_as_full_processing()
    {
        float[] Render(bool skip)
        {
            SilentBlocks.Skips = skip;
            try
            {
                var mixer = new AudioMixer();
                var bus = mixer.CreateGroup("Guitar");
                bus.InputGainDb = 6f;
                bus.Compressor = FourToOne with { ReleaseSeconds = 0.3f };
                var first = mixer.CreateVoice(bus);
                first.Clip = Sine(110, 0.25, amplitude: 1f);
                first.Play();
                var loud = mixer.CreateGroup("Loud");
                loud.InputGainDb = 6f;
                var over = mixer.CreateVoice(loud);
                over.Clip = Sine(165, 0.2, amplitude: 1f);
                over.Play();
                var renderer = new OfflineRenderer(mixer);
                var start = renderer.RenderSeconds(0.7);
                var second = mixer.CreateVoice(bus);
                second.Clip = Sine(220, 0.2, amplitude: 0.5f);
                second.Play();
                return start.Concat(renderer.RenderSeconds(0.5)).ToArray();
            }
            finally
            {
                SilentBlocks.Skips = true;
            }
        }

        var full = Render(skip: false);
        var skipped = Render(skip: true);
        Assert.True(Peak(full) > 0.9f, "the limiter was not reached");
        Assert.Equal(full, skipped);
    }

    [Fact]
    public void Two_loud_voices_come_out_only_a_little_louder_than_one()
    {
        var one = SettledPeakDb(-6f, 0f, FourToOne);
        var two = SettledPeakDb(0f, 0f, FourToOne);   // twice the amplitude: what two voices in phase sum to
        Assert.InRange(two - one, 1f, 2f);            // 6 dB more in, 1.5 dB more out
    }

    [Fact]
    public void Makeup_gain_and_the_soft_knee_shape_the_curve()
    {
        var soft = new BusCompressor(FourToOne with { KneeDb = 6f, MakeupDb = 3f }, Rate);
        Assert.Equal(-30f, soft.CurveDb(-30f), 3);
        Assert.Equal(-20f - 0.75f * 3f * 3f / 12f, soft.CurveDb(-20f), 3);   // halfway into the knee
        Assert.Equal(-16f, soft.CurveDb(-4f), 3);
        Assert.Equal(-30f + 3f, SettledPeakDb(-30f, 0f, FourToOne with { MakeupDb = 3f }), 0.3f);
    }

    [Theory]
    [InlineData(0.5f, 0f, 0.1f)]
    [InlineData(4f, -1f, 0.1f)]
    [InlineData(4f, 0f, 0f)]
    public void Settings_that_make_no_sense_are_refused(float ratio, float knee, float release)
    {
        var mixer = new AudioMixer();
        var bus = mixer.CreateGroup("Guitar");
        Assert.Throws<ArgumentOutOfRangeException>(() => bus.Compressor = new CompressorSettings(-20f, ratio, knee, 0f, release));
        Assert.Null(bus.Compressor);
    }
}
