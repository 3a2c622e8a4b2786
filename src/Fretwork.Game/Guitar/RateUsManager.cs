using Fretwork.Engine;

namespace Guitar;

/// <summary>
/// The rate-us prompt's rule and the player's answer: at most once per run, on the 2nd launch and on
/// every 5th, until the player rates or asks never to be asked again.
/// </summary>
public static class RateUsManager
{
    public enum PopUpStates { NotShowed = 0, DontShowAgain = 1, ShowAgain = 2, RateDone = 3 }

    public const string PREFAB_PATH = "RateUsPopUp";

    private static readonly RuntimeLocal<PopUpStates> currentState = new();
    private static readonly RuntimeLocal<bool> isChecked = new();

    public static PopUpStates CurrentState => currentState.Value;
    public static bool IsChecked => isChecked.Value;

    /// <summary>Shows the prompt when this launch qualifies; true when it was shown.</summary>
    public static bool CheckShowPopUp()
    {
        if (isChecked.Value) return false;
        var settings = Settings.Instance;
        if (settings == null) return false;
        currentState.Value = (PopUpStates)settings.GetIntValue(Settings.SettingsValuesNames.RateUSPopUpStates);
        isChecked.Value = true;
        if (currentState.Value is not (PopUpStates.NotShowed or PopUpStates.ShowAgain)) return false;
        var launches = settings.GetIntValue(Settings.SettingsValuesNames.LaunchCounter);
        if (launches != 2 && launches % 5 != 0) return false;
        Show();
        return true;
    }

    public static void Show() => Runtime.Current.Templates.Instantiate(PREFAB_PATH);

    public static void Click(PopUpStates clickState)
    {
        switch (clickState)
        {
            case PopUpStates.DontShowAgain:
            case PopUpStates.ShowAgain:
                var shell = GameManager.Instance;
                if (shell == null) return;
                shell.Settings.SetValue(Settings.SettingsValuesNames.RateUSPopUpStates, (int)clickState);
                shell.SaveSettings();
                break;
            case PopUpStates.RateDone:
                var link = GuitarModel.RateUsLink();
                GameManager.OpenUrl(link);
                AnalitycsManager.Instance.LogEvent(AnalitycsManager.CustomEvents.RateUs, link);
                break;
        }
    }
}
