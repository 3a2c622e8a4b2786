/*
 * Times the mixer's rendering alone: the clips are synthesised and the voices started once in
 * Setup, outside the measurement. MixOneSecond then pulls block after block from that same mixer,
 * so the bend counter carries over from one call to the next. Every voice loops, because the clips
 * last only 3 or 4 seconds and the calls go on far longer.
 */
using BenchmarkDotNet.Attributes;
using Fretwork.Engine.Audio;

namespace Fretwork.Bench.Audio;

/// <summary>
/// One second of audio (48000 frames in 512-frame blocks) with the guitar's worst case:
/// 24 ringing string voices at pitches other than 1, one of them bending every block,
/// plus a stereo 44.1 kHz music track.
/// </summary>
[MemoryDiagnoser]
public class MixerBenchmarks
{
    private const int BlockFrames = 512;
    private const int SecondFrames = 48000;

    private readonly float[] block = new float[BlockFrames * 2];
    private AudioMixer mixer;
    private AudioSourceVoice bending;
    private int blockCounter;

    [GlobalSetup]
    public void Setup()
    {
        mixer = new AudioMixer();
        var guitar = mixer.CreateGroup("Guitar");
        var strings = Enumerable.Range(0, 6).Select(s => mixer.CreateGroup($"String{s}", guitar)).ToArray();
        mixer.ExposeParameter("GuitarVolume", guitar);

        for (int v = 0; v < 24; v++)
        {
            // Four voices share each string's group: voices 0, 6, 12 and 18 go to String0.
            var voice = mixer.CreateVoice(strings[v % 6]);
            voice.Clip = Tone($"note{v}", 82.41 * Math.Pow(2, v / 12.0), 48000, 1, 3.0);
            voice.Loop = true;
            voice.Pitch = 1f + 0.01f * (v + 1);
            voice.Volume = 0.8f;
            voice.Play();
            // Keeps only voice 0, whose pitch of 1.01 is overwritten before the first render.
            bending ??= voice;
        }

        var music = mixer.CreateVoice();
        music.Clip = Tone("music", 110, 44100, 2, 4.0);
        music.Loop = true;
        music.Play();
    }

    [Benchmark(Description = "Mix 24 voices + music, 1 s")]
    public void MixOneSecond()
    {
        for (int done = 0; done < SecondFrames; done += BlockFrames)
        {
            // Climbs from 1.00 to 1.98 in 50 blocks, then drops back to 1.00.
            bending.Pitch = 1f + 0.02f * (blockCounter++ % 50);   // a bend that moves every block
            // 48000 is no multiple of 512: 93 full blocks leave a last one of 384 frames.
            int n = Math.Min(BlockFrames, SecondFrames - done);
            mixer.Render(block, n);
        }
    }

    /// <summary>
    /// Adds a sine and its octave, peaking below 0.7, and writes the same value to each interleaved
    /// channel.
    /// </summary>
    private static AudioClip Tone(string name, double frequency, int rate, int channels, double seconds)
    {
        int frames = (int)(rate * seconds);
        var data = new float[frames * channels];
        for (int i = 0; i < frames; i++)
        {
            double t = (double)i / rate;
            float v = (float)(0.5 * Math.Sin(2 * Math.PI * frequency * t) + 0.2 * Math.Sin(4 * Math.PI * frequency * t));
            for (int c = 0; c < channels; c++)
                data[i * channels + c] = v;
        }
        return AudioClip.Create(name, rate, channels, data);
    }
}
