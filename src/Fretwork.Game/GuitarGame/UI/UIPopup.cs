/*
 * Gives overlays a common Show and Hide that raise events and switch the node. Subclasses can
 * override both and call the Send methods at the moment that suits them.
 */
using Fretwork.Engine;

namespace GuitarGame.UI;

public delegate void UIPopupAction(UIPopup popup);

/// <summary>An overlay that reports its showing and hiding, to its own listeners and class-wide.</summary>
public class UIPopup : Behaviour
{
    private static readonly RuntimeEvent<UIPopupAction> onViewShowStatic = new();
    private static readonly RuntimeEvent<UIPopupAction> onViewHideStatic = new();

    public event UIPopupAction OnViewShow;
    public event UIPopupAction OnViewWillHide;
    public event UIPopupAction OnViewHide;

    public static event UIPopupAction OnViewShowStatic
    {
        add => onViewShowStatic.Add(value);
        remove => onViewShowStatic.Remove(value);
    }

    public static event UIPopupAction OnViewHideStatic
    {
        add => onViewHideStatic.Add(value);
        remove => onViewHideStatic.Remove(value);
    }

    public virtual void Show()
    {
        // Listeners run before the node is switched, so during a first Show they still see it
        // inactive, and during Hide still active.
        SendShowEvent();
        Node.SetActive(true);
    }

    public virtual void Hide()
    {
        SendHideEvent();
        Node.SetActive(false);
    }

    public void SendShowEvent()
    {
        OnViewShow?.Invoke(this);
        onViewShowStatic.Handlers?.Invoke(this);
    }

    /// <summary>
    /// Reaches only this popup's own listeners; the plain Hide skips it, while UIPopupAnimate
    /// raises it as its hide clip starts.
    /// </summary>
    public void SendWillHideEvent() => OnViewWillHide?.Invoke(this);

    public void SendHideEvent()
    {
        OnViewHide?.Invoke(this);
        onViewHideStatic.Handlers?.Invoke(this);
    }
}
