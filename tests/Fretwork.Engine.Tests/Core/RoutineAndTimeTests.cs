/*
 * Checks how routines started on a Behaviour run, wait and end, and how the game clock relates to
 * real time. Each routine test gets a host and an owner from `Setup`, starts iterators on the
 * owner and steps frames by hand, so the resuming frame is predictable. `Time` is static and reads
 * the current host's clock, which is why a host must exist before a node is made or a time is
 * read.
 */
using System.Collections;
using Fretwork.Engine;

namespace Fretwork.Engine.Tests.Core;

public class RoutineAndTimeTests
{
    private sealed class Owner : Behaviour { }

    /// <summary>
    /// The caller takes over the host and must dispose it. The node is made second because its
    /// constructor is given no host and relies on the current one.
    /// </summary>
    private static (HeadlessHost host, Owner owner) Setup()
    {
        var host = new HeadlessHost();
        var owner = new Node("Owner").AddComponent<Owner>();
        return (host, owner);
    }

    private static IEnumerator Record(List<string> log, params (string label, object wait)[] steps)
    {
        foreach (var (label, wait) in steps)
        {
            // The label is logged before the wait is yielded, so the number is the frame in which
            // the step began.
            log.Add(label + "@" + Time.FrameCount);
            yield return wait;
        }
        log.Add("end@" + Time.FrameCount);
    }

    [Fact]
    public void RunsAtOnceThenResumesPerWait()
    {
        var (host, owner) = Setup();
        using var _ = host;
        var log = new List<string>();
        owner.StartRoutine(Record(log, ("a", null), ("b", Wait.Frames(2)), ("c", Wait.EndOfFrame)));
        Assert.Equal(new[] { "a@0" }, log);
        host.Step(4);
        // `a` runs inside `StartRoutine` at frame 0, null resumes it at frame 1, two frames later
        // is frame 3, and the end-of-frame wait finishes within that same frame.
        Assert.Equal(new[] { "a@0", "b@1", "c@3", "end@3" }, log);
    }

    [Fact]
    public void GameSecondsFreezeAtTimeScaleZeroButRealSecondsDoNot()
    {
        var (host, owner) = Setup();
        using var _ = host;
        var game = owner.StartRoutine(WaitThen(Wait.Seconds(0.5f)));
        var real = owner.StartRoutine(WaitThen(Wait.RealSeconds(0.5f)));
        Time.TimeScale = 0;
        // Sixty steps of 1/60 s make one real second, enough for the real wait of 0.5 s, while the
        // game wait has gained nothing.
        host.Step(60, 1 / 60.0);
        Assert.True(game.IsRunning);
        Assert.False(real.IsRunning);
        Assert.Equal(0f, Time.DeltaTime);
        Assert.Equal(0f, Time.TimeSinceStart);
        Assert.True(Time.UnscaledTime > 0.99f);

        Time.TimeScale = 1;
        // 29 steps give about 0.483 s of game time, just short of 0.5; the thirtieth reaches it.
        host.Step(29, 1 / 60.0);
        Assert.True(game.IsRunning);
        host.Step(1, 1 / 60.0);
        Assert.False(game.IsRunning);
    }

    private static IEnumerator WaitThen(WaitInstruction wait)
    {
        yield return wait;
    }

    [Fact]
    public void StopOneStopAllAndDeactivationEndRoutines()
    {
        var (host, owner) = Setup();
        using var _ = host;
        var a = owner.StartRoutine(Forever());
        var b = owner.StartRoutine(Forever());
        owner.StopRoutine(a);
        Assert.False(a.IsRunning);
        Assert.True(b.IsRunning);
        owner.StopAllRoutines();
        Assert.False(b.IsRunning);

        var c = owner.StartRoutine(Forever());
        owner.Node.SetActive(false);
        Assert.False(c.IsRunning);
        // An inactive node starts no routine and returns null, so callers must allow for a missing
        // handle.
        Assert.Null(owner.StartRoutine(Forever()));
    }

    private static IEnumerator Forever()
    {
        while (true) yield return null;
    }

    [Fact]
    public void WaitsForNestedRoutinesAndConditions()
    {
        var (host, owner) = Setup();
        using var _ = host;
        var flag = false;
        var log = new List<string>();
        IEnumerator Inner() { yield return Wait.Until(() => flag); log.Add("inner"); }
        IEnumerator Outer() { yield return Inner(); log.Add("outer"); }
        var r = owner.StartRoutine(Outer());
        host.Step(3);
        Assert.Empty(log);
        flag = true;
        host.Step();
        // One frame is enough for both: when the inner routine ends, the outer one goes on without
        // waiting for another frame.
        Assert.Equal(new[] { "inner", "outer" }, log);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void ALongFrameIsCappedSoGameTimeNeverJumps()
    {
        using var host = new HeadlessHost();
        // A single frame of five seconds must be reported as no longer than the clock's maximum.
        host.Step(1, 5.0);
        Assert.Equal(GameClock.MaximumDeltaTime, Time.DeltaTime, 5);
    }
}
