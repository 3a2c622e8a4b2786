using System.Numerics;
using Fretwork.Engine;

namespace ZentharGUI;

/// <summary>Measures one row of a list: size and corners of its drawing, or of its 2D box collider without one.</summary>
public class UIRow : Behaviour
{
    private bool complained;

    public Vector2 rowSize => Measure().Size;
    public Vector2 boundsMax => Measure().Max;
    public Vector2 boundsMin => Measure().Min;

    private (Vector2 Size, Vector2 Min, Vector2 Max) Measure()
    {
        if (RendererBounds.TryGet(Node, out var r) || TryCollider(out r))
            return (new Vector2(r.Width, r.Height), new Vector2(r.X, r.Y), new Vector2(r.X + r.Width, r.Y + r.Height));
        if (!complained)
        {
            Log.Error($"UIRow '{Node.Name}' needs a renderer or a BoxCollider2D to be measured");
            complained = true;
        }
        return (Vector2.Zero, Vector2.Zero, Vector2.Zero);
    }

    private bool TryCollider(out WorldRect rect)
    {
        var box = GetComponent<BoxCollider2D>();
        rect = box?.WorldBounds ?? default;
        return box != null;
    }
}
