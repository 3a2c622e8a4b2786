using Fretwork.SampleTool.Audio;

namespace Fretwork.SampleTool.Sounds;

/// <summary>
/// Evens out the loudness of a package's notes: each note's early RMS (first 0.5 s, the struck part that
/// the ear compares) is matched to the package median (at most 9 dB of correction), which removes the
/// level jumps between the soundfont's sample zones; then one common gain puts the loudest peak at the
/// target, so no note clips and the package keeps its relative levels.
/// </summary>
public static class NeckLevels
{
    private const int LoudnessWindow = 24000;
    private const double MaxCorrectionDecibels = 9;

    public static void Even(IReadOnlyList<float[]> notes, double peakDecibels)
    {
        var loudness = notes.Select(n => ClipMath.ToDecibels(ClipMath.Rms(n.AsSpan(0, Math.Min(LoudnessWindow, n.Length))))).ToArray();
        double median = loudness.OrderBy(l => l).ElementAt(loudness.Length / 2);
        for (int i = 0; i < notes.Count; i++)
        {
            double correction = Math.Clamp(median - loudness[i], -MaxCorrectionDecibels, MaxCorrectionDecibels);
            ClipMath.Scale(notes[i], ClipMath.FromDecibels(correction));
        }
        float loudest = notes.Max(n => ClipMath.Peak(n));
        double common = ClipMath.FromDecibels(peakDecibels) / loudest;
        foreach (var note in notes) ClipMath.Scale(note, common);
    }
}
