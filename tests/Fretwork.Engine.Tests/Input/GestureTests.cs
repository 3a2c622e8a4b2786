/*
 * Drives gestures end to end: pointer events go into a headless host, pass through input sources
 * and hit testing, and come out as gesture events. The fixture owns the host, builds boxes for the
 * touches to hit and appends each watched event to one shared list. Tests compare that list with
 * an expected sequence, so the order of events across nodes is checked along with their number.
 * Each pointer call also steps the host, so a press, a move and a release fall in separate frames.
 * A test disposes its fixture, and the host with it, when it ends.
 */
using System.Numerics;
using Fretwork.Engine;
using Fretwork.Engine.Gestures;

namespace Fretwork.Engine.Tests.Input;

/// <summary>1280×720 screen, camera of size 5 at the origin: 72 pixels per unit, world (0, 0) at pixel (640, 360).</summary>
public sealed class GestureFixture : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host already exists when the
    /// constructor creates its first node. Nodes are never handed the host; they join it
    /// implicitly.
    /// </summary>
    public readonly HeadlessHost Host = new();
    public readonly List<string> Events = new();

    /// <summary>
    /// Pass withSource: false to start without any input source, so that a test can add its own and
    /// see what each one lets through.
    /// </summary>
    public GestureFixture(bool withSource = true)
    {
        var cam = new Node("Main Camera") { Tag = "MainCamera" };
        cam.Transform.LocalPosition = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
        if (withSource) new Node("Input").AddComponent<MouseInputSource>();
    }

    /// <summary>
    /// Turns world units into screen pixels for the main camera. Screen y grows downwards, hence
    /// the minus: Px(1.5, -0.5) is (748, 396). Points seen through another camera have to be worked
    /// out separately.
    /// </summary>
    public static Vector2 Px(float x, float y) => new(640 + x * 72, 360 - y * 72);

    /// <summary>
    /// The position is set in world space after parenting, so a child's `at` does not depend on
    /// where its parent stands. The collider alone makes the box touchable; the renderer gives it a
    /// sorting order, and renderer: false leaves a box without one.
    /// </summary>
    public Node Box(string name, Vector2 at, Vector2 size, Transform parent = null, int order = 0, bool renderer = true)
    {
        var n = new Node(name, parent);
        n.Transform.Position = new Vector3(at, 0);
        n.AddComponent<BoxCollider2D>(c => c.Size = size);
        if (renderer) n.AddComponent<ShapeRenderer>(s => { s.Size = size; s.SortingOrder = order; });
        return n;
    }

    /// <summary>
    /// Runs configure while the component is being added, then subscribes according to the
    /// gesture's actual type. Entries read "node:event", so node names must differ within a test
    /// for its log to be clear. A gesture type without a case here is still added but logs nothing.
    /// </summary>
    public T Watch<T>(Node n, Action<T> configure = null) where T : Gesture, new()
    {
        var g = n.AddComponent(configure);
        switch (g)
        {
            case PressGesture p: p.Pressed += (_, _) => Events.Add($"{n.Name}:press"); break;
            case ReleaseGesture r: r.Released += (_, _) => Events.Add($"{n.Name}:release"); break;
            case PanGesture pan:
                pan.PanStarted += (_, _) => Events.Add($"{n.Name}:panstart");
                pan.Panned += (_, _) => Events.Add($"{n.Name}:pan");
                pan.PanCompleted += (_, _) => Events.Add($"{n.Name}:panend");
                break;
        }
        return g;
    }

    /// <summary>
    /// Queues the event and runs one frame at once. Two pointers pressed through this helper
    /// therefore land in successive frames, never in the same one.
    /// </summary>
    public void Down(Vector2 p, int id = 0) { Host.PointerDown(p.X, p.Y, id); Host.Step(); }
    public void Move(Vector2 p, int id = 0) { Host.PointerMove(p.X, p.Y, id); Host.Step(); }
    public void Up(Vector2 p, int id = 0) { Host.PointerUp(p.X, p.Y, id); Host.Step(); }

    public void Dispose() => Host.Dispose();
}

public class GestureTests
{
    /// <summary>
    /// The first move covers 72 pixels, well past the pan threshold, so that one frame raises both
    /// panstart and pan. The second move raises only pan, with a world delta of 0.5 to -0.5, which
    /// is -1. On lifting, release comes before panend, and the pan is back to Idle by the end of
    /// that frame.
    /// </summary>
    [Fact]
    public void PressPanReleaseRaiseTheirEventsInOrderWithWorldHitPoints()
    {
        using var f = new GestureFixture();
        var box = f.Box("box", Vector2.Zero, new Vector2(4, 4));
        var press = f.Watch<PressGesture>(box);
        f.Watch<ReleaseGesture>(box);
        var pan = f.Watch<PanGesture>(box);

        f.Down(GestureFixture.Px(0.5f, 0.5f));
        Assert.True(press.GetTargetHitResult(out var hit));
        Assert.Same(box, hit.Target);
        Assert.Equal(0.5f, hit.Point.X, 3);
        Assert.Equal(0.5f, hit.Point.Y, 3);

        f.Move(GestureFixture.Px(1.5f, 0.5f));
        Assert.Equal(GestureState.Began, pan.State);
        f.Move(GestureFixture.Px(1.5f, -0.5f));
        Assert.Equal(-1f, pan.WorldDeltaPosition.Y, 3);
        f.Up(GestureFixture.Px(1.5f, -0.5f));

        Assert.Equal(new[] { "box:press", "box:panstart", "box:pan", "box:pan", "box:release", "box:panend" }, f.Events);
        Assert.Equal(GestureState.Idle, pan.State);
    }

    /// <summary>
    /// The threshold is 0.15 cm at 96 dpi: 0.15 / 2.54 * 96 is about 5.67 pixels. The moves end
    /// about 4.67 and 6.67 pixels from the start. The second adds only 2 pixels to the first, so
    /// the pan can begin only if distance is counted from the press and not from the previous
    /// frame.
    /// </summary>
    [Fact]
    public void PanWaitsForTheMovementThreshold()
    {
        using var f = new GestureFixture();
        var pan = f.Watch<PanGesture>(f.Box("box", Vector2.Zero, new Vector2(4, 4)));
        Assert.Equal(0.15f / 2.54f * 96f, pan.MovementThresholdPixels, 3);

        var start = GestureFixture.Px(0, 0);
        f.Down(start);
        f.Move(start + new Vector2(pan.MovementThresholdPixels - 1, 0));
        Assert.Empty(f.Events);
        f.Move(start + new Vector2(pan.MovementThresholdPixels + 1, 0));
        Assert.Equal(new[] { "box:panstart", "box:pan" }, f.Events);
    }

    /// <summary>
    /// Each press lands where one box fewer is in reach. At x = 0 high (order 5) beats low (order
    /// 1); x = 1.5 is outside high, whose half width is 1; x = 2.5 is inside bare alone. Bare has
    /// no renderer and ranks below both others. Hidden and disabled have the highest orders, so
    /// they would win the first press if inactive nodes or disabled colliders counted.
    /// </summary>
    [Fact]
    public void TopmostAreaTakesTheTouch()
    {
        using var f = new GestureFixture();
        var low = f.Box("low", Vector2.Zero, new Vector2(4, 4), order: 1);
        var high = f.Box("high", Vector2.Zero, new Vector2(2, 2), order: 5);
        var bare = f.Box("bare", Vector2.Zero, new Vector2(6, 6), renderer: false);
        var hidden = f.Box("hidden", Vector2.Zero, new Vector2(2, 2), order: 9);
        hidden.SetActive(false);
        var disabled = f.Box("disabled", Vector2.Zero, new Vector2(2, 2), order: 8);
        disabled.GetComponent<BoxCollider2D>().Enabled = false;
        foreach (var n in new[] { low, high, bare, hidden, disabled }) f.Watch<PressGesture>(n);

        f.Down(GestureFixture.Px(0, 0)); f.Up(GestureFixture.Px(0, 0));
        f.Down(GestureFixture.Px(1.5f, 0)); f.Up(GestureFixture.Px(1.5f, 0));
        f.Down(GestureFixture.Px(2.5f, 0)); f.Up(GestureFixture.Px(2.5f, 0));
        Assert.Equal(new[] { "high:press", "low:press", "bare:press" }, f.Events);
    }

    /// <summary>
    /// The overlay camera has size 10, so it shows 36 pixels per unit around x = 100. A press 36
    /// pixels right of the centre is x = 101 there, while the main camera would give 0.5. At 200
    /// pixels the overlay view gives about 105.6, beyond the overlay box, and the touch falls
    /// through to the scene at about 2.8.
    /// </summary>
    [Fact]
    public void HigherCameraCoversLowerOneAndMapsThroughItsOwnView()
    {
        using var f = new GestureFixture();
        f.Box("scene", Vector2.Zero, new Vector2(20, 10));
        var overlayCam = new Node("Overlay cam") { Layer = 7 };
        overlayCam.Transform.LocalPosition = new Vector3(100, 0, -10);
        overlayCam.AddComponent<Camera>(c => { c.Depth = 10; c.CullingMask = 1 << 7; c.OrthographicSize = 10; });
        var overlay = f.Box("overlay", new Vector2(100, 0), new Vector2(2, 2));
        overlay.Layer = 7;
        var press = f.Watch<PressGesture>(overlay);
        f.Watch<PressGesture>(f.Runtime().Scenes.Find("scene"));

        // Px is of no use here because it assumes the main camera's 72 pixels per unit.
        f.Down(new Vector2(640 + 36, 360));
        Assert.Equal(new[] { "overlay:press" }, f.Events);
        press.GetTargetHitResult(out var hit);
        Assert.Equal(101f, hit.Point.X, 3);
        f.Up(new Vector2(640 + 36, 360));
        f.Down(new Vector2(640 + 200, 360));
        Assert.Equal("scene:press", f.Events[^1]);
    }

    /// <summary>
    /// The first touch lands on the child: the press gesture ignores it, while the release gesture
    /// on the same parent still counts it. The later touches land on the parent itself, outside the
    /// child, which spans x from 1.5 to 2.5.
    /// </summary>
    [Fact]
    public void IgnoreChildrenAndCombiningDecideWhichTouchesCount()
    {
        using var f = new GestureFixture();
        var parent = f.Box("parent", Vector2.Zero, new Vector2(6, 6), order: 0);
        var child = f.Box("child", new Vector2(2, 0), new Vector2(1, 1), parent.Transform, order: 1);
        f.Watch<PressGesture>(parent, g => g.IgnoreChildren = true);
        f.Watch<ReleaseGesture>(parent, g => g.CombineTouches = true);

        f.Down(GestureFixture.Px(2, 0));
        f.Up(GestureFixture.Px(2, 0));
        Assert.Equal(new[] { "parent:release" }, f.Events);

        f.Events.Clear();
        // The platform check is switched off while the component is added, so the source stays
        // enabled wherever the test runs. It is needed because the mouse source does not pass on
        // pointers 1 and 2.
        var touchSource = new Node("Touch").AddComponent<TouchInputSource>(s => s.DisableOnOtherPlatforms = false);
        f.Down(GestureFixture.Px(-1, 0), 1);
        f.Down(GestureFixture.Px(-2, 0), 2);
        // Combined touches count as one, so lifting the first finger raises no release while the
        // second is still down.
        f.Up(GestureFixture.Px(-1, 0), 1);
        Assert.Equal(new[] { "parent:press", "parent:press" }, f.Events);
        f.Up(GestureFixture.Px(-2, 0), 2);
        Assert.Equal("parent:release", f.Events[^1]);
        Assert.True(touchSource.Enabled);
    }

    /// <summary>
    /// Without friendship the child's pan keeps the drag to itself. One AddFriendlyGesture call,
    /// made on the child only, is enough for both to run, with the child's events first in each
    /// frame. The last move ends at x = 1, outside the child's half width of 0.5, so a pan goes on
    /// after the pointer leaves its box.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { "child:panstart", "child:pan", "child:pan" })]
    [InlineData(true, new[] { "child:panstart", "child:pan", "parent:panstart", "parent:pan", "child:pan", "parent:pan" })]
    public void OnlyFriendlyPansShareADrag(bool friendly, string[] expected)
    {
        using var f = new GestureFixture();
        var parent = f.Box("parent", Vector2.Zero, new Vector2(6, 6));
        var child = f.Box("child", Vector2.Zero, new Vector2(1, 1), parent.Transform, order: 1);
        var parentPan = f.Watch<PanGesture>(parent);
        var childPan = f.Watch<PanGesture>(child);
        if (friendly) childPan.AddFriendlyGesture(parentPan);

        f.Down(GestureFixture.Px(0, 0));
        f.Move(GestureFixture.Px(0.5f, 0));
        f.Move(GestureFixture.Px(1f, 0));
        Assert.Equal(expected, f.Events);
    }

    /// <summary>
    /// With no source at all, a press on the box raises nothing. The touch source then disables
    /// itself on the platform running the test, which leaves the mouse source: it drops pointer 3
    /// and passes pointer 0.
    /// </summary>
    [Fact]
    public void InputSourcesDecideWhichPointersReachGestures()
    {
        using var f = new GestureFixture(withSource: false);
        var box = f.Box("box", Vector2.Zero, new Vector2(4, 4));
        f.Watch<PressGesture>(box);
        f.Down(GestureFixture.Px(0, 0)); f.Up(GestureFixture.Px(0, 0));
        Assert.Empty(f.Events);

        var touch = new Node("Touch").AddComponent<TouchInputSource>();
        Assert.False(touch.Enabled);
        new Node("Mouse").AddComponent<MouseInputSource>();
        f.Down(GestureFixture.Px(0, 0), 3); f.Up(GestureFixture.Px(0, 0), 3);
        Assert.Empty(f.Events);
        f.Down(GestureFixture.Px(0, 0)); f.Up(GestureFixture.Px(0, 0));
        Assert.Equal(new[] { "box:press" }, f.Events);
    }

    /// <summary>
    /// The log must stay without panend even though the pointer is lifted later. The pan is enabled
    /// again only after that, and has to be Idle, not still in the old drag.
    /// </summary>
    [Fact]
    public void DisablingAPanMidDragCancelsItWithoutCompletion()
    {
        using var f = new GestureFixture();
        var pan = f.Watch<PanGesture>(f.Box("box", Vector2.Zero, new Vector2(4, 4)));
        f.Down(GestureFixture.Px(0, 0));
        f.Move(GestureFixture.Px(1, 0));
        pan.Enabled = false;
        f.Move(GestureFixture.Px(1.5f, 0));
        f.Up(GestureFixture.Px(1.5f, 0));
        pan.Enabled = true;
        Assert.Equal(new[] { "box:panstart", "box:pan" }, f.Events);
        Assert.Equal(GestureState.Idle, pan.State);
    }
}

internal static class FixtureExtensions
{
    public static Runtime Runtime(this GestureFixture f) => f.Host.Runtime;
}
