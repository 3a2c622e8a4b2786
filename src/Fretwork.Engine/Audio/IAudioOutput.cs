namespace Fretwork.Engine.Audio;

/// <summary>Something that pulls blocks from an <see cref="AudioMixer"/> and sends them somewhere.</summary>
public interface IAudioOutput : IDisposable
{
    string Name { get; }
    int SampleRate { get; }

    /// <summary>Largest block the output asks the mixer for.</summary>
    int BlockFrames { get; }

    bool IsRunning { get; }

    /// <summary>One line for the log: what the output is and how it runs.</summary>
    string Description { get; }

    void Start();
    void Stop();
}
