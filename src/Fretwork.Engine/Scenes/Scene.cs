/*
 * Keeps a scene's root nodes in order; the walk reaches deeper nodes through each transform's
 * children.
 */
namespace Fretwork.Engine;

/// <summary>A loaded scene: a name and its root nodes.</summary>
public sealed class Scene
{
    private readonly List<Node> roots = new();

    internal Scene(string name) => Name = name;

    public string Name { get; }
    /// <summary>
    /// Already true while the scene is being built; SceneManager clears it when a load replaces the
    /// scene.
    /// </summary>
    public bool IsLoaded { get; internal set; } = true;
    public IReadOnlyList<Node> RootNodes => roots;

    internal void AddRoot(Node n) => roots.Add(n);
    internal void RemoveRoot(Node n) => roots.Remove(n);
    internal int RootIndexOf(Node n) => roots.IndexOf(n);

    /// <summary>Every node of the scene, depth first, inactive ones included.</summary>
    public IEnumerable<Node> AllNodes()
    {
        // Walks a copy, so roots may be added or removed mid-enumeration without an exception.
        foreach (var root in roots.ToArray())
            foreach (var n in Walk(root))
                yield return n;
    }

    private static IEnumerable<Node> Walk(Node n)
    {
        yield return n;
        // Copied only when the caller resumes after receiving n, so children added to n meanwhile
        // are visited.
        foreach (var c in n.Transform.Children.ToArray())
            foreach (var d in Walk(c.Node))
                yield return d;
    }

    public override string ToString() => $"Scene({Name})";
}

public enum LoadSceneMode { Single, Additive }
