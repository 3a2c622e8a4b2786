namespace Fretwork.Engine.Audio;

/// <summary>
/// Receives every block the mixer renders, exactly as handed to the output, on the audio thread.
/// Implementations must be quick and must not call back into the mixer.
/// </summary>
public interface IAudioTap
{
    void OnAudioRendered(ReadOnlySpan<float> interleavedStereo, int frames, int sampleRate);
}
