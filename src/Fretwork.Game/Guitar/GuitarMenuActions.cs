using ZentharGUI;

namespace Guitar;

/// <summary>Menu actions that both guitar modes answer the same way.</summary>
public static class GuitarMenuActions
{
    /// <summary>Flips the stored auto-rotation choice and applies it; null when there is no shell.</summary>
    public static bool? ToggleAutoRotation(GameManager shell)
    {
        if (shell == null) return null;
        var on = !shell.Settings.GetBoolValue(Settings.SettingsValuesNames.AutoRotation);
        shell.Settings.SetValue(Settings.SettingsValuesNames.AutoRotation, on);
        shell.CheckAutoRotation();
        return on;
    }

    /// <summary>Opens the rhythm game's store page and reports it.</summary>
    public static void OpenPromo()
    {
        GameManager.OpenUrl(GUISceneManager.PromoLink);
        AnalitycsManager.Instance.LogEvent(AnalitycsManager.CustomEvents.OtherApp, GUISceneManager.PromoLink);
    }
}
