namespace Fretwork.SampleTool.Rendering;

/// <summary>One channel message at a time in seconds from the start of a render.</summary>
public readonly record struct MidiEvent(double Seconds, int Channel, int Command, int Data1, int Data2)
{
    public const int NoteOffCommand = 0x80;
    public const int NoteOnCommand = 0x90;
    public const int ControlChangeCommand = 0xB0;
    public const int ProgramChangeCommand = 0xC0;
    public const int PitchBendCommand = 0xE0;
}
