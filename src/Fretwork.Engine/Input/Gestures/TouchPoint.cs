using System.Numerics;

namespace Fretwork.Engine.Gestures;

/// <summary>What lies under a screen point: the touch area's node, the world point on it and the camera that sees it.</summary>
public sealed class TouchHit
{
    public TouchHit(Node target, Component area, Vector2 point, Camera camera)
    {
        Target = target;
        Area = area;
        Point = point;
        Camera = camera;
    }

    public Node Target { get; }

    /// <summary>The touch area that was hit: a <see cref="BoxCollider2D"/> or a raycast-target graphic.</summary>
    public Component Area { get; }

    /// <summary>The hit point in world units.</summary>
    public Vector2 Point { get; }

    public Camera Camera { get; }

    public bool Is2DCollider => Area is BoxCollider2D;

    /// <summary>True when the hit is on <paramref name="node"/> itself or one of its descendants.</summary>
    public bool IsOnOrUnder(Node node)
    {
        for (var t = Target?.Transform; t != null; t = t.Parent)
            if (t.Node == node) return true;
        return false;
    }
}

/// <summary>One finger (or the mouse, touch 0) from press to release, in screen pixels (top-left origin).</summary>
public sealed class TouchPoint
{
    internal TouchPoint(int id, Vector2 position, TouchHit hit)
    {
        Id = id;
        StartPosition = PreviousPosition = Position = position;
        StartHit = Hit = hit;
    }

    public int Id { get; }
    public Vector2 StartPosition { get; }
    public Vector2 Position { get; private set; }
    public Vector2 PreviousPosition { get; private set; }

    /// <summary>What was under the touch when it began; gestures on that node and its ancestors own the touch.</summary>
    public TouchHit StartHit { get; }

    /// <summary>What is under the touch now (updated at every move and at the release).</summary>
    public TouchHit Hit { get; private set; }

    public Node Target => StartHit?.Target;
    public bool IsEnded { get; internal set; }

    internal void MoveTo(Vector2 position, TouchHit hit)
    {
        PreviousPosition = Position;
        Position = position;
        Hit = hit;
    }

    public override string ToString() => $"Touch {Id} at {Position}";
}
