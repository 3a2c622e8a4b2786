using ZentharGUI;

namespace Guitar.SoloMode;

/// <summary>
/// The full-screen toggle: its animation swaps its look. Laid out in the full-screen look, it plays once
/// when the screen opens in the normal layout, so the look always matches the layout.
/// </summary>
public class ChangeSoloModeGUIStateButton : UIAnimatedButtonClick
{
    /// <summary>The screen manager whose layout the look follows; set by the screen's builder.</summary>
    public SoloModeGUIManager manager;

    protected override void Start()
    {
        base.Start();
        var state = manager?.CurrentGuiState ?? (SoloModeCamera.GuiStates)(Settings.Instance?.GetIntValue(Settings.SettingsValuesNames.SoloModeGuiState) ?? 0);
        if (state == SoloModeCamera.GuiStates.Normal) Pressed(this, EventArgs.Empty);
    }
}
