/*
 * Selects which decoder AudioDecoder runs on a stream.
 */
namespace Fretwork.Engine.Audio;

public enum AudioFormat
{
    /// <summary>
    /// Value zero, so TryGetFormat also outputs it when returning false.
    /// </summary>
    Wav,
    OggVorbis,
}
