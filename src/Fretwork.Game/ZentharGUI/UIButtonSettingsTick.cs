using Guitar;

namespace ZentharGUI;

/// <summary>
/// A tick bound to a boolean setting: shows <c>enabledIcon</c> while the setting is on and no picture
/// while off; a press flips it, stores it and tells the scene's GUI manager.
/// </summary>
public class UIButtonSettingsTick : UIButtonState, ISettingsTickButton
{
    public GUISceneManager guiSceneManager;
    public Settings.SettingsValuesNames settingsValueName;

    public Settings.SettingsValuesNames SettingsValueName => settingsValueName;

    public bool IsTicked => currentState == BUTTON_STATE.ENABLE;

    protected override void OnEnable()
    {
        base.OnEnable();
        var settings = Settings.Instance;
        // A setting this machine cannot honour shows unticked, whatever is stored.
        state = !Unavailable && settings != null && settings.GetBoolValue(settingsValueName) ? BUTTON_STATE.ENABLE : BUTTON_STATE.NORMAL;
        guiSceneManager = GameManager.Instance?.GuiInstance;
    }

    /// <summary>Only the picture changes: the tick appears and disappears; no dimming, no shrinking.</summary>
    public override BUTTON_STATE state
    {
        get => currentState;
        set
        {
            currentState = value;
            if (value == BUTTON_STATE.ENABLE) ShowTick(enabledIcon);
            else if (value == BUTTON_STATE.NORMAL) ShowTick(null);
        }
    }

    private void ShowTick(Fretwork.Engine.Sprite picture)
    {
        if (canvasRenderer != null)
        {
            canvasRenderer.Sprite = picture;
            canvasRenderer.Enabled = picture != null;
        }
        else if (SpriteRenderer != null) SpriteRenderer.Sprite = picture;
    }

    public override void ButtonClick()
    {
        Settings.Instance?.UIButtonSettingsTickHandler(this);
        guiSceneManager?.UIButtonTouchHandler(this);
    }
}
