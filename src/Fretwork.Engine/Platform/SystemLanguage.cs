/*
 * Maps the locale settings of the environment to a SystemLanguage. FromEnvironment picks the first
 * usable variable and passes its first entry to FromCode, which looks up the bare language code.
 * English stands for no setting at all, Unknown for a setting whose code isn't in the table.
 */
namespace Fretwork.Engine;

/// <summary>Languages by name; member names are stored in data and name language files.</summary>
public enum SystemLanguage
{
    /// <summary>
    /// Values follow position, starting with Afrikaans at 0, so inserting a name renumbers those
    /// after it.
    /// </summary>
    Afrikaans, Arabic, Basque, Belarusian, Bulgarian, Catalan, Chinese, Czech, Danish, Dutch, English,
    Estonian, Faroese, Finnish, French, German, Greek, Hebrew, Hungarian, Icelandic, Indonesian, Italian,
    Japanese, Korean, Latvian, Lithuanian, Norwegian, Polish, Portuguese, Romanian, Russian, SerboCroatian,
    Slovak, Slovenian, Spanish, Swedish, Thai, Turkish, Ukrainian, Vietnamese, ChineseSimplified,
    ChineseTraditional, Hindi, Unknown,
}

public static class SystemLanguages
{
    /// <summary>The user's language from the environment (LANGUAGE, LC_ALL, LC_MESSAGES, LANG).</summary>
    public static SystemLanguage FromEnvironment()
    {
        // Order is precedence: the first variable that passes the check below decides, even if its
        // code turns out Unknown.
        foreach (var variable in new[] { "LANGUAGE", "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = Environment.GetEnvironmentVariable(variable);
            if (string.IsNullOrEmpty(value) || value == "C" || value == "POSIX") continue;
            // LANGUAGE may hold a colon-separated preference list; "de:en" yields "de".
            return FromCode(value.Split(':')[0]);
        }
        return SystemLanguage.English;
    }

    public static SystemLanguage FromCode(string code)
    {
        // Region and encoding are dropped: "pt_BR.UTF-8" becomes "pt", and "zh_TW" gives plain
        // Chinese. Invariant lowering keeps "IT" from gaining a dotless i under a Turkish culture.
        // An empty code ends up as Unknown.
        var iso = code.Split('_', '.', '-')[0].ToLowerInvariant();
        return iso switch
        {
            "en" => SystemLanguage.English, "de" => SystemLanguage.German, "fr" => SystemLanguage.French,
            "es" => SystemLanguage.Spanish, "it" => SystemLanguage.Italian, "pt" => SystemLanguage.Portuguese,
            "ru" => SystemLanguage.Russian, "pl" => SystemLanguage.Polish, "uk" => SystemLanguage.Ukrainian,
            "cs" => SystemLanguage.Czech, "nl" => SystemLanguage.Dutch, "sv" => SystemLanguage.Swedish,
            "nb" or "nn" or "no" => SystemLanguage.Norwegian, "da" => SystemLanguage.Danish, "fi" => SystemLanguage.Finnish,
            "tr" => SystemLanguage.Turkish, "ja" => SystemLanguage.Japanese, "ko" => SystemLanguage.Korean,
            "zh" => SystemLanguage.Chinese, "ar" => SystemLanguage.Arabic, "el" => SystemLanguage.Greek,
            "he" => SystemLanguage.Hebrew, "hu" => SystemLanguage.Hungarian, "ro" => SystemLanguage.Romanian,
            "sk" => SystemLanguage.Slovak, "bg" => SystemLanguage.Bulgarian, "hi" => SystemLanguage.Hindi,
            "vi" => SystemLanguage.Vietnamese, "th" => SystemLanguage.Thai, "id" => SystemLanguage.Indonesian,
            _ => SystemLanguage.Unknown,
        };
    }
}
