using Fretwork.Engine;

namespace Guitar.Art;

/// <summary>A bone nut: warm ivory with faint streaks along its length, rounded toward the frets.</summary>
internal static class BoneGenerator
{
    /// <summary>y runs along the nut (across the neck), x across its thickness.</summary>
    public static ImageSource Generate(int width, int height, int seed)
    {
        var noise = new ValueNoise(seed);
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
        {
            var t = (float)x / (width - 1);
            var round = 0.72f + 0.28f * MathF.Sqrt(MathF.Max(0f, 1f - MathF.Pow(2f * t - 1.15f, 2f)));
            var streak = noise.Fractal(x * 0.15f, y * 0.02f, 3);
            var shade = round * (0.9f + 0.14f * streak);
            Pixels.Set(rgba, width, x, y, 0.95f * shade, 0.91f * shade, 0.80f * shade);
        }
        return ImageSource.FromPixels(width, height, rgba);
    }
}
