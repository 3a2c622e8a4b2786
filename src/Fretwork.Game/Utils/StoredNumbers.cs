using System.Globalization;

namespace Utils;

/// <summary>
/// Numbers in stored texts: always written in the invariant form (decimal point, no grouping) so a file
/// written under one locale reads back under any other. Earlier builds wrote the locale's decimal comma;
/// those texts are still accepted and reported as legacy so the caller can rewrite them.
/// </summary>
public static class StoredNumbers
{
    private const NumberStyles FloatStyle = NumberStyles.Float;

    public static string Format(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    public static string Format(int value) => value.ToString(CultureInfo.InvariantCulture);

    public static bool TryParseInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    public static bool TryParseFloat(string text, out float value, out bool wasLegacy)
    {
        wasLegacy = false;
        if (text == null)
        {
            value = 0;
            return false;
        }
        if (float.TryParse(text, FloatStyle, CultureInfo.InvariantCulture, out value)) return true;
        // A decimal comma and no point ("-15,182613"): the form the old writer used in comma locales.
        if (text.Count(c => c == ',') == 1 && !text.Contains('.')
            && float.TryParse(text.Replace(',', '.'), FloatStyle, CultureInfo.InvariantCulture, out value))
        {
            wasLegacy = true;
            return true;
        }
        return false;
    }
}
