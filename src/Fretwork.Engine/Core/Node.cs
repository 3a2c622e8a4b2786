/*
 * Ties a list of components and an active flag to a transform, and passes activation and
 * destruction down the subtree. The parent chain lives in Transform, so effective activity and
 * scene are worked out by walking it. Transform.SetParent calls back into AttachToScene and
 * OnHierarchyActiveMaybeChanged to keep both in step after a move. Behaviours are also registered
 * with the runtime's Lifecycle, which makes their wake-up and destroy calls; other components get
 * only the On... hooks declared on Component.
 */
namespace Fretwork.Engine;

/// <summary>
/// A scene object: a name, a transform, an active flag and components. Nodes are created in the
/// active scene of the current runtime; a parentless node is a root of that scene.
/// </summary>
public sealed class Node
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;
    /// <summary>
    /// Set only while this node is a root; a child holds null and reads its root's value through
    /// Scene.
    /// </summary>
    private Scene scene;

    public Node(string name = "Node", Transform parent = null)
    {
        Runtime = Runtime.Current ?? throw new InvalidOperationException("No runtime is running.");
        Name = name;
        // Must exist before the parenting below, since SetParent reads this node's active state
        // through Transform.
        Transform = new Transform(this);
        if (parent != null) Transform.SetParent(parent, false);
        else AttachToScene(Runtime.Scenes.ActiveScene);
    }

    public string Name { get; set; }
    public Transform Transform { get; }
    public Runtime Runtime { get; }
    public int Layer { get; set; }
    public string Tag { get; set; } = "";
    public bool IsDestroyed { get; private set; }
    public IReadOnlyList<Component> Components => components;

    public static bool IsAlive(Node n) => n != null && !n.IsDestroyed;

    /// <summary>The scene whose root chain holds this node.</summary>
    public Scene Scene => Transform.Parent == null ? scene : Transform.Root.Node.scene;

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeSelf && !IsDestroyed && (Transform.Parent == null || Transform.Parent.Node.ActiveInHierarchy);

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        // Taken before the flag changes, so only a real change in effective state is passed on.
        // Under an inactive parent it is false before and after, and no component is told.
        var was = ActiveInHierarchy;
        activeSelf = value;
        OnHierarchyActiveMaybeChanged(was);
    }

    internal void OnHierarchyActiveMaybeChanged(bool wasActive)
    {
        var now = ActiveInHierarchy;
        if (now != wasActive) PropagateActive(now);
    }

    private void PropagateActive(bool active)
    {
        // Both loops walk copies, because a callback may add or remove components or children, and
        // changing a list during its enumeration throws.
        foreach (var c in components.ToArray()) c.OnActiveChanged(active);
        // A child switched off itself stays inactive whatever its ancestors do, so its whole
        // subtree is skipped.
        foreach (var child in Transform.Children.ToArray())
            if (child.Node.activeSelf) child.Node.PropagateActive(active);
    }

    internal void AttachToScene(Scene target)
    {
        if (scene == target) return;
        scene?.RemoveRoot(this);
        scene = target;
        scene?.AddRoot(this);
    }

    public T AddComponent<T>(Action<T> configure = null) where T : Component, new()
    {
        if (IsDestroyed) throw new InvalidOperationException($"Node '{Name}' is destroyed.");
        // Node is assigned after T's constructor has run, so a component's constructor cannot use
        // it.
        var component = new T { Node = this };
        components.Add(component);
        // Runs before registration because Register may call Awake at once when no build is open;
        // values set here are therefore visible to Awake.
        configure?.Invoke(component);
        component.OnAttached();
        if (component is Behaviour b) Runtime.Lifecycle.Register(b);
        return component;
    }

    public T GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public T[] GetComponents<T>() where T : class => components.Where(c => !c.IsDestroyed).OfType<T>().ToArray();

    /// <summary>Fills <paramref name="into"/> with the live components of a type, without allocating (per-frame callers).</summary>
    public void GetComponents<T>(List<T> into) where T : class
    {
        into.Clear();
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) into.Add(t);
    }

    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Tested again at each level of the recursion, so an inactive branch is passed over while
        // its active siblings are still searched.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.Node.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        Collect(result, includeInactive);
        return result.ToArray();
    }

    private void Collect<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        // Own components go in before those of the children, giving parent-first, depth-first
        // order.
        into.AddRange(GetComponents<T>());
        foreach (var child in Transform.Children) child.Node.Collect(into, includeInactive);
    }

    public T GetComponentInParent<T>() where T : class
    {
        // The search starts at this node itself and ignores active state.
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.Node.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Descendant by name or path relative to this node.</summary>
    public Node Find(string path) => Transform.Find(path)?.Node;

    /// <summary>Destroys a node with its children: OnDisable, then OnDestroy, then it leaves its scene.</summary>
    public static void Destroy(Node node)
    {
        if (node == null || node.IsDestroyed) return;
        // Deactivates the whole subtree while it is still linked and undestroyed; once IsDestroyed
        // is set, ActiveInHierarchy is false and nothing would be propagated.
        node.SetActiveForDestroy();
        node.DestroyTree();
        node.Transform.DetachFromParentForDestroy();
        node.AttachToScene(null);
    }

    public static void Destroy(Component component)
    {
        if (component == null || component.IsDestroyed) return;
        var node = component.Node;
        if (component is Behaviour b) node.Runtime.Lifecycle.DestroyBehaviour(b);
        // DestroyBehaviour has already set this for a behaviour; other components depend on this
        // line. Lookups skip the component from here on, even while OnRemoved runs with it still
        // in the list.
        component.IsDestroyed = true;
        component.OnRemoved();
        node.components.Remove(component);
    }

    /// <summary>Keeps a root node (and its subtree) alive across single-scene loads.</summary>
    public static void DontDestroyOnLoad(Node node)
    {
        if (node == null || node.IsDestroyed) return;
        // Only roots belong to a scene, so passing a child moves its entire tree to the persistent
        // scene.
        var root = node.Transform.Root.Node;
        root.AttachToScene(root.Runtime.Scenes.PersistentScene);
    }

    private void SetActiveForDestroy()
    {
        if (ActiveInHierarchy) PropagateActive(false);
    }

    private void DestroyTree()
    {
        // Children go first, so a child's OnDestroy still finds its parent's components
        // undestroyed.
        foreach (var child in Transform.Children.ToArray()) child.Node.DestroyTree();
        foreach (var c in components.ToArray())
        {
            if (c is Behaviour b) Runtime.Lifecycle.DestroyBehaviour(b);
            c.IsDestroyed = true;
            c.OnRemoved();
        }
        IsDestroyed = true;
    }

    public override string ToString() => $"Node({Transform.Path})";
}
