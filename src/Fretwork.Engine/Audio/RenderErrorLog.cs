namespace Fretwork.Engine.Audio;

/// <summary>
/// Errors thrown while an output renders on its audio thread: the block plays as silence, the first error is
/// logged (from a worker, so the audio thread never waits on a log sink) and later ones are only counted.
/// </summary>
public sealed class RenderErrorLog
{
    private readonly string outputName;
    private int count;

    public RenderErrorLog(string outputName) => this.outputName = outputName;

    public Exception First { get; private set; }
    public Exception Last { get; private set; }
    public int Count => Volatile.Read(ref count);

    public void Record(Exception e)
    {
        Last = e;
        if (Interlocked.Increment(ref count) != 1) return;
        First = e;
        ThreadPool.UnsafeQueueUserWorkItem(_ => Log.Error($"{outputName}: rendering a block failed and it was played as silence (later failures are not logged): {e}"), null);
    }
}
