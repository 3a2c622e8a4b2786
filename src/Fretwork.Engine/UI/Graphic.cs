using System.Numerics;
using Fretwork.Engine.Gestures;

namespace Fretwork.Engine.UI;

/// <summary>
/// Base of the interface's drawn elements. A graphic draws through one of the engine's renderers on its
/// own node and takes its size from the node's <see cref="LayoutRect"/> (or <see cref="Size"/> without
/// one). As a raycast target it stops pointers and touches over its rectangle.
/// </summary>
public abstract class Graphic : Behaviour, IRaycastTarget
{
    private Vector2 size = new(100f, 100f);

    public bool RaycastTarget { get; set; } = true;

    /// <summary>How far beyond each side of its rectangle a press still lands on it (local units): room for a part drawn past the edge.</summary>
    public Vector2 RaycastPadding { get; set; }

    /// <summary>Size used when the node has no layout rectangle.</summary>
    public Vector2 Size
    {
        get => Layout?.Size ?? size;
        set
        {
            size = value;
            if (Layout != null) Layout.SizeDelta = value;
            SyncGeometry();
        }
    }

    public LayoutRect Layout => GetComponent<LayoutRect>();

    public abstract Color Color { get; set; }

    /// <summary>Opacity alone, keeping the colour.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    protected abstract Renderer ActiveRenderer { get; }

    bool IRaycastTarget.IsRaycastTarget => RaycastTarget;

    public bool ContainsWorldPoint(Vector2 world)
    {
        var local = Transform.InverseTransformPoint(world);
        var s = Size;
        var origin = Layout?.Origin ?? new Vector2(0.5f, 0.5f);
        var pad = RaycastPadding;
        return new WorldRect(-s.X * origin.X - pad.X, -s.Y * origin.Y - pad.Y, s.X + 2f * pad.X, s.Y + 2f * pad.Y).Contains(local);
    }

    protected override void OnEnable()
    {
        SyncGeometry();
        SetRenderersEnabled(true);
    }

    protected override void OnDisable() => SetRenderersEnabled(false);

    protected override void LateUpdate() => SyncGeometry();

    /// <summary>Pushes size and layout-dependent values to the renderer.</summary>
    public abstract void SyncGeometry();

    protected abstract void SetRenderersEnabled(bool on);
}
