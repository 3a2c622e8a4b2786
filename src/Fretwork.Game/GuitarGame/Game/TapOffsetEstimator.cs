namespace GuitarGame.Game;

/// <summary>What a calibration step measured: the typical lateness of a tap and how much the taps scattered.</summary>
public readonly record struct OffsetEstimate(double OffsetMs, double SpreadMs, int TapCount)
{
    public bool IsValid => TapCount >= TapOffsetEstimator.MinTaps;
}

/// <summary>
/// Turns taps along a steady beat into an offset: every tap is matched to the nearest beat within
/// half a period, taps during the first beats (while the player finds the beat) are ignored, and
/// the offset is the median of tap − beat, so a few stray taps do not move it. The spread is half
/// the interquartile range of the same differences.
/// </summary>
public static class TapOffsetEstimator
{
    public const int MinTaps = 6;

    /// <param name="beats">Times of the beats, ascending, on the same clock as the taps.</param>
    /// <param name="taps">Times of the taps.</param>
    /// <param name="ignoredBeats">Beats at the start whose taps do not count.</param>
    public static OffsetEstimate Estimate(IReadOnlyList<double> beats, IEnumerable<double> taps, int ignoredBeats)
    {
        if (beats.Count < 2) return new OffsetEstimate(0, 0, 0);
        var period = (beats[^1] - beats[0]) / (beats.Count - 1);
        var differences = new List<double>();
        var usedBeats = new HashSet<int>();
        foreach (var tap in taps)
        {
            var nearest = Nearest(beats, tap);
            if (nearest < ignoredBeats || Math.Abs(tap - beats[nearest]) > period / 2) continue;
            // One tap per beat: a double tap keeps only the first.
            if (!usedBeats.Add(nearest)) continue;
            differences.Add((tap - beats[nearest]) * 1000.0);
        }
        if (differences.Count == 0) return new OffsetEstimate(0, 0, 0);
        differences.Sort();
        var spread = (Quantile(differences, 0.75) - Quantile(differences, 0.25)) / 2;
        return new OffsetEstimate(Quantile(differences, 0.5), spread, differences.Count);
    }

    private static int Nearest(IReadOnlyList<double> beats, double time)
    {
        var best = 0;
        for (var i = 1; i < beats.Count; i++)
            if (Math.Abs(beats[i] - time) < Math.Abs(beats[best] - time)) best = i;
        return best;
    }

    /// <summary>Linear-interpolated quantile of sorted values.</summary>
    private static double Quantile(List<double> sorted, double q)
    {
        var position = q * (sorted.Count - 1);
        var low = (int)Math.Floor(position);
        var high = Math.Min(low + 1, sorted.Count - 1);
        return sorted[low] + (sorted[high] - sorted[low]) * (position - low);
    }
}
