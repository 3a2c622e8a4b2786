using Fretwork.Engine.Audio;
using static Fretwork.Game.Tests.Sound.SoundTestKit;

namespace Fretwork.Game.Tests.ChordMode;

/// <summary>
/// Takes a recorded strum apart into the samples it should consist of. Each sample (decoded from the
/// packaged sound file) is slid around its expected start and scaled to explain as much of the
/// recording as it can; after a few rounds every note has a measured start and level, and what the
/// notes do not explain is left over. Each note's pitch is then measured on the recording with the
/// other notes taken out.
/// </summary>
internal static class StrumAnalysis
{
    public sealed record Note(string Name, double Start, double Level, double Cents);

    public sealed record Result(IReadOnlyList<Note> Notes, double Unexplained);

    private const double WindowSeconds = 0.6;
    private const double SearchSeconds = 0.004;
    private const double FitSeconds = 0.3;

    /// <param name="notes">Sample file, expected start (seconds into <paramref name="x"/>) and the note's frequency.</param>
    public static Result Decompose(float[] x, IReadOnlyList<(string File, double Start, double Frequency)> notes)
    {
        var templates = notes.Select(n => Mono(AudioDecoder.Decode(n.File))).ToArray();
        var from = (int)((notes.Min(n => n.Start) - 2 * SearchSeconds) * Rate);
        var to = Math.Min(x.Length, from + (int)(WindowSeconds * Rate));
        var starts = notes.Select(n => (int)Math.Round(n.Start * Rate)).ToArray();
        var levels = new double[notes.Count];
        var search = (int)(SearchSeconds * Rate);
        var fit = (int)(FitSeconds * Rate);

        for (var round = 0; round < 4; round++)
            for (var k = 0; k < notes.Count; k++)
            {
                var rest = Without(x, templates, starts, levels, k, from, to);
                double bestScore = double.NegativeInfinity;
                var bestStart = starts[k];
                for (var d = -search; d <= search; d++)
                {
                    var s = (round == 0 ? (int)Math.Round(notes[k].Start * Rate) : starts[k]) + d;
                    double c = 0, e = 0;
                    for (var i = Math.Max(s, from); i < Math.Min(s + fit, to); i++)
                    {
                        var t = templates[k][i - s];
                        c += rest[i - from] * t;
                        e += t * t;
                    }
                    if (e > 0 && c * c / e > bestScore && c > 0)
                    {
                        bestScore = c * c / e;
                        bestStart = s;
                        levels[k] = c / e;
                    }
                }
                starts[k] = bestStart;
            }

        var residual = Without(x, templates, starts, levels, -1, from, to);
        double total = 0, left = 0;
        for (var i = from; i < to; i++)
        {
            total += x[i] * (double)x[i];
            left += residual[i - from] * (double)residual[i - from];
        }

        var result = new List<Note>();
        for (var k = 0; k < notes.Count; k++)
        {
            var alone = Without(x, templates, starts, levels, k, from, to);
            var pitch = MeasurePitch(alone, starts[k] - from + (int)(0.12 * Rate), Math.Min(alone.Length, starts[k] - from + (int)(0.5 * Rate)));
            result.Add(new Note(Path.GetFileNameWithoutExtension(notes[k].File), starts[k] / (double)Rate, levels[k], Cents(pitch, notes[k].Frequency)));
        }
        return new Result(result, total > 0 ? left / total : 1);
    }

    private static float[] Mono(AudioClip clip) => clip.Channels == 1 ? clip.Samples.ToArray() : Left(clip.Samples.ToArray());

    /// <summary>The recording from <paramref name="from"/> to <paramref name="to"/> minus every fitted note but <paramref name="keep"/>.</summary>
    private static float[] Without(float[] x, float[][] templates, int[] starts, double[] levels, int keep, int from, int to)
    {
        var rest = new float[to - from];
        Array.Copy(x, from, rest, 0, to - from);
        for (var j = 0; j < templates.Length; j++)
        {
            if (j == keep || levels[j] == 0) continue;
            for (var i = Math.Max(starts[j], from); i < Math.Min(starts[j] + templates[j].Length, to); i++)
                rest[i - from] -= (float)(levels[j] * templates[j][i - starts[j]]);
        }
        return rest;
    }
}
