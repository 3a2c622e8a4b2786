using System.Collections;
using System.Globalization;
using Fretwork.Engine;
using Fretwork.Engine.UI;

namespace Guitar.SoloMode;

/// <summary>
/// A settings slider: shows its setting when enabled, stores every change (the volume settings reach
/// the mixer at once) and shows the rounded value being set, with its unit, while it is being moved.
/// </summary>
public class SliderSettings : Behaviour
{
    public const float InfoShowSeconds = 0.75f;

    public Settings.SettingsValuesNames settingsValueName;
    public Slider slider;
    public TextRenderer infoText;
    public string valueUnit = "";
    public float lastValue = float.NaN;
    public float startTime;
    public bool infoShowing;

    protected override void Awake()
    {
        slider ??= GetComponentInChildren<Slider>(true);
        if (!string.IsNullOrEmpty(valueUnit)) valueUnit = " " + valueUnit;
        if (infoText != null) infoText.Enabled = false;
    }

    protected override void OnEnable()
    {
        if (slider == null) return;
        var settings = Settings.Instance;
        if (settings != null) slider.SetValueWithoutNotify(settings.GetFloatValue(settingsValueName));
        slider.OnValueChanged.AddListener(ChangeValue);
    }

    protected override void OnDisable()
    {
        slider?.OnValueChanged.RemoveListener(ChangeValue);
        HideInfo();
    }

    public float GetSliderValue() => slider?.Value ?? 0f;

    public void ChangeValue(float value)
    {
        if (settingsValueName is Settings.SettingsValuesNames.MasterVolume or Settings.SettingsValuesNames.GuitarVolume)
            GuitarAudioManager.SetVolume(settingsValueName, value);
        Settings.Instance?.SetValue(settingsValueName, value);
        startTime = Time.RealtimeSinceStartup;
        if (!IsActiveAndEnabled) return;
        // The label is written from the value being set, at once; it is not read back from the slider later.
        ShowValue(value);
        if (!infoShowing) StartRoutine(ShowInfo());
    }

    private void ShowValue(float value)
    {
        var rounded = MathF.Round(value);
        if (rounded == lastValue) return;
        lastValue = rounded;
        if (infoText != null) infoText.Text = FormatValue(rounded, valueUnit);
    }

    /// <summary>"+3 dB", "-12 dB", "+0 dB": the rounded value, written again only when it changes.</summary>
    public static string FormatValue(float rounded, string unit)
    {
        if (rounded == 0f) rounded = 0f; // no "-0"
        return (rounded < 0 ? "" : "+") + rounded.ToString("0", CultureInfo.InvariantCulture) + unit;
    }

    /// <summary>Shows the label until the value has rested for a moment.</summary>
    private IEnumerator ShowInfo()
    {
        infoShowing = true;
        if (infoText != null) infoText.Enabled = true;
        while (Time.RealtimeSinceStartup - startTime < InfoShowSeconds) yield return null;
        HideInfo();
    }

    /// <summary>A hidden label is written afresh the next time it shows, whatever it showed before.</summary>
    private void HideInfo()
    {
        if (infoText != null) infoText.Enabled = false;
        infoShowing = false;
        lastValue = float.NaN;
    }
}
