using Fretwork.Engine;
using Fretwork.Engine.Gestures;
using Utils.Localization;

namespace Guitar;

/// <summary>The effect-level label: "title: level"; a tap on it moves to the next level.</summary>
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
        Refresh();
    }

    protected override void OnDisable()
    {
        releaseGesture.Released -= OnReleased;
        LocalizationManager.OnLanguageLoaded -= ReloadTitle;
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
        if (text != null) text.Text = title.Text + ": " + FxSettingsManager.GetFxLevelString();
    }
}
