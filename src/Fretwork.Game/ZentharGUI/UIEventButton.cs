/*
 * Turns pointer events into a click callback and colour changes. A click runs clickEvent through
 * ButtonClick, whatever the state, while assigning State goes through UpdateState to one of three
 * methods that can recolour the button. Tinting on press and fading when disabled are switched on
 * separately by the two TransformType fields. Both paint through SetSpritesColor, so the last call
 * decides the colour shown.
 */
using Fretwork.Engine;
using Fretwork.Engine.UI;

namespace ZentharGUI;

/// <summary>
/// A button driven by the engine's pointer events: its click list runs on every click (in every state;
/// the state only changes the look), a press can tint it and the disabled state can fade it.
/// </summary>
public class UIEventButton : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
{
    public enum States { Normal = 0, Disabled = 1, Selected = 2 }

    public enum TransformType { None = 0, Alpha = 1 }

    public static readonly Color DisabledColor = new(1, 1, 1, 0.3f);

    public UIEvent clickEvent = new();
    public TransformType disabledTransformType;
    public TransformType onPressTransformType;
    public Color onDownColor = new(0.8f, 0.8f, 0.8f, 1f);
    public bool isPointerMoveOutBounds;
    private States state;

    public States State
    {
        get => state;
        set
        {
            // The look is reapplied on each assignment, even of the value already held. Setting
            // the field directly would leave the old colours in place.
            state = value;
            UpdateState();
        }
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        // A disabled button is left out here and in OnPointerUp, since a press and release would
        // otherwise replace its faded colour with white.
        if (state != States.Disabled && onPressTransformType == TransformType.Alpha) SetSpritesColor(onDownColor);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (state != States.Disabled && onPressTransformType == TransformType.Alpha) SetSpritesColor(Color.White);
    }

    public virtual void OnPointerEnter(PointerEventData eventData) => isPointerMoveOutBounds = false;

    public virtual void OnPointerExit(PointerEventData eventData) => isPointerMoveOutBounds = true;

    public virtual void OnPointerClick(PointerEventData eventData) => ButtonClick();

    public virtual void UpdateState()
    {
        switch (state)
        {
            case States.Normal: SetNormalState(); break;
            case States.Disabled: SetDisabledState(); break;
            case States.Selected: SetSelectedState(); break;
        }
    }

    public virtual void SetNormalState()
    {
        if (disabledTransformType == TransformType.Alpha) SetSpritesColor(Color.White);
    }

    public virtual void SetDisabledState()
    {
        if (disabledTransformType == TransformType.Alpha) SetSpritesColor(DisabledColor);
    }

    public virtual void SetSelectedState()
    {
        if (disabledTransformType == TransformType.Alpha) SetSpritesColor(Color.White);
    }

    /// <summary>Colours every picture of the button and its children (interface images and sprite renderers).</summary>
    public virtual void SetSpritesColor(Color color)
    {
        foreach (var image in GetComponentsInChildren<Image>(true)) image.Color = color;
        // A node that has both an Image and a SpriteRenderer is coloured through its Image only.
        foreach (var sprite in GetComponentsInChildren<SpriteRenderer>(true))
            if (sprite.GetComponent<Image>() == null) sprite.Color = color;
    }

    public virtual void ButtonClick() => clickEvent?.Invoke();
}
