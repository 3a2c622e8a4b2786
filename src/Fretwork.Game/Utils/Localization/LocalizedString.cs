/*
 * Caches one text: the first read of Text calls Load, which asks the manager by id, and later
 * reads return the stored value.
 */
namespace Utils.Localization;

/// <summary>A text value held by another object: resolved from the resources on first read, or its default.</summary>
[Serializable]
public class LocalizedString
{
    public string defaultString;
    public string resourceId;
    public string text;
    public bool loaded;

    public LocalizedString() { }

    public LocalizedString(string resourceId, string defaultString = null)
    {
        this.resourceId = resourceId;
        this.defaultString = defaultString;
    }

    public string ResourceId
    {
        get => resourceId;
        set => resourceId = value;
    }

    public string Text
    {
        get
        {
            if (!loaded) Load();
            return text;
        }
        set => text = value;
    }

    public void Load()
    {
        // An unknown id gives null, so the default is used; loaded is set either way, so reads
        // don't repeat the lookup.
        text = LocalizationManager.Instance.GetStringFromResources(resourceId) ?? defaultString;
        loaded = true;
    }

    public override string ToString() => Text;
}
