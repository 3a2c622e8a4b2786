using Fretwork.Engine;

namespace Guitar;

/// <summary>
/// Which visual effects show. The boolean <c>SpecialEffects</c> setting means all on (true) or off
/// (false); the two partial levels chosen with the level label are kept as "FxLevel" in the
/// preferences and apply while the setting is on.
/// </summary>
public static class FxSettingsManager
{
    public enum FxLevels { AllOn = 0, Off = 1, GuitarOn = 2, GuiOn = 3 }

    public enum FxTypes { Guitar = 0, Gui = 1 }

    public const string PartialLevelKey = "FxLevel";

    /// <summary>What each level shows, in the player's words (also the ids of their translations).</summary>
    public static readonly string[] levelStrings = { "All effects", "No effects", "Guitar effects only", "Screen effects only" };

    private static readonly RuntimeLocal<FxLevels> fxLevel = new(() => FxLevels.AllOn);
    private static readonly RuntimeLocal<bool> subscribed = new();

    public static FxLevels FxLevel => fxLevel.Value;

    public static void Init()
    {
        ApplySetting();
        if (subscribed.Value) return;
        Settings.OnSettingsChange += ApplySetting;
        subscribed.Value = true;
    }

    public static void SetLevel(bool enabled) => fxLevel.Value = enabled ? FxLevels.AllOn : FxLevels.Off;

    /// <summary>The level in the current language (English when no translation is there).</summary>
    public static string GetFxLevelString()
    {
        var english = levelStrings[(int)fxLevel.Value];
        return Utils.Localization.LocalizationManager.Instance.HasString(english)
            ? Utils.Localization.LocalizationManager.Instance.GetStringFromResources(english)
            : english;
    }

    /// <summary>AllOn → Off → GuitarOn → GuiOn → AllOn; the setting keeps its boolean meaning.</summary>
    public static void ChangeLevel()
    {
        var next = fxLevel.Value switch
        {
            FxLevels.AllOn => FxLevels.Off,
            FxLevels.Off => FxLevels.GuitarOn,
            FxLevels.GuitarOn => FxLevels.GuiOn,
            _ => FxLevels.AllOn,
        };
        fxLevel.Value = next;
        var prefs = Runtime.Current.Preferences;
        if (next is FxLevels.GuitarOn or FxLevels.GuiOn) prefs.SetString(PartialLevelKey, next.ToString());
        else prefs.DeleteKey(PartialLevelKey);
        Settings.Instance?.SetValue(Settings.SettingsValuesNames.SpecialEffects, next != FxLevels.Off);
    }

    /// <summary>Follows the setting without undoing a partial level that agrees with it.</summary>
    private static void ApplySetting()
    {
        var settings = Settings.Instance;
        if (settings == null) return;
        var on = settings.GetBoolValue(Settings.SettingsValuesNames.SpecialEffects);
        var prefs = Runtime.Current.Preferences;
        if (!on)
        {
            fxLevel.Value = FxLevels.Off;
            prefs.DeleteKey(PartialLevelKey);
            return;
        }
        var stored = prefs.GetString(PartialLevelKey, "");
        fxLevel.Value = Enum.TryParse<FxLevels>(stored, out var partial) && partial is FxLevels.GuitarOn or FxLevels.GuiOn
            ? partial
            : FxLevels.AllOn;
    }
}
