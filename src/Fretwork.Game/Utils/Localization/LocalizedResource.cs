using Fretwork.Engine;

namespace Utils.Localization;

/// <summary>An on-screen client of the localized resources: resolves when created and again after every language load.</summary>
public abstract class LocalizedResource : Behaviour
{
    public abstract void ReloadResources();

    protected override void OnEnable() => LocalizationManager.OnLanguageLoaded += ReloadResources;

    protected override void OnDisable() => LocalizationManager.OnLanguageLoaded -= ReloadResources;
}
