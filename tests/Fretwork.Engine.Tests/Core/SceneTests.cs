/*
 * Checks the basic scene cycle and what belongs to each runtime. A scene is registered as a build
 * callback, `LoadScene` only requests it, and the next `Step` swaps it in, raises `SceneLoaded`
 * and starts its components. Other tests cover unknown names, the division of static `Log` calls
 * between two hosts, and the order of start and input in a first frame.
 */
using Fretwork.Engine;

namespace Fretwork.Engine.Tests.Core;

public class SceneTests
{
    [Fact]
    public void SingleLoadReplacesTheSceneAndKeepsSurvivors()
    {
        using var host = new HeadlessHost();
        var scenes = host.Runtime.Scenes;
        scenes.Register("One", _ => new Node("InOne"));
        scenes.Register("Two", _ => new Node("InTwo"));
        var loaded = new List<string>();
        scenes.SceneLoaded += (s, mode) => loaded.Add(s.Name + ":" + mode);

        scenes.LoadScene("One");
        // The request alone builds nothing; the nodes appear with the step below.
        Assert.Null(scenes.Find("InOne"));
        host.Step();
        // Made while `One` is active, so without the next call it would be destroyed along with
        // that scene.
        var survivor = new Node("Survivor");
        Node.DontDestroyOnLoad(survivor);
        var inOne = scenes.Find("InOne");

        scenes.LoadScene("Two");
        host.Step();
        Assert.True(inOne.IsDestroyed);
        Assert.False(survivor.IsDestroyed);
        Assert.NotNull(scenes.Find("InTwo"));
        Assert.Equal("Two", scenes.ActiveScene.Name);
        Assert.Equal(new[] { "One:Single", "Two:Single" }, loaded);
    }

    [Fact]
    public void UnknownSceneIsLoggedAndNothingChanges()
    {
        using var host = new HeadlessHost();
        host.Runtime.Scenes.Register("One", _ => new Node("InOne"));
        host.Runtime.Scenes.LoadScene("One");
        host.Step();
        host.Runtime.Scenes.LoadScene("Nowhere");
        host.Step();
        Assert.Equal("One", host.Runtime.Scenes.ActiveScene.Name);
        // The error must carry the requested name, so that a misspelt scene can be found from the
        // log.
        Assert.True(host.LogSink.Contains(LogLevel.Error, "Nowhere"));
    }

    [Fact]
    public void EachRuntimeReadsOnlyItsOwnLogLinesIncludingThoseOfItsBackgroundWork()
    {
        using var first = new HeadlessHost();
        using var second = new HeadlessHost();
        // Creating `second` came later, so `first` is made current again before anything is
        // logged.
        first.Runtime.MakeCurrent();
        Log.Warning("first frame");
        // Work started on another thread must log to the runtime that was current when it was
        // started.
        Task.Run(() => Log.Warning("first load")).Wait();
        // Stepping a host is enough to make it current; no `MakeCurrent` call is needed.
        second.Step();
        Log.Warning("second frame");

        Assert.Equal(new[] { "first frame", "first load" }, first.LogLines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text));
        Assert.Equal(new[] { "second frame" }, second.LogLines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text));
    }

    [Fact]
    public void ANewSceneHasStartedBeforeInputOfItsFirstFrameReachesIt()
    {
        using var host = new HeadlessHost();
        Probe probe = null;
        host.Runtime.Scenes.Register("One", _ => { new Node("InOne").AddComponent<Probe>(p => probe = p); });
        bool? startedWhenInputArrived = null;
        // This handler stands where input arrives. `??=` keeps the first answer only, since a
        // later frame would find the probe started in any case.
        host.Runtime.BeforeUpdate += () => { if (probe != null) startedWhenInputArrived ??= probe.HasStarted; };
        host.Runtime.Scenes.LoadScene("One");
        host.Step();
        // Fails on null as well as on false, so a handler that never saw the probe does not pass.
        Assert.True(startedWhenInputArrived);
    }

    private sealed class Probe : Behaviour
    {
        public bool HasStarted { get; private set; }

        protected override void Start() => HasStarted = true;
    }
}
