namespace Fretwork.SampleTool.Rendering;

/// <summary>A list of timed MIDI messages built in musical terms (notes with start and length).</summary>
public sealed class Score
{
    public const int PercussionChannel = 9;

    private readonly List<MidiEvent> events = new();

    public IReadOnlyList<MidiEvent> Events => events;

    public Score Program(int channel, int program, double seconds = 0)
    {
        events.Add(new MidiEvent(seconds, channel, MidiEvent.ProgramChangeCommand, program, 0));
        return this;
    }

    public Score Control(int channel, int controller, int value, double seconds = 0)
    {
        events.Add(new MidiEvent(seconds, channel, MidiEvent.ControlChangeCommand, controller, value));
        return this;
    }

    /// <summary>Pitch bend in semitones, assuming the default bend range of two semitones.</summary>
    public Score Bend(int channel, double semitones, double seconds)
    {
        int value = Math.Clamp((int)Math.Round(8192 + semitones / 2.0 * 8192), 0, 16383);
        events.Add(new MidiEvent(seconds, channel, MidiEvent.PitchBendCommand, value & 0x7F, value >> 7));
        return this;
    }

    public Score Note(int channel, int key, int velocity, double start, double length)
    {
        events.Add(new MidiEvent(start, channel, MidiEvent.NoteOnCommand, key, velocity));
        events.Add(new MidiEvent(start + length, channel, MidiEvent.NoteOffCommand, key, 0));
        return this;
    }

    public Score Hit(int key, int velocity, double start) => Note(PercussionChannel, key, velocity, start, 0.1);

    /// <summary>Events in time order; equal times keep the order they were added in.</summary>
    public IEnumerable<MidiEvent> InTimeOrder() => events.OrderBy(e => e.Seconds);
}
