using Fretwork.SampleTool.Audio;
using Fretwork.SampleTool.Rendering;

namespace Fretwork.SampleTool.Sounds;

/// <summary>Four short guitar flourishes (arpeggios and licks) on clean electric and steel-string acoustic.</summary>
public sealed class Jingles : ISoundSet
{
    private const int CleanGuitar = 27;
    private const int SteelGuitar = 25;
    private const int Rate = SynthRenderer.SampleRate;
    private const double MaxSeconds = 2.3;

    public string Folder => "Jingle";

    // Each phrase: program, then notes as (MIDI key, start in tenths of a second, length in seconds, velocity).
    private static readonly (int Program, (int Key, double Start, double Length, int Velocity)[] Notes)[] Phrases =
    {
        // Rising E major arpeggio that rings into a high E.
        (CleanGuitar, new[] { (40, 0.0, 1.8, 96), (47, 0.9, 1.7, 88), (52, 1.8, 1.6, 90), (56, 2.7, 1.5, 92), (59, 3.6, 1.4, 96), (64, 4.5, 1.3, 104) }),
        // A minor pentatonic run finishing on a held A.
        (SteelGuitar, new[] { (57, 0.0, 0.2, 92), (60, 1.2, 0.2, 88), (62, 2.4, 0.2, 92), (64, 3.6, 0.2, 96), (67, 4.8, 0.2, 98), (69, 6.0, 1.3, 108) }),
        // G major strum, then a hammered D–E and a high G.
        (CleanGuitar, new[] { (43, 0.0, 1.0, 96), (47, 0.12, 1.0, 88), (50, 0.24, 1.0, 88), (55, 0.36, 1.0, 90), (59, 0.48, 1.0, 90), (67, 0.6, 1.0, 94),
                              (74, 5.0, 0.25, 96), (76, 6.2, 0.25, 90), (79, 7.4, 1.0, 104) }),
        // Falling C major arpeggio resolving to a full C chord.
        (SteelGuitar, new[] { (72, 0.0, 0.4, 100), (67, 1.5, 0.4, 92), (64, 3.0, 0.4, 92), (60, 4.5, 0.4, 96),
                              (48, 6.5, 1.2, 100), (52, 6.62, 1.2, 92), (55, 6.74, 1.2, 92), (60, 6.86, 1.2, 94), (64, 6.98, 1.2, 96) }),
    };

    public IReadOnlyList<RenderedSound> Render(SynthRenderer renderer)
    {
        var jingles = new List<RenderedSound>();
        for (int i = 0; i < Phrases.Length; i++)
        {
            var (program, notes) = Phrases[i];
            var score = new Score().Program(0, program);
            foreach (var (key, start, length, velocity) in notes) score.Note(0, key, velocity, start * 0.1, length);
            var raw = renderer.Render(score, MaxSeconds + 0.5, withReverb: true);
            var trimmed = ClipMath.TrimLeadingSilence(raw, maxPreRoll: 48);
            var clip = ClipMath.TrimTail(trimmed, -50, Rate, (int)(MaxSeconds * Rate), Rate * 3 / 10);
            ClipMath.NormalisePeak(clip, -3.0);
            jingles.Add(new RenderedSound($"Jingle_{i + 1}", clip));
        }
        return jingles;
    }
}
