namespace Fretwork.Engine.Midi;

/// <summary>The one error a Standard MIDI File read raises: the bytes are not a file we can use.</summary>
public sealed class MidiFileException : Exception
{
    public MidiFileException(string message) : base(message)
    {
    }
}
