/*
 * Checks how a single AudioSourceVoice moves through its clip: speed, scheduled start and end,
 * seeking, one-shots, looping and channel layout. Each test builds a fresh mixer, sets up a voice,
 * renders offline and compares samples at known frame indices. The clips are constants, ramps or
 * sines, so the expected value at a frame can be worked out by hand. Scheduled times are in
 * seconds on the mixer's audio clock, which advances as frames are rendered, so dividing a frame
 * number by Rate addresses that exact frame.
 */
using Fretwork.Engine.Audio;
using static Fretwork.Engine.Tests.Audio.AudioTestKit;

namespace Fretwork.Engine.Tests.Audio;

public class VoicePlaybackTests
{
    /// <summary>
    /// The clip advances by pitch * clipRate / Rate samples per output frame, so the heard
    /// frequency is 440 * pitch whatever the clip's rate: at 22050 and pitch 1.5 it is 660 Hz. The
    /// measurement may be off by 0.2 percent.
    /// </summary>
    [Theory]
    [InlineData(48000, 1.0f, 440.0)]
    [InlineData(48000, 2.0f, 880.0)]
    [InlineData(48000, 0.5f, 220.0)]
    [InlineData(44100, 1.0f, 440.0)]   // clip rate differs from the mixer's
    [InlineData(22050, 1.5f, 660.0)]
    public void Pitch_and_clip_rate_set_the_heard_frequency(int clipRate, float pitch, double expectedHz)
    {
        var mixer = new AudioMixer();
        var voice = mixer.CreateVoice();
        voice.Clip = Sine(440, 1.0, clipRate, amplitude: 0.5f);
        voice.Loop = true;
        voice.Pitch = pitch;
        voice.Play();

        var left = Left(new OfflineRenderer(mixer).RenderSeconds(0.5));

        Assert.Equal(expectedHz, MeasureFrequency(left), expectedHz * 0.002);
    }

    /// <summary>
    /// 511 and 512 lie on either side of a block boundary and 1234 falls inside a later block, so a
    /// start rounded to whole blocks would fail.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(511)]
    [InlineData(512)]
    [InlineData(1234)]
    public void Scheduled_start_lands_on_its_exact_sample(int startFrame)
    {
        var mixer = new AudioMixer();
        var renderer = new OfflineRenderer(mixer);
        var voice = mixer.CreateVoice();
        voice.Clip = Constant(0.5f, 4800);
        voice.PlayScheduled((double)startFrame / Rate);

        var left = Left(renderer.RenderFrames(3000));

        Assert.Equal(startFrame, FirstNonZero(left));
        // The first sample already has full level, so a clip started from its beginning gets no
        // fade-in.
        Assert.Equal(0.5f, left[startFrame]);
    }

    [Fact]
    public void Delayed_start_and_moved_start_are_measured_on_the_audio_clock()
    {
        var mixer = new AudioMixer();
        var renderer = new OfflineRenderer(mixer);
        renderer.RenderFrames(1000);                     // the clock is no longer at zero
        var delayed = mixer.CreateVoice();
        delayed.Clip = Constant(0.25f, 4800);
        delayed.PlayDelayed(0.01f);                      // 480 frames from now
        var moved = mixer.CreateVoice(mixer.CreateGroup("Moved"));
        moved.Clip = Constant(0.25f, 4800);
        // The first time is 48000 frames on the clock, far outside this render, so the voice is
        // heard only if the later call replaces it.
        moved.PlayScheduled(1.0);
        moved.SetScheduledStartTime(2000.0 / Rate);

        var left = Left(renderer.RenderFrames(2000));

        // Output indices count from clock frame 1000: the delayed voice starts at index 480, and
        // the moved one at 2000 - 1000 = 1000.
        Assert.Equal(480, FirstNonZero(left));
        Assert.Equal(0.25f, left[999]);
        Assert.Equal(0.5f, left[1000]);                  // the moved voice joins at frame 2000 of the clock
    }

    [Fact]
    public void Scheduled_end_stops_at_its_sample_and_fades_out_within_a_few_ms()
    {
        var mixer = new AudioMixer();
        var voice = mixer.CreateVoice();
        voice.Clip = Constant(0.5f, 48000);
        voice.Play();
        voice.SetScheduledEndTime(1500.0 / Rate);

        var left = Left(new OfflineRenderer(mixer).RenderFrames(2400));

        Assert.Equal(0.5f, left[1499]);
        Assert.True(left[1501] < 0.5f, "the fade-out starts at the scheduled end");
        // The fade may last at most 240 frames, which is 5 ms at 48 kHz.
        Assert.All(left[(1500 + 240)..], s => Assert.Equal(0f, s));
        Assert.False(voice.IsPlaying);
    }

    [Fact]
    public void Play_starts_from_a_position_set_in_seconds_or_samples()
    {
        var clip = AudioClip.Create("ramp", Rate, 1, Enumerable.Range(0, 4800).Select(i => i / 4800f).ToArray());
        // Both setters name the same place, as 0.05 s * 48000 = 2400 samples, and Play must keep
        // it rather than return to the start.
        foreach (var setPosition in new Action<AudioSourceVoice>[] { v => v.TimeSamples = 2400, v => v.Time = 0.05f })
        {
            var mixer = new AudioMixer();
            var voice = mixer.CreateVoice();
            voice.Clip = clip;
            setPosition(voice);
            voice.Play();

            var left = Left(new OfflineRenderer(mixer).RenderFrames(1000));

            // After the short fade-in the output follows the clip from its middle.
            Assert.Equal(0.5f + 500 / 4800f, left[500], 4);
            Assert.Equal(2400 + 1000, voice.TimeSamples);
        }
    }

    [Fact]
    public void One_shots_overlap_each_other_and_the_main_clip()
    {
        var mixer = new AudioMixer();
        var voice = mixer.CreateVoice();
        voice.Clip = Constant(0.1f, 48000);
        voice.Volume = 0.5f;
        voice.Play();
        voice.PlayOneShot(Constant(0.2f, 1000), 1f);
        voice.PlayOneShot(Constant(0.2f, 3000), 0.5f);

        var left = Left(new OfflineRenderer(mixer).RenderFrames(4000));

        // The shots last 1000 and 3000 frames, so the three sample points hear two shots, one and
        // none: 0.2, 0.1 and 0.05.
        Assert.Equal(0.5f * (0.1f + 0.2f + 0.1f), left[500], 5);   // main + both shots, all scaled by the voice volume
        Assert.Equal(0.5f * (0.1f + 0.1f), left[2000], 5);         // the short shot has ended
        Assert.Equal(0.5f * 0.1f, left[3500], 5);
        Assert.True(voice.IsPlaying);
    }

    [Fact]
    public void Loop_wraps_seamlessly_and_a_non_looping_clip_ends()
    {
        // 100 frames hold exactly 1 period of 480 Hz, so the looped clip is a continuous sine.
        var looped = new AudioMixer();
        var voice = looped.CreateVoice();
        voice.Clip = Sine(480, 100.0 / Rate, amplitude: 0.5f);
        voice.Loop = true;
        voice.Play();
        var left = Left(new OfflineRenderer(looped).RenderFrames(1050));
        for (int i = 0; i < left.Length; i++)
            Assert.Equal(0.5 * Math.Sin(2 * Math.PI * 480 * i / Rate), left[i], 1e-5);
        // 1050 frames are ten full loops of 100 and 50 more; the position counts within the clip,
        // not in total.
        Assert.Equal(50, voice.TimeSamples);

        // At a pitch that does not divide the clip, the wrap must still leave no jump.
        voice.Pitch = 1.37f;
        // The first 600 frames are skipped because the rate glides to the new pitch across a
        // block. The bound is the steepest slope of the sine at that pitch plus 10 percent.
        var bent = Left(new OfflineRenderer(looped).RenderFrames(2000));
        Assert.True(LargestStep(bent[600..]) < 0.5 * 2 * Math.PI * 480 * 1.37 / Rate * 1.1);

        var once = new AudioMixer();
        var single = once.CreateVoice();
        single.Clip = Constant(0.5f, 700);
        single.Play();
        var mono = Left(new OfflineRenderer(once).RenderFrames(1500));
        Assert.Equal(0.5f, mono[699]);
        // A clip that runs out ends without the fade-out tail of a scheduled end, and its position
        // returns to 0.
        Assert.Equal(0f, mono[701]);
        Assert.False(single.IsPlaying);
        Assert.Equal(0, single.TimeSamples);
    }

    [Fact]
    public void Mono_clip_plays_centred_at_the_loudness_of_a_stereo_channel()
    {
        // 2000 interleaved samples make 1000 stereo frames, as long as the mono clip.
        var clips = new[]
        {
            Constant(0.3f, 1000),
            AudioClip.Create("stereo", Rate, 2, Enumerable.Repeat(0.3f, 2000).ToArray()),
        };
        foreach (var clip in clips)
        {
            var mixer = new AudioMixer();
            var voice = mixer.CreateVoice();
            voice.Clip = clip;
            voice.Play();

            var output = new OfflineRenderer(mixer).RenderFrames(100);

            // Indices 100 and 101 are left and right of frame 50. A mono clip has to reach both at
            // its full 0.3, with no reduction for being centred.
            Assert.Equal(0.3f, output[100]);
            Assert.Equal(0.3f, output[101]);
        }
    }
}
