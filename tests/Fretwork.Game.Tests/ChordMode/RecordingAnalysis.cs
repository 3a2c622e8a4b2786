namespace Fretwork.Game.Tests.ChordMode;

/// <summary>Measurements on a recorded mono signal: where sounds start after quiet, and how loud a stretch is.</summary>
internal static class RecordingAnalysis
{
    /// <summary>
    /// Sample indices where sound starts after at least <paramref name="quietSeconds"/> of near silence:
    /// the first sample above <paramref name="threshold"/> once a 1 ms window has risen above it.
    /// </summary>
    public static List<int> Onsets(float[] x, int rate, double quietSeconds = 0.015, float threshold = 0.002f, int from = 0)
    {
        var window = rate / 1000;
        var quietWindows = (int)Math.Round(quietSeconds * 1000);
        var onsets = new List<int>();
        // Sound already going at the start is no onset: it has to fall quiet first.
        var quiet = 0;
        for (var start = Math.Max(0, from); start + window <= x.Length; start += window)
        {
            var peak = 0f;
            for (var i = start; i < start + window; i++) peak = MathF.Max(peak, MathF.Abs(x[i]));
            if (peak < threshold)
            {
                quiet++;
                continue;
            }
            if (quiet >= quietWindows)
            {
                var r = start;
                while (MathF.Abs(x[r]) < threshold) r++;
                onsets.Add(r);
            }
            quiet = 0;
        }
        return onsets;
    }

    public static double Rms(float[] x, int from, int to)
    {
        from = Math.Clamp(from, 0, x.Length);
        to = Math.Clamp(to, from, x.Length);
        double sum = 0;
        for (var i = from; i < to; i++) sum += x[i] * (double)x[i];
        return to > from ? Math.Sqrt(sum / (to - from)) : 0;
    }

    /// <summary>Amplitude of the sinusoid at <paramref name="hz"/> in a stretch (Hann-windowed single-bin DFT).</summary>
    public static double ToneAmplitude(float[] x, int rate, int from, int to, double hz)
    {
        from = Math.Clamp(from, 0, x.Length);
        to = Math.Clamp(to, from, x.Length);
        double re = 0, im = 0, weight = 0;
        var n = to - from;
        for (var i = 0; i < n; i++)
        {
            var w = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / n);
            var phase = 2 * Math.PI * hz * i / rate;
            re += w * x[from + i] * Math.Cos(phase);
            im += w * x[from + i] * Math.Sin(phase);
            weight += w;
        }
        return weight > 0 ? 2 * Math.Sqrt(re * re + im * im) / weight : 0;
    }
}
