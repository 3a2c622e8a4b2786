using System.Numerics;
using Fretwork.Engine;
using Raylib_cs;

namespace Fretwork.Desktop.Input;

/// <summary>
/// Reads the window's mouse, touch points and keys each time the host polls the window and queues them
/// into the runtime's input in window pixels (top-left origin), stamped with the real time of the poll.
/// The mouse is touch 0. On desktop raylib reports a pressed left button as one touch point too; only
/// touch points beyond that are taken as real touches.
/// </summary>
public sealed class WindowInput
{
    private readonly Runtime runtime;
    private readonly Dictionary<int, Vector2> touches = new();
    private readonly HashSet<KeyboardKey> pressedThisFrame = new();
    private readonly HashSet<KeyboardKey> heldKeys = new();
    private bool mouseDown;
    private Vector2 lastMouse;
    private double pollTime;

    public WindowInput(Runtime runtime) => this.runtime = runtime;

    /// <summary>Reads what the window received since the last poll; call once after each of raylib's event polls.</summary>
    public void Poll()
    {
        pollTime = runtime.RealtimeNow;
        PollKeys();
        if (!PollTouches()) PollMouse();
    }

    /// <summary>
    /// Presses come from raylib's key queue as well as its key states, so a tap that starts and ends
    /// within one frame still counts; a key is released once raylib no longer reports it held.
    /// </summary>
    private void PollKeys()
    {
        pressedThisFrame.Clear();
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed()) pressedThisFrame.Add((KeyboardKey)key);
        foreach (var (key, name) in KeyMap.All)
        {
            if (pressedThisFrame.Contains(key) || Raylib.IsKeyPressed(key))
            {
                runtime.Input.QueueKey(name, true, pollTime);
                heldKeys.Add(key);
            }
            if (heldKeys.Contains(key) && !Raylib.IsKeyDown(key))
            {
                runtime.Input.QueueKey(name, false, pollTime);
                heldKeys.Remove(key);
            }
        }
    }

    private void PollMouse()
    {
        var position = Raylib.GetMousePosition();
        if (Raylib.IsMouseButtonPressed(MouseButton.Left) && !mouseDown)
        {
            mouseDown = true;
            Queue(0, PointerPhase.Down, position);
        }
        else if (mouseDown && Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            mouseDown = false;
            Queue(0, PointerPhase.Up, position);
        }
        else if (mouseDown && position != lastMouse)
        {
            Queue(0, PointerPhase.Move, position);
        }
        lastMouse = position;
    }

    /// <summary>Handles real touch points; returns false when the mouse should be read instead.</summary>
    private bool PollTouches()
    {
        var count = Raylib.GetTouchPointCount();
        var mouseAsTouch = count == 1 && Raylib.IsMouseButtonDown(MouseButton.Left);
        if (touches.Count == 0 && (count == 0 || mouseAsTouch)) return false;

        runtime.Platform.Device.SupportsTouch = true;
        var seen = new HashSet<int>();
        for (var i = 0; i < count; i++)
        {
            var id = Raylib.GetTouchPointId(i);
            var position = Raylib.GetTouchPosition(i);
            seen.Add(id);
            if (!touches.TryGetValue(id, out var last)) Queue(id, PointerPhase.Down, position);
            else if (last != position) Queue(id, PointerPhase.Move, position);
            touches[id] = position;
        }
        foreach (var gone in touches.Keys.Where(id => !seen.Contains(id)).ToList())
        {
            Queue(gone, PointerPhase.Up, touches[gone]);
            touches.Remove(gone);
        }
        return true;
    }

    private void Queue(int id, PointerPhase phase, Vector2 position) =>
        runtime.Input.QueuePointer(new PointerEvent(id, phase, position, pollTime));
}
