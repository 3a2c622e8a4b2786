using Fretwork.Engine;

namespace Utils.Localization;

/// <summary>
/// An on-screen client of the localized resources: resolves when created and again after every language
/// load. A client that was inactive while the language changed (a hidden panel, a folded menu) resolves
/// again when it is enabled.
/// </summary>
public abstract class LocalizedResource : Behaviour
{
    private int resolvedAt = -1;

    public abstract void ReloadResources();

    /// <summary>Resolves now and remembers for which load.</summary>
    protected void Resolve()
    {
        ReloadResources();
        resolvedAt = LocalizationManager.Instance.LoadCount;
    }

    /// <summary>Counts as resolved for the current language without looking anything up.</summary>
    protected void MarkResolved() => resolvedAt = LocalizationManager.Instance.LoadCount;

    protected override void OnEnable()
    {
        LocalizationManager.OnLanguageLoaded += Resolve;
        if (resolvedAt != LocalizationManager.Instance.LoadCount) Resolve();
    }

    protected override void OnDisable() => LocalizationManager.OnLanguageLoaded -= Resolve;
}
