namespace Fretwork.Engine;

/// <summary>
/// An object template: code that builds a node tree. Instantiation builds a fresh tree in the active
/// scene and wakes its objects once the whole tree exists.
/// </summary>
public sealed class Template
{
    private readonly Func<Node> build;

    public Template(string name, Func<Node> build)
    {
        Name = name;
        this.build = build ?? throw new ArgumentNullException(nameof(build));
    }

    public string Name { get; }

    public Node Instantiate(Transform parent = null)
    {
        var runtime = Runtime.Current;
        runtime.Lifecycle.BeginBuild();
        Node node;
        try
        {
            node = build();
            if (parent != null) node.Transform.SetParent(parent, false);
        }
        finally { runtime.Lifecycle.EndBuild(); }
        return node;
    }

    public override string ToString() => $"Template({Name})";
}

/// <summary>Templates registered at resource paths ("GameManager", "Audio/AudioManager/AudioManager").</summary>
public sealed class TemplateRegistry
{
    private readonly Dictionary<string, Template> templates = new(StringComparer.Ordinal);

    public void Register(string path, Func<Node> build) => templates[path] = new Template(path, build);

    /// <summary>The paths of every registered template.</summary>
    public IReadOnlyCollection<string> Paths => templates.Keys;

    public Template Get(string path) => path != null && templates.TryGetValue(path, out var t) ? t : null;

    /// <summary>Instantiates the template at the path, or returns null when none is registered there.</summary>
    public Node Instantiate(string path, Transform parent = null) => Get(path)?.Instantiate(parent);
}
