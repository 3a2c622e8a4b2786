using System.Collections;

namespace Fretwork.Engine;

/// <summary>
/// A component with lifecycle moments. Order for one object: Awake (created, first time its node is
/// active), OnEnable, Start (before its first Update), Update and LateUpdate every frame while active
/// and enabled, OnDisable, OnDestroy. OnApplicationPause reports background/foreground.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;
    internal bool Initialized;
    internal bool Awoken;
    internal bool EnableCalled;
    internal bool Started;

    /// <summary>Which per-frame moments this kind of behaviour has, so the frame skips the ones it lacks.</summary>
    internal FrameMoments Frames => frames ??= FrameMoments.Of(GetType());
    private FrameMoments frames;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (!Initialized || IsDestroyed) return;
            if (value && Node.ActiveInHierarchy) Node.Runtime.Lifecycle.Enable(this);
            else if (!value) Node.Runtime.Lifecycle.Disable(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && !IsDestroyed && Node.ActiveInHierarchy;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }

    // The lifecycle calls these; subclasses in any assembly override the protected moments above.
    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnApplicationPause(bool paused) => OnApplicationPause(paused);

    /// <summary>Starts a timed routine owned by this object; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        if (routine == null) return null;
        if (IsDestroyed || !Node.ActiveInHierarchy)
        {
            Log.Warning($"Routine not started: object '{Node?.Name}' is inactive");
            return null;
        }
        return Node.Runtime.Routines.Start(this, routine);
    }

    public void StopRoutine(Routine routine) => routine?.Stop();

    public void StopAllRoutines() => Node?.Runtime?.Routines.StopAll(this);

    internal override void OnActiveChanged(bool active)
    {
        if (!Initialized || IsDestroyed) return;
        if (active) Node.Runtime.Lifecycle.Activate(this);
        else Node.Runtime.Lifecycle.Disable(this);
    }
}

/// <summary>Whether a behaviour type overrides Update and LateUpdate; worked out once per type.</summary>
internal sealed class FrameMoments
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, FrameMoments> ByType = new();

    private FrameMoments(Type type)
    {
        HasUpdate = Overrides(type, "Update");
        HasLateUpdate = Overrides(type, "LateUpdate");
    }

    public bool HasUpdate { get; }
    public bool HasLateUpdate { get; }

    public static FrameMoments Of(Type type) => ByType.GetOrAdd(type, t => new FrameMoments(t));

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public,
            null, Type.EmptyTypes, null);
        return method != null && method.GetBaseDefinition().DeclaringType == typeof(Behaviour) && method.DeclaringType != typeof(Behaviour);
    }
}
