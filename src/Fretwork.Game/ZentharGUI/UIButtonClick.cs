/*
 * Turns press, pan and release gestures into a click. Awake hands the touch methods to
 * ButtonGestures, and enabling or disabling the button starts or stops the listening. A press
 * clears wasPanned, a move sets it, and a release clicks only while it is clear.
 */
using System.Numerics;
using Fretwork.Engine.Gestures;

namespace ZentharGUI;

/// <summary>A button that clicks on release: press and release on it with no pan in between.</summary>
public class UIButtonClick : UIBaseButton
{
    internal ButtonGestures gestures;
    public bool wasPanned;

    public PressGesture PressGesture => gestures?.Press;
    public PanGesture PanGesture => gestures?.Pan;

    protected override void Awake() =>
        gestures = new ButtonGestures(this, TouchDown, TouchMove, TouchUp, OutOfButtonTouchUp);

    protected override void OnEnable()
    {
        base.OnEnable();
        gestures.Listen();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        gestures.StopListening();
    }

    public override void TouchDown(Vector2 touch)
    {
        wasPanned = false;
        base.TouchDown(touch);
        if (state != BUTTON_STATE.DISABLE && !Unavailable) state = BUTTON_STATE.ENABLE;
    }

    public override void TouchMove(Vector2 touch)
    {
        wasPanned = true;
        base.TouchMove(touch);
        if (state == BUTTON_STATE.ENABLE) state = BUTTON_STATE.NORMAL;
        // Off after the first move; a release on or outside the button turns it on again.
        gestures.Pan.Enabled = false;
    }

    public override void TouchUp(Vector2 touch)
    {
        base.TouchUp(touch);
        gestures.Pan.Enabled = true;
        if (Unavailable) return;
        if (state != BUTTON_STATE.DISABLE) state = BUTTON_STATE.NORMAL;
        // Comes after the return to NORMAL, so a state set by a click handler is not overwritten.
        // A disabled button gets here too, and ButtonClick decides whether to raise the event.
        if (!wasPanned) ButtonClick();
    }

    public virtual void OutOfButtonTouchUp()
    {
        gestures.Pan.Enabled = true;
        if (state != BUTTON_STATE.DISABLE && !Unavailable) state = BUTTON_STATE.NORMAL;
    }
}
