namespace Fretwork.SampleTool.Audio;

/// <summary>Level measurements and simple edits on mono float clips.</summary>
public static class ClipMath
{
    public static float Peak(ReadOnlySpan<float> samples)
    {
        float peak = 0;
        foreach (var s in samples) peak = Math.Max(peak, Math.Abs(s));
        return peak;
    }

    public static double Rms(ReadOnlySpan<float> samples)
    {
        if (samples.Length == 0) return 0;
        double sum = 0;
        foreach (var s in samples) sum += (double)s * s;
        return Math.Sqrt(sum / samples.Length);
    }

    public static double ToDecibels(double linear) => linear <= 0 ? double.NegativeInfinity : 20 * Math.Log10(linear);

    public static double FromDecibels(double decibels) => Math.Pow(10, decibels / 20);

    /// <summary>First sample whose magnitude reaches <paramref name="threshold"/>, or -1.</summary>
    public static int FirstAbove(ReadOnlySpan<float> samples, float threshold)
    {
        for (int i = 0; i < samples.Length; i++)
            if (Math.Abs(samples[i]) >= threshold) return i;
        return -1;
    }

    public static float[] Slice(float[] samples, int start, int length)
    {
        var result = new float[length];
        int available = Math.Clamp(samples.Length - start, 0, length);
        Array.Copy(samples, start, result, 0, available);
        return result;
    }

    public static void Scale(float[] samples, double gain)
    {
        for (int i = 0; i < samples.Length; i++) samples[i] = (float)(samples[i] * gain);
    }

    /// <summary>Scales the clip so its peak sits at <paramref name="peakDecibels"/> dBFS.</summary>
    public static void NormalisePeak(float[] samples, double peakDecibels)
    {
        float peak = Peak(samples);
        if (peak > 0) Scale(samples, FromDecibels(peakDecibels) / peak);
    }

    /// <summary>Raised-cosine fade to silence over the last <paramref name="length"/> samples, so the end never clicks.</summary>
    public static void FadeOutTail(float[] samples, int length)
    {
        length = Math.Min(length, samples.Length);
        int start = samples.Length - length;
        for (int i = 0; i < length; i++)
            samples[start + i] *= (float)(0.5 + 0.5 * Math.Cos(Math.PI * (i + 1) / length));
    }

    /// <summary>Raised-cosine fade from silence over the first <paramref name="length"/> samples.</summary>
    public static void FadeInHead(float[] samples, int length)
    {
        length = Math.Min(length, samples.Length);
        for (int i = 0; i < length; i++)
            samples[i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / length));
    }

    /// <summary>
    /// Cuts the silence before the attack: the clip starts shortly before the first sample that reaches
    /// a tenth of the peak, at the last point where the signal was still below -50 dB of the peak.
    /// </summary>
    public static float[] TrimLeadingSilence(float[] samples, int maxPreRoll)
    {
        float peak = Peak(samples);
        if (peak == 0) return samples;
        int onset = FirstAbove(samples, peak * 0.1f);
        int start = Math.Max(0, onset - maxPreRoll);
        int quiet = FirstAbove(samples, peak * 0.00316f);
        if (quiet > start) start = quiet;
        var trimmed = samples[start..];
        FadeInHead(trimmed, Math.Min(24, trimmed.Length));
        return trimmed;
    }

    /// <summary>
    /// Ends the clip where it has decayed below <paramref name="floorDecibels"/> relative to its peak
    /// (never shorter than <paramref name="minLength"/> nor longer than <paramref name="maxLength"/>), with a fade-out.
    /// </summary>
    public static float[] TrimTail(float[] samples, double floorDecibels, int minLength, int maxLength, int fadeLength)
    {
        float floor = (float)(Peak(samples) * FromDecibels(floorDecibels));
        int end = samples.Length;
        while (end > 0 && Math.Abs(samples[end - 1]) < floor) end--;
        end = Math.Clamp(end, Math.Min(minLength, samples.Length), Math.Min(maxLength, samples.Length));
        var trimmed = samples[..end];
        FadeOutTail(trimmed, fadeLength);
        return trimmed;
    }
}
