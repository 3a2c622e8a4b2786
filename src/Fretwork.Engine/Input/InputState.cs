using System.Numerics;

namespace Fretwork.Engine;

public enum PointerPhase { Down, Move, Up }

/// <summary>
/// A touch or mouse event in screen pixels (origin top-left, y down). <see cref="Time"/> is when it
/// happened, in seconds of the runtime's real time; NaN until the input queue stamps it on arrival.
/// A <see cref="Rehearsal"/> is a press the program makes itself, unseen, to run the touch path once before
/// the player does: it reaches what lies under the open modal windows (the splash over a scene that opens), never the windows.
/// </summary>
public readonly record struct PointerEvent(int Id, PointerPhase Phase, Vector2 Position, double Time = double.NaN, bool Rehearsal = false);

/// <summary>A key going down or up, with the moment it happened in seconds of the runtime's real time.</summary>
public readonly record struct KeyEvent(string Key, bool Down, double Time);

/// <summary>
/// Input of one runtime. Hosts queue events from any source (window, script, tests); at the start
/// of a frame they are handed to listeners in arrival order and key states for the frame are set.
/// Every event carries the moment it happened: sources that know it (a script, a bot, a window that
/// polls between frames) pass it; anything else is stamped with the real time of its arrival.
/// </summary>
public sealed class InputState
{
    private readonly object gate = new();
    private readonly Func<double> clock;
    private readonly List<PointerEvent> queuedPointers = new();
    private readonly List<KeyEvent> queuedKeys = new();
    private readonly List<PointerEvent> framePointers = new();
    private readonly List<KeyEvent> frameKeys = new();
    private PointerEvent[] pointerScratch = new PointerEvent[16];
    private KeyEvent[] keyScratch = new KeyEvent[16];
    private readonly HashSet<string> held = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> pressed = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> released = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<int, Vector2> activePointers = new();

    /// <summary>Raised on the main thread for every pointer event of the frame, before updates run.</summary>
    public event Action<PointerEvent> Pointer;

    private readonly List<Gestures.InputSource> sources = new();

    /// <param name="clock">Real time in seconds used to stamp events queued without a time.</param>
    public InputState(Func<double> clock = null) => this.clock = clock ?? (() => 0);

    public IReadOnlyList<PointerEvent> FramePointerEvents => framePointers;

    /// <summary>The key presses and releases of this frame in arrival order, with their times.</summary>
    public IReadOnlyList<KeyEvent> FrameKeyEvents => frameKeys;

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

    private int fineTimeRequests;

    /// <summary>
    /// Whether something grades presses by their time stamps (a song being played, the latency
    /// calibration). A window host then reads its input about every millisecond between frames, so each
    /// stamp is that close to the press; otherwise it reads input once a frame, which answers a press just
    /// as soon, and sleeps in between.
    /// </summary>
    public bool WantsFineTimes => fineTimeRequests > 0;

    /// <summary>Asks for fine time stamps until the returned handle is disposed (once is enough).</summary>
    public IDisposable RequestFineTimes()
    {
        fineTimeRequests++;
        return new FineTimesRequest(this);
    }

    private sealed class FineTimesRequest(InputState input) : IDisposable
    {
        private InputState owner = input;

        public void Dispose()
        {
            if (owner == null) return;
            owner.fineTimeRequests--;
            owner = null;
        }
    }

    public IReadOnlyDictionary<int, Vector2> ActivePointers => activePointers;
    public Vector2 LastPointerPosition { get; private set; }

    /// <summary>True when this frame took any pointer event, key press or key release.</summary>
    public bool HadInputThisFrame => framePointers.Count > 0 || pressed.Count > 0 || released.Count > 0;

    public void QueuePointer(PointerEvent e)
    {
        if (double.IsNaN(e.Time)) e = e with { Time = clock() };
        lock (gate) queuedPointers.Add(e);
    }

    /// <param name="time">When the key changed, in seconds of real time; NaN stamps it now.</param>
    public void QueueKey(string key, bool down, double time = double.NaN)
    {
        if (double.IsNaN(time)) time = clock();
        lock (gate) queuedKeys.Add(new KeyEvent(key, down, time));
    }

    /// <summary>Queues a press and a release: the key counts as pressed for the next frame.</summary>
    public void QueueKeyTap(string key, double time = double.NaN)
    {
        if (double.IsNaN(time)) time = clock();
        QueueKey(key, true, time);
        QueueKey(key, false, time);
    }

    /// <summary>The open modal windows: while one is open, key queries answer only for the keys it admits.</summary>
    public ModalStack Modals { get; } = new();

    public bool GetKeyDown(string key) => pressed.Contains(key) && Modals.AdmitsKey(key);
    public bool GetKeyUp(string key) => released.Contains(key) && Modals.AdmitsKey(key);
    public bool GetKey(string key) => (held.Contains(key) || pressed.Contains(key)) && Modals.AdmitsKey(key);

    internal void BeginFrame()
    {
        int pointerCount, keyCount;
        lock (gate)
        {
            // Copied into reused arrays so that a frame without much input allocates nothing.
            pointerCount = CopyOut(queuedPointers, ref pointerScratch);
            keyCount = CopyOut(queuedKeys, ref keyScratch);
        }
        framePointers.Clear();
        frameKeys.Clear();
        pressed.Clear();
        released.Clear();
        for (var i = 0; i < keyCount; i++)
        {
            var k = keyScratch[i];
            frameKeys.Add(k);
            if (k.Down) { pressed.Add(k.Key); held.Add(k.Key); }
            else { released.Add(k.Key); held.Remove(k.Key); }
        }
        for (var i = 0; i < pointerCount; i++)
        {
            var e = pointerScratch[i];
            framePointers.Add(e);
            LastPointerPosition = e.Position;
            if (e.Phase == PointerPhase.Up) activePointers.Remove(e.Id);
            else activePointers[e.Id] = e.Position;
            Pointer?.Invoke(e);
        }
    }

    private static int CopyOut<T>(List<T> queue, ref T[] scratch)
    {
        var n = queue.Count;
        if (scratch.Length < n) scratch = new T[Math.Max(n, scratch.Length * 2)];
        queue.CopyTo(scratch);
        queue.Clear();
        return n;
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
