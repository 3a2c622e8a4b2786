namespace Fretwork.SampleTool.Audio;

/// <summary>
/// Finds the fundamental of a steady note with YIN: the cumulative mean normalised difference, taking the
/// first dip under the threshold. Working on the period avoids the octave errors a spectrum peak makes on
/// harmonic-rich tones (distortion), and averages out the beating of layered samples; parabolic
/// interpolation of the dip gives about 1 cent at E6 and far better lower down.
/// </summary>
public static class PitchDetector
{
    private const double MinFrequency = 60;
    private const double MaxFrequency = 1600;
    private const double YinThreshold = 0.15;

    /// <summary>The fundamental in Hz of <paramref name="x"/>, or NaN when no period is found.</summary>
    public static double Fundamental(ReadOnlySpan<float> x, int sampleRate)
    {
        int minLag = (int)(sampleRate / MaxFrequency);
        int maxLag = (int)(sampleRate / MinFrequency);
        int span = x.Length - maxLag - 1;
        if (span <= maxLag) return double.NaN;

        var d = new double[maxLag + 2];
        for (int lag = 1; lag <= maxLag + 1; lag++)
        {
            double sum = 0;
            for (int i = 0; i < span; i++)
            {
                double diff = x[i] - x[i + lag];
                sum += diff * diff;
            }
            d[lag] = sum;
        }
        var normalised = new double[maxLag + 2];
        normalised[0] = 1;
        double running = 0;
        for (int lag = 1; lag <= maxLag + 1; lag++)
        {
            running += d[lag];
            normalised[lag] = running == 0 ? 1 : d[lag] * lag / running;
        }

        int best = -1;
        for (int lag = minLag; lag <= maxLag; lag++)
        {
            if (normalised[lag] < YinThreshold)
            {
                while (lag + 1 <= maxLag && normalised[lag + 1] < normalised[lag]) lag++;
                best = lag;
                break;
            }
        }
        if (best < 0)
        {
            best = minLag;
            for (int lag = minLag; lag <= maxLag; lag++)
                if (normalised[lag] < normalised[best]) best = lag;
        }
        double shift = ParabolicOffset(normalised[best - 1], normalised[best], normalised[best + 1]);
        return sampleRate / (best + shift);
    }

    private static double ParabolicOffset(double left, double centre, double right)
    {
        double denominator = left - 2 * centre + right;
        return denominator == 0 ? 0 : 0.5 * (left - right) / denominator;
    }
}
