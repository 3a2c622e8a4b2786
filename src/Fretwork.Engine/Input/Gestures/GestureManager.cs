namespace Fretwork.Engine.Gestures;

/// <summary>
/// Turns the frame's pointer events into touches and hands them to gestures. The runtime's frame step
/// runs it before the pointer events and before objects update, but only while an enabled input
/// source accepts the pointer (the mouse is touch 0). A touch belongs to the gestures on the node it
/// began on and on that node's ancestors, innermost first.
/// </summary>
public sealed class GestureManager
{
    private readonly Runtime runtime;
    private readonly Dictionary<int, TouchPoint> touches = new();
    private readonly Dictionary<TouchPoint, List<Gesture>> owners = new();

    internal GestureManager(Runtime runtime) => this.runtime = runtime;

    /// <summary>The manager of the current runtime.</summary>
    public static GestureManager Instance => Runtime.Current?.Gestures;

    public IReadOnlyCollection<TouchPoint> ActiveTouches => touches.Values;

    internal void ProcessFrame()
    {
        var input = runtime.Input;
        if (input.Sources.Count == 0)
        {
            CancelAll();
            return;
        }
        var events = input.FramePointerEvents;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (!input.Accepts(e.Id)) continue;
            switch (e.Phase)
            {
                case PointerPhase.Down: Begin(e); break;
                case PointerPhase.Move: Move(e); break;
                case PointerPhase.Up: End(e); break;
            }
        }
    }

    private void Begin(PointerEvent e)
    {
        if (touches.TryGetValue(e.Id, out var stale)) Finish(stale, e.Position, e.Rehearsal);
        var audioBefore = runtime.Audio.DspTime;
        var wallBefore = System.Diagnostics.Stopwatch.GetTimestamp();
        var cpuBefore = ThreadCpuClock.Now;
        var hit = HitTester.Raycast(e.Position, e.Rehearsal);
        var touch = new TouchPoint(e.Id, e.Position, hit);
        touches[e.Id] = touch;
        var receivers = hit == null ? new List<Gesture>() : GesturesFor(hit.Target);
        owners[touch] = receivers;
        foreach (var g in receivers.ToArray())
            if (g.IsActiveAndEnabled) g.AddTouch(touch);
        // Both audio clock readings bracket the press: a sound it starts begins between them. Processor
        // time tells what the press cost apart from waits for a core.
        var cpu = ThreadCpuClock.Now - cpuBefore;
        var wall = System.Diagnostics.Stopwatch.GetElapsedTime(wallBefore).TotalMilliseconds;
        Log.Info(FormattableString.Invariant(
            $"Touch {e.Id} down at {e.Position.X:0.#} {e.Position.Y:0.#}, audio time {audioBefore:0.000000}, event time {e.Time:0.000000}; handled in {wall:0.000} ms ({cpu * 1000:0.000} ms of processor time), audio time after {runtime.Audio.DspTime:0.000000}"));
    }

    private void Move(PointerEvent e)
    {
        if (!touches.TryGetValue(e.Id, out var touch)) return;
        if (touch.Position == e.Position) return;
        touch.MoveTo(e.Position, HitTester.Raycast(e.Position, e.Rehearsal));
        foreach (var g in owners[touch].ToArray())
            if (g.IsActiveAndEnabled && g.HasTouch(touch)) g.MoveTouch(touch);
    }

    private void End(PointerEvent e)
    {
        if (touches.TryGetValue(e.Id, out var touch)) Finish(touch, e.Position, e.Rehearsal);
    }

    private void Finish(TouchPoint touch, System.Numerics.Vector2 position, bool rehearsal)
    {
        touch.MoveTo(position, HitTester.Raycast(position, rehearsal));
        touch.IsEnded = true;
        touches.Remove(touch.Id);
        var list = owners[touch];
        owners.Remove(touch);
        foreach (var g in list)
            if (g.IsActiveAndEnabled && g.HasTouch(touch)) g.EndTouch(touch);
    }

    private void CancelAll()
    {
        if (touches.Count == 0) return;
        foreach (var touch in touches.Values.ToArray())
        {
            touch.IsEnded = true;
            foreach (var g in owners[touch])
                if (g.IsActiveAndEnabled && g.HasTouch(touch)) g.EndTouch(touch);
        }
        touches.Clear();
        owners.Clear();
    }

    /// <summary>Gestures on the node and its ancestors, innermost first; ancestors that ignore children are left out.</summary>
    private static List<Gesture> GesturesFor(Node target)
    {
        var list = new List<Gesture>();
        for (var t = target.Transform; t != null; t = t.Parent)
            foreach (var g in t.Node.GetComponents<Gesture>())
                if (g.IsActiveAndEnabled && (!g.IgnoreChildren || t.Node == target)) list.Add(g);
        return list;
    }

    /// <summary>
    /// A pan asks before it begins: it may not when a rival pan sharing a touch already runs and the two
    /// are not friendly; when it may, rivals still waiting for their threshold fail.
    /// </summary>
    internal bool TryBegin(Gesture gesture)
    {
        var rivals = Rivals(gesture).ToList();
        if (rivals.Any(r => r is PanGesture { IsPanning: true } && !r.IsFriendly(gesture))) return false;
        foreach (var r in rivals)
            if (!r.IsFriendly(gesture)) r.Fail();
        return true;
    }

    private IEnumerable<Gesture> Rivals(Gesture gesture)
    {
        var seen = new HashSet<Gesture>();
        foreach (var touch in gesture.ActiveTouches)
            if (owners.TryGetValue(touch, out var list))
                foreach (var g in list)
                    if (g != gesture && g is PanGesture && g.HasTouch(touch) && seen.Add(g)) yield return g;
    }
}
