/*
 * Builds the wood picture by sampling four noise layers at every pixel. The warp layer bends the
 * streaks, and streaks and slow figure together pick a colour between the palette's two ends.
 * Grain lines, pores and edge shading are then multiplied in as brightness.
 */
using Fretwork.Engine;

namespace Guitar.Art;

/// <summary>
/// Fingerboard wood: long wavy streaks along the grain with thin dark grain lines, a slow figure
/// across the board, open pores and slightly darker rounded edges.
/// </summary>
internal static class FingerboardGenerator
{
    private readonly record struct Palette(float R0, float G0, float B0, float R1, float G1, float B1, float PoreDepth);

    private static readonly Palette Rosewood = new(0.17f, 0.090f, 0.060f, 0.40f, 0.215f, 0.125f, 0.55f);
    private static readonly Palette Ebony = new(0.050f, 0.043f, 0.040f, 0.150f, 0.125f, 0.110f, 0.35f);

    /// <summary>x runs along the grain (the neck's length), y across the board.</summary>
    public static ImageSource Generate(FingerboardWood wood, int width, int height, int seed)
    {
        var palette = wood == FingerboardWood.Ebony ? Ebony : Rosewood;
        var warp = new ValueNoise(seed);
        var streaks = new ValueNoise(seed + 1);
        var figure = new ValueNoise(seed + 2);
        var pores = new ValueNoise(seed + 3);
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            var across = (float)y / (height - 1) * 2f - 1f;
            // The sixth power keeps the middle flat: halfway out the loss is about 0.5 percent, at
            // the very edge 35 percent.
            var edgeShade = 1f - 0.35f * MathF.Pow(MathF.Abs(across), 6f);
            for (var x = 0; x < width; x++)
            {
                var bend = warp.Fractal(x * 0.0021f, y * 0.019f, 3);
                var streak = streaks.Fractal(x * 0.0055f, y * 0.11f + bend * 5f, 4);
                var slow = figure.Fractal(x * 0.0032f, y * 0.012f, 2);

                var t = Math.Clamp((streak - 0.28f) * 1.9f, 0f, 1f) * 0.72f + slow * 0.28f;
                // The difference of two steps is a narrow peak: 1 at streak 0.5 and 0 outside 0.46
                // to 0.54, so lines follow the streaks' contours.
                var grainLine = Pixels.SmoothStep(0.46f, 0.5f, streak) - Pixels.SmoothStep(0.5f, 0.54f, streak);
                var shade = edgeShade * (1f - 0.38f * grainLine);

                var pore = pores.Sample(x * 0.42f, y * 1.7f);
                // The factor 5 stretches 0.8 to 1 over the full depth: a pore of 0.9 on ebony
                // multiplies the shade by 0.825.
                if (pore > 0.8f) shade *= 1f - (pore - 0.8f) * 5f * palette.PoreDepth;

                Pixels.Set(rgba, width, x, y,
                    Pixels.Lerp(palette.R0, palette.R1, t) * shade,
                    Pixels.Lerp(palette.G0, palette.G1, t) * shade,
                    Pixels.Lerp(palette.B0, palette.B1, t) * shade);
            }
        }
        return ImageSource.FromPixels(width, height, rgba);
    }
}
