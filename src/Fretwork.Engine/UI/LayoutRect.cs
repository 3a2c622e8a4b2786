using System.Numerics;

namespace Fretwork.Engine.UI;

/// <summary>
/// A rectangle laid out inside its parent's rectangle: anchors (fractions of the parent, min and max),
/// a position of its pivot relative to the anchors, and a size delta added to the anchors' span. Every
/// late update (and on <see cref="Apply"/>) it moves its node; the node's origin sits at the rectangle's
/// <see cref="Origin"/> (its centre unless a graphic asks otherwise), so drawings centred on the node
/// fill the rectangle. Without a parent rectangle the anchors collapse to the parent's origin. The root
/// of a screen-space canvas is the whole screen in canvas units.
/// </summary>
public sealed class LayoutRect : Behaviour
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Where the node's origin sits in the rectangle (0–1 fractions); graphics set it.</summary>
    public Vector2 Origin { get; set; } = new(0.5f, 0.5f);

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var offset = value - OffsetMin;
            SizeDelta -= offset;
            AnchoredPosition += offset * (Vector2.One - Pivot);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var offset = value - OffsetMax;
            SizeDelta += offset;
            AnchoredPosition += offset * Pivot;
        }
    }

    /// <summary>Sets anchors to the parent's edges and the offsets to the given insets (left, bottom, right, top).</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) / 2f, (bottom - top) / 2f);
    }

    private Canvas RootCanvas
    {
        get
        {
            var c = GetComponent<Canvas>();
            return c != null && c.IsScreenSpace ? c : null;
        }
    }

    private LayoutRect ParentRect => Transform.Parent?.Node.GetComponent<LayoutRect>();

    /// <summary>The rectangle's size in the parent's units.</summary>
    public Vector2 Size
    {
        get
        {
            var canvas = RootCanvas;
            if (canvas != null) return canvas.ScreenSize;
            var parent = ParentRect;
            var p = parent?.Size ?? Vector2.Zero;
            return (AnchorMax - AnchorMin) * p + SizeDelta;
        }
    }

    public float Width => Size.X;
    public float Height => Size.Y;

    /// <summary>Where the node's origin goes in the parent's local space.</summary>
    public Vector2 LocalOriginPosition
    {
        get
        {
            var parent = ParentRect;
            var p = parent?.Size ?? Vector2.Zero;
            var parentMin = parent == null ? Vector2.Zero : -p * parent.Origin;
            var refMin = parentMin + AnchorMin * p;
            var refMax = parentMin + AnchorMax * p;
            var pivotPoint = refMin + (refMax - refMin) * Pivot + AnchoredPosition;
            return pivotPoint + (Origin - Pivot) * Size;
        }
    }

    /// <summary>The rectangle in the node's own local space.</summary>
    public WorldRect LocalRect
    {
        get
        {
            var s = Size;
            var min = -s * Origin;
            return new WorldRect(min.X, min.Y, s.X, s.Y);
        }
    }

    /// <summary>The rectangle's corners in world units (axis-aligned bounds).</summary>
    public WorldRect WorldRect
    {
        get
        {
            var r = LocalRect;
            var a = Transform.TransformPoint(new Vector2(r.X, r.Y));
            var b = Transform.TransformPoint(new Vector2(r.X + r.Width, r.Y + r.Height));
            return new WorldRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
        }
    }

    public bool ContainsWorldPoint(Vector2 world) => LocalRect.Contains(Transform.InverseTransformPoint(world));

    protected override void OnEnable() => Apply();

    protected override void LateUpdate() => Apply();

    /// <summary>Moves the node to its laid-out place now (z is kept).</summary>
    public void Apply()
    {
        if (RootCanvas != null) return;
        if (ParentRect == null && GetComponent<Canvas>() != null) return;
        var p = LocalOriginPosition;
        var z = Transform.LocalPosition.Z;
        Transform.LocalPosition = new Vector3(p, z);
    }
}
