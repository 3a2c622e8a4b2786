using Fretwork.SampleTool.Audio;
using Fretwork.SampleTool.Rendering;

namespace Fretwork.SampleTool.Sounds;

/// <summary>
/// Two bars of a 4/4 rock beat at 120 BPM on the General MIDI kit. The loop is exactly eight beats of
/// samples; what still rings past the loop end is folded back onto its start, so the loop repeats
/// without a gap or a click.
/// </summary>
public sealed class DrumLoop : ISoundSet
{
    private const int Kick = 36, Snare = 38, ClosedHat = 42, OpenHat = 46;
    private const int Beats = 8;
    private const double TailSeconds = 3.0;

    public string Folder => "Drums";

    public IReadOnlyList<RenderedSound> Render(SynthRenderer renderer)
    {
        int beat = LibraryLayout.SamplesPerBeat(SynthRenderer.SampleRate);
        double beatSeconds = 60.0 / LibraryLayout.BeatsPerMinute;
        var score = new Score();
        for (int eighth = 0; eighth < Beats * 2; eighth++)
        {
            double at = eighth * beatSeconds / 2;
            bool onBeat = eighth % 2 == 0;
            int beatInBar = eighth / 2 % 4;
            if (eighth == 15) score.Hit(OpenHat, 80, at);
            else score.Hit(ClosedHat, onBeat ? 90 : 62, at);
            if (onBeat && (beatInBar == 0 || beatInBar == 2)) score.Hit(Kick, 112, at);
            if (onBeat && (beatInBar == 1 || beatInBar == 3)) score.Hit(Snare, 105, at);
        }
        score.Hit(Kick, 92, 5.5 * beatSeconds);  // the "and" of beat 3 in bar two pushes into the repeat
        score.Hit(Snare, 60, 7.75 * beatSeconds); // ghost note before the downbeat

        var raw = renderer.Render(score, Beats * beatSeconds + TailSeconds, withReverb: true);
        int loopLength = Beats * beat;
        var loop = FoldTail(raw, loopLength);
        ClipMath.NormalisePeak(loop, -3.0);
        return new[] { new RenderedSound("Drum1", loop) };
    }

    /// <summary>Adds everything rendered after the loop end onto the loop's start (faded at its very end).</summary>
    private static float[] FoldTail(float[] raw, int loopLength)
    {
        var tail = raw[loopLength..];
        ClipMath.FadeOutTail(tail, tail.Length / 4);
        var loop = raw[..loopLength];
        for (int i = 0; i < tail.Length; i++) loop[i % loopLength] += tail[i];
        return loop;
    }
}
