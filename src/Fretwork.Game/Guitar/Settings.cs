using System.Xml.Serialization;
using Fretwork.Engine;
using Utils;

namespace Guitar;

public delegate void SettingsChange();

/// <summary>A toggle button bound to a boolean setting (the settings tick buttons implement it).</summary>
public interface ISettingsTickButton
{
    Settings.SettingsValuesNames SettingsValueName { get; }

    /// <summary>True when the button shows its tick (its state is the enabled one).</summary>
    bool IsTicked { get; }
}

/// <summary>
/// All user choices: a fixed array of 18 texts indexed by <see cref="SettingsValuesNames"/>, read through
/// typed getters. Every setter raises <see cref="OnSettingsChange"/>; the shell saves on that event.
/// </summary>
[XmlRoot("Settings")]
public class Settings
{
    public enum SettingsValuesNames
    {
        Vibrations = 0,
        StringPull = 1,
        FretSoundNames = 2,
        SpecialEffects = 3,
        MasterVolume = 4,
        GuitarVolume = 5,
        Metronome = 6,
        GuitarSounds = 7,
        StringSlideSounds = 8,
        LastOpenMode = 9,
        Tempo = 10,
        SoloModeGuiState = 11,
        ChordModeChordsSlideSounds = 12,
        LaunchCounter = 13,
        RateUSPopUpStates = 14,
        AutoRotation = 15,
        Reserved16 = 16,
        SoloModeInfo = 17,
    }

    public const int settingsPositionsCount = 18;

    /// <summary>The key of the settings document in the preferences store.</summary>
    public const string StoreKey = "Settings";

    public SystemLanguage currentLanguage = SystemLanguage.English;
    public bool lowMemory;
    public string[] values;

    /// <summary>While a reset writes its defaults the change event is held back and raised once at the end.</summary>
    private bool resetting;

    private static readonly RuntimeEvent<SettingsChange> onSettingsChange = new();

    public static event SettingsChange OnSettingsChange
    {
        add => onSettingsChange.Add(value);
        remove => onSettingsChange.Remove(value);
    }

    public static Settings Instance => GameManager.Instance?.Settings;

    public bool GetBoolValue(SettingsValuesNames settingsValueName)
    {
        if (values == null) ResetSettings();
        return Entry(settingsValueName) == "true";
    }

    public int GetIntValue(SettingsValuesNames settingsValueName)
    {
        if (values == null || values.Length < settingsPositionsCount) ResetSettings();
        var text = Entry(settingsValueName);
        if (StoredNumbers.TryParseInt(text, out var value)) return value;
        ResetAfterUnreadable(settingsValueName, text);
        return 0;
    }

    public float GetFloatValue(SettingsValuesNames settingsValueName)
    {
        if (values == null || values.Length < settingsPositionsCount) ResetSettings();
        var text = Entry(settingsValueName);
        if (StoredNumbers.TryParseFloat(text, out var value, out var wasLegacy))
        {
            // Rewritten in the invariant form, so the next save stores it the way every reader expects.
            if (wasLegacy) values[(int)settingsValueName] = StoredNumbers.Format(value);
            return value;
        }
        ResetAfterUnreadable(settingsValueName, text);
        return 0f;
    }

    public string GetStringValue(SettingsValuesNames settingsValueName)
    {
        if (values == null) ResetSettings();
        return Entry(settingsValueName);
    }

    public void SetValue(SettingsValuesNames settingsValueName, bool value) => Store(settingsValueName, value ? "true" : "false");

    public void SetValue(SettingsValuesNames settingsValueName, int value) => Store(settingsValueName, StoredNumbers.Format(value));

    public void SetValue(SettingsValuesNames settingsValueName, float value) => Store(settingsValueName, StoredNumbers.Format(value));

    public void SetValue(SettingsValuesNames settingsValueName, string value) => Store(settingsValueName, value);

    public void ResetSettings()
    {
        values = new string[settingsPositionsCount];
        resetting = true;
        try
        {
            SetValue(SettingsValuesNames.MasterVolume, 0f);
            SetValue(SettingsValuesNames.GuitarVolume, 0f);
            SetValue(SettingsValuesNames.Vibrations, false);
            SetValue(SettingsValuesNames.StringPull, true);
            SetValue(SettingsValuesNames.FretSoundNames, true);
            SetValue(SettingsValuesNames.Metronome, false);
            SetValue(SettingsValuesNames.StringSlideSounds, true);
            SetValue(SettingsValuesNames.ChordModeChordsSlideSounds, true);
            SetValue(SettingsValuesNames.GuitarSounds, "Fuzz");
            SetValue(SettingsValuesNames.LaunchCounter, 0);
            SetValue(SettingsValuesNames.RateUSPopUpStates, 0);
            SetValue(SettingsValuesNames.SpecialEffects, !GameManager.IsLowMemoryDevice);
            SetValue(SettingsValuesNames.LastOpenMode, "ChordModeScene");
            SetValue(SettingsValuesNames.Tempo, 120);
            SetValue(SettingsValuesNames.SoloModeGuiState, 0);
            SetValue(SettingsValuesNames.Reserved16, false);
            SetValue(SettingsValuesNames.SoloModeInfo, false);
        }
        finally
        {
            resetting = false;
        }
        RaiseChange();
    }

    public void UIButtonSettingsTickHandler(object sender)
    {
        if (sender is ISettingsTickButton button) SetValue(button.SettingsValueName, button.IsTicked);
    }

    /// <summary>The whole object goes back to its defaults; what it held is logged and kept aside in the store first.</summary>
    private void ResetAfterUnreadable(SettingsValuesNames name, string text)
    {
        var shown = text == null ? "nothing" : "'" + (text.Length > 60 ? text[..60] + "…" : text) + "'";
        var aside = SerializationExtensions.KeepAsideInPlayerPrefs(StoreKey, this.XmlSerializeToString());
        Log.Warning($"Setting {name} holds {shown}, not a number; all settings reset to their defaults"
                    + (aside != null ? $", the previous ones kept as '{aside}'" : ""));
        ResetSettings();
    }

    private string Entry(SettingsValuesNames name)
    {
        var i = (int)name;
        return values != null && i >= 0 && i < values.Length ? values[i] : null;
    }

    private void Store(SettingsValuesNames name, string text)
    {
        values[(int)name] = text;
        if (!resetting) RaiseChange();
    }

    private static void RaiseChange() => onSettingsChange.Handlers?.Invoke();
}
