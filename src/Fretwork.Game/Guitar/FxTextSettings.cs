using Fretwork.Engine;
using Fretwork.Engine.Gestures;
using Utils.Localization;

namespace Guitar;

/// <summary>The effect-level label: the level in words; a tap on it moves to the next level, and it follows the setting as it changes.</summary>
public class FxTextSettings : Behaviour
{
    public const string TextName = "Text";

    public LocalizedString title = new("Special effects", "Special effects");
    public ReleaseGesture releaseGesture;
    public TextRenderer text;

    protected override void Awake() => releaseGesture = GetComponent<ReleaseGesture>() ?? AddComponent<ReleaseGesture>();

    protected override void Start()
    {
        title.Load();
        text ??= Node.Find(TextName)?.GetComponent<TextRenderer>() ?? GetComponentInChildren<TextRenderer>(true);
        if (text != null) text.Enabled = true;
        Refresh();
    }

    protected override void OnEnable()
    {
        releaseGesture.Released += OnReleased;
        LocalizationManager.OnLanguageLoaded += ReloadTitle;
        Settings.OnSettingsChange += Refresh;
        Refresh();
    }

    protected override void OnDisable()
    {
        releaseGesture.Released -= OnReleased;
        LocalizationManager.OnLanguageLoaded -= ReloadTitle;
        Settings.OnSettingsChange -= Refresh;
    }

    private void OnReleased(object sender, EventArgs e)
    {
        if (!releaseGesture.IsHitOnOwnNode) return;
        FxSettingsManager.ChangeLevel();
        Refresh();
    }

    private void ReloadTitle()
    {
        title.Load();
        Refresh();
    }

    public void Refresh()
    {
        // Beside the "Special effects" tick the level alone reads plainly and fits the pill in every language.
        if (text != null) text.Text = FxSettingsManager.GetFxLevelString();
    }
}
