/*
 * Drives canvas layout, pointer events, widgets and the animation player through a headless host,
 * frame by frame. CanvasFixture builds the scene that most tests share: Element adds nodes under
 * its canvas, while Down, Move and Up each change the pointer and step one frame, so the results
 * can be checked as soon as they return. Layout tests read sizes and positions after a step or an
 * explicit Apply. Pointer tests compare the order of the entries that recording components write
 * to their lists. Animation tests step frames of 1/60 second and check the state at known clip
 * times.
 */
using System.Numerics;
using Fretwork.Engine;
using Fretwork.Engine.Gestures;
using Fretwork.Engine.UI;

namespace Fretwork.Engine.Tests.UI;

/// <summary>A scene camera plus a screen-space canvas at scale 2 on a 1280×720 screen: 640×360 canvas units.</summary>
public sealed class CanvasFixture : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly Canvas Canvas;

    public CanvasFixture()
    {
        var cam = new Node("Main Camera") { Tag = "MainCamera" };
        cam.Transform.LocalPosition = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
        new Node("Input").AddComponent<MouseInputSource>();
        Canvas = new Node("Canvas").AddComponent<Canvas>(c => c.ScaleFactor = 2f);
        Host.Step();
    }

    /// <summary>Screen pixel of a canvas point.</summary>
    public static Vector2 Px(float x, float y) => new(640 + x * 2, 360 - y * 2);

    /// <summary>
    /// The type of the callback parameter selects the component, so a LayoutRect is added even when
    /// layout is null. A null parent puts the node directly under the canvas.
    /// </summary>
    public Node Element(string name, Transform parent = null, Action<LayoutRect> layout = null)
    {
        var n = new Node(name, parent ?? Canvas.Transform);
        n.AddComponent(layout);
        return n;
    }

    /// <summary>
    /// Press and release fall in separate frames, because Down and Up each step the host.
    /// </summary>
    public void Tap(Vector2 p) { Down(p); Up(p); }
    public void Down(Vector2 p) { Host.PointerDown(p.X, p.Y); Host.Step(); }
    public void Move(Vector2 p) { Host.PointerMove(p.X, p.Y); Host.Step(); }
    public void Up(Vector2 p) { Host.PointerUp(p.X, p.Y); Host.Step(); }

    public void Dispose() => Host.Dispose();
}

public class LayoutAndCanvasTests
{
    [Fact]
    public void ScreenCanvasOwnsACameraInReferenceUnitsOnItsOwnLayer()
    {
        using var f = new CanvasFixture();
        var cam = f.Canvas.UICamera;
        // Half the screen height in canvas units: 720 pixels / 2 for the scale / 2 for the half is
        // 180.
        Assert.Equal(180f, cam.OrthographicSize);
        Assert.False(cam.ClearBackground);
        Assert.True(cam.Depth > Camera.Main.Depth);
        var img = f.Element("img").AddComponent<Image>();
        f.Host.Step();
        Assert.Equal(f.Canvas.CanvasLayer, img.Node.Layer);
        Assert.True(cam.Draws(img.Node));
        Assert.False(Camera.AllEnabled().First(c => c.Node.Tag == "MainCamera").Draws(img.Node));

        // The camera has to follow a resize on the next frame: 800 / 2 / 2 gives 200.
        f.Host.Runtime.Platform.Screen.SetSize(1000, 800);
        f.Host.Step();
        Assert.Equal(200f, cam.OrthographicSize);
    }

    /// <summary>
    /// The parent is 600×360 around its centre, so its edges lie at ±300 and ±180. In the second
    /// row the anchor is the top left corner (-300, 180); the offset puts the pivot at (-280, 170),
    /// and half the 40×30 size leads to the centre (-260, 155). In the third row the anchors span
    /// the width, so the size delta is added to it: 600 - 40 = 560.
    /// </summary>
    [Theory]
    // anchors min, anchors max, anchored position, size delta, pivot → expected centre and size
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 10, 20, 100, 50, 0.5f, 0.5f, 10, 20, 100, 50)]
    [InlineData(0f, 1f, 0f, 1f, 20, -10, 40, 30, 0f, 1f, -280 + 20, 180 - 10 - 15, 40, 30)]
    [InlineData(0f, 0f, 1f, 0f, 0, 0, -40, 60, 0.5f, 0f, 0, -180 + 30, 560, 60)]
    [InlineData(1f, 0f, 1f, 1f, -10, 0, 20, 0, 1f, 0.5f, 300 - 10 - 10, 0, 20, 360)]
    public void AnchorsPivotAndOffsetsPlaceTheRect(float aminX, float aminY, float amaxX, float amaxY, float px, float py,
        float sx, float sy, float pivX, float pivY, float cx, float cy, float w, float h)
    {
        using var f = new CanvasFixture();
        var panel = f.Element("panel", layout: r => { r.SizeDelta = new Vector2(600, 360); });
        var n = f.Element("n", panel.Transform, r =>
        {
            r.AnchorMin = new Vector2(aminX, aminY);
            r.AnchorMax = new Vector2(amaxX, amaxY);
            r.AnchoredPosition = new Vector2(px, py);
            r.SizeDelta = new Vector2(sx, sy);
            r.Pivot = new Vector2(pivX, pivY);
        });
        f.Host.Step();
        var rect = n.GetComponent<LayoutRect>();
        // The local position is the centre of the rect whatever its pivot, which is why the
        // expected values include half the size.
        Assert.Equal(new Vector2(cx, cy), new Vector2(n.Transform.LocalPosition.X, n.Transform.LocalPosition.Y));
        Assert.Equal(new Vector2(w, h), rect.Size);
    }

    [Fact]
    public void StretchWithInsetsAndOffsetsAgree()
    {
        using var f = new CanvasFixture();
        var n = f.Element("n");
        var rect = n.GetComponent<LayoutRect>();
        // Insets count inwards from each edge, while OffsetMax is measured from the top right
        // corner and so turns negative. The centre moves by half the difference of opposite
        // insets: (10 - 30) / 2 = -10 and (20 - 40) / 2 = -10.
        rect.Stretch(left: 10, bottom: 20, right: 30, top: 40);
        // Apply computes the rect at once, so this test needs no frame step.
        rect.Apply();
        Assert.Equal(new Vector2(640 - 40, 360 - 60), rect.Size);
        Assert.Equal(new Vector2(10, 20), rect.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), rect.OffsetMax);
        Assert.Equal(new Vector2(-10, -10), new Vector2(n.Transform.LocalPosition.X, n.Transform.LocalPosition.Y));
        // The top right corner returns to the parent's corner while the left and bottom insets
        // stay: 640 - 10 = 630 and 360 - 20 = 340.
        rect.OffsetMax = Vector2.Zero;
        rect.Apply();
        Assert.Equal(new Vector2(630, 340), rect.Size);
    }

    [Fact]
    public void LabelAlignedLeftStartsAtTheRectsLeftEdgeAndWrapsAtItsWidth()
    {
        using var f = new CanvasFixture();
        var n = f.Element("label", layout: r => r.SizeDelta = new Vector2(200, 40));
        var label = n.AddComponent<Label>(l => { l.Text = "Hello"; l.FontSize = 24; });
        label.Alignment = TextAlignment.Left;
        f.Host.Step();
        // Left alignment puts the node on the left edge of the centred 200-unit rect, at -200 / 2,
        // instead of at its centre.
        Assert.Equal(-100f, n.Transform.LocalPosition.X);
        Assert.Equal(200f, label.TextRenderer.WrapWidth);
        Assert.Equal(24f, label.TextRenderer.FontSize);
    }

    [Fact]
    public void ImageFillsItsRectAndSwitchesBetweenShapeAndSprite()
    {
        using var f = new CanvasFixture();
        var image = f.Element("img", layout: r => r.SizeDelta = new Vector2(80, 20)).AddComponent<Image>(i => i.Color = Color.Red);
        image.FillMethod = FillMethod.Radial360;
        image.FillAmount = 0.25f;
        f.Host.Step();
        Assert.True(image.ShapeRenderer.Enabled);
        Assert.False(image.SpriteRenderer.Enabled);
        Assert.Equal(new Vector2(80, 20), image.ShapeRenderer.Size);
        Assert.Equal(0.25f, image.ShapeRenderer.FillAmount);

        // Assigning a sprite switches the renderers immediately, with no step in between. Colour
        // and fill settings belong to the image and must carry over to the renderer that takes
        // over.
        image.Sprite = new Sprite(ImageSource.FromPixels(1, 1, new byte[4]));
        Assert.True(image.SpriteRenderer.Enabled);
        Assert.False(image.ShapeRenderer.Enabled);
        Assert.Equal(Color.Red, image.SpriteRenderer.Color);
        Assert.Equal(FillMethod.Radial360, image.SpriteRenderer.FillMethod);
    }
}

public class PointerEventTests
{
    /// <summary>
    /// Writes each callback to one list so that a test can compare their order. The drag interfaces
    /// are implemented either way; Drags only decides whether their callbacks are logged.
    /// </summary>
    private sealed class Recorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler,
        IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> Log = new();
        public bool Drags;
        public void OnPointerDown(PointerEventData e) => Log.Add("down");
        public void OnPointerUp(PointerEventData e) => Log.Add("up");
        public void OnPointerClick(PointerEventData e) => Log.Add("click");
        public void OnPointerEnter(PointerEventData e) => Log.Add("enter");
        public void OnPointerExit(PointerEventData e) => Log.Add("exit");
        public void OnBeginDrag(PointerEventData e) { if (Drags) Log.Add("begindrag"); }
        public void OnDrag(PointerEventData e) { if (Drags) Log.Add("drag"); }
        public void OnEndDrag(PointerEventData e) { if (Drags) Log.Add("enddrag"); }
    }

    /// <summary>
    /// The target covers 50 canvas units to each side of its position, which decides whether the
    /// points used in the tests hit or miss it.
    /// </summary>
    private static Recorder Target(CanvasFixture f, Vector2 at, bool drags = false)
    {
        var n = f.Element("target", layout: r => { r.SizeDelta = new Vector2(100, 100); r.AnchoredPosition = at; });
        n.AddComponent<Image>();
        return n.AddComponent<Recorder>(r => r.Drags = drags);
    }

    [Fact]
    public void GesturesSeeAPressBeforeThePointerEventsDo()
    {
        using var f = new CanvasFixture();
        var r = Target(f, Vector2.Zero);
        // The pointer-event layer is asked for first; the frame still runs the gestures first.
        Assert.NotNull(PointerEventSystem.Instance);
        // The gesture writes to the recorder's own list, so a single comparison shows its order
        // relative to the pointer events.
        r.Node.AddComponent<PressGesture>().Pressed += (_, _) => r.Log.Add("gesture press");
        f.Host.Step();
        f.Down(CanvasFixture.Px(10, 10));
        // The pointer was not over the target before the press, so the enter arrives in the same
        // frame, ahead of the down.
        Assert.Equal(new[] { "gesture press", "enter", "down" }, r.Log);
    }

    [Fact]
    public void TapClicksAndTheMouseStaysOverTheElement()
    {
        using var f = new CanvasFixture();
        var r = Target(f, Vector2.Zero);
        f.Tap(CanvasFixture.Px(10, 10));
        // No exit follows the click, because a mouse keeps hovering where it was released.
        Assert.Equal(new[] { "enter", "down", "up", "click" }, r.Log);
    }

    [Fact]
    public void ReleaseElsewhereGivesNoClickAndDragOnTheSameElementKeepsTheClick()
    {
        using var f = new CanvasFixture();
        var r = Target(f, Vector2.Zero);
        f.Down(CanvasFixture.Px(0, 0));
        // A point 200 units out is beyond the target's edge at 50, so the move gives an exit. The
        // release still reaches the pressed element, but without a click.
        f.Move(CanvasFixture.Px(200, 0));
        f.Up(CanvasFixture.Px(200, 0));
        Assert.Equal(new[] { "enter", "down", "exit", "up" }, r.Log);

        r.Log.Clear();
        r.Drags = true;
        f.Down(CanvasFixture.Px(0, 0));
        // Moving 20 units, which is 40 pixels, starts a drag but stays inside the target, so the
        // click survives and comes before the end of the drag.
        f.Move(CanvasFixture.Px(20, 0));
        f.Up(CanvasFixture.Px(20, 0));
        Assert.Equal(new[] { "enter", "down", "begindrag", "drag", "up", "click", "enddrag" }, r.Log);
    }

    [Fact]
    public void ADragHandlerAboveThePressedElementTakesThePressAway()
    {
        using var f = new CanvasFixture();
        var list = f.Element("list", layout: r => r.SizeDelta = new Vector2(300, 300)).AddComponent<Recorder>(r => r.Drags = true);
        // The item is a child of the list and reaches only 20 units up and down, while the list
        // reaches 150. The move to y = 30 therefore leaves the item but stays within the list.
        var item = new Node("item", list.Transform);
        item.AddComponent<LayoutRect>(r => r.SizeDelta = new Vector2(100, 40));
        item.AddComponent<Image>();
        var button = item.AddComponent<ButtonOnly>();

        f.Down(CanvasFixture.Px(0, 0));
        f.Move(CanvasFixture.Px(0, 30));
        f.Up(CanvasFixture.Px(0, 30));
        Assert.Equal(new[] { "down", "up" }, button.Log);
        // Only the drag entries are compared, so other pointer events the list may receive do not
        // matter here.
        Assert.Equal(new[] { "begindrag", "drag", "enddrag" }, list.Log.Where(s => s.Contains("drag")));
    }

    /// <summary>
    /// Has no drag interfaces, so a drag that starts on it has to be taken by an ancestor.
    /// </summary>
    private sealed class ButtonOnly : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public readonly List<string> Log = new();
        public void OnPointerDown(PointerEventData e) => Log.Add("down");
        public void OnPointerUp(PointerEventData e) => Log.Add("up");
        public void OnPointerClick(PointerEventData e) => Log.Add("click");
    }

    [Fact]
    public void SliderFollowsThePointerAndToggleFlipsOnClick()
    {
        using var f = new CanvasFixture();
        var sliderNode = f.Element("slider", layout: r => r.SizeDelta = new Vector2(200, 20));
        sliderNode.AddComponent<Image>();
        var fill = f.Element("fill", sliderNode.Transform, r => r.Stretch()).AddComponent<Image>();
        var slider = sliderNode.AddComponent<Slider>(s => { s.MinValue = 40; s.MaxValue = 240; s.WholeNumbers = true; s.FillImage = fill; });
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);

        // The slider runs from -100 to 100, so -50 is a quarter of the way: 40 + 0.25 × (240 - 40)
        // = 90.
        f.Down(CanvasFixture.Px(-50, 0));
        Assert.Equal(90f, slider.Value);
        // This point is past the right end at 100, yet the pressed slider keeps following the
        // pointer and clamps to its maximum.
        f.Move(CanvasFixture.Px(150, 0));
        f.Up(CanvasFixture.Px(150, 0));
        Assert.Equal(240f, slider.Value);
        // The release happens at the same place as the last move and must not report the unchanged
        // value again.
        Assert.Equal(new[] { 90f, 240f }, values);
        Assert.Equal(1f, fill.FillAmount);
        Assert.Equal(FillMethod.Horizontal, fill.FillMethod);

        // The toggle spans y 80 to 120, clear of the slider around y = 0, so the tap can reach
        // only one of them.
        var toggleNode = f.Element("toggle", layout: r => { r.SizeDelta = new Vector2(40, 40); r.AnchoredPosition = new Vector2(0, 100); });
        toggleNode.AddComponent<Image>();
        var check = new Node("check", toggleNode.Transform);
        var toggle = toggleNode.AddComponent<Toggle>(t => t.Checkmark = check);
        f.Host.Step();
        // A toggle that starts off hides its checkmark without any click.
        Assert.False(check.ActiveSelf);
        f.Tap(CanvasFixture.Px(0, 100));
        Assert.True(toggle.IsOn);
        Assert.True(check.ActiveSelf);
    }
}

public class AnimationPlayerTests
{
    /// <summary>A looping fade of shapes on a screen-space canvas: both are refreshed every frame.</summary>
    [Fact]
    public void A_frame_of_a_playing_colour_animation_on_a_canvas_allocates_nothing()
    {
        using var f = new CanvasFixture();
        var panel = f.Element("panel");
        for (var i = 0; i < 3; i++) f.Element($"dot{i}", panel.Transform).AddComponent<ShapeRenderer>();
        var player = panel.AddComponent<AnimationPlayer>();
        player.AddClip(new AnimationClip("Pulse") { Wrap = AnimationWrap.Loop }
            .Alpha("dot0", (0f, 0f), (1f, 1f))
            .Color("dot1", (0f, Color.White), (1f, Color.Black))
            .Event(0.5f, "half"));
        player.Play("Pulse");
        // Warm-up: 120 frames are two seconds, or two passes of the one-second clip, so
        // allocations made only once, including those at the loop point and the event, happen
        // before the measurement.
        f.Host.Step(120, 1 / 60.0);

        // The counter covers only the calling thread, so tests running in parallel on other
        // threads do not disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        f.Host.Step(120, 1 / 60.0);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against a meaningless zero: the clip must still have been playing during the
        // measured frames.
        Assert.True(player.IsPlaying("Pulse"));
    }

    [Fact]
    public void ClipsPlayBothWaysFireEventsAndStopEachOther()
    {
        using var host = new HeadlessHost();
        var root = new Node("menu");
        var panel = new Node("panel", root.Transform);
        panel.AddComponent<ShapeRenderer>();
        var player = root.AddComponent<AnimationPlayer>();
        player.AddClip(new AnimationClip("Open")
            .Position("panel", (0f, Vector3.Zero), (1f, new Vector3(0, 4, 0)))
            .Alpha("panel", (0f, 0f), (1f, 1f))
            .Active("panel", (0f, false), (0.5f, true))
            .Event(0.25f, "quarter"));
        // The empty path addresses the player's own node, here the root, whose scale is checked at
        // the end.
        player.AddClip(new AnimationClip("Other").Scale("", (0f, Vector3.One), (1f, new Vector3(2))));
        var fired = new List<string>();
        player.EventFired += fired.Add;
        player.Finished += n => fired.Add("end " + n);

        player.Play("Other");
        // Starting a clip stops the one already playing. It also applies its state at time 0 at
        // once, so the panel is inactive before any step.
        player.Play("Open");
        Assert.False(player.IsPlaying("Other"));
        Assert.False(panel.ActiveSelf);
        // 30 frames are 0.5 seconds: the position is halfway, at 2 of 4, and the active track has
        // just reached its second key.
        host.Step(30, 1 / 60.0);
        Assert.Equal(2f, panel.Transform.LocalPosition.Y, 3);
        Assert.True(panel.ActiveSelf);
        // 70 frames in total pass the one-second end, so the position must hold at its last key,
        // and the finish is reported once.
        host.Step(40, 1 / 60.0);
        Assert.Equal(4f, panel.Transform.LocalPosition.Y, 3);
        Assert.Equal(new[] { "quarter", "end Open" }, fired);

        fired.Clear();
        // A negative speed starts at the end of the clip, and 90 frames (1.5 seconds) are enough
        // to run back to 0. The event at 0.25 fires in this direction too.
        player.Play("Open", -1f);
        Assert.Equal(1f, player["Open"].Time);
        host.Step(90, 1 / 60.0);
        Assert.Equal(0f, panel.Transform.LocalPosition.Y, 3);
        Assert.Equal(0f, panel.GetComponent<ShapeRenderer>().Color.A, 3);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(new[] { "quarter", "end Open" }, fired);
        // Clip Other was stopped before any frame could advance it, so the root keeps its scale.
        Assert.Equal(Vector3.One, root.Transform.LocalScale);
    }

    [Fact]
    public void TrackThatMatchesNoNodeIsReportedAndABoundTrackFollowsItsNodeThroughARename()
    {
        using var host = new HeadlessHost();
        var root = new Node("toggle");
        var glyph = new Node("Expand", root.Transform);
        var player = root.AddComponent<AnimationPlayer>();
        // The first track looks up its node by a misspelled name, the second holds the node
        // itself.
        player.AddClip(new AnimationClip("Swap")
            .Active("Expnad", (0f, true), (0.1f, false))
            .Active(glyph, (0f, true), (0.1f, false)));
        // One step is enough for the unmatched track to be reported; the clip has not been played
        // yet.
        host.Step();
        Assert.True(host.LogSink.Contains(LogLevel.Warning, "Animation clip 'Swap' on 'toggle': track 'Expnad' matches no node"));
        Assert.False(host.LogSink.Contains(LogLevel.Warning, "track 'Expand'"));

        // A lookup by name would now fail, so the glyph can only be switched off through the node
        // reference. The 10 frames last about 0.17 seconds, past the key at 0.1.
        glyph.Name = "Grow";
        player.Play("Swap");
        host.Step(10, 1 / 60.0);
        Assert.False(glyph.ActiveSelf);
    }
}
