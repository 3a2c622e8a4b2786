using System.Numerics;

namespace Fretwork.Engine;

/// <summary>
/// Position, rotation (degrees about the view axis) and scale of a node relative to its parent.
/// World values are composed on demand from the parent chain.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = new();
    private Transform parent;

    internal Transform(Node node) => Node = node;

    public Node Node { get; }
    public string Name => Node.Name;
    public Transform Parent => parent;
    public IReadOnlyList<Transform> Children => children;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];

    public Vector3 LocalPosition { get; set; }
    public float LocalRotation { get; set; }
    public Vector3 LocalScale { get; set; } = Vector3.One;

    public Transform Root => parent == null ? this : parent.Root;

    /// <summary>Local-to-world matrix for the x/y plane (z is carried through unchanged by translation only).</summary>
    public Matrix3x2 LocalToWorld => parent == null ? LocalMatrix : LocalMatrix * parent.LocalToWorld;

    private Vector3 matrixPosition, matrixScale;
    private float matrixRotation = float.NaN;
    private Matrix3x2 localMatrix;

    /// <summary>
    /// Scale, rotation and translation of this node alone, made again only when one of them changed:
    /// the rotation costs a sine and a cosine, and every point of a line is placed through the whole chain.
    /// </summary>
    private Matrix3x2 LocalMatrix
    {
        get
        {
            if (LocalPosition != matrixPosition || LocalRotation != matrixRotation || LocalScale != matrixScale)
            {
                (matrixPosition, matrixRotation, matrixScale) = (LocalPosition, LocalRotation, LocalScale);
                localMatrix = Matrix3x2.CreateScale(LocalScale.X, LocalScale.Y)
                              * Matrix3x2.CreateRotation(LocalRotation * MathF.PI / 180f)
                              * Matrix3x2.CreateTranslation(LocalPosition.X, LocalPosition.Y);
            }
            return localMatrix;
        }
    }

    public Matrix3x2 WorldToLocal
    {
        get
        {
            Matrix3x2.Invert(LocalToWorld, out var inverse);
            return inverse;
        }
    }

    public Vector3 Position
    {
        get
        {
            if (parent == null) return LocalPosition;
            var p = Vector2.Transform(new Vector2(LocalPosition.X, LocalPosition.Y), parent.LocalToWorld);
            return new Vector3(p, parent.Position.Z + LocalPosition.Z);
        }
        set
        {
            if (parent == null) { LocalPosition = value; return; }
            var p = Vector2.Transform(new Vector2(value.X, value.Y), parent.WorldToLocal);
            LocalPosition = new Vector3(p, value.Z - parent.Position.Z);
        }
    }

    public float Rotation
    {
        get => parent == null ? LocalRotation : parent.Rotation + LocalRotation;
        set => LocalRotation = parent == null ? value : value - parent.Rotation;
    }

    /// <summary>Scale as seen in the world (product along the chain; exact when rotations are multiples of 90°).</summary>
    public Vector3 LossyScale => parent == null ? LocalScale : LocalScale * parent.LossyScale;

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, LocalToWorld);
    public Vector2 InverseTransformPoint(Vector2 world) => Vector2.Transform(world, WorldToLocal);

    public void SetParent(Transform newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        for (var t = newParent; t != null; t = t.parent)
            if (t == this) throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant.");

        var wasActive = Node.ActiveInHierarchy;
        Vector3 worldPos = Position;
        float worldRot = Rotation;
        Vector3 worldScale = LossyScale;

        parent?.children.Remove(this);
        parent = newParent;
        if (newParent != null)
        {
            newParent.children.Add(this);
            Node.AttachToScene(null);
        }
        else
        {
            Node.AttachToScene(Node.Runtime?.Scenes.ActiveScene);
        }

        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = newParent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        Node.OnHierarchyActiveMaybeChanged(wasActive);
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    /// <summary>Finds a descendant by name or by a slash-separated path of names ("Canvas/CanvasTop/PauseView").</summary>
    public Transform Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            current = current.children.FirstOrDefault(c => c.Name == part);
            if (current == null) return null;
        }
        return current;
    }

    /// <summary>Depth-first search of all descendants for the first with the given name.</summary>
    public Transform FindDeep(string name)
    {
        foreach (var child in children)
        {
            if (child.Name == name) return child;
            var found = child.FindDeep(name);
            if (found != null) return found;
        }
        return null;
    }

    public int SiblingIndex => parent?.children.IndexOf(this) ?? Node.Scene?.RootIndexOf(Node) ?? 0;

    public void SetAsLastSibling()
    {
        if (parent == null) return;
        parent.children.Remove(this);
        parent.children.Add(this);
    }

    public void SetAsFirstSibling()
    {
        if (parent == null) return;
        parent.children.Remove(this);
        parent.children.Insert(0, this);
    }

    internal void DetachFromParentForDestroy() => parent?.children.Remove(this);

    public string Path => parent == null ? Name : parent.Path + "/" + Name;
}
