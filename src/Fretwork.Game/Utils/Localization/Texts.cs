namespace Utils.Localization;

/// <summary>Texts set from code: the English text is the resource id, and stands when no translation is loaded.</summary>
public static class Texts
{
    public static string Get(string english) => LocalizationManager.Instance.GetStringFromResources(english) ?? english;
}
