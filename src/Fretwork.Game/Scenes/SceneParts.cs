using System.Numerics;
using Fretwork.Engine;

namespace Fretwork.Game.Scenes;

/// <summary>Small builders shared by the scene and template code.</summary>
public static class SceneParts
{
    /// <summary>A child node at <paramref name="at"/> drawing a filled shape (a vertical gradient when <paramref name="bottom"/> is set).</summary>
    public static Node Shape(Node parent, string name, Vector2 at, Vector2 size, Color top, Color? bottom, string layer, int order,
        ShapeKind kind = ShapeKind.Rectangle, float corner = 0.1f)
    {
        var node = new Node(name, parent.Transform);
        node.Transform.LocalPosition = new Vector3(at, 0);
        node.AddComponent<ShapeRenderer>(s =>
        {
            s.Kind = kind;
            s.Size = size;
            s.CornerRadius = corner;
            s.Color = top;
            s.BottomColor = bottom;
            s.SortingLayerName = layer;
            s.SortingOrder = order;
        });
        return node;
    }
}
