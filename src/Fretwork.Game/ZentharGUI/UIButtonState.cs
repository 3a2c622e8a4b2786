using System.Numerics;

namespace ZentharGUI;

/// <summary>A toggle: every press flips it between on (<c>ENABLE</c>) and off and clicks at once.</summary>
public class UIButtonState : UIBaseButton
{
    internal ButtonGestures gestures;

    protected override void Awake() =>
        gestures = new ButtonGestures(this, TouchDown, TouchMove, TouchUp, OutOfButtonRelease);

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
        base.TouchDown(touch);
        if (state == BUTTON_STATE.DISABLE || Unavailable) return;
        Toggle();
        ButtonClick();
    }

    /// <summary>Flips between on and off.</summary>
    protected virtual void Toggle() => state = state == BUTTON_STATE.ENABLE ? BUTTON_STATE.NORMAL : BUTTON_STATE.ENABLE;

    public override void TouchUp(Vector2 touch)
    {
        base.TouchUp(touch);
        gestures.Pan.Enabled = true;
    }

    public override void TouchMove(Vector2 touch)
    {
        base.TouchMove(touch);
        gestures.Pan.Enabled = false;
    }

    /// <summary>A release away from the button only switches its pan back on, so the next drag is seen again.</summary>
    private void OutOfButtonRelease() => gestures.Pan.Enabled = true;
}
