using Fretwork.Engine.Audio;
using static Fretwork.Engine.Tests.Audio.AudioTestKit;

namespace Fretwork.Engine.Tests.Audio;

/// <summary>Whatever interrupts a full-scale sine must not jump: each case is a change that, done naively, clicks.</summary>
public class ClickFreeCutTests
{
    public enum Cut { Stop, Pause, ClipChange, GlobalPause, Mute, VolumeToZero, Restart, Seek }

    // 1 kHz at full scale moves at most 2π·1000/48000 ≈ 0.131 per sample by itself.
    private const float SineSlope = 0.131f;

    [Theory]
    [InlineData(Cut.Stop, true)]
    [InlineData(Cut.Pause, true)]
    [InlineData(Cut.ClipChange, true)]
    [InlineData(Cut.GlobalPause, true)]
    [InlineData(Cut.Mute, true)]
    [InlineData(Cut.VolumeToZero, true)]
    [InlineData(Cut.Restart, false)]
    [InlineData(Cut.Seek, false)]
    public void Cutting_a_sounding_sine_never_jumps(Cut cut, bool silencesIt)
    {
        var mixer = new AudioMixer();
        var renderer = new OfflineRenderer(mixer);
        var voice = mixer.CreateVoice();
        voice.Clip = Sine(1000, 1.0);
        voice.Loop = true;
        voice.Play();
        var before = Left(renderer.RenderFrames(1024));   // the cut lands where the sine is at 0.87

        switch (cut)
        {
            case Cut.Stop: voice.Stop(); break;
            case Cut.Pause: voice.Pause(); break;
            case Cut.ClipChange: voice.Clip = Constant(0f, 100); break;
            case Cut.GlobalPause: mixer.Paused = true; break;
            case Cut.Mute: voice.Mute = true; break;
            case Cut.VolumeToZero: voice.Volume = 0f; break;
            case Cut.Restart: voice.Play(); break;
            case Cut.Seek: voice.Time = 0.0101f; break;
        }
        var after = Left(renderer.RenderFrames(2048));

        var joined = before[^1..].Concat(after).ToArray();
        if (silencesIt)
        {
            Assert.True(LargestStep(joined) < SineSlope + 0.02f, $"{cut} jumped by {LargestStep(joined)}");
            Assert.All(after[512..], s => Assert.Equal(0f, s));   // silent within one block
        }
        else
        {
            // The old sound fades out while the new position sounds: two slopes at most, never a jump.
            Assert.True(LargestStep(joined) < 2 * SineSlope + 0.02f, $"{cut} jumped by {LargestStep(joined)}");
            Assert.True(Peak(after[512..]) > 0.9f);
        }
    }

    [Fact]
    public void Stop_fades_out_within_five_milliseconds()
    {
        var mixer = new AudioMixer();
        var renderer = new OfflineRenderer(mixer);
        var voice = mixer.CreateVoice();
        voice.Clip = Sine(1000, 1.0);
        voice.Loop = true;
        voice.Play();
        renderer.RenderFrames(1024);

        voice.Stop();
        var after = Left(renderer.RenderFrames(512));

        Assert.True(Peak(after[..48]) > 0.3f, "the fade starts from the sounding level");
        Assert.All(after[240..], s => Assert.Equal(0f, s));
        Assert.False(voice.IsPlaying);
    }

    [Fact]
    public void Pitch_moving_every_block_glides_across_the_block()
    {
        // On a linear ramp the output's sample-to-sample difference is the playback rate itself,
        // so a rate that jumps at a block boundary shows up as a jump in that difference.
        const float slope = 2e-5f;
        var mixer = new AudioMixer();
        var renderer = new OfflineRenderer(mixer);
        var voice = mixer.CreateVoice();
        voice.Clip = AudioClip.Create("ramp", Rate, 1, Enumerable.Range(0, 30000).Select(i => i * slope).ToArray());
        voice.Play();
        var output = new List<float>();
        for (int block = 0; block < 20; block++)
        {
            voice.Pitch = block % 2 == 0 ? 1.5f : 1f;   // a wild bend: a fifth up and down every block
            output.AddRange(Left(renderer.RenderFrames(512)));
        }

        var rate = output.Skip(1).Zip(output, (next, current) => (next - current) / slope).ToArray();
        Assert.InRange(rate.Max(), 1.45f, 1.55f);
        Assert.True(LargestStep(rate) < 0.1f, $"the rate jumped by {LargestStep(rate)} in one sample");
    }
}
