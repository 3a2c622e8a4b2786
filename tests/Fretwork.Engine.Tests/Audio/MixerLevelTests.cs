/*
 * Renders audio offline through an AudioMixer and checks the resulting sample values for group
 * levels, snapshots, the limiter and pausing. Most level tests build a Rig, whose voice plays a
 * constant signal through String0, Guitar and the master, so a rendered sample equals the product
 * of the gains on that path. Setting a parameter or a pause flag is followed by a render, since
 * the effect is read from the frames rendered afterwards. Each test creates its own mixer, so no
 * state passes between them.
 */
using Fretwork.Engine.Audio;
using static Fretwork.Engine.Tests.Audio.AudioTestKit;

namespace Fretwork.Engine.Tests.Audio;

public class MixerLevelTests
{
    /// <summary>
    /// A constant clip makes the output a direct reading of gain: at the default level of 0.8, a
    /// sample of 0.4 means a total factor of 0.5. LevelAfter advances the audio clock and reads the
    /// second-last value of the interleaved stereo output, which is the left channel of the last
    /// frame.
    /// </summary>
    private sealed class Rig
    {
        public readonly AudioMixer Mixer = new();
        public readonly OfflineRenderer Renderer;
        public readonly MixerGroup Guitar;
        public readonly AudioSourceVoice Voice;

        /// <summary>
        /// The clip lasts four seconds and does not loop, so the renders of one test must stay
        /// below that in total or the level drops to zero.
        /// </summary>
        public Rig(float level = 0.8f)
        {
            Renderer = new OfflineRenderer(Mixer);
            Guitar = Mixer.CreateGroup("Guitar");
            var string0 = Mixer.CreateGroup("String0", Guitar);
            Mixer.ExposeParameter("MasterVolume", Mixer.Master);
            Mixer.ExposeParameter("GuitarVolume", Guitar);
            Mixer.ExposeParameter("String0Volume", string0);
            Voice = Mixer.CreateVoice(string0);
            Voice.Clip = Constant(level, Rate * 4);
            Voice.Play();
        }

        /// <summary>Level at the end of the next <paramref name="seconds"/>.</summary>
        public float LevelAfter(double seconds) => Renderer.RenderSeconds(seconds)[^2];
    }

    /// <summary>
    /// The factor is 10^(dB/20), so -6.0206 gives 0.5 and -20 gives 0.1. The -80 row needs real
    /// silence: the plain formula would leave 0.00008, which rounds to 0.0001 at four decimals and
    /// fails.
    /// </summary>
    [Theory]
    [InlineData("GuitarVolume", -6.0206f, 0.5f)]
    [InlineData("MasterVolume", -6.0206f, 0.5f)]
    [InlineData("String0Volume", -20f, 0.1f)]
    [InlineData("GuitarVolume", 0f, 1f)]
    [InlineData("GuitarVolume", -80f, 0f)]
    public void Parameter_in_decibels_scales_the_amplitude(string parameter, float decibels, float factor)
    {
        var rig = new Rig();

        Assert.True(rig.Mixer.SetFloat(parameter, decibels));

        Assert.Equal(0.8f * factor, rig.LevelAfter(0.05), 4);
    }

    [Fact]
    public void Nested_group_levels_multiply()
    {
        var rig = new Rig();
        rig.Mixer.SetFloat("MasterVolume", -6.0206f);
        rig.Mixer.SetFloat("String0Volume", -6.0206f);

        // Two halvings on the same path: 0.8 * 0.5 * 0.5 = 0.2.
        Assert.Equal(0.2f, rig.LevelAfter(0.05), 4);
    }

    [Fact]
    public void Level_change_ramps_instead_of_stepping()
    {
        var rig = new Rig();
        // The voice has to sound at 0.8 already, so that the change below has a level to ramp
        // from.
        rig.LevelAfter(0.01);

        rig.Mixer.SetFloat("GuitarVolume", -40f);
        var left = Left(rig.Renderer.RenderFrames(1024));

        // Falling from 0.8 to 0.008 evenly over a 512-frame block takes about 0.00155 per sample;
        // the bound of about 0.00172 leaves a little slack, while an unramped change would step by
        // 0.79.
        Assert.True(LargestStep(left) < 0.8f / 512 * 1.1f, $"largest step {LargestStep(left)}");
        Assert.Equal(0.008f, left[^1], 4);
    }

    [Fact]
    public void Unknown_parameters_are_refused_and_clearing_returns_to_the_snapshot()
    {
        var rig = new Rig();
        Assert.False(rig.Mixer.SetFloat("NoSuchVolume", -3f));
        Assert.False(rig.Mixer.GetFloat("NoSuchVolume", out _));
        Assert.False(rig.Mixer.ClearFloat("NoSuchVolume"));

        // The snapshot puts the parameter at -20 dB at once, and SetFloat then overrides it. The
        // override holds until ClearFloat, after which the snapshot's value applies again: 0.8 *
        // 0.5 = 0.4 while held, 0.8 * 0.1 = 0.08 once released.
        var quiet = rig.Mixer.CreateSnapshot("Quiet");
        quiet.SetValue("GuitarVolume", -20f);
        quiet.TransitionTo(0f);
        rig.Mixer.SetFloat("GuitarVolume", -6.0206f);
        Assert.True(rig.Mixer.GetFloat("GuitarVolume", out var held));
        Assert.Equal(-6.0206f, held);
        Assert.Equal(0.4f, rig.LevelAfter(0.05), 4);

        Assert.True(rig.Mixer.ClearFloat("GuitarVolume"));
        Assert.True(rig.Mixer.GetFloat("GuitarVolume", out var released));
        Assert.Equal(-20f, released);
        Assert.Equal(0.08f, rig.LevelAfter(0.05), 4);
    }

    [Fact]
    public void Snapshot_transition_blends_over_its_time_and_reaches_the_target()
    {
        var rig = new Rig();
        var quiet = rig.Mixer.CreateSnapshot("Quiet");
        quiet.SetValue("GuitarVolume", -20f);

        quiet.TransitionTo(0.5f);

        // The blend runs in decibels: halfway from 0 to -20 is -10 dB, about 0.25 here. Blending
        // amplitudes instead would give 0.8 * 0.55 = 0.44.
        Assert.Equal(0.8f * Decibels.ToLinear(-10f), rig.LevelAfter(0.25), 2);
        // The two renders add up to 0.51 s, just past the 0.5 s transition.
        Assert.Equal(0.08f, rig.LevelAfter(0.26), 4);
        Assert.True(rig.Mixer.GetFloat("GuitarVolume", out var reached));
        Assert.Equal(-20f, reached, 3);
    }

    [Fact]
    public void Weighted_snapshots_blend_their_values()
    {
        var rig = new Rig();
        var loud = rig.Mixer.CreateSnapshot("Loud");
        loud.SetValue("GuitarVolume", 0f);
        var quiet = rig.Mixer.CreateSnapshot("Quiet");
        quiet.SetValue("GuitarVolume", -20f);

        // Weights are relative to their sum: (1 * 0 + 3 * -20) / 4 = -15 dB. The 0.15 s render
        // outlasts the 0.1 s transition.
        rig.Mixer.TransitionToSnapshots(new[] { loud, quiet }, new[] { 1f, 3f }, 0.1f);
        rig.LevelAfter(0.15);

        Assert.True(rig.Mixer.GetFloat("GuitarVolume", out var blended));
        Assert.Equal(-15f, blended, 3);
        Assert.Equal(0.8f * Decibels.ToLinear(-15f), rig.LevelAfter(0.02), 4);
    }

    [Fact]
    public void Limiter_keeps_24_full_scale_voices_within_range_and_leaves_normal_levels_untouched()
    {
        var mixer = new AudioMixer();
        for (int i = 0; i < 24; i++)
        {
            var voice = mixer.CreateVoice();
            // Integer division puts the voices in four sets of six at 1 to 4 times 82.4 Hz,
            // alternating mono and stereo. The slightly different pitches make them drift in and
            // out of phase, so the limiter meets a changing sum.
            voice.Clip = Sine(82.4 * (1 + i / 6), 1.0, channels: 1 + i % 2);
            voice.Loop = true;
            voice.Pitch = 1f + i * 0.013f;
            voice.Play();
        }
        var loud = new OfflineRenderer(mixer).RenderSeconds(1.0);
        Assert.All(loud, s => Assert.InRange(s, -0.9661f, 0.9661f));
        Assert.True(Peak(loud) > 0.9f, "the limiter does not squash more than needed");

        var normal = new AudioMixer();
        var single = normal.CreateVoice();
        var clip = Sine(440, 0.5, amplitude: 0.9f);
        single.Clip = clip;
        single.Play();
        var left = Left(new OfflineRenderer(normal).RenderSeconds(0.4));
        // Compared without tolerance: below the limit, the samples must come through unchanged.
        // Rendering 0.4 s of a 0.5 s clip keeps its end out of the comparison.
        Assert.Equal(clip.Samples[..left.Length].ToArray(), left);
    }

    [Fact]
    public void Global_pause_freezes_every_voice_except_those_that_ignore_it()
    {
        var mixer = new AudioMixer();
        var renderer = new OfflineRenderer(mixer);
        var music = mixer.CreateVoice();
        music.Clip = Constant(0.1f, Rate * 4);
        music.Play();
        var menu = mixer.CreateVoice();
        menu.Clip = Constant(0.2f, Rate * 4);
        menu.IgnoreGlobalPause = true;
        menu.Play();
        renderer.RenderFrames(1024);

        mixer.Paused = true;
        // Gives the music time to fade out, so that the next render holds only the menu voice at
        // 0.2.
        renderer.RenderFrames(1024);
        int frozenAt = music.TimeSamples;
        var paused = Left(renderer.RenderFrames(4800));

        Assert.Equal(frozenAt, music.TimeSamples);
        Assert.Equal(1024 + 1024 + 4800, menu.TimeSamples);
        Assert.All(paused, s => Assert.Equal(0.2f, s, 5));
        Assert.InRange(frozenAt, 1024, 1024 + 512);       // froze right after the pause began

        mixer.Paused = false;
        var resumed = Left(renderer.RenderFrames(1024));
        // The music continues from where it froze, and the last sample is both voices together,
        // 0.1 + 0.2.
        Assert.Equal(frozenAt + 1024, music.TimeSamples);
        Assert.Equal(0.3f, resumed[^1], 5);
    }

    [Fact]
    public void Voice_pause_holds_the_position_until_unpaused()
    {
        var mixer = new AudioMixer();
        var renderer = new OfflineRenderer(mixer);
        var voice = mixer.CreateVoice();
        voice.Clip = Constant(0.5f, Rate);
        voice.Play();
        renderer.RenderFrames(1000);

        voice.Pause();
        renderer.RenderFrames(2000);
        Assert.False(voice.IsPlaying);
        // The position stays at the frame where Pause was called, although 2000 more frames were
        // rendered. 1000 is not a multiple of 512, so a position rounded to whole blocks would
        // fail.
        Assert.Equal(1000, voice.TimeSamples);
        Assert.Equal(0f, renderer.RenderFrames(10)[^2]);

        voice.UnPause();
        var resumed = Left(renderer.RenderFrames(500));
        Assert.True(voice.IsPlaying);
        Assert.Equal(1500, voice.TimeSamples);
        Assert.Equal(0.5f, resumed[^1]);
    }
}
