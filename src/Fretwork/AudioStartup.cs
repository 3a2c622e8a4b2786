using Fretwork.Desktop.Audio;
using Fretwork.Engine;
using Fretwork.Engine.Audio;

namespace Fretwork;

/// <summary>
/// Connects the mixer to the sound device, or to the null output when no device opens, and records the
/// mixer's output when asked. The device opens on a worker thread while the window opens (it needs no
/// window, and a sound server takes tens of milliseconds to answer); it starts playing on the first frame.
/// </summary>
public sealed class AudioStartup : IDisposable
{
    private readonly Runtime runtime;
    private readonly string recordPath;
    private readonly Task<IAudioOutput> opening;
    private IAudioOutput output;
    private AudioRecorder recorder;

    private AudioStartup(Runtime runtime, string recordPath)
    {
        this.runtime = runtime;
        this.recordPath = recordPath;
        var mixer = runtime.Audio;
        opening = Task.Run(() => TryOpenDevice(mixer));
        runtime.BeforeUpdate += StartOnce;
    }

    /// <summary>Opens the sound device now and starts it before the objects of the first frame run; dispose it after the host has stopped.</summary>
    public static AudioStartup Begin(Runtime runtime, string recordPath) => new(runtime, recordPath);

    public IAudioOutput Output => output;

    private void StartOnce()
    {
        runtime.BeforeUpdate -= StartOnce;
        var mixer = runtime.Audio;
        output = opening.Result ?? new NullAudioOutput(mixer);
        // The device plays a block while the next one waits in its double buffer; the null output
        // renders each block as its time comes and adds nothing.
        mixer.OutputLatencySeconds = output is RaylibAudioOutput ? 2.0 * output.BlockFrames / output.SampleRate : 0;
        Log.Info("Audio output: " + output.Description + FormattableString.Invariant($", output latency {mixer.OutputLatencySeconds * 1000:0.0} ms"));
        if (recordPath != null) StartRecording(mixer);
        output.Start();
    }

    private static IAudioOutput TryOpenDevice(AudioMixer mixer)
    {
        try
        {
            var device = RaylibAudioOutput.TryOpen(mixer);
            if (device == null) Log.Warning("No audio device could be opened; sound is rendered silently");
            return device;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            Log.Warning("The audio device failed to open: " + e.Message);
            return null;
        }
    }

    private void StartRecording(AudioMixer mixer)
    {
        try
        {
            recorder = new AudioRecorder(mixer, recordPath);
            Log.Info("Recording audio to " + recordPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Audio recording to {recordPath} could not start: {e.Message}");
        }
    }

    /// <summary>Stops the output, then finishes the recording file.</summary>
    public void Dispose()
    {
        runtime.BeforeUpdate -= StartOnce;
        output ??= opening.Result; // opened but never started: no frame ran
        output?.Dispose();
        output = null;
        if (recorder == null) return;
        if (recorder.Error != null) Log.Error($"Audio recording to {recordPath} stopped: {recorder.Error.Message}");
        Log.Info($"Recorded {recorder.FramesRecorded} audio frames to {recordPath}");
        recorder.Dispose();
        recorder = null;
    }
}
