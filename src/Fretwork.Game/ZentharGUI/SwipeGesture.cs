using System.Numerics;
using Fretwork.Engine;
using Fretwork.Engine.UI;

namespace ZentharGUI;

/// <summary>
/// Detects a swipe over its object: a drag longer than <see cref="SWIPE_THRESHOLD_CM"/> finished within
/// <see cref="timeToSwipe"/> seconds, reported by its main direction. Angles count counter-clockwise from
/// the positive x axis with y pointing up on the screen.
/// </summary>
public class SwipeGesture : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public enum Directions { Up = 0, Down = 1, Left = 2, Right = 3 }

    public delegate void SwipeAction(Directions direction);

    public const float SWIPE_THRESHOLD_CM = 0.5f;

    public float timeToSwipe = 0.6f;
    public float startTime;
    public Vector2 startPoint;
    public float swipeVelocity;
    public float swipeAngle;
    public Vector2 swipeVelVector;
    public Directions direction;

    public event SwipeAction OnSwipe;

    public void OnBeginDrag(PointerEventData eventData)
    {
        startTime = Time.TimeSinceStart;
        startPoint = ScreenUp(eventData.Position);
    }

    public void OnDrag(PointerEventData eventData) { }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (timeToSwipe > 0 && Time.TimeSinceStart - startTime > timeToSwipe) return;
        var end = ScreenUp(eventData.Position);
        var dpi = ScreenDpi.Dpi;
        var dx = MathF.Abs(end.X - startPoint.X) / dpi * 2.54f;
        var dy = MathF.Abs(end.Y - startPoint.Y) / dpi * 2.54f;
        swipeVelocity = MathF.Sqrt(dx * dx + dy * dy);
        swipeVelVector = end - startPoint;
        swipeAngle = AngleDegrees(swipeVelVector);
        if (swipeVelocity <= SWIPE_THRESHOLD_CM) return;
        direction = DirectionOf(swipeAngle);
        OnSwipe?.Invoke(direction);
    }

    public static Directions DirectionOf(float angle)
    {
        if (angle > 315f || angle <= 45f) return Directions.Right;
        if (angle > 225f) return Directions.Down;
        if (angle > 135f) return Directions.Left;
        return Directions.Up;
    }

    private static float AngleDegrees(Vector2 v)
    {
        var a = MathF.Atan2(v.Y, v.X) * 180f / MathF.PI;
        return a < 0 ? a + 360f : a;
    }

    /// <summary>Screen pixels with y up (pointer positions come with y down).</summary>
    private static Vector2 ScreenUp(Vector2 p) => new(p.X, Screen.Height - p.Y);
}
