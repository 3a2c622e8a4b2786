using Fretwork.Engine;
using Utils.Localization;
using ZentharGUI;
using ZentharGUI.Kit;

namespace Guitar.SoloMode;

/// <summary>
/// The settings panel's language row: one button per offered language, the current one lit. A press
/// switches every text at once and keeps the choice with the settings.
/// </summary>
public class LanguageChoice : Behaviour
{
    // Set by the builder, one entry per offered language.
    public LanguageOption[] options = Array.Empty<LanguageOption>();

    protected override void OnEnable()
    {
        LocalizationManager.OnLanguageLoaded += Refresh;
        Refresh();
    }

    protected override void OnDisable() => LocalizationManager.OnLanguageLoaded -= Refresh;

    public void Choose(SystemLanguage language)
    {
        GameManager.Instance?.ChangeLanguage(language);
        Refresh();
    }

    /// <summary>Lights the button of the language on screen.</summary>
    public void Refresh()
    {
        var current = LocalizationManager.Instance.CurrentLanguage;
        foreach (var option in options) option.Light(option.language == current);
    }
}

/// <summary>One language's button in the language row.</summary>
public class LanguageOption : UIButtonClick
{
    public SystemLanguage language;
    public LanguageChoice choice;
    public SpriteRenderer face;
    public TextRenderer label;

    public bool IsLit { get; private set; }

    public override void ButtonClick() => choice?.Choose(language);

    public void Light(bool lit)
    {
        IsLit = lit;
        if (face != null) face.Color = (lit ? Theme.Accent : Theme.Face).WithAlpha(face.Color.A);
        if (label != null) label.Color = lit ? Theme.DarkInk : Theme.Ink;
    }
}
