/*
 * Paints the picture pixel by pixel into an RGBA buffer and wraps it in an ImageSource. Each pixel
 * is converted to world units and measured against the curved edge, which makes it transparent,
 * binding or sunburst. Grain and gloss touch only the sunburst.
 */
using Fretwork.Engine;

namespace Guitar.Art;

/// <summary>
/// The edge of the guitar body where the neck meets it: a gloss sunburst (amber heart, red ring,
/// near-black rim) behind a curved edge with cream binding; left of the edge is transparent.
/// </summary>
internal static class BodyGenerator
{
    /// <param name="pixelsPerUnit">Pixels of the picture per world unit (the curve and burst are laid out in units).</param>
    public static ImageSource Generate(int width, int height, float pixelsPerUnit, int seed)
    {
        var noise = new ValueNoise(seed);
        var rgba = new byte[width * height * 4];
        var halfHeight = height / pixelsPerUnit / 2f;
        for (var py = 0; py < height; py++)
        {
            // Height above the picture's middle in units: row 0 is +halfHeight.
            var v = halfHeight - py / pixelsPerUnit;
            // A parabola: the edge sits at 0.05 units where v is 0 and at 0.75 where v is 3.6 or
            // -3.6.
            var edge = 0.7f * (v / 3.6f) * (v / 3.6f) + 0.05f;
            for (var px = 0; px < width; px++)
            {
                var u = px / pixelsPerUnit;
                var inside = u - edge;
                if (inside < 0f)
                {
                    Pixels.Set(rgba, width, px, py, 0, 0, 0, 0);
                    continue;
                }
                // The distance in pixels serves as coverage, so a point 0.25 pixels inside gets
                // alpha 0.25 and the edge looks smooth.
                var alpha = Math.Clamp(inside * pixelsPerUnit, 0f, 1f);
                float r, g, b;
                if (inside < 0.07f)
                {
                    var shade = 0.85f + 0.1f * noise.Sample(px * 0.3f, py * 0.05f);
                    (r, g, b) = (0.93f * shade, 0.88f * shade, 0.74f * shade);
                }
                else
                {
                    var d = MathF.Sqrt(MathF.Pow(u - 9.5f, 2f) + MathF.Pow(v * 1.3f, 2f));
                    var t = Pixels.SmoothStep(4.5f, 9.6f, d);
                    var amber = (r: 0.86f, g: 0.52f, b: 0.14f);
                    var red = (r: 0.52f, g: 0.10f, b: 0.05f);
                    var rim = (r: 0.07f, g: 0.035f, b: 0.025f);
                    // Both halves meet at pure red: t = 0.25 gives k = 0.5, midway from amber, and
                    // t = 0.75 is midway from red to rim.
                    if (t < 0.5f)
                    {
                        var k = t * 2f;
                        (r, g, b) = (Pixels.Lerp(amber.r, red.r, k), Pixels.Lerp(amber.g, red.g, k), Pixels.Lerp(amber.b, red.b, k));
                    }
                    else
                    {
                        var k = (t - 0.5f) * 2f;
                        (r, g, b) = (Pixels.Lerp(red.r, rim.r, k), Pixels.Lerp(red.g, rim.g, k), Pixels.Lerp(red.b, rim.b, k));
                    }
                    var grain = 0.94f + 0.08f * noise.Fractal(px * 0.01f, py * 0.08f, 2);
                    // A soft highlight band centred on v = 1.9, faded out towards the binding;
                    // adding it equally to each channel after the grain whitens the colour.
                    var gloss = 0.07f * MathF.Exp(-MathF.Pow((v - 1.9f) / 0.9f, 2f)) * Pixels.SmoothStep(0.1f, 1.2f, inside);
                    r = r * grain + gloss;
                    g = g * grain + gloss;
                    b = b * grain + gloss;
                }
                Pixels.Set(rgba, width, px, py, r, g, b, alpha);
            }
        }
        return ImageSource.FromPixels(width, height, rgba);
    }
}
