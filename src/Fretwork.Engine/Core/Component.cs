namespace Fretwork.Engine;

/// <summary>A piece of data or behaviour attached to a node.</summary>
public abstract class Component
{
    public Node Node { get; internal set; }
    public Transform Transform => Node.Transform;
    public string Name => Node?.Name;
    public bool IsDestroyed { get; internal set; }

    /// <summary>True while the component exists (not destroyed); the usual "is it still there" test.</summary>
    public static bool IsAlive(Component c) => c != null && !c.IsDestroyed;

    public T GetComponent<T>() where T : class => Node.GetComponent<T>();
    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class => Node.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => Node.GetComponentsInChildren<T>(includeInactive);
    public T GetComponentInParent<T>() where T : class => Node.GetComponentInParent<T>();
    public T AddComponent<T>(Action<T> configure = null) where T : Component, new() => Node.AddComponent(configure);

    internal virtual void OnAttached() { }
    internal virtual void OnActiveChanged(bool active) { }
    internal virtual void OnRemoved() { }
}
