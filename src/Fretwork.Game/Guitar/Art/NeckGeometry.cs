namespace Guitar.Art;

/// <summary>
/// Where the parts of the solo-mode guitar lie, in world units: the board tapers from the nut to
/// the body, the six strings fan out symmetrically about y = 0, and each string's width follows its
/// gauge (a light .010–.046 set: plain steel for strings 0–2, wound for 3–5).
/// </summary>
public static class NeckGeometry
{
    public const int StringsCount = 6;
    public const float BoardEndX = 27.95f;
    public const float BoardWidthAtNut = 4.6f;
    public const float BoardWidthAtEnd = 5.5f;
    public const float StringsEndX = 30.71f;
    public const float StringSpacingAtNut = 0.74f;
    public const float StringSpacingAtBoardEnd = 0.9f;
    public const float FretNumbersY = -3.06f;
    public const float NutThickness = 0.3f;

    /// <summary>String gauges in inches, string 0 (high E) first.</summary>
    public static readonly float[] Gauges = { 0.010f, 0.013f, 0.017f, 0.026f, 0.036f, 0.046f };

    /// <summary>Frets with one pearl dot, and those with two.</summary>
    public static readonly int[] SingleDotFrets = { 3, 5, 7, 9, 15, 17, 19, 21 };
    public static readonly int[] DoubleDotFrets = { 12, 24 };

    public static float NutX(GuitarModel model) => model.nutPositionX;

    public static float BoardWidth(GuitarModel model, float x) =>
        BoardWidthAtNut + (BoardWidthAtEnd - BoardWidthAtNut) * (x - model.nutPositionX) / (BoardEndX - model.nutPositionX);

    public static float StringSpacing(GuitarModel model, float x) =>
        StringSpacingAtNut + (StringSpacingAtBoardEnd - StringSpacingAtNut) * (x - model.nutPositionX) / (BoardEndX - model.nutPositionX);

    /// <summary>y of string <paramref name="index"/> at x: string 0 on top, the set centred on y = 0.</summary>
    public static float StringY(GuitarModel model, int index, float x) => (2.5f - index) * StringSpacing(model, x);

    /// <summary>Drawn width: a little wider than true scale so the thin strings still read on screen.</summary>
    public static float StringWidth(int index) => Gauges[index] * 3f + 0.015f;

    public static bool IsWound(int index) => index >= 3;

    /// <summary>x of the middle of fret <paramref name="fret"/> (1-based; fret 1 lies between the nut and line 1).</summary>
    public static float FretMiddleX(GuitarModel model, int fret)
    {
        var lines = model.FretsScreenPositionsX;
        var left = fret == 1 ? model.nutPositionX : lines[fret - 2];
        return (left + lines[fret - 1]) / 2f;
    }

    public static float FretLength(GuitarModel model, int fret)
    {
        var lines = model.FretsScreenPositionsX;
        var left = fret == 1 ? model.nutPositionX : lines[fret - 2];
        return lines[fret - 1] - left;
    }
}
