using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Fretwork.Engine.Audio;
using Raylib_cs;

namespace Fretwork.Desktop.Audio;

/// <summary>
/// The sound device: a Raylib audio stream (float, stereo, at the mixer's rate) whose callback
/// pulls blocks of at most 512 frames straight from the mixer on Raylib's audio thread.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    public const int DeviceBlockFrames = 512;

    // The unmanaged callback cannot capture state, so the one open device's mixer lives here.
    private static AudioMixer activeMixer;
    private static readonly RenderErrorLog CallbackErrors = new("Raylib audio device");

    private readonly AudioStream stream;
    private bool running;
    private bool disposed;

    public string Name => "Raylib audio device";
    public int SampleRate { get; }
    public int BlockFrames => DeviceBlockFrames;
    public bool IsRunning => running;
    public string Description => $"{Name}: {SampleRate} Hz, stereo float, {BlockFrames} frames per block";

    /// <summary>The last exception thrown while rendering in the callback (the block was played as silence; the first is logged).</summary>
    public static Exception LastCallbackError => CallbackErrors.Last;

    private RaylibAudioOutput(AudioStream stream, int sampleRate)
    {
        this.stream = stream;
        SampleRate = sampleRate;
    }

    /// <summary>Opens the default device for <paramref name="mixer"/>; null when no device could be opened.</summary>
    public static RaylibAudioOutput TryOpen(AudioMixer mixer)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        if (activeMixer != null)
            throw new InvalidOperationException("A Raylib audio output is already open.");

        AlsaNoise.Silence();
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
            return null;

        Raylib.SetAudioStreamBufferSizeDefault(DeviceBlockFrames);
        var stream = Raylib.LoadAudioStream((uint)mixer.SampleRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Raylib.CloseAudioDevice();
            return null;
        }
        activeMixer = mixer;
        Raylib.SetAudioStreamCallback(stream, &FillBuffer);
        return new RaylibAudioOutput(stream, mixer.SampleRate);
    }

    public void Start()
    {
        if (running || disposed)
            return;
        Raylib.PlayAudioStream(stream);
        running = true;
    }

    public void Stop()
    {
        if (!running)
            return;
        Raylib.StopAudioStream(stream);
        running = false;
    }

    public void Dispose()
    {
        if (disposed)
            return;
        Stop();
        disposed = true;
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
        activeMixer = null;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void FillBuffer(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames * 2);
        try
        {
            var mixer = activeMixer;
            if (mixer == null)
            {
                output.Clear();
                return;
            }
            mixer.Callbacks.Began();
            // Raylib may ask for more than one block at once; the mixer is fed at most 512 frames per call.
            for (int done = 0; done < (int)frames; done += DeviceBlockFrames)
            {
                int n = Math.Min(DeviceBlockFrames, (int)frames - done);
                mixer.Render(output.Slice(done * 2, n * 2), n);
            }
            mixer.Callbacks.Ended();
        }
        catch (Exception e)
        {
            // An exception must never cross into native code.
            CallbackErrors.Record(e);
            output.Clear();
        }
    }
}
