using System.Numerics;
using Fretwork.Engine;
using Fretwork.Engine.Gestures;

using ZentharGUI.Kit;

namespace Guitar;

/// <summary>
/// The strings area of chord mode: turns a finger landing on or sliding across the six strings into
/// string indices for the controller. Only the string under the finger at each event plays, once per
/// arrival. Sits on the object whose children are the strings, next to its press and pan gestures.
/// </summary>
public class ChordModeStrumPad : Behaviour
{
    /// <summary>The touch rectangle reaches this far (world units) beyond the strings, so a strum that starts just off them still counts.</summary>
    public const float TouchMargin = 10f;

    public ChordsModeController controller;

    private GuitarString[] strings = Array.Empty<GuitarString>();
    private int stringsCount;
    private BoxCollider2D touchArea;
    private float boxColliderTopY;
    private float stringsTouchAreaHeight;
    private int currentStringTouched = -1;
    private PressGesture pressGesture;
    private PanGesture panGesture;

    public float BoxColliderTopY => boxColliderTopY;
    public float StringsTouchAreaHeight => stringsTouchAreaHeight;
    public int CurrentStringTouched => currentStringTouched;
    public IReadOnlyList<GuitarString> Strings => strings;

    protected override void Awake() => Wiring.Require(this, controller, nameof(controller));

    protected override void Start()
    {
        pressGesture = GetComponent<PressGesture>();
        panGesture = GetComponent<PanGesture>();
        if (pressGesture != null) pressGesture.Pressed += PressedHandler;
        if (panGesture != null)
        {
            panGesture.CombineTouches = false;
            panGesture.Panned += PannedHandler;
        }
        strings = GetComponentsInChildren<GuitarString>(true);
        stringsCount = strings.Length;
        for (var i = 0; i < stringsCount; i++) strings[i].Id = i;
        SizeTouchArea();
    }

    protected override void OnDestroy()
    {
        if (pressGesture != null) pressGesture.Pressed -= PressedHandler;
        if (panGesture != null) panGesture.Panned -= PannedHandler;
    }

    /// <summary>The rectangle over the strings: one spacing per string, the top edge 3/7 of a spacing above the top string (for six strings).</summary>
    private void SizeTouchArea()
    {
        if (stringsCount < 2) return;
        var first = strings[0];
        var last = strings[stringsCount - 1];
        var n = stringsCount;
        var w = first.endPosition.X - first.startPosition.X;
        var d = (first.endPosition.Y - last.endPosition.Y) / (n - 1);
        var h = d * n;
        var center = new Vector2(first.endPosition.X - w / 2f, first.endPosition.Y - h / 2f + h / 2f / (n + 1));
        boxColliderTopY = center.Y + h / 2f;
        stringsTouchAreaHeight = h;
        touchArea = GetComponent<BoxCollider2D>() ?? AddComponent<BoxCollider2D>();
        var origin = new Vector2(Transform.Position.X, Transform.Position.Y);
        touchArea.Offset = center - origin;
        touchArea.Size = new Vector2(w, h + TouchMargin);
    }

    /// <summary>The string under a world point's height, or -1 above or below the strings area.</summary>
    public int GetCurrentTouchStringIndex(Vector2 point)
    {
        if (!(point.Y < boxColliderTopY) || stringsTouchAreaHeight <= 0) return -1;
        var k = (int)((boxColliderTopY - point.Y) / stringsTouchAreaHeight * stringsCount);
        return k < stringsCount ? k : -1;
    }

    public void PressedHandler(object sender, EventArgs e)
    {
        if (((Gesture)sender).LastTouch?.Hit is not { Is2DCollider: true } hit) return;
        currentStringTouched = GetCurrentTouchStringIndex(hit.Point);
        if (currentStringTouched >= 0) controller?.PlayString(currentStringTouched, hit.Point, true, true);
    }

    /// <summary>With one finger it plays; with more, the first finger is passed over and the others play.</summary>
    public void PannedHandler(object sender, EventArgs e)
    {
        var touches = ((Gesture)sender).ActiveTouches;
        for (var i = touches.Count == 1 ? 0 : 1; i < touches.Count; i++) PanTouch(touches[i]);
    }

    private void PanTouch(TouchPoint touch)
    {
        if (touch.Hit is not { Is2DCollider: true } hit) return;
        var k = GetCurrentTouchStringIndex(hit.Point);
        if (k < 0 || k == currentStringTouched) return;
        currentStringTouched = k;
        controller?.PlayString(k, hit.Point, true, false);
    }
}
