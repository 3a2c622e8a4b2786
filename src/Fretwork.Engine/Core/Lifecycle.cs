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

    public int Count => behaviours.Count;

    internal void Register(Behaviour b)
    {
        behaviours.Add(b);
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
            Guard(b, b.CallAwake, "Awake");
            if (b.IsDestroyed || !b.Node.ActiveInHierarchy) return;
        }
        if (b.Enabled) Enable(b);
    }

    internal void Enable(Behaviour b)
    {
        if (b.EnableCalled || b.IsDestroyed) return;
        if (!b.Awoken) { Activate(b); return; }
        b.EnableCalled = true;
        Guard(b, b.CallOnEnable, "OnEnable");
    }

    internal void Disable(Behaviour b)
    {
        if (!b.EnableCalled) return;
        b.EnableCalled = false;
        Guard(b, b.CallOnDisable, "OnDisable");
        b.Node.Runtime.Routines.StopAll(b);
    }

    internal void DestroyBehaviour(Behaviour b)
    {
        if (b.IsDestroyed) return;
        Disable(b);
        b.Node.Runtime.Routines.StopAll(b);
        if (b.Awoken) Guard(b, b.CallOnDestroy, "OnDestroy");
        b.IsDestroyed = true;
        needsCompaction = true;
    }

    internal void RunStart()
    {
        var n = behaviours.Count;
        for (var i = 0; i < n; i++)
        {
            var b = behaviours[i];
            if (b.Started || !b.EnableCalled || b.IsDestroyed) continue;
            b.Started = true;
            Guard(b, b.CallStart, "Start");
        }
    }

    internal void RunUpdate()
    {
        var n = behaviours.Count;
        for (var i = 0; i < n; i++)
        {
            var b = behaviours[i];
            if (b.Started && b.EnableCalled && !b.IsDestroyed) Guard(b, b.CallUpdate, "Update");
        }
    }

    internal void RunLateUpdate()
    {
        var n = behaviours.Count;
        for (var i = 0; i < n; i++)
        {
            var b = behaviours[i];
            if (b.Started && b.EnableCalled && !b.IsDestroyed) Guard(b, b.CallLateUpdate, "LateUpdate");
        }
    }

    internal void RunApplicationPause(bool paused)
    {
        foreach (var b in behaviours.ToArray())
            if (b.EnableCalled && !b.IsDestroyed) Guard(b, () => b.CallOnApplicationPause(paused), "OnApplicationPause");
    }

    internal void Compact()
    {
        if (!needsCompaction) return;
        behaviours.RemoveAll(b => b.IsDestroyed);
        needsCompaction = false;
    }

    public IEnumerable<T> Live<T>() where T : class
    {
        foreach (var b in behaviours)
            if (!b.IsDestroyed && b is T t) yield return t;
    }

    /// <summary>An exception in one object's code is logged and the frame goes on, as a player expects.</summary>
    private static void Guard(Behaviour b, Action call, string moment)
    {
        try { call(); }
        catch (Exception e)
        {
            Log.Error($"{b.GetType().Name}.{moment} on '{b.Node?.Name}' failed: {e}");
            if (Runtime.Current?.RethrowExceptions == true) throw;
        }
    }
}
