/*
 * Runs enumerator bodies as cooperative routines on the thread that calls the scheduler. Start
 * steps a new body at once up to its first wait; after that, Resume steps those whose CanResume
 * says they are ready. Step turns the yielded value into one wait state (a frame number, wait,
 * routine or operation), which CanResume later tests. Stopping only marks a routine, and the
 * scheduler drops its entry at the end of a Resume pass.
 */
using System.Collections;

namespace Fretwork.Engine;

/// <summary>A running timed routine. Yield null, a <see cref="Wait"/>, another routine or an enumerator.</summary>
public sealed class Routine
{
    // The body runs at the top; nested enumerators it yields stack above it (made only when one does).
    private IEnumerator body;
    private Stack<IEnumerator> nestedStack;
    private readonly RoutineScheduler scheduler;
    private WaitInstruction wait;
    private Routine waitingOn;
    private IPendingOperation pending;
    private int resumeFrame;

    internal Routine(RoutineScheduler scheduler, Behaviour owner, IEnumerator body)
    {
        this.scheduler = scheduler;
        Owner = owner;
        this.body = body;
    }

    public Behaviour Owner { get; }
    public bool IsRunning { get; private set; } = true;

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        body = null;
        nestedStack?.Clear();
    }

    internal bool WaitsForEndOfFrame => wait?.AtEndOfFrame == true;

    internal bool CanResume(Runtime runtime, bool endOfFrame)
    {
        if (!IsRunning) return false;
        // Each routine answers to one kind of pass: an end-of-frame wait is skipped by the normal
        // pass, and other waits by the end-of-frame pass.
        if (endOfFrame != WaitsForEndOfFrame) return false;
        if (waitingOn != null) return !waitingOn.IsRunning;
        if (pending != null) return pending.IsDone;
        if (wait != null) return wait.IsDone(runtime);
        return runtime.Clock.FrameCount >= resumeFrame;
    }

    /// <summary>Runs the routine until it waits again or ends.</summary>
    internal void Step(Runtime runtime)
    {
        wait = null; waitingOn = null; pending = null;
        while (IsRunning && body != null)
        {
            var top = nestedStack is { Count: > 0 } ? nestedStack.Peek() : body;
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Error($"Routine of '{Owner?.Node?.Name}' failed: {e}");
                Stop();
                if (runtime.RethrowExceptions) throw;
                return;
            }
            // The body may have stopped its own routine inside MoveNext, which nulls body and
            // empties the stack, so the Pop below would fail.
            if (!IsRunning) return;
            if (!more)
            {
                if (top == body) body = null;
                else nestedStack.Pop();
                // A finished nested enumerator hands control back to its parent in this same step,
                // without costing a frame.
                continue;
            }

            switch (top.Current)
            {
                case null:
                    // Yielding null in frame 10 sets 11, so further passes in frame 10 leave the
                    // routine waiting.
                    resumeFrame = runtime.Clock.FrameCount + 1;
                    return;
                case WaitInstruction w:
                    wait = w;
                    // Timed waits set their deadline here, so they count from the yield and not
                    // from their creation.
                    w.Begin(runtime);
                    return;
                case Routine r:
                    waitingOn = r;
                    return;
                case IEnumerator nested:
                    (nestedStack ??= new Stack<IEnumerator>()).Push(nested);
                    continue;
                case IPendingOperation op:
                    pending = op;
                    return;
                default:
                    resumeFrame = runtime.Clock.FrameCount + 1;
                    return;
            }
        }
        IsRunning = false;
    }
}

/// <summary>Owns every running routine of a runtime and resumes them once per frame.</summary>
public sealed class RoutineScheduler
{
    private readonly Runtime runtime;
    private readonly List<Routine> routines = new();

    internal RoutineScheduler(Runtime runtime) => this.runtime = runtime;

    public int Count => routines.Count(r => r.IsRunning);

    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        var routine = new Routine(this, owner, body);
        routines.Add(routine);
        routine.Step(runtime);
        return routine;
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var r in routines)
            if (r.Owner == owner) r.Stop();
    }

    internal void Resume(bool endOfFrame)
    {
        // Routines started during this pass are appended beyond n; Start has already stepped them,
        // so they wait for a later pass.
        var n = routines.Count;
        for (var i = 0; i < n; i++)
        {
            var r = routines[i];
            if (r.CanResume(runtime, endOfFrame)) r.Step(runtime);
        }
        // Removing only after the loop keeps its indexes valid.
        routines.RemoveAll(r => !r.IsRunning);
    }
}
