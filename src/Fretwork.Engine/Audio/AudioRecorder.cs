namespace Fretwork.Engine.Audio;

/// <summary>
/// Taps the mixer and writes every rendered block, exactly as the output received it, to a WAV file.
/// Writing happens on the audio thread through a large file buffer; a write error ends the recording
/// (see <see cref="Error"/>) without disturbing playback.
/// </summary>
public sealed class AudioRecorder : IAudioTap, IDisposable
{
    private readonly AudioMixer mixer;
    private readonly object writeGate = new();
    private WavFileWriter writer;

    public string Path { get; }
    public Exception Error { get; private set; }
    public long FramesRecorded { get { lock (writeGate) return writer?.FramesWritten ?? framesAtClose; } }

    private long framesAtClose;

    public AudioRecorder(AudioMixer mixer, string path, WavSampleFormat format = WavSampleFormat.Pcm16)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        this.mixer = mixer;
        Path = path;
        writer = new WavFileWriter(path, mixer.SampleRate, 2, format);
        mixer.AddTap(this);
    }

    void IAudioTap.OnAudioRendered(ReadOnlySpan<float> interleavedStereo, int frames, int sampleRate)
    {
        lock (writeGate)
        {
            if (writer == null)
                return;
            try
            {
                writer.Write(interleavedStereo.Slice(0, frames * 2));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Error = e;
                CloseWriter();
            }
        }
    }

    /// <summary>Stops recording and finishes the file.</summary>
    public void Dispose()
    {
        mixer.RemoveTap(this);
        lock (writeGate)
            CloseWriter();
    }

    private void CloseWriter()
    {
        if (writer == null)
            return;
        framesAtClose = writer.FramesWritten;
        try
        {
            writer.Dispose();
        }
        catch (IOException e)
        {
            Error ??= e;
        }
        writer = null;
    }
}
