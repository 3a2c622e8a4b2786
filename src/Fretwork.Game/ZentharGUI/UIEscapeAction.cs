using Fretwork.Engine;

namespace ZentharGUI;

public delegate void EscapeAction();

/// <summary>
/// The back key (Escape), in the frame it is released: it closes the window opened last, if any;
/// otherwise <see cref="OnEscape"/> is raised for the screen to handle.
/// </summary>
public class UIEscapeAction : Behaviour
{
    public const string BackKey = ModalStack.BackKey;

    private static readonly RuntimeEvent<EscapeAction> onEscape = new();

    /// <summary>Frame of the last broadcast, so several broadcasters in a scene raise the event once per release.</summary>
    private static readonly RuntimeLocal<int> lastRaisedFrame = new(() => -1);

    public static event EscapeAction OnEscape
    {
        add => onEscape.Add(value);
        remove => onEscape.Remove(value);
    }

    protected override void Update()
    {
        if (!Input.GetKeyUp(BackKey)) return;
        var frame = Time.FrameCount;
        if (lastRaisedFrame.Value == frame) return;
        lastRaisedFrame.Value = frame;
        if (OpenPopUps.Top is { } window)
        {
            window.Close();
            return;
        }
        onEscape.Handlers?.Invoke();
    }
}
