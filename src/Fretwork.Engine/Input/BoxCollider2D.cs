using System.Numerics;

namespace Fretwork.Engine;

/// <summary>A 2D touch area: a rectangle in the node's local space, centred at <see cref="Offset"/>.</summary>
public sealed class BoxCollider2D : Behaviour
{
    public Vector2 Size { get; set; } = Vector2.One;
    public Vector2 Offset { get; set; }

    /// <summary>True when the world point lies inside the rectangle (rotation and scale of the node included).</summary>
    public bool OverlapPoint(Vector2 world)
    {
        var local = Transform.InverseTransformPoint(world) - Offset;
        return MathF.Abs(local.X) <= Size.X / 2f && MathF.Abs(local.Y) <= Size.Y / 2f;
    }

    /// <summary>The rectangle's bounds in world units (axis-aligned).</summary>
    public WorldRect WorldBounds
    {
        get
        {
            var corners = new[]
            {
                Transform.TransformPoint(Offset + new Vector2(-Size.X, -Size.Y) / 2f),
                Transform.TransformPoint(Offset + new Vector2(Size.X, -Size.Y) / 2f),
                Transform.TransformPoint(Offset + new Vector2(-Size.X, Size.Y) / 2f),
                Transform.TransformPoint(Offset + new Vector2(Size.X, Size.Y) / 2f),
            };
            var minX = corners.Min(c => c.X); var minY = corners.Min(c => c.Y);
            return new WorldRect(minX, minY, corners.Max(c => c.X) - minX, corners.Max(c => c.Y) - minY);
        }
    }
}
