using Fretwork.SampleTool.Audio;
using Fretwork.SampleTool.Rendering;

namespace Fretwork.SampleTool.Sounds;

/// <summary>
/// Every note of a six-string guitar in standard tuning (E2 to E6, fret 24 of the top string),
/// each held for 2.6 s and left to ring out, from one General MIDI program.
/// A hard-plucked string starts a little sharp and settles; each note is retuned with pitch bend so that
/// its pitch measured over the held part (0.2–2.5 s) is on the note: the attack stays a little sharp
/// and the tail a little flat, both within a few cents, instead of the whole note leaning sharp.
/// </summary>
public sealed class GuitarNotes : ISoundSet
{
    public const int LowestKey = 40;  // E2, open low string
    public const int HighestKey = 88; // E6, fret 24 of the high string

    private const int Velocity = 100;
    private const double HoldSeconds = 2.6;
    private const double LengthSeconds = 3.2;
    private const double TailFadeSeconds = 0.08;
    private const double PeakDecibels = -3.0;
    private const double TuningWindowStart = 0.2;
    private const double TuningWindowEnd = 2.5;
    private const double MinRetuneCents = 0.5;
    private const double MaxSustainDecibels = 12;

    private readonly int program;
    private readonly double sustainRatio;

    /// <param name="sustainRatio">how much of the natural decay the sustain compressor takes out (0 = none)</param>
    public GuitarNotes(string folder, int program, double sustainRatio)
    {
        Folder = folder;
        this.program = program;
        this.sustainRatio = sustainRatio;
    }

    public string Folder { get; }

    public IReadOnlyList<RenderedSound> Render(SynthRenderer renderer)
    {
        var notes = Enumerable.Range(LowestKey, HighestKey - LowestKey + 1)
            .AsParallel().AsOrdered()
            .Select(key => new RenderedSound(NoteNames.FromMidi(key), RenderNote(renderer, key)))
            .ToList();
        NeckLevels.Even(notes.Select(n => n.Samples).ToList(), PeakDecibels);
        return notes;
    }

    private float[] RenderNote(SynthRenderer renderer, int key)
    {
        var note = RenderNote(renderer, key, bendCents: 0);
        double cents = CentsOff(note, key);
        return double.IsNaN(cents) || Math.Abs(cents) < MinRetuneCents ? note : RenderNote(renderer, key, -cents);
    }

    private static double CentsOff(float[] note, int key)
    {
        int from = (int)(TuningWindowStart * SynthRenderer.SampleRate);
        int to = (int)(TuningWindowEnd * SynthRenderer.SampleRate);
        double f0 = PitchDetector.Fundamental(note.AsSpan(from, to - from), SynthRenderer.SampleRate);
        return 1200 * Math.Log2(f0 / NoteNames.Frequency(key));
    }

    private float[] RenderNote(SynthRenderer renderer, int key, double bendCents)
    {
        var score = new Score().Program(0, program).Bend(0, bendCents / 100, 0).Note(0, key, Velocity, 0, HoldSeconds);
        var raw = renderer.Render(score, LengthSeconds + 0.3);
        var trimmed = ClipMath.TrimLeadingSilence(raw, maxPreRoll: 48);
        var note = ClipMath.Slice(trimmed, 0, (int)(LengthSeconds * SynthRenderer.SampleRate));
        SustainCompressor.Apply(note, sustainRatio, MaxSustainDecibels, (int)(HoldSeconds * SynthRenderer.SampleRate));
        ClipMath.FadeOutTail(note, (int)(TailFadeSeconds * SynthRenderer.SampleRate));
        return note;
    }
}
