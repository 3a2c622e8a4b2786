namespace Fretwork.Engine.Audio;

/// <summary>A sound file could not be decoded; the message names the file and what is wrong with it.</summary>
public sealed class AudioDecodeException : Exception
{
    public string SourceName { get; }

    public AudioDecodeException(string sourceName, string problem, Exception inner = null)
        : base($"Cannot decode audio '{sourceName}': {problem}", inner)
    {
        SourceName = sourceName;
    }
}
