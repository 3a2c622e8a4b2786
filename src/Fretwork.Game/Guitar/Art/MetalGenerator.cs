using Fretwork.Engine;

namespace Guitar.Art;

/// <summary>
/// Metal surfaces in grey, tinted by whoever draws them: fret wire crowns, the shadow a fret throws on
/// the wood, and string surfaces — round plain steel and the ridges of a wound string.
/// </summary>
internal static class MetalGenerator
{
    /// <summary>A fret's crown across x: dark edges, a bright highlight left of the top, along y constant.</summary>
    public static ImageSource FretWire(int width, int height)
    {
        var rgba = new byte[width * height * 4];
        for (var x = 0; x < width; x++)
        {
            var t = (float)x / (width - 1);
            var v = Crown(t, highlightAt: 0.36f);
            for (var y = 0; y < height; y++) Pixels.Set(rgba, width, x, y, v * 0.96f, v * 0.96f, v * 0.93f);
        }
        return ImageSource.FromPixels(width, height, rgba);
    }

    /// <summary>Black fading out across x.</summary>
    public static ImageSource SoftShadow(int width, int height)
    {
        var rgba = new byte[width * height * 4];
        for (var x = 0; x < width; x++)
        {
            var a = MathF.Pow(1f - (float)x / (width - 1), 1.6f) * 0.75f;
            for (var y = 0; y < height; y++) Pixels.Set(rgba, width, x, y, 0, 0, 0, a);
        }
        return ImageSource.FromPixels(width, height, rgba);
    }

    /// <summary>Plain steel across v (rows): dark edges, a light core and a sharp highlight above the middle.</summary>
    public static ImageSource PlainString(int width, int height)
    {
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            var t = (y + 0.5f) / height;
            var v = Crown(t, highlightAt: 0.34f);
            var a = EdgeAlpha(y, height);
            for (var x = 0; x < width; x++) Pixels.Set(rgba, width, x, y, v, v, v, a);
        }
        return ImageSource.FromPixels(width, height, rgba);
    }

    /// <summary>
    /// A wound string: the round shading of the string times the ridge of each turn of wrap wire,
    /// slanted as the winding runs; a dark seam between turns.
    /// </summary>
    public static ImageSource WoundString(int width, int height, int pitch)
    {
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            var t = (y + 0.5f) / height;
            var round = Crown(t, highlightAt: 0.34f);
            var a = EdgeAlpha(y, height);
            for (var x = 0; x < width; x++)
            {
                var phase = ((x + y * 0.55f) % pitch + pitch) % pitch / pitch;
                var ridge = MathF.Sin(MathF.PI * phase);
                var v = round * (0.42f + 0.58f * MathF.Sqrt(ridge));
                Pixels.Set(rgba, width, x, y, v, v, v, a);
            }
        }
        return ImageSource.FromPixels(width, height, rgba);
    }

    /// <summary>Light on a cylinder seen from the front, lit from above.</summary>
    private static float Crown(float t, float highlightAt)
    {
        var across = 2f * t - 1f;
        var body = 0.3f + 0.62f * MathF.Sqrt(MathF.Max(0f, 1f - across * across));
        var d = (t - highlightAt) / 0.09f;
        return Math.Clamp(body + 0.38f * MathF.Exp(-d * d), 0f, 1f);
    }

    private static float EdgeAlpha(int y, int height) => y == 0 || y == height - 1 ? 0.55f : 1f;
}
