/*
 * Maps the shared effect level and this object's own type to active or inactive, on enable and on
 * each settings change.
 */
using Fretwork.Engine;

namespace Guitar;

/// <summary>Shows or hides its effect object by the effect level and the effect's type.</summary>
public class FxManager : Behaviour
{
    public FxSettingsManager.FxTypes fxType;

    /// <summary>
    /// Subscribed from Awake to OnDestroy, not per enable: RefreshState deactivates this very node,
    /// and a hidden effect must still hear the change that shows it again.
    /// </summary>
    protected override void Awake() => Settings.OnSettingsChange += RefreshState;

    protected override void OnEnable() => RefreshState();

    protected override void OnDestroy() => Settings.OnSettingsChange -= RefreshState;

    public void RefreshState()
    {
        if (IsDestroyed) return;
        Node.SetActive(FxSettingsManager.FxLevel switch
        {
            FxSettingsManager.FxLevels.AllOn => true,
            FxSettingsManager.FxLevels.GuitarOn => fxType == FxSettingsManager.FxTypes.Guitar,
            FxSettingsManager.FxLevels.GuiOn => fxType == FxSettingsManager.FxTypes.Gui,
            _ => false,
        });
    }
}
