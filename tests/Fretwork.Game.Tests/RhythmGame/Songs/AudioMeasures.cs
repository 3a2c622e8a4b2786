namespace Fretwork.Game.Tests.RhythmGame.Songs;

/// <summary>Attack detection and tempo measurement on decoded tracks.</summary>
public static class AudioMeasures
{
    /// <summary>Running sum of the signal's power, so any window's energy is one subtraction.</summary>
    public static double[] Energy(float[] x)
    {
        var sum = new double[x.Length + 1];
        for (int i = 0; i < x.Length; i++) sum[i + 1] = sum[i] + (double)x[i] * x[i];
        return sum;
    }

    /// <summary>Level (RMS) of the 2 ms that start at sample <paramref name="m"/>.</summary>
    public static double Level(double[] energy, int rate, int m, double seconds = 0.002)
    {
        int length = (int)(rate * seconds);
        int from = Math.Clamp(m, 0, energy.Length - 1), to = Math.Clamp(m + length, 0, energy.Length - 1);
        return Math.Sqrt((energy[to] - energy[from]) / length);
    }

    public readonly record struct Attack(double Seconds, double Contrast);

    /// <summary>
    /// The attack of a note expected at <paramref name="seconds"/>: the first moment, after the quietest
    /// point of the 30 ms before it, where the level is halfway between that quiet and the loudest of the
    /// 40 ms after it; and the contrast of loud to quiet measured over 8 ms, longer than a low note's cycle. A note's attack is where it reaches half
    /// its early level; the song tool places every lead note so that this moment falls on its beat.
    /// </summary>
    public static Attack Near(double[] energy, int rate, double seconds)
    {
        int step = rate / 4000, at = (int)Math.Round(seconds * rate), before = rate * 30 / 1000, after = rate * 40 / 1000;
        double quiet = double.MaxValue, loud = 0, steadyQuiet = double.MaxValue, steadyLoud = 0;
        int quietAt = at;
        for (int m = at - before; m <= at; m += step)
        {
            double level = Level(energy, rate, m);
            if (level < quiet) { quiet = level; quietAt = m; }
            steadyQuiet = Math.Min(steadyQuiet, Level(energy, rate, m - SteadyWindow(rate), 0.008));
        }
        for (int m = at; m <= at + after; m += step)
        {
            loud = Math.Max(loud, Level(energy, rate, m));
            steadyLoud = Math.Max(steadyLoud, Level(energy, rate, m, 0.008));
        }
        double half = quiet + 0.5 * (loud - quiet);
        int attack = quietAt;
        while (attack < at + after && Level(energy, rate, attack) < half) attack += step;
        return new Attack((double)attack / rate, steadyLoud / Math.Max(steadyQuiet, 1e-4));
    }

    private static int SteadyWindow(int rate) => rate * 8 / 1000;

    /// <summary>
    /// The beat period that best repeats in the track between two times, searched within ±20 % of
    /// <paramref name="expectedBeatsPerMinute"/> from the onset strength's self-similarity over one bar.
    /// </summary>
    public static double MeasureTempo(float[] x, int rate, double from, double to, double expectedBeatsPerMinute)
    {
        const double hopSeconds = 0.0025;
        int hop = (int)(rate * hopSeconds);
        int first = (int)(from * rate) / hop, last = (int)(to * rate) / hop;
        var flux = new double[last - first];
        double previous = 0;
        for (int k = 0; k < flux.Length; k++)
        {
            double energy = 1e-10;
            int start = (first + k) * hop;
            for (int i = start + 1; i < start + hop && i < x.Length; i++) energy += (double)(x[i] - x[i - 1]) * (x[i] - x[i - 1]);
            double level = Math.Log(energy);
            flux[k] = Math.Max(0, level - previous);
            previous = level;
        }
        double mean = flux.Average();
        for (int k = 0; k < flux.Length; k++) flux[k] -= mean;

        double barLag = 4 * 60 / expectedBeatsPerMinute / hopSeconds;
        int low = (int)(barLag * 0.8), high = (int)Math.Ceiling(barLag * 1.2);
        var score = new double[high + 2];
        for (int lag = low - 1; lag <= high + 1; lag++)
        {
            double s = 0;
            for (int k = 0; k + lag < flux.Length; k++) s += flux[k] * flux[k + lag];
            score[lag] = s / (flux.Length - lag);
        }
        int bestLag = low;
        for (int lag = low; lag <= high; lag++) if (score[lag] > score[bestLag]) bestLag = lag;
        double a = score[bestLag - 1], b = score[bestLag], c = score[bestLag + 1];
        double offset = a - 2 * b + c == 0 ? 0 : 0.5 * (a - c) / (a - 2 * b + c);
        double barSeconds = (bestLag + offset) * hopSeconds;
        return 4 * 60 / barSeconds;
    }
}
