/*
 * Filters a signal one sample at a time: a factory method works out the coefficients, and Process
 * applies them while remembering the last two inputs and outputs. Because of that memory, each
 * separate signal needs its own instance, fed in order.
 */
namespace Fretwork.SampleTool.Audio;

/// <summary>Second-order IIR filter (RBJ cookbook coefficients).</summary>
public sealed class Biquad
{
    private readonly double b0, b1, b2, a1, a2;
    private double x1, x2, y1, y2;

    private Biquad(double b0, double b1, double b2, double a0, double a1, double a2)
    {
        // Dividing by a0 here saves that division for each sample.
        this.b0 = b0 / a0; this.b1 = b1 / a0; this.b2 = b2 / a0; this.a1 = a1 / a0; this.a2 = a2 / a0;
    }

    /// <summary>Band-pass with 0 dB peak gain at <paramref name="centre"/> Hz.</summary>
    public static Biquad BandPass(double centre, double q, int sampleRate)
    {
        double w = 2 * Math.PI * centre / sampleRate, alpha = Math.Sin(w) / (2 * q);
        return new Biquad(alpha, 0, -alpha, 1 + alpha, -2 * Math.Cos(w), 1 - alpha);
    }

    public static Biquad HighPass(double cutoff, double q, int sampleRate)
    {
        double w = 2 * Math.PI * cutoff / sampleRate, alpha = Math.Sin(w) / (2 * q), c = Math.Cos(w);
        return new Biquad((1 + c) / 2, -(1 + c), (1 + c) / 2, 1 + alpha, -2 * c, 1 - alpha);
    }

    public static Biquad LowPass(double cutoff, double q, int sampleRate)
    {
        double w = 2 * Math.PI * cutoff / sampleRate, alpha = Math.Sin(w) / (2 * q), c = Math.Cos(w);
        // At 0 Hz both coefficient sums are 2(1 - c), so the gain there is 1.
        return new Biquad((1 - c) / 2, 1 - c, (1 - c) / 2, 1 + alpha, -2 * c, 1 - alpha);
    }

    public float Process(float x)
    {
        double y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
        // The older values must be shifted first, or they would be overwritten.
        x2 = x1; x1 = x; y2 = y1; y1 = y;
        return (float)y;
    }
}
