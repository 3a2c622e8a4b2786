namespace Fretwork.Engine;

/// <summary>
/// Calls the lifecycle moments of behaviours. While a template or scene is being built the
/// Awake/OnEnable calls are held back and made once the whole object tree exists, so a builder can
/// set fields after AddComponent and before the object wakes up.
/// </summary>
public sealed class Lifecycle
{
    private readonly List<Behaviour> behaviours = new();
    private readonly List<Behaviour> pendingInit = new();
    private int buildDepth;
    private bool needsCompaction;
    private bool startPending;
    private int registrations;
    private readonly Dictionary<Type, OfOneType> byType = new();

    /// <summary>
    /// The behaviours of one type in registration order, destroyed ones included until compaction (they
    /// are skipped when read), as of a count of registrations. The renderers and cameras are collected
    /// every frame, and testing every behaviour's type each time cost more than composing an unchanged frame.
    /// </summary>
    private sealed class OfOneType
    {
        public readonly List<Behaviour> Items = new();
        public int MadeAt = -1;
    }

    public int Count => behaviours.Count;

    internal void Register(Behaviour b)
    {
        behaviours.Add(b);
        registrations++;
        if (buildDepth > 0) pendingInit.Add(b);
        else Initialize(b);
    }

    /// <summary>Holds back wake-up calls until the matching <see cref="EndBuild"/>.</summary>
    public void BeginBuild() => buildDepth++;

    public void EndBuild()
    {
        if (buildDepth == 0) throw new InvalidOperationException("EndBuild without BeginBuild.");
        if (--buildDepth > 0) return;
        var batch = pendingInit.ToArray();
        pendingInit.Clear();
        foreach (var b in batch) Initialize(b);
    }

    private void Initialize(Behaviour b)
    {
        if (b.IsDestroyed || b.Initialized) return;
        b.Initialized = true;
        if (b.Node.ActiveInHierarchy) Activate(b);
    }

    internal void Activate(Behaviour b)
    {
        if (!b.Awoken)
        {
            b.Awoken = true;
            Guard(b, Moment.Awake);
            if (b.IsDestroyed || !b.Node.ActiveInHierarchy) return;
        }
        if (b.Enabled) Enable(b);
    }

    internal void Enable(Behaviour b)
    {
        if (b.EnableCalled || b.IsDestroyed) return;
        if (!b.Awoken) { Activate(b); return; }
        b.EnableCalled = true;
        if (!b.Started) startPending = true;
        Guard(b, Moment.OnEnable);
    }

    internal void Disable(Behaviour b)
    {
        if (!b.EnableCalled) return;
        b.EnableCalled = false;
        Guard(b, Moment.OnDisable);
        b.Node.Runtime.Routines.StopAll(b);
    }

    internal void DestroyBehaviour(Behaviour b)
    {
        if (b.IsDestroyed) return;
        Disable(b);
        b.Node.Runtime.Routines.StopAll(b);
        if (b.Awoken) Guard(b, Moment.OnDestroy);
        b.IsDestroyed = true;
        needsCompaction = true;
    }

    internal void RunStart()
    {
        // Only a behaviour enabled since the last pass can be waiting for its Start.
        if (!startPending) return;
        startPending = false;
        var n = behaviours.Count;
        for (var i = 0; i < n; i++)
        {
            var b = behaviours[i];
            if (b.Started || !b.EnableCalled || b.IsDestroyed) continue;
            b.Started = true;
            Guard(b, Moment.Start);
        }
    }

    internal void RunUpdate()
    {
        var n = behaviours.Count;
        for (var i = 0; i < n; i++)
        {
            var b = behaviours[i];
            if (b.Frames.HasUpdate && b.Started && b.EnableCalled && !b.IsDestroyed) Guard(b, Moment.Update);
        }
    }

    internal void RunLateUpdate()
    {
        var n = behaviours.Count;
        for (var i = 0; i < n; i++)
        {
            var b = behaviours[i];
            if (b.Frames.HasLateUpdate && b.Started && b.EnableCalled && !b.IsDestroyed) Guard(b, Moment.LateUpdate);
        }
    }

    internal void RunApplicationPause(bool paused)
    {
        foreach (var b in behaviours.ToArray())
            if (b.EnableCalled && !b.IsDestroyed) Guard(b, paused ? Moment.Pause : Moment.Resume);
    }

    internal void Compact()
    {
        if (!needsCompaction) return;
        behaviours.RemoveAll(b => b.IsDestroyed);
        foreach (var kind in byType.Values) kind.Items.RemoveAll(b => b.IsDestroyed);
        needsCompaction = false;
    }

    public IEnumerable<T> Live<T>() where T : class
    {
        foreach (var b in behaviours)
            if (!b.IsDestroyed && b is T t) yield return t;
    }

    /// <summary>Fills <paramref name="into"/> with the live behaviours of a type, without allocating (per-frame callers).</summary>
    public void CollectLive<T>(List<T> into) where T : class
    {
        into.Clear();
        foreach (var b in OfType<T>())
            if (!b.IsDestroyed) into.Add(System.Runtime.CompilerServices.Unsafe.As<T>(b));
    }

    /// <summary>The behaviours of a type, made again only when a behaviour was registered since.</summary>
    private List<Behaviour> OfType<T>() where T : class
    {
        if (!byType.TryGetValue(typeof(T), out var kind)) byType[typeof(T)] = kind = new OfOneType();
        if (kind.MadeAt == registrations) return kind.Items;
        kind.Items.Clear();
        foreach (var b in behaviours)
            if (!b.IsDestroyed && b is T) kind.Items.Add(b);
        kind.MadeAt = registrations;
        return kind.Items;
    }

    private enum Moment { Awake, OnEnable, Start, Update, LateUpdate, OnDisable, OnDestroy, Pause, Resume }

    /// <summary>An exception in one object's code is logged and the frame goes on, as a player expects.</summary>
    private static void Guard(Behaviour b, Moment moment)
    {
        try
        {
            switch (moment)
            {
                case Moment.Awake: b.CallAwake(); break;
                case Moment.OnEnable: b.CallOnEnable(); break;
                case Moment.Start: b.CallStart(); break;
                case Moment.Update: b.CallUpdate(); break;
                case Moment.LateUpdate: b.CallLateUpdate(); break;
                case Moment.OnDisable: b.CallOnDisable(); break;
                case Moment.OnDestroy: b.CallOnDestroy(); break;
                case Moment.Pause: b.CallOnApplicationPause(true); break;
                case Moment.Resume: b.CallOnApplicationPause(false); break;
            }
        }
        catch (Exception e)
        {
            var name = moment is Moment.Pause or Moment.Resume ? "OnApplicationPause" : moment.ToString();
            Log.Error($"{b.GetType().Name}.{name} on '{b.Node?.Name}' failed: {e}");
            if (b.Node?.Runtime?.RethrowExceptions ?? Runtime.Current?.RethrowExceptions == true) throw;
        }
    }
}
