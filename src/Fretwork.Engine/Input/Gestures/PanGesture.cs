using System.Numerics;

namespace Fretwork.Engine.Gestures;

/// <summary>
/// A drag. The pan begins once the touches have moved, together, farther than the movement threshold
/// (<see cref="DefaultMovementThresholdCm"/> = 0.15 cm, turned into pixels with the screen's dots per
/// inch, 96 when it reports none); from then on every move raises <see cref="Panned"/>, and the last
/// lifted finger ends it. Pans are exclusive: when one begins, every other pan sharing its touches
/// fails unless the two are friendly.
/// </summary>
public sealed class PanGesture : Gesture
{
    public const float DefaultMovementThresholdCm = 0.15f;
    public const float FallbackDpi = 96f;

    private Vector2 movementBuffer;

    public float MovementThresholdCm { get; set; } = DefaultMovementThresholdCm;

    /// <summary>The threshold in screen pixels on the current screen.</summary>
    public float MovementThresholdPixels
    {
        get
        {
            var dpi = Screen.Dpi > 0 ? Screen.Dpi : FallbackDpi;
            return MovementThresholdCm / 2.54f * dpi;
        }
    }

    /// <summary>Screen movement of the latest step, in pixels (y down).</summary>
    public Vector2 DeltaPosition { get; private set; }

    /// <summary>World movement of the latest step through the camera that sees this node.</summary>
    public Vector2 WorldDeltaPosition { get; private set; }

    public bool IsPanning => State is GestureState.Began or GestureState.Changed;

    public event EventHandler<EventArgs> PanStarted;
    public event EventHandler<EventArgs> Panned;
    public event EventHandler<EventArgs> PanCompleted;

    protected override void TouchBegan(TouchPoint touch)
    {
        if (NumTouches == 1 && State is GestureState.Idle or GestureState.Failed or GestureState.Cancelled or GestureState.Ended)
        {
            movementBuffer = Vector2.Zero;
            SetState(GestureState.Possible);
        }
    }

    protected override void TouchMoved(TouchPoint touch)
    {
        if (State == GestureState.Failed) return;
        var step = (touch.Position - touch.PreviousPosition) / Math.Max(1, NumTouches);
        var camera = Camera;
        var worldStep = camera == null ? step : camera.ScreenToWorld(touch.Position) - camera.ScreenToWorld(touch.PreviousPosition);
        worldStep /= Math.Max(1, NumTouches);

        if (State == GestureState.Possible)
        {
            movementBuffer += step;
            if (movementBuffer.Length() < MovementThresholdPixels) return;
            if (!Manager.TryBegin(this))
            {
                SetState(GestureState.Failed);
                return;
            }
            DeltaPosition = movementBuffer;
            WorldDeltaPosition = worldStep;
            SetState(GestureState.Began);
            PanStarted?.Invoke(this, EventArgs.Empty);
            if (IsActiveAndEnabled) Panned?.Invoke(this, EventArgs.Empty);
            return;
        }
        if (!IsPanning) return;
        DeltaPosition = step;
        WorldDeltaPosition = worldStep;
        SetState(GestureState.Changed);
        Panned?.Invoke(this, EventArgs.Empty);
    }

    protected override void TouchEnded(TouchPoint touch)
    {
        if (NumTouches > 0) return;
        if (IsPanning)
        {
            SetState(GestureState.Ended);
            PanCompleted?.Invoke(this, EventArgs.Empty);
        }
        SetState(GestureState.Idle);
    }

    internal override void Fail()
    {
        if (State == GestureState.Possible) SetState(GestureState.Failed);
    }
}
