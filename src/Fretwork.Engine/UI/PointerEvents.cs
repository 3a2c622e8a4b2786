using System.Numerics;
using Fretwork.Engine.Gestures;

namespace Fretwork.Engine.UI;

public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData eventData); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData eventData); }

/// <summary>One pointer as the interface sees it: screen positions (pixels, top-left origin) and the objects it acts on.</summary>
public sealed class PointerEventData
{
    internal PointerEventData(int pointerId) => PointerId = pointerId;

    public int PointerId { get; }
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }

    /// <summary>When the current event happened, in seconds of the runtime's real time.</summary>
    public double Time { get; internal set; }

    /// <summary>What is under the pointer now.</summary>
    public TouchHit CurrentHit { get; internal set; }

    /// <summary>The camera through which the press was seen; drags are mapped to the world through it.</summary>
    public Camera PressCamera { get; internal set; }

    public Node PointerEnter { get; internal set; }
    public Node PointerPress { get; internal set; }
    public Node PointerDrag { get; internal set; }
    public bool Dragging { get; internal set; }
    public bool EligibleForClick { get; internal set; }
    public bool IsPressed { get; internal set; }

    /// <summary>The pointer position in world units (through the press camera while pressed).</summary>
    public Vector2 WorldPosition
    {
        get
        {
            var camera = PressCamera ?? CurrentHit?.Camera ?? Camera.Main;
            return camera == null ? Position : camera.ScreenToWorld(Position);
        }
    }
}

/// <summary>
/// Routes pointers to interface elements: the topmost touch area under the pointer (graphics and 2D
/// colliders, see <see cref="HitTester"/>) and the first object upwards from it that handles the event.
/// A click needs press and release on the same click handler; a drag that starts on another object
/// than the pressed one takes the press away (its up is sent at once and no click follows). Drags begin
/// after <see cref="DragThresholdPixels"/>. Pointers only count while an enabled input source accepts them.
/// </summary>
public sealed class PointerEventSystem
{
    private readonly Runtime runtime;
    private readonly Dictionary<int, PointerEventData> pointers = new();

    internal PointerEventSystem(Runtime runtime) => this.runtime = runtime;

    /// <summary>The pointer-event system of the current runtime.</summary>
    public static PointerEventSystem Instance => Runtime.Current?.PointerEvents;

    public float DragThresholdPixels { get; set; } = 10f;

    internal void ProcessFrame()
    {
        var input = runtime.Input;
        if (input.Sources.Count == 0) return;
        var events = input.FramePointerEvents;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (!input.Accepts(e.Id)) continue;
            if (!pointers.TryGetValue(e.Id, out var data)) pointers[e.Id] = data = new PointerEventData(e.Id) { Position = e.Position };
            data.Time = e.Time;
            data.Delta = e.Position - data.Position;
            data.Position = e.Position;
            data.CurrentHit = HitTester.Raycast(e.Position);
            UpdateHover(data, data.CurrentHit?.Target);
            switch (e.Phase)
            {
                case PointerPhase.Down: Press(data); break;
                case PointerPhase.Move: Drag(data); break;
                case PointerPhase.Up: Release(data, e.Id != Gestures.MouseInputSource.MousePointerId); break;
            }
        }
    }

    private void Press(PointerEventData data)
    {
        var target = data.CurrentHit?.Target;
        data.IsPressed = true;
        data.PressPosition = data.Position;
        data.PressCamera = data.CurrentHit?.Camera;
        data.Dragging = false;
        data.EligibleForClick = true;
        var down = Execute<IPointerDownHandler>(target, h => h.OnPointerDown(data));
        data.PointerPress = down ?? (FindHandler<IPointerClickHandler>(target) as Component)?.Node;
        data.PointerDrag = (FindHandler<IDragHandler>(target) as Component ?? FindHandler<IBeginDragHandler>(target) as Component)?.Node;
    }

    private void Drag(PointerEventData data)
    {
        if (!data.IsPressed || data.PointerDrag == null) return;
        if (!data.Dragging)
        {
            if (Vector2.Distance(data.Position, data.PressPosition) < DragThresholdPixels) return;
            data.Dragging = true;
            Execute<IBeginDragHandler>(data.PointerDrag, h => h.OnBeginDrag(data), bubble: false);
            if (data.PointerPress != null && data.PointerPress != data.PointerDrag)
            {
                Execute<IPointerUpHandler>(data.PointerPress, h => h.OnPointerUp(data), bubble: false);
                data.EligibleForClick = false;
                data.PointerPress = null;
            }
        }
        Execute<IDragHandler>(data.PointerDrag, h => h.OnDrag(data), bubble: false);
    }

    private void Release(PointerEventData data, bool leaves)
    {
        var target = data.CurrentHit?.Target;
        if (data.PointerPress != null)
        {
            Execute<IPointerUpHandler>(data.PointerPress, h => h.OnPointerUp(data), bubble: false);
            var clickHandler = FindHandler<IPointerClickHandler>(target) as Component;
            if (data.EligibleForClick && clickHandler != null && clickHandler.Node == data.PointerPress)
                Execute<IPointerClickHandler>(data.PointerPress, h => h.OnPointerClick(data), bubble: false);
        }
        if (data.Dragging && data.PointerDrag != null)
            Execute<IEndDragHandler>(data.PointerDrag, h => h.OnEndDrag(data), bubble: false);
        data.IsPressed = false;
        data.Dragging = false;
        data.PointerPress = null;
        data.PointerDrag = null;
        data.PressCamera = null;
        if (leaves)
        {
            UpdateHover(data, null);
            pointers.Remove(data.PointerId);
        }
    }

    /// <summary>Sends exits to the objects the pointer left and enters to those it came over (whole ancestor chains).</summary>
    private static void UpdateHover(PointerEventData data, Node newTarget)
    {
        if (data.PointerEnter == newTarget) return;
        var oldChain = Chain(data.PointerEnter);
        var newChain = Chain(newTarget);
        foreach (var n in oldChain.Where(n => !newChain.Contains(n)))
            foreach (var h in Handlers<IPointerExitHandler>(n)) h.OnPointerExit(data);
        data.PointerEnter = newTarget;
        foreach (var n in newChain.Where(n => !oldChain.Contains(n)).Reverse())
            foreach (var h in Handlers<IPointerEnterHandler>(n)) h.OnPointerEnter(data);
    }

    private static List<Node> Chain(Node node)
    {
        var list = new List<Node>();
        for (var t = node?.Transform; t != null; t = t.Parent)
            if (!t.Node.IsDestroyed) list.Add(t.Node);
        return list;
    }

    private static IEnumerable<T> Handlers<T>(Node node) where T : class =>
        node.GetComponents<T>().Where(h => h is not Behaviour b || b.IsActiveAndEnabled).ToArray();

    /// <summary>The first handler of the kind on the node or, when <paramref name="bubble"/>, above it.</summary>
    public static T FindHandler<T>(Node node, bool bubble = true) where T : class
    {
        for (var t = node?.Transform; t != null; t = bubble ? t.Parent : null)
        {
            var h = Handlers<T>(t.Node).FirstOrDefault();
            if (h != null) return h;
        }
        return null;
    }

    private static Node Execute<T>(Node node, Action<T> call, bool bubble = true) where T : class
    {
        var handler = FindHandler<T>(node, bubble);
        if (handler == null) return null;
        var handlerNode = (handler as Component)?.Node;
        try { call(handler); }
        catch (Exception e)
        {
            Log.Error($"{typeof(T).Name} on '{handlerNode?.Name}' failed: {e}");
            if (Runtime.Current?.RethrowExceptions == true) throw;
        }
        return handlerNode;
    }
}
