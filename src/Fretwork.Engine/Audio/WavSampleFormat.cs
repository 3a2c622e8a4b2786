/*
 * Chooses whether WavFileWriter stores a sample in two bytes or four.
 */
namespace Fretwork.Engine.Audio;

public enum WavSampleFormat
{
    Pcm16,
    Float32,
}
