using Fretwork.SampleTool.Rendering;
using Fretwork.SongTool.Music;
using MeltySynth;

namespace Fretwork.SongTool.Rendering;

/// <summary>
/// Renders part notes through one fresh synthesizer to a mono clip at 48 kHz. Messages are sent on a
/// 16-sample grid (a third of a millisecond), so each note starts where its beat says.
/// </summary>
public sealed class TrackRenderer
{
    private const int BlockSize = 16;

    private readonly SoundFont soundFont;

    public TrackRenderer(SoundFont soundFont)
    {
        this.soundFont = soundFont;
        Latency = new AttackLatency(soundFont);
    }

    public AttackLatency Latency { get; }

    public sealed record Channel(int Number, int Program, int Volume, int Reverb = 30, int Chorus = 0);

    public float[] Render(IEnumerable<PartNote> notes, IEnumerable<Channel> channels, TempoMap tempo, int totalSamples)
    {
        var events = new List<(long Sample, int Order, MidiEvent Message)>();
        foreach (var c in channels)
        {
            events.Add((0, 0, new MidiEvent(0, c.Number, MidiEvent.ProgramChangeCommand, c.Program, 0)));
            events.Add((0, 0, new MidiEvent(0, c.Number, MidiEvent.ControlChangeCommand, 7, c.Volume)));
            events.Add((0, 0, new MidiEvent(0, c.Number, MidiEvent.ControlChangeCommand, 91, c.Reverb)));
            events.Add((0, 0, new MidiEvent(0, c.Number, MidiEvent.ControlChangeCommand, 93, c.Chorus)));
        }
        foreach (var n in notes)
        {
            long on = Math.Max(0, tempo.Samples(n.Beat) - n.EarlySamples), off = tempo.Samples(n.Beat + n.Beats);
            // Offs before ons at one instant, so a repeated key is released before it is struck again.
            events.Add((off, 1, new MidiEvent(0, n.Channel, MidiEvent.NoteOffCommand, n.Key, 0)));
            events.Add((on, 2, new MidiEvent(0, n.Channel, MidiEvent.NoteOnCommand, n.Key, n.Velocity)));
        }
        var ordered = events.Select((e, i) => (e, i)).OrderBy(x => x.e.Sample).ThenBy(x => x.e.Order).ThenBy(x => x.i).Select(x => x.e);

        var synthesizer = new Synthesizer(soundFont, new SynthesizerSettings(TempoMap.SampleRate) { BlockSize = BlockSize, EnableReverbAndChorus = true });
        var left = new float[totalSamples];
        var right = new float[totalSamples];
        int position = 0;
        foreach (var (sample, _, m) in ordered)
        {
            // The synthesizer applies a message at its next block, so render up to the block that holds the event.
            int at = (int)Math.Clamp(sample / BlockSize * BlockSize, 0, totalSamples);
            if (at > position)
            {
                synthesizer.Render(left.AsSpan(position, at - position), right.AsSpan(position, at - position));
                position = at;
            }
            synthesizer.ProcessMidiMessage(m.Channel, m.Command, m.Data1, m.Data2);
        }
        if (totalSamples > position) synthesizer.Render(left.AsSpan(position), right.AsSpan(position));

        var mono = new float[totalSamples];
        for (int i = 0; i < totalSamples; i++) mono[i] = 0.5f * (left[i] + right[i]);
        return mono;
    }
}
