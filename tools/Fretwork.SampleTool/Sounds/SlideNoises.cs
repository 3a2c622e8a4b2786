using Fretwork.SampleTool.Audio;
using Fretwork.SampleTool.Rendering;

namespace Fretwork.SampleTool.Sounds;

/// <summary>
/// A fingertip sliding along a wound string, made in code: each winding the finger crosses gives a
/// tiny scrape, so the sound is a train of near-identical pulses whose rate follows the finger's speed
/// (the whistling "zzip" of a wound string, its harmonics sweeping with the speed), through metallic
/// band-passes, over a bed of filtered hiss.
/// The finger speeds up and slows down over the slide. Twelve fast and twelve slow variants.
/// </summary>
public sealed class SlideNoises : ISoundSet
{
    private const int Rate = SynthRenderer.SampleRate;
    private const double PeakDecibels = -3.0;

    public string Folder => "Slide";

    public IReadOnlyList<RenderedSound> Render(SynthRenderer renderer)
    {
        var sounds = new List<RenderedSound>();
        for (int i = 1; i <= 12; i++)
        {
            double step = (i - 1) / 11.0;
            sounds.Add(new RenderedSound($"SlideFast{i}", Slide(0.17 + 0.2 * step, 900 + 900 * Wiggle(i), seed: (uint)(1000 + i))));
            sounds.Add(new RenderedSound($"SlideSlow{i}", Slide(0.45 + 0.5 * step, 350 + 450 * Wiggle(i + 5), seed: (uint)(2000 + i))));
        }
        return sounds;
    }

    /// <summary>A fixed, uneven spread in [0, 1) so neighbouring variants do not sound alike.</summary>
    private static double Wiggle(int i) => (i * 0.618034) % 1.0;

    private static float[] Slide(double seconds, double peakWindingRate, uint seed)
    {
        int length = (int)(seconds * Rate);
        var noise = new SeededNoise(seed);
        var output = new float[length];
        var metal = Biquad.BandPass(noise.Between(2600, 3600), 1.6, Rate);
        var shine = Biquad.BandPass(noise.Between(5200, 6800), 2.5, Rate);
        var hissHigh = Biquad.HighPass(1200, 0.7, Rate);
        var hissLow = Biquad.LowPass(7000, 0.7, Rate);
        var body = Biquad.LowPass(9000, 0.7, Rate);
        double skew = noise.Between(0.35, 0.6); // where in the slide the finger moves fastest
        double phase = 0, click = 0;

        for (int n = 0; n < length; n++)
        {
            double t = n / (double)length;
            double speed = SpeedAt(t, skew);
            phase += peakWindingRate * (0.25 + 0.75 * speed) / Rate;
            if (phase >= 1)
            {
                phase -= 1;
                click = noise.Between(0.6, 1.0);
            }
            // Mostly the same little pulse at every winding (that regularity is the whistle), a little grit on top.
            float scrape = (float)(click * (0.8 + 0.4 * noise.Next()));
            click *= 0.7;
            float windings = metal.Process(scrape) * 1.4f + shine.Process(scrape) * 0.6f;
            float hiss = hissLow.Process(hissHigh.Process(noise.Next())) * 0.12f;
            output[n] = body.Process((float)(speed * (windings + hiss)));
        }
        ClipMath.FadeInHead(output, Rate / 200);
        ClipMath.FadeOutTail(output, Rate / 100);
        ClipMath.NormalisePeak(output, PeakDecibels);
        return output;
    }

    /// <summary>Finger speed from 0 to 1 and back over the slide, fastest at <paramref name="skew"/>.</summary>
    private static double SpeedAt(double t, double skew)
    {
        double x = t < skew ? t / skew * 0.5 : 0.5 + (t - skew) / (1 - skew) * 0.5;
        return Math.Pow(Math.Sin(Math.PI * x), 0.7);
    }
}
