using MeltySynth;

namespace Fretwork.SongTool.Rendering;

/// <summary>
/// How long a SoundFont note takes from its note-on to its audible attack: the moment it first
/// reaches half the level of its first 40 ms. Some samples of a preset start with
/// 10–20 ms of near silence; the lead is shifted by this much so every attack lands on its beat.
/// </summary>
public sealed class AttackLatency
{
    private const int SampleRate = 48000, Millisecond = SampleRate / 1000;

    private readonly SoundFont soundFont;
    private readonly Dictionary<(int, int, int), int> measured = new();

    public AttackLatency(SoundFont soundFont) => this.soundFont = soundFont;

    public int Samples(int program, int key, int velocity)
    {
        if (measured.TryGetValue((program, key, velocity), out int known)) return known;
        var synthesizer = new Synthesizer(soundFont, new SynthesizerSettings(SampleRate) { BlockSize = 16, EnableReverbAndChorus = false });
        synthesizer.ProcessMidiMessage(0, 0xC0, program, 0);
        synthesizer.ProcessMidiMessage(0, 0x90, key, velocity);
        var left = new float[60 * Millisecond];
        var right = new float[left.Length];
        synthesizer.Render(left, right);

        // Levels of 2 ms windows every quarter millisecond over the first 40 ms, as a listener's meter would see them.
        int window = 2 * Millisecond, step = Millisecond / 4;
        var level = new List<double>();
        for (int m = 0; m + window <= 40 * Millisecond + window; m += step)
        {
            double sum = 0;
            for (int i = m; i < m + window; i++) sum += 0.5 * ((double)left[i] * left[i] + (double)right[i] * right[i]);
            level.Add(Math.Sqrt(sum / window));
        }
        double loudest = level.Max();
        int samples = Math.Max(0, level.FindIndex(l => l >= 0.5 * loudest)) * step;
        measured[(program, key, velocity)] = samples;
        return samples;
    }
}
