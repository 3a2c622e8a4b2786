/*
 * Reports a touch at its start, then stays recognised until NumTouches is back at zero, when it
 * goes idle.
 */
namespace Fretwork.Engine.Gestures;

/// <summary>Recognised the moment a finger touches the area.</summary>
public sealed class PressGesture : Gesture
{
    public event EventHandler<EventArgs> Pressed;

    protected override void TouchBegan(TouchPoint touch)
    {
        // Combined fingers count as one press, so a second finger raises nothing.
        if (CombineTouches && NumTouches > 1) return;
        SetState(GestureState.Recognized);
        Pressed?.Invoke(this, EventArgs.Empty);
    }

    protected override void TouchEnded(TouchPoint touch)
    {
        if (NumTouches == 0) SetState(GestureState.Idle);
    }
}
