using Fretwork.Engine;

namespace Utils.Localization;

/// <summary>Replaces the text of the label on its object by the resource's text (it keeps its own text when the id is missing).</summary>
public class LocalizedText : LocalizedResource
{
    public TextRenderer text;
    public string resourceId;

    public TextRenderer GetText => text ??= GetComponent<TextRenderer>();

    protected override void Awake() => Resolve();

    public void LoadTextFromResources()
    {
        if (string.IsNullOrEmpty(resourceId) || GetText == null) return;
        var value = LocalizationManager.Instance.GetStringFromResources(resourceId);
        if (value != null) GetText.Text = value;
    }

    public override void ReloadResources() => LoadTextFromResources();
}
