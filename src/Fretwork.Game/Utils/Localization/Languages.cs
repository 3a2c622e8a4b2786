using Fretwork.Engine;

namespace Utils.Localization;

/// <summary>The languages the packaged texts come in, each with its name as its speakers write it.</summary>
public static class Languages
{
    public static readonly IReadOnlyList<(SystemLanguage Language, string OwnName)> Offered = new[]
    {
        (SystemLanguage.English, "English"),
        (SystemLanguage.German, "Deutsch"),
    };
}
