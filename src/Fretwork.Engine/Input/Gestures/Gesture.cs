using System.Numerics;

namespace Fretwork.Engine.Gestures;

public enum GestureState { Idle, Possible, Began, Changed, Ended, Recognized, Failed, Cancelled }

public sealed class GestureStateChangeEventArgs : EventArgs
{
    public GestureStateChangeEventArgs(GestureState previous, GestureState state)
    {
        PreviousState = previous;
        State = state;
    }

    public GestureState PreviousState { get; }
    public GestureState State { get; }
}

/// <summary>
/// Base of the touch gestures. A gesture on a node receives the touches that begin on the node's touch
/// area or on a descendant's (unless <see cref="IgnoreChildren"/>), keeps them as its active touches
/// until they end, and raises its events with itself as sender. Disabling a gesture drops its touches.
/// </summary>
public abstract class Gesture : Behaviour
{
    private readonly List<TouchPoint> activeTouches = new();
    private readonly HashSet<Gesture> friendly = new();
    private GestureState state = GestureState.Idle;

    /// <summary>Only touches that begin on this node's own touch area count.</summary>
    public bool IgnoreChildren { get; set; }

    /// <summary>
    /// With combining on, several fingers make one gesture: a press is reported for the first finger only
    /// and a release when the last finger lifts. With it off (the default) every finger is reported.
    /// </summary>
    public bool CombineTouches { get; set; }

    public GestureState State => state;
    public IReadOnlyList<TouchPoint> ActiveTouches => activeTouches;
    public int NumTouches => activeTouches.Count;

    /// <summary>The touch of the latest event this gesture handled.</summary>
    public TouchPoint LastTouch { get; private set; }

    public event EventHandler<GestureStateChangeEventArgs> StateChanged;

    /// <summary>Average screen position of the active touches (the last touch's when none is active).</summary>
    public Vector2 ScreenPosition => activeTouches.Count == 0 ? LastTouch?.Position ?? Vector2.Zero : Centroid(t => t.Position);

    public Vector2 PreviousScreenPosition => activeTouches.Count == 0 ? LastTouch?.PreviousPosition ?? Vector2.Zero : Centroid(t => t.PreviousPosition);

    /// <summary>The camera that sees this gesture's node at its screen position.</summary>
    public Camera Camera => HitTester.CameraFor(Node, ScreenPosition);

    /// <summary>The screen position in world units through <see cref="Camera"/>.</summary>
    public Vector2 WorldPosition => HitTester.ScreenToWorld(Node, ScreenPosition);

    /// <summary>What lies under the latest touch now; false when nothing does.</summary>
    public bool GetTargetHitResult(out TouchHit hit)
    {
        hit = LastTouch?.Hit;
        return hit != null;
    }

    /// <summary>True when the latest touch is over this gesture's own touch area.</summary>
    public bool IsHitOnOwnNode => GetTargetHitResult(out var hit) && hit.Target == Node;

    /// <summary>Friendly gestures may both recognise the same touches (a button's pan and its list's pan).</summary>
    public void AddFriendlyGesture(Gesture other)
    {
        if (other == null || other == this) return;
        friendly.Add(other);
        other.friendly.Add(this);
    }

    public void RemoveFriendlyGesture(Gesture other)
    {
        if (other == null) return;
        friendly.Remove(other);
        other.friendly.Remove(this);
    }

    public bool IsFriendly(Gesture other) => friendly.Contains(other);

    internal bool HasTouch(TouchPoint touch) => activeTouches.Contains(touch);

    internal void AddTouch(TouchPoint touch)
    {
        activeTouches.Add(touch);
        LastTouch = touch;
        TouchBegan(touch);
    }

    internal void MoveTouch(TouchPoint touch)
    {
        LastTouch = touch;
        TouchMoved(touch);
    }

    internal void EndTouch(TouchPoint touch)
    {
        activeTouches.Remove(touch);
        LastTouch = touch;
        TouchEnded(touch);
    }

    protected abstract void TouchBegan(TouchPoint touch);
    protected virtual void TouchMoved(TouchPoint touch) { }
    protected abstract void TouchEnded(TouchPoint touch);

    /// <summary>Called when a rival gesture took the touches; only exclusive gestures care.</summary>
    internal virtual void Fail()
    {
        if (state is GestureState.Possible) SetState(GestureState.Failed);
    }

    protected void SetState(GestureState next)
    {
        if (state == next) return;
        var previous = state;
        state = next;
        StateChanged?.Invoke(this, new GestureStateChangeEventArgs(previous, next));
    }

    protected override void OnDisable()
    {
        if (activeTouches.Count == 0 && state == GestureState.Idle) return;
        activeTouches.Clear();
        if (state is GestureState.Began or GestureState.Changed or GestureState.Possible) SetState(GestureState.Cancelled);
        SetState(GestureState.Idle);
    }

    protected GestureManager Manager => GestureManager.Instance;

    private Vector2 Centroid(Func<TouchPoint, Vector2> pick)
    {
        var sum = Vector2.Zero;
        foreach (var t in activeTouches) sum += pick(t);
        return sum / activeTouches.Count;
    }
}
