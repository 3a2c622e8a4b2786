/*
 * Turns a press or drag into a value: TrackPointer converts the pointer to a fraction along the
 * rectangle, NormalizedValue scales it to the range, and Set clamps, stores, redraws and notifies.
 * Code that assigns Value takes the same last step. The range, direction, fill image and handle
 * are plain properties, so changing one shows only at the next Set or OnEnable.
 */
using System.Numerics;

namespace Fretwork.Engine.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> picked by pressing or dragging along
/// its rectangle. The fill image shows the value as a partial fill, the handle (if any) is anchored at it.
/// </summary>
public sealed class Slider : Behaviour, IPointerDownHandler, IDragHandler
{
    private float value;

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    public bool WholeNumbers { get; set; }
    public bool Interactable { get; set; } = true;
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;
    public Image FillImage { get; set; }
    public LayoutRect Handle { get; set; }
    public UIEvent<float> OnValueChanged { get; } = new();

    public float Value
    {
        get => value;
        set => Set(value, true);
    }

    public float NormalizedValue
    {
        // An empty range would divide by zero, so it reads as 0.
        get => MaxValue == MinValue ? 0f : (value - MinValue) / (MaxValue - MinValue);
        // Here value is the incoming fraction, not the field: 0.25 in a range of 10 to 20 gives
        // 12.5.
        set => Value = MinValue + (MaxValue - MinValue) * Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Sets the value without notifying listeners (restoring a stored setting).</summary>
    public void SetValueWithoutNotify(float v) => Set(v, false);

    private void Set(float v, bool notify)
    {
        // Math.Clamp throws when its lower bound exceeds the upper one, so the bounds are ordered
        // first and a reversed range works.
        v = Math.Clamp(v, Math.Min(MinValue, MaxValue), Math.Max(MinValue, MaxValue));
        // Halves round to the even neighbour: 12.5 becomes 12.
        if (WholeNumbers) v = MathF.Round(v);
        // An unchanged value still redraws, which picks up a new range or image, but raises no
        // event.
        if (v == value) { UpdateVisuals(); return; }
        // Stored and drawn before listeners run, so they read the new state and may set Value
        // again.
        value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(v);
    }

    protected override void OnEnable() => UpdateVisuals();

    public void OnPointerDown(PointerEventData eventData) => TrackPointer(eventData);

    public void OnDrag(PointerEventData eventData) => TrackPointer(eventData);

    private void TrackPointer(PointerEventData eventData)
    {
        if (!Interactable) return;
        var rect = GetComponent<LayoutRect>();
        if (rect == null) return;
        // Local space has its zero at the rectangle's origin, so r.X is subtracted: with width 200
        // and a centred origin r.X is -100, and a pointer at 50 gives 0.75, or 0.25 from right to
        // left.
        var local = Transform.InverseTransformPoint(eventData.WorldPosition);
        var r = rect.LocalRect;
        var t = Direction switch
        {
            SliderDirection.LeftToRight => (local.X - r.X) / r.Width,
            SliderDirection.RightToLeft => 1f - (local.X - r.X) / r.Width,
            SliderDirection.BottomToTop => (local.Y - r.Y) / r.Height,
            _ => 1f - (local.Y - r.Y) / r.Height,
        };
        // A zero-sized rectangle yields NaN or infinity, taken as 0; a drag past the ends gives a
        // finite fraction that NormalizedValue clamps.
        NormalizedValue = float.IsFinite(t) ? t : 0f;
    }

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        if (FillImage != null)
        {
            var horizontal = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
            FillImage.FillMethod = horizontal ? FillMethod.Horizontal : FillMethod.Vertical;
            FillImage.FillFromEnd = Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
            FillImage.FillAmount = n;
        }
        if (Handle != null)
        {
            var a = Direction switch
            {
                SliderDirection.LeftToRight => new Vector2(n, 0.5f),
                SliderDirection.RightToLeft => new Vector2(1 - n, 0.5f),
                SliderDirection.BottomToTop => new Vector2(0.5f, n),
                _ => new Vector2(0.5f, 1 - n),
            };
            // Equal anchors pin the handle to one point of its parent's rectangle, leaving its
            // size to SizeDelta alone.
            Handle.AnchorMin = Handle.AnchorMax = a;
            Handle.AnchoredPosition = Vector2.Zero;
            // Moves the handle now instead of at its next late update.
            Handle.Apply();
        }
    }
}
