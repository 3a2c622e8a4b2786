/*
 * Paints a shaded disc on a clear square, taking each pixel's coverage from its distance to the
 * centre and its tint from seeded noise, so equal size and seed give the same picture.
 */
using Fretwork.Engine;

namespace Guitar.Art;

/// <summary>A round mother-of-pearl inlay: milky white with soft rainbow shimmer and a thin seated rim.</summary>
internal static class PearlGenerator
{
    public static ImageSource Generate(int size, int seed)
    {
        var noise = new ValueNoise(seed);
        var rgba = new byte[size * size * 4];
        var c = (size - 1) / 2f;
        var radius = size / 2f - 1f;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var dx = x - c;
            var dy = y - c;
            var r = MathF.Sqrt(dx * dx + dy * dy) / radius;
            var alpha = 1f - Pixels.SmoothStep(0.93f, 1.0f, r);
            if (alpha <= 0f)
            {
                Pixels.Set(rgba, size, x, y, 0, 0, 0, 0);
                continue;
            }
            // Noise of 0 to 1 becomes an angle of up to 11 radians. The sines below are 2.1
            // radians apart, so red, green and blue peak in different places and the tint shifts
            // across the disc.
            var n = noise.Fractal(x * 0.07f, y * 0.07f, 3) * 11f;
            var rim = Pixels.SmoothStep(0.8f, 0.95f, r);
            var light = (0.88f + 0.1f * (1f - r) - 0.05f * dy / radius) * (1f - 0.45f * rim);
            Pixels.Set(rgba, size, x, y,
                light * (0.95f + 0.05f * MathF.Sin(n)),
                light * (0.93f + 0.06f * MathF.Sin(n + 2.1f)),
                light * (0.90f + 0.09f * MathF.Sin(n + 4.2f)),
                alpha);
        }
        return ImageSource.FromPixels(size, size, rgba);
    }
}
