using System.Diagnostics;

namespace Fretwork.Engine.Audio;

/// <summary>
/// Output for machines without a sound device: a background thread renders and discards blocks at
/// the pace of the wall clock, so the audio clock, scheduled sounds and recorders behave as with a device.
/// </summary>
public sealed class NullAudioOutput : IAudioOutput
{
    private readonly AudioMixer mixer;
    private readonly float[] block;
    private Thread thread;
    private volatile bool running;

    public string Name => "Null audio output";
    public int SampleRate => mixer.SampleRate;
    public int BlockFrames { get; }
    public bool IsRunning => running;
    public string Description => $"{Name}: no audio device, {SampleRate} Hz, {BlockFrames} frames per block, paced by the system clock";

    /// <summary>Set when a render failed; the thread keeps going.</summary>
    public Exception LastError { get; private set; }

    /// <summary>Render failures: the first is logged, the rest counted.</summary>
    public RenderErrorLog Errors { get; } = new("Null audio output");

    public NullAudioOutput(AudioMixer mixer, int blockFrames = AudioMixer.MaxChunkFrames)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        ArgumentOutOfRangeException.ThrowIfLessThan(blockFrames, 1);
        this.mixer = mixer;
        BlockFrames = blockFrames;
        block = new float[blockFrames * 2];
    }

    public void Start()
    {
        if (running)
            return;
        running = true;
        thread = new Thread(Run) { IsBackground = true, Name = "Fretwork null audio", Priority = ThreadPriority.AboveNormal };
        thread.Start();
    }

    public void Stop()
    {
        running = false;
        thread?.Join();
        thread = null;
    }

    public void Dispose() => Stop();

    private void Run()
    {
        var clock = Stopwatch.StartNew();
        long rendered = 0;
        while (running)
        {
            long due = (long)(clock.Elapsed.TotalSeconds * SampleRate);
            while (running && rendered + BlockFrames <= due)
            {
                try
                {
                    mixer.Render(block, BlockFrames);
                }
                catch (Exception e)
                {
                    LastError = e;
                    Errors.Record(e);
                }
                rendered += BlockFrames;
            }
            // Wake when the next block is due, not more often: each wake-up costs an idle program more
            // than the block's mix.
            PreciseSleep.For(Math.Min(1.0, (double)(rendered + BlockFrames) / SampleRate - clock.Elapsed.TotalSeconds));
        }
    }
}
