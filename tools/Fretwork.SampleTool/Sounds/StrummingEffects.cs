using Fretwork.SampleTool.Audio;
using Fretwork.SampleTool.Rendering;

namespace Fretwork.SampleTool.Sounds;

/// <summary>
/// Percussive muted strums: a pick sweeping across six palm-muted strings (very short notes on the
/// muted electric guitar), with a touch of fret noise and a scratch of pick noise.
/// </summary>
public sealed class StrummingEffects : ISoundSet
{
    private const int MutedGuitar = 28;
    private const int FretNoise = 120;
    private const int Rate = SynthRenderer.SampleRate;

    // Low string first: E major, A minor, G major and D major shapes as MIDI keys.
    private static readonly int[][] Chords =
    {
        new[] { 40, 47, 52, 56, 59, 64 },
        new[] { 45, 52, 57, 60, 64, 64 },
        new[] { 43, 47, 50, 55, 59, 67 },
        new[] { 45, 50, 57, 62, 66, 69 },
    };

    public string Folder => "StrummingEffects";

    public IReadOnlyList<RenderedSound> Render(SynthRenderer renderer)
    {
        return new[]
        {
            Strum(renderer, 1, new[] { (0.0, true, 105) }),
            Strum(renderer, 2, new[] { (0.0, false, 95) }),
            Strum(renderer, 3, new[] { (0.0, true, 100), (0.14, false, 80) }),
            Strum(renderer, 4, new[] { (0.0, true, 85), (0.09, true, 110) }),
        };
    }

    /// <param name="strokes">start, downward (low string first) or upward, velocity</param>
    private static RenderedSound Strum(SynthRenderer renderer, int variant, (double Start, bool Down, int Velocity)[] strokes)
    {
        var chord = Chords[variant - 1];
        var score = new Score().Program(0, MutedGuitar).Program(1, FretNoise);
        foreach (var stroke in strokes)
        {
            for (int s = 0; s < chord.Length; s++)
            {
                int index = stroke.Down ? s : chord.Length - 1 - s;
                double at = stroke.Start + s * 0.009;
                score.Note(0, chord[index], Math.Clamp(stroke.Velocity - 4 * s, 40, 127), at, 0.07 + 0.01 * (variant % 2));
            }
            score.Note(1, 60 + variant * 2, stroke.Velocity / 3, stroke.Start, 0.05);
        }
        var raw = renderer.Render(score, 0.8);
        AddPickScratch(raw, strokes, (uint)(300 + variant));
        var trimmed = ClipMath.TrimLeadingSilence(raw, maxPreRoll: 48);
        var clip = ClipMath.TrimTail(trimmed, -45, Rate / 4, (int)(0.6 * Rate), Rate / 50);
        ClipMath.NormalisePeak(clip, -3.0);
        return new RenderedSound($"Strumming_{variant}", clip);
    }

    /// <summary>The pick's short scratch over the strings: 25 ms of bright noise at each stroke.</summary>
    private static void AddPickScratch(float[] samples, (double Start, bool Down, int Velocity)[] strokes, uint seed)
    {
        var noise = new SeededNoise(seed);
        float level = ClipMath.Peak(samples) * 0.12f;
        foreach (var stroke in strokes)
        {
            var band = Biquad.BandPass(3500, 0.8, Rate);
            int start = (int)(stroke.Start * Rate), length = Rate / 40;
            for (int n = 0; n < length && start + n < samples.Length; n++)
            {
                double envelope = Math.Sin(Math.PI * n / length);
                samples[start + n] += (float)(band.Process(noise.Next()) * level * envelope * stroke.Velocity / 100.0);
            }
        }
    }
}
