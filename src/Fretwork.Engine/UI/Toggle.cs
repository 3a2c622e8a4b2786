/*
 * Clicks and assignments to IsOn both pass through Set, which stores the state, shows or hides the
 * check mark and then notifies listeners.
 */
namespace Fretwork.Engine.UI;

/// <summary>An on/off switch flipped by a click; its check mark node is shown while on.</summary>
public sealed class Toggle : Behaviour, IPointerClickHandler
{
    private bool isOn;

    public Node Checkmark { get; set; }
    public bool Interactable { get; set; } = true;
    public UIEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool on) => Set(on, false);

    private void Set(bool on, bool notify)
    {
        var changed = on != isOn;
        isOn = on;
        Checkmark?.SetActive(on);
        // Setting the current state again refreshes the mark but raises no event.
        if (changed && notify) OnValueChanged.Invoke(on);
    }

    /// <summary>
    /// Brings a check mark assigned after the state was set into line.
    /// </summary>
    protected override void OnEnable() => Checkmark?.SetActive(isOn);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (Interactable) IsOn = !isOn;
    }
}
