using MeltySynth;

namespace Fretwork.SampleTool.Rendering;

/// <summary>Plays a score through a fresh synthesizer and returns the mono mix.</summary>
public sealed class SynthRenderer
{
    public const int SampleRate = 48000;

    private readonly SoundFont soundFont;

    public SynthRenderer(SoundFont soundFont) => this.soundFont = soundFont;

    /// <summary>
    /// Renders <paramref name="seconds"/> of audio. Messages take effect on the synthesizer's block grid
    /// (64 samples, 1.3 ms), which also keeps whole beats at 120 BPM exactly on the grid.
    /// </summary>
    public float[] Render(Score score, double seconds, bool withReverb = false)
    {
        var settings = new SynthesizerSettings(SampleRate) { EnableReverbAndChorus = withReverb };
        var synthesizer = new Synthesizer(soundFont, settings);
        int total = (int)Math.Round(seconds * SampleRate);
        var left = new float[total];
        var right = new float[total];
        int position = 0;
        foreach (var e in score.InTimeOrder())
        {
            int at = Math.Clamp((int)Math.Round(e.Seconds * SampleRate), 0, total);
            if (at > position)
            {
                synthesizer.Render(left.AsSpan(position, at - position), right.AsSpan(position, at - position));
                position = at;
            }
            synthesizer.ProcessMidiMessage(e.Channel, e.Command, e.Data1, e.Data2);
        }
        if (total > position)
            synthesizer.Render(left.AsSpan(position), right.AsSpan(position));

        var mono = new float[total];
        for (int i = 0; i < total; i++) mono[i] = 0.5f * (left[i] + right[i]);
        return mono;
    }
}
