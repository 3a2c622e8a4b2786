namespace Fretwork.Engine;

/// <summary>Something a routine can wait on. Yielding null waits for the next frame.</summary>
public abstract class WaitInstruction
{
    internal virtual void Begin(Runtime runtime) { }
    internal abstract bool IsDone(Runtime runtime);
    internal virtual bool AtEndOfFrame => false;
}

/// <summary>The waits a timed routine can yield.</summary>
public static class Wait
{
    /// <summary>Seconds of game time (frozen while the time scale is 0).</summary>
    public static WaitInstruction Seconds(float seconds) => new GameSeconds(seconds);

    /// <summary>Seconds of real time, unaffected by the time scale.</summary>
    public static WaitInstruction RealSeconds(float seconds) => new RealSecondsWait(seconds);

    /// <summary>Resumes after this frame's updates and late updates, before the next frame.</summary>
    public static WaitInstruction EndOfFrame => new EndOfFrameWait();

    public static WaitInstruction Until(Func<bool> condition) => new Condition(condition, true);
    public static WaitInstruction While(Func<bool> condition) => new Condition(condition, false);

    public static WaitInstruction Frames(int count) => new FrameCountWait(count);

    private sealed class GameSeconds(float seconds) : WaitInstruction
    {
        private double until;
        internal override void Begin(Runtime r) => until = r.Clock.TimeSinceStart + seconds;
        internal override bool IsDone(Runtime r) => r.Clock.TimeSinceStart >= until - 1e-9;
    }

    private sealed class RealSecondsWait(float seconds) : WaitInstruction
    {
        private double until;
        internal override void Begin(Runtime r) => until = r.Clock.RealtimeSinceStartup + seconds;
        internal override bool IsDone(Runtime r) => r.Clock.RealtimeSinceStartup >= until - 1e-9;
    }

    private sealed class EndOfFrameWait : WaitInstruction
    {
        internal override bool IsDone(Runtime r) => true;
        internal override bool AtEndOfFrame => true;
    }

    private sealed class Condition(Func<bool> condition, bool until) : WaitInstruction
    {
        internal override bool IsDone(Runtime r) => condition() == until;
    }

    private sealed class FrameCountWait(int count) : WaitInstruction
    {
        private int target;
        internal override void Begin(Runtime r) => target = r.Clock.FrameCount + Math.Max(1, count);
        internal override bool IsDone(Runtime r) => r.Clock.FrameCount >= target;
    }
}

/// <summary>An operation that completes later (an asynchronous load); routines can wait on it.</summary>
public interface IPendingOperation
{
    bool IsDone { get; }
}
