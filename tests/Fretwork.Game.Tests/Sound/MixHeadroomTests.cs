/*
 * Measures how loud the game really gets by rendering its mixer offline and taking peaks in dBFS.
 * The constructor boots the game, wraps its audio in a renderer and clears the start-up sound, so
 * that a test begins from silence. Tests then play or schedule notes through the bank and render
 * the span they want to judge; time in the mix advances as samples are rendered. The chord mode
 * test uses a rig and its recording instead.
 */
using Audio;
using Fretwork.Engine;
using Fretwork.Engine.Audio;
using Guitar;
using Xunit.Abstractions;
using static Guitar.GuitarAudioManager.GuitarSoundsPackage;

namespace Fretwork.Game.Tests.Sound;

/// <summary>
/// The game's mix with the shipped samples at full volume, rendered offline: a strum of six strings
/// keeps its headroom, single notes stay well audible and busy playing hardly ever reaches the
/// master limiter.
/// </summary>
public sealed class MixHeadroomTests : IDisposable
{
    private const int Rate = AudioMixer.DefaultSampleRate;
    /// <summary>
    /// About 0.966 as a linear sample value.
    /// </summary>
    private static readonly float LimiterCeiling = Decibels.ToLinear(-0.3f);

    private readonly HeadlessHost host = GameHarness.Boot();
    private readonly GuitarAudioManager bank = GameManager.Instance.GuitarAudioManager;
    private readonly OfflineRenderer renderer;
    private readonly ITestOutputHelper output;

    public MixHeadroomTests(ITestOutputHelper output)
    {
        this.output = output;
        renderer = new OfflineRenderer(host.Runtime.Audio);
        AudioManager.Instance.StopAllAudioSources();   // the start-up jingle
        // Renders half a second and throws it away, so that the end of the stopped jingle does not
        // count in the first measurement.
        renderer.RenderSeconds(0.5);
    }

    public void Dispose() => host.Dispose();

    private static float PeakDb(float[] stereo)
    {
        var peak = 0f;
        foreach (var s in stereo) peak = MathF.Max(peak, MathF.Abs(s));
        // The floor of 1e-9 turns silence into -180 dB instead of minus infinity. A peak of 0.5
        // gives about -6 dB.
        return 20f * MathF.Log10(MathF.Max(peak, 1e-9f));
    }

    /// <summary>Six strings, low to high, a fast downstroke: an E major chord.</summary>
    private void ScheduleStrum(double spacing)
    {
        int[] frets = { 0, 0, 1, 2, 2, 0 };
        // Starts 50 ms ahead of the audio clock, so the first note is not already late when it is
        // scheduled.
        var start = host.Runtime.Audio.DspTime + 0.05;
        for (var k = 0; k < 6; k++)
        {
            // String 5 is the lowest and frets is indexed by string, so the loop runs backwards: k
            // = 1 plays string 4 at fret 2. With a spacing of 12 ms the last string starts 60 ms
            // after the first.
            var s = 5 - k;
            bank.PlayScheduled(new FretTouchResult(s, frets[s]), start + k * spacing);
        }
    }

    [Theory]
    [InlineData(FUZZ)]
    [InlineData(LIGHT)]
    public void A_full_volume_strum_peaks_near_minus_six_and_a_single_note_stays_close(GuitarAudioManager.GuitarSoundsPackage package)
    {
        bank.LoadGuitarSoundsPackage(package);

        ScheduleStrum(0.012);
        var strum = PeakDb(renderer.RenderSeconds(2.0));
        bank.StopAllSounds();
        // Lets the strum die away before the single note is measured; otherwise its tail would
        // raise the peak.
        renderer.RenderSeconds(0.5);
        bank.Play(new FretTouchResult(3, 2));
        var single = PeakDb(renderer.RenderSeconds(1.0));
        output.WriteLine($"{package}: strum {strum:0.0} dBFS, one note {single:0.0} dBFS");

        Assert.InRange(strum, -8f, -4f);
        // The upper bound keeps one note from being louder than six, and the lower bound keeps it
        // within 6 dB of them.
        Assert.InRange(single, strum - 6f, strum);
    }

    /// <summary>Chord mode strums the clean samples through the same bus: a little under solo mode's distorted ones, never buried.</summary>
    [Fact]
    public void A_chord_mode_strum_sounds_about_as_loud_as_a_solo_mode_strum()
    {
        // The rig brings a running game of its own, so the one from the constructor is closed
        // first. Dispose runs again after the test, so the host must accept a second call.
        host.Dispose();
        using var rig = new ChordMode.ChordModeRig();
        rig.SetChord("C;;1");
        rig.Run(ChordMode.ChordModeRig.SettleSeconds);
        // Marks the place in the recording just before the key press, so that sound from the
        // settling time is left out.
        var from = rig.Recording.Length;
        rig.KeyDown("Z");
        rig.Frame();
        rig.KeyUp("Z");
        rig.Run(1.5);
        var strum = rig.Recording[from..];
        var peak = 20f * MathF.Log10(strum.Max(MathF.Abs));
        output.WriteLine($"chord mode strum {peak:0.0} dBFS");
        Assert.InRange(peak, -10f, -4f);
    }

    [Fact]
    public void Long_random_play_over_the_drum_loop_rarely_reaches_the_limiter()
    {
        bank.LoadGuitarSoundsPackage(FUZZ);
        bank.DrumSoundClick(true);
        // The fixed seed makes each run play the same notes.
        var random = new Random(7);
        const int frameFrames = Rate / 60;
        // Ten milliseconds of samples. At 48000 Hz, for example, this is 480 samples against 800
        // in a game frame, so windows straddle frames; peak and inWindow are therefore kept
        // outside the frame loop.
        const int window = Rate / 100;
        var windows = 0;
        var atCeiling = 0;
        var loud = new float[frameFrames * 2];
        var peak = 0f;
        var inWindow = 0;
        for (var frame = 0; frame < 60 * 90; frame++)
        {
            host.Step();
            // One roll decides the frame: 8 % give a note, about 4.8 a second, and a further 0.5 %
            // give a strum, about 27 over the 90 seconds.
            var roll = random.NextDouble();
            if (roll < 0.08) bank.Play(new FretTouchResult(random.Next(6), random.Next(13)));
            else if (roll < 0.085) ScheduleStrum(0.008 + random.NextDouble() * 0.02);
            renderer.Render(loud, frameFrames);
            for (var i = 0; i < frameFrames; i++)
            {
                peak = MathF.Max(peak, MathF.Max(MathF.Abs(loud[2 * i]), MathF.Abs(loud[2 * i + 1])));
                if (++inWindow < window) continue;
                windows++;
                // The small tolerance counts peaks that rounding leaves just under the ceiling.
                if (peak >= LimiterCeiling * 0.999f) atCeiling++;
                peak = 0f;
                inWindow = 0;
            }
        }
        var share = 100.0 * atCeiling / windows;
        output.WriteLine($"{atCeiling} of {windows} windows of 10 ms at the limiter's ceiling ({share:0.00} %)");
        // Ninety seconds hold about 9000 windows, so fewer than 45 may touch the ceiling.
        Assert.True(share < 0.5, $"{share:0.00} % of 10 ms windows at the limiter's ceiling");
    }
}
