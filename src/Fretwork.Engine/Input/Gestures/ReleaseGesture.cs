namespace Fretwork.Engine.Gestures;

/// <summary>Recognised when a finger that touched the area lifts, wherever it is then.</summary>
public sealed class ReleaseGesture : Gesture
{
    public event EventHandler<EventArgs> Released;

    protected override void TouchBegan(TouchPoint touch) => SetState(GestureState.Possible);

    protected override void TouchEnded(TouchPoint touch)
    {
        if (CombineTouches && NumTouches > 0) return;
        SetState(GestureState.Recognized);
        Released?.Invoke(this, EventArgs.Empty);
        SetState(NumTouches > 0 ? GestureState.Possible : GestureState.Idle);
    }
}
