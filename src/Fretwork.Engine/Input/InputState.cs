using System.Numerics;

namespace Fretwork.Engine;

public enum PointerPhase { Down, Move, Up }

/// <summary>A touch or mouse event in screen pixels (origin top-left, y down).</summary>
public readonly record struct PointerEvent(int Id, PointerPhase Phase, Vector2 Position);

/// <summary>
/// Input of one runtime. Hosts queue events from any source (window, script, tests); at the start
/// of a frame they are handed to listeners in arrival order and key states for the frame are set.
/// </summary>
public sealed class InputState
{
    private readonly object gate = new();
    private readonly List<PointerEvent> queuedPointers = new();
    private readonly List<(string Key, bool Down)> queuedKeys = new();
    private readonly List<PointerEvent> framePointers = new();
    private readonly HashSet<string> held = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> pressed = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> released = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<int, Vector2> activePointers = new();

    /// <summary>Raised on the main thread for every pointer event of the frame, before updates run.</summary>
    public event Action<PointerEvent> Pointer;

    private readonly List<Gestures.InputSource> sources = new();

    public IReadOnlyList<PointerEvent> FramePointerEvents => framePointers;

    /// <summary>The enabled input sources: touches only count while one of them accepts the pointer.</summary>
    public IReadOnlyList<Gestures.InputSource> Sources => sources;

    internal void AddSource(Gestures.InputSource source)
    {
        if (!sources.Contains(source)) sources.Add(source);
    }

    internal void RemoveSource(Gestures.InputSource source) => sources.Remove(source);

    /// <summary>Whether an enabled input source feeds this pointer.</summary>
    public bool Accepts(int pointerId)
    {
        for (var i = 0; i < sources.Count; i++)
            if (sources[i].Accepts(pointerId)) return true;
        return false;
    }
    public IReadOnlyDictionary<int, Vector2> ActivePointers => activePointers;
    public Vector2 LastPointerPosition { get; private set; }

    public void QueuePointer(PointerEvent e)
    {
        lock (gate) queuedPointers.Add(e);
    }

    public void QueueKey(string key, bool down)
    {
        lock (gate) queuedKeys.Add((key, down));
    }

    /// <summary>Queues a press and a release: the key counts as pressed for the next frame.</summary>
    public void QueueKeyTap(string key)
    {
        QueueKey(key, true);
        QueueKey(key, false);
    }

    public bool GetKeyDown(string key) => pressed.Contains(key);
    public bool GetKeyUp(string key) => released.Contains(key);
    public bool GetKey(string key) => held.Contains(key) || pressed.Contains(key);

    internal void BeginFrame()
    {
        PointerEvent[] pointers;
        (string Key, bool Down)[] keys;
        lock (gate)
        {
            pointers = queuedPointers.ToArray();
            keys = queuedKeys.ToArray();
            queuedPointers.Clear();
            queuedKeys.Clear();
        }
        framePointers.Clear();
        pressed.Clear();
        released.Clear();
        foreach (var (key, down) in keys)
        {
            if (down) { pressed.Add(key); held.Add(key); }
            else { released.Add(key); held.Remove(key); }
        }
        foreach (var e in pointers)
        {
            framePointers.Add(e);
            LastPointerPosition = e.Position;
            if (e.Phase == PointerPhase.Up) activePointers.Remove(e.Id);
            else activePointers[e.Id] = e.Position;
            Pointer?.Invoke(e);
        }
    }
}

/// <summary>Input of the current runtime.</summary>
public static class Input
{
    private static InputState State => Runtime.Current.Input;
    public static bool GetKeyDown(string key) => State.GetKeyDown(key);
    public static bool GetKeyUp(string key) => State.GetKeyUp(key);
    public static bool GetKey(string key) => State.GetKey(key);
}
