/*
 * Checks when the engine calls the lifecycle methods of a Behaviour and which live components it
 * can list. Each test creates a HeadlessHost, builds nodes and drives frames by hand with Step.
 * Recorder appends every call to one static list, which the constructor replaces before each test,
 * and the tests compare that list with the expected order. Awake and OnEnable come while a
 * component is added to an active node, Start and the updates come with a step, and Destroy takes
 * effect without one.
 */
using System.Collections;
using Fretwork.Engine;

namespace Fretwork.Engine.Tests.Core;

public class LifecycleTests
{
    private sealed class Recorder : Behaviour
    {
        public static List<string> Calls = new();
        public string Tag = "";
        /// <summary>
        /// Tag is read at the time of the call, so it must be set in the AddComponent callback to
        /// appear on Awake too.
        /// </summary>
        private void Add(string what) => Calls.Add(Tag + what);
        protected override void Awake() => Add("Awake");
        protected override void OnEnable() => Add("OnEnable");
        protected override void Start() => Add("Start");
        protected override void Update() => Add("Update");
        protected override void LateUpdate() => Add("LateUpdate");
        protected override void OnDisable() => Add("OnDisable");
        protected override void OnDestroy() => Add("OnDestroy");
        protected override void OnApplicationPause(bool paused) => Add(paused ? "Pause" : "Resume");
    }

    /// <summary>
    /// xUnit creates a new instance of the class for each test and runs the tests of one class one
    /// after another, so a fresh list here keeps their calls apart.
    /// </summary>
    public LifecycleTests() => Recorder.Calls = new List<string>();

    private interface IMarked { }
    private sealed class Marked : Behaviour, IMarked { }

    [Fact]
    public void CollectingByTypeSeesWhatWasAddedAndDestroyedSinceTheLastCollection()
    {
        using var host = new HeadlessHost();
        var lifecycle = host.Runtime.Lifecycle;
        var recorders = new List<Recorder>();
        var marked = new List<IMarked>();
        var a = new Node("A").AddComponent<Recorder>();
        var m = new Node("M").AddComponent<Marked>();
        // CollectLive is repeated on the same lists and each result holds just the current
        // components, so it replaces the old contents instead of adding to them. It also matches
        // by interface, as IMarked shows.
        lifecycle.CollectLive(recorders);
        lifecycle.CollectLive(marked);
        Assert.Equal(new[] { a }, recorders);
        Assert.Equal(new IMarked[] { m }, marked);

        var b = new Node("B").AddComponent<Recorder>();
        lifecycle.CollectLive(recorders);
        Assert.Equal(new[] { a, b }, recorders);

        // No step follows before collecting: a destroyed component has to vanish from the result
        // at once, and the others keep the order in which they were added.
        Node.Destroy(a.Node);
        lifecycle.CollectLive(recorders);
        Assert.Equal(new[] { b }, recorders);

        host.Step();
        var c = new Node("C").AddComponent<Recorder>();
        // Destroys only the component, not its node, and that alone must remove it.
        Node.Destroy(m);
        lifecycle.CollectLive(recorders);
        lifecycle.CollectLive(marked);
        Assert.Equal(new[] { b, c }, recorders);
        Assert.Empty(marked);
    }

    [Fact]
    public void MomentsRunInOrderAcrossAnObjectsLife()
    {
        using var host = new HeadlessHost();
        var node = new Node("A");
        node.AddComponent<Recorder>();
        host.Step();
        host.Runtime.SetApplicationPaused(true);
        host.Runtime.SetApplicationPaused(false);
        // Switching off and on gives OnDisable and OnEnable but no second Awake. No frame runs in
        // between, so no updates appear either.
        node.SetActive(false);
        node.SetActive(true);
        Node.Destroy(node);
        // A step after the destruction must add nothing to the list.
        host.Step();

        Assert.Equal(new[]
        {
            "Awake", "OnEnable", "Start", "Update", "LateUpdate", "Pause", "Resume",
            "OnDisable", "OnEnable", "OnDisable", "OnDestroy",
        }, Recorder.Calls);
    }

    /// <summary>
    /// A component added under an inactive parent gets no call at all, even though its own node was
    /// never switched off. Activating the parent then delivers the whole sequence from Awake on.
    /// </summary>
    [Fact]
    public void InactiveParentHoldsBackAwakeUntilActivated()
    {
        using var host = new HeadlessHost();
        var parent = new Node("Parent");
        parent.SetActive(false);
        var child = new Node("Child", parent.Transform);
        child.AddComponent<Recorder>();
        host.Step();
        Assert.Empty(Recorder.Calls);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        host.Step();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate" }, Recorder.Calls);
    }

    [Fact]
    public void DisabledBehaviourWakesButDoesNotUpdate()
    {
        using var host = new HeadlessHost();
        var node = new Node("A");
        // The callback runs before Awake, so the component is already disabled when it wakes and
        // OnEnable is left out. Start is held back as well and comes with the first step after
        // enabling.
        var r = node.AddComponent<Recorder>(c => c.Enabled = false);
        host.Step(2);
        Assert.Equal(new[] { "Awake" }, Recorder.Calls);
        r.Enabled = true;
        host.Step();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate" }, Recorder.Calls);
    }

    [Fact]
    public void TemplateWakesObjectsOnlyAfterTheWholeTreeIsBuilt()
    {
        using var host = new HeadlessHost();
        Node childSeenAtAwake = null;
        host.Runtime.Templates.Register("Thing", () =>
        {
            var root = new Node("Thing");
            // When this component is added the child does not exist yet. An immediate Awake would
            // find null, so Instantiate has to delay it until the factory has returned the
            // finished tree.
            root.AddComponent<Probe>(p => p.OnAwake = () => childSeenAtAwake = p.Node.Find("Child"));
            new Node("Child", root.Transform);
            return root;
        });
        var made = host.Runtime.Templates.Instantiate("Thing");
        Assert.NotNull(made);
        Assert.NotNull(childSeenAtAwake);
        // An unregistered name gives null rather than an exception.
        Assert.Null(host.Runtime.Templates.Instantiate("Missing"));
    }

    /// <summary>
    /// Runs a test's own code at the moment of Awake; OnAwake must be set in the AddComponent
    /// callback, and left null it does nothing.
    /// </summary>
    private sealed class Probe : Behaviour
    {
        public Action OnAwake;
        protected override void Awake() => OnAwake?.Invoke();
    }

    [Fact]
    public void DestroyingAParentDestroysChildrenAndLeavesTheScene()
    {
        using var host = new HeadlessHost();
        var parent = new Node("P");
        var child = new Node("C", parent.Transform);
        child.AddComponent<Recorder>(r => r.Tag = "c.");
        Node.Destroy(parent);
        Assert.True(child.IsDestroyed);
        Assert.DoesNotContain(parent, host.Runtime.Scenes.ActiveScene.RootNodes);
        // No step was run, so Start is missing, yet OnDisable still comes before OnDestroy.
        Assert.Equal(new[] { "c.Awake", "c.OnEnable", "c.OnDisable", "c.OnDestroy" }, Recorder.Calls);
    }
}
