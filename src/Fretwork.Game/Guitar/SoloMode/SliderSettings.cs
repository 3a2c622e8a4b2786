using System.Collections;
using System.Globalization;
using Fretwork.Engine;
using Fretwork.Engine.UI;

namespace Guitar.SoloMode;

/// <summary>
/// A settings slider: shows its setting when enabled, stores every change (the volume settings reach
/// the mixer at once) and shows the rounded value with its unit while it is being moved.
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
        infoShowing = false;
        if (infoText != null) infoText.Enabled = false;
    }

    public float GetSliderValue() => slider?.Value ?? 0f;

    public void ChangeValue(float value)
    {
        if (settingsValueName is Settings.SettingsValuesNames.MasterVolume or Settings.SettingsValuesNames.GuitarVolume)
            GuitarAudioManager.SetVolume(settingsValueName, value);
        Settings.Instance?.SetValue(settingsValueName, value);
        startTime = Time.RealtimeSinceStartup;
        if (!infoShowing && IsActiveAndEnabled) StartRoutine(ShowInfo());
    }

    /// <summary>"+3 dB", "-12 dB", "+0 dB": the rounded value, written again only when it changes.</summary>
    public static string FormatValue(float rounded, string unit)
    {
        if (rounded == 0f) rounded = 0f; // no "-0"
        return (rounded < 0 ? "" : "+") + rounded.ToString("0", CultureInfo.InvariantCulture) + unit;
    }

    private IEnumerator ShowInfo()
    {
        infoShowing = true;
        if (infoText != null) infoText.Enabled = true;
        while (Time.RealtimeSinceStartup - startTime < InfoShowSeconds)
        {
            var rounded = MathF.Round(GetSliderValue());
            if (rounded != lastValue)
            {
                lastValue = rounded;
                if (infoText != null) infoText.Text = FormatValue(rounded, valueUnit);
            }
            yield return null;
        }
        if (infoText != null) infoText.Enabled = false;
        infoShowing = false;
    }
}
