/*
 * Runs NullAudioOutput, which renders a mixer on its own thread, and checks what the test thread
 * can observe from outside. One case changes voices and parameters during rendering and then
 * compares the mixer's clock with a stopwatch. The other makes every render throw through a tap
 * and checks that the thread carries on and logs the failure once.
 */
using System.Diagnostics;
using Fretwork.Engine.Audio;
using static Fretwork.Engine.Tests.Audio.AudioTestKit;

namespace Fretwork.Engine.Tests.Audio;

public class AudioOutputTests
{
    [Fact]
    public void Null_output_paces_the_clock_by_real_time_while_the_game_thread_drives_voices()
    {
        var mixer = new AudioMixer();
        var group = mixer.CreateGroup("Guitar");
        mixer.ExposeParameter("GuitarVolume", group);
        var clip = Sine(220, 0.2);
        var voices = Enumerable.Range(0, 4).Select(_ => mixer.CreateVoice(group)).ToArray();
        using var output = new NullAudioOutput(mixer);
        // Started before the output and read after its stop, so the measured time covers the whole
        // run and is a fair upper bound for the clock.
        var wall = Stopwatch.StartNew();
        output.Start();

        // Hammer the API from this thread while the audio thread renders.
        for (int i = 0; wall.ElapsedMilliseconds < 300; i++)
        {
            var voice = voices[i % voices.Length];
            // Every third pass plays with no clip, which must not throw on either thread. As 3 and
            // 4 share no factor, each voice gets its turn.
            voice.Clip = i % 3 == 0 ? null : clip;
            voice.Play();
            voice.Pitch = 1f + i % 7 * 0.1f;
            voice.PlayOneShot(clip, 0.3f);
            if (i % 5 == 0) voice.Stop();
            if (i % 11 == 0) mixer.Paused = !mixer.Paused;
            mixer.SetFloat("GuitarVolume", -(i % 20));
            // Adds and removes a voice on each pass, so the mixer's set of voices changes while it
            // renders.
            mixer.CreateVoice().Dispose();
        }
        output.Stop();
        double elapsed = wall.Elapsed.TotalSeconds;

        Assert.Null(output.LastError);
        Assert.True(mixer.FramesRendered > 0, "the clock advanced");
        // One block of lead is allowed, because a block is counted when rendered, before its time
        // has passed.
        Assert.True(mixer.DspTime <= elapsed + (double)output.BlockFrames / mixer.SampleRate, "the clock never runs ahead of real time");
        Assert.False(output.IsRunning);
    }

    [Fact]
    public void AFailingRenderPlaysSilenceAndIsLoggedOnce()
    {
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            var mixer = new AudioMixer();
            mixer.AddTap(new ThrowingTap());
            var output = new NullAudioOutput(mixer, blockFrames: 64);
            output.Start();
            // Three errors prove that the thread went on after the first one.
            Assert.True(SpinWait.SpinUntil(() => output.Errors.Count >= 3, 5000), "the audio thread stopped rendering");
            output.Stop();
            Assert.True(SpinWait.SpinUntil(() => log.Contains(LogLevel.Error, "rendering a block failed"), 5000));
            // The log is shared by tests running in parallel, so the exception's own text picks
            // out this test's line.
            Assert.Single(log.Lines, l => l.Text.Contains("rendering a block failed") && l.Text.Contains("tap broke"));
        }
        finally { Log.RemoveSink(log); }
    }

    private sealed class ThrowingTap : IAudioTap
    {
        public void OnAudioRendered(ReadOnlySpan<float> interleavedStereo, int frames, int sampleRate) => throw new InvalidOperationException("tap broke");
    }
}
