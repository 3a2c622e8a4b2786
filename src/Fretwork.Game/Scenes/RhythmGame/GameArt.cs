/*
 * Paints the rhythm game's sprites pixel by pixel in code. ForCurrentRuntime runs the private
 * constructor on the first call in a runtime and returns the same instance afterwards. The
 * constructor hands Paint a colour function for each picture, and Paint calls it once per pixel
 * with a point in the unit square, y pointing down. Apart from the radial Glow, those functions
 * get a signed distance from Polygon through Star, Bolt or PickShape, then scale it to pixels, add
 * 0.5 and clamp it to get edge coverage.
 */
using System.Numerics;
using Fretwork.Engine;

namespace Fretwork.Game.Scenes.RhythmGame;

/// <summary>
/// The rhythm game's pictures, painted in code from distance fields: the star medal, the perfect
/// medal with its lightning bolt, a lightning bolt for the banners and a soft glow. Made once per runtime.
/// </summary>
public sealed class GameArt
{
    public const int MedalPixels = 192;

    private static readonly RuntimeLocal<GameArt> cache = new();

    /// <summary>
    /// Polygon joins neighbouring corners and closes last to first, so the order of these points is
    /// the shape itself.
    /// </summary>
    private static readonly Vector2[] BoltOutline =
    {
        new(0.58f, 0.08f), new(0.26f, 0.55f), new(0.47f, 0.55f), new(0.36f, 0.92f), new(0.76f, 0.4f), new(0.54f, 0.4f), new(0.66f, 0.08f),
    };

    private GameArt()
    {
        StarMedal = Medal("StarMedal", Color.FromBytes(255, 222, 120), Color.FromBytes(214, 128, 20), Color.FromBytes(120, 64, 10), Star);
        PerfectMedal = Medal("PerfectMedal", Color.FromBytes(196, 232, 255), Color.FromBytes(70, 120, 230), Color.FromBytes(30, 40, 110), Bolt);
        Lightning = Paint("Lightning", 128, 256, p =>
        {
            // The unit square is stretched over 128 × 256 pixels, so the bolt comes out twice as
            // tall as its outline; distances are scaled by the width alone.
            var d = Bolt(p);
            var core = Math.Clamp(d * 128 + 0.5f, 0, 1);
            // The halo reaches 0.1 beyond the outline: at d = -0.05 it is 0.5 × 0.45 = 0.225.
            var glow = Math.Clamp(1 + d * 10, 0, 1) * 0.45f;
            var a = Math.Max(core, glow);
            var white = core > 0 ? 1f : 0.8f;
            return new Color(white, white, 1, a);
        });
        Pick = Paint("Pick", 256, 256, p =>
        {
            var d = PickShape(p);
            var edge = Math.Clamp(d * 256 + 0.5f, 0, 1);
            var t = Math.Clamp(p.Y, 0, 1);
            var body = Mix(Color.FromBytes(255, 190, 90), Color.FromBytes(200, 84, 12), t);
            // The dark rim is strongest at the outline and gone 1/40 = 0.025 inside it, about 6 of
            // the 256 pixels.
            var rim = Math.Clamp(1 - d * 40, 0, 1);
            body = Mix(body, Color.FromBytes(120, 46, 8), rim * 0.7f);
            // Multiplying the offset by 1.6 shrinks the bolt to 1/1.6 of its size; the distance
            // grows by the same factor, so it is divided out again before becoming pixels.
            var bolt = Math.Clamp(Bolt((p - new Vector2(0.5f, 0.44f)) * 1.6f + new Vector2(0.5f)) * 256 / 1.6f + 0.5f, 0, 1);
            return Mix(body, Color.FromBytes(255, 248, 225), bolt).WithAlpha(edge);
        });
        Glow = Paint("Glow", 128, 128, p =>
        {
            var r = Vector2.Distance(p, new Vector2(0.5f)) * 2;
            // Squaring the falloff softens the outer part: halfway to the side, 0.5 becomes 0.25.
            // The corners lie beyond r = 1 and clamp to transparent.
            var a = Math.Clamp(1 - r, 0, 1);
            return new Color(1, 1, 1, a * a);
        });
    }

    public Sprite StarMedal { get; }
    public Sprite PerfectMedal { get; }
    public Sprite Lightning { get; }
    public Sprite Glow { get; }
    public Sprite Pick { get; }

    public static GameArt ForCurrentRuntime() => cache.Value ??= new GameArt();

    /// <summary>A round medal: a bright-to-deep gradient disc, a darker rim with a highlight and an embossed emblem.</summary>
    private static Sprite Medal(string name, Color light, Color deep, Color rim, Func<Vector2, float> emblem)
    {
        const int n = MedalPixels;
        return Paint(name, n, n, p =>
        {
            var centre = new Vector2(0.5f);
            var r = Vector2.Distance(p, centre);
            var edge = Math.Clamp((0.48f - r) * n + 0.5f, 0, 1);
            if (edge <= 0) return new Color(0, 0, 0, 0);
            var t = Math.Clamp((p.Y - 0.1f) / 0.8f, 0, 1);
            var body = Mix(light, deep, t);
            // The rim band takes up to 55% of the light colour at the top and none at the bottom,
            // which makes the highlight.
            if (r > 0.40f) body = Mix(rim, light, (1 - t) * 0.55f);
            var e = emblem((p - centre) * 1.5f + centre);
            var inside = Math.Clamp(e * n / 1.5f + 0.5f, 0, 1);
            var emblemColour = Mix(Color.White, light, t * 0.5f);
            // Sampling the emblem up and to the left moves its shadow right and down, by about 2.3
            // and 2.9 pixels at 192.
            var shadow = Math.Clamp(emblem((p - centre - new Vector2(0.012f, 0.015f)) * 1.5f + centre) * n / 1.5f + 0.5f, 0, 1);
            var c = Mix(body, Mix(body, rim, 0.6f), shadow * 0.8f);
            c = Mix(c, emblemColour, inside);
            return c.WithAlpha(edge);
        });
    }

    private static Color Mix(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    private static Sprite Paint(string name, int w, int h, Func<Vector2, Color> colour)
    {
        var px = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                // Sampling at pixel centres keeps the picture symmetric: with w = 128, x runs from
                // 0.5/128 to 127.5/128.
                var c = colour(new Vector2((x + 0.5f) / w, (y + 0.5f) / h));
                var i = (y * w + x) * 4;
                // Four bytes per pixel in R, G, B, A order. Clamping first keeps the cast from
                // wrapping; fractions are cut off, so 0.5 is stored as 127.
                px[i] = (byte)(Math.Clamp(c.R, 0, 1) * 255);
                px[i + 1] = (byte)(Math.Clamp(c.G, 0, 1) * 255);
                px[i + 2] = (byte)(Math.Clamp(c.B, 0, 1) * 255);
                px[i + 3] = (byte)(Math.Clamp(c.A, 0, 1) * 255);
            }
        return new Sprite(ImageSource.FromPixels(w, h, px), h) { Name = name };
    }

    /// <summary>Five-pointed star, signed distance (positive inside), unit square with y down.</summary>
    private static float Star(Vector2 p)
    {
        var outline = new Vector2[10];
        for (var k = 0; k < 10; k++)
        {
            // Starts straight up, since y points down, and turns 36° per corner; even corners are
            // the tips and odd ones the notches.
            var angle = -MathF.PI / 2 + k * MathF.PI / 5;
            var radius = k % 2 == 0 ? 0.42f : 0.18f;
            outline[k] = new Vector2(0.5f + radius * MathF.Cos(angle), 0.53f + radius * MathF.Sin(angle));
        }
        return Polygon(p, outline);
    }

    private static float Bolt(Vector2 p) => Polygon(p, BoltOutline);

    /// <summary>A guitar pick: a rounded triangle pointing down.</summary>
    private static float PickShape(Vector2 p) =>
        Polygon(p, new[] { new Vector2(0.24f, 0.22f), new Vector2(0.76f, 0.22f), new Vector2(0.5f, 0.76f) }) + 0.13f;

    /// <summary>Signed distance to a closed polygon: positive inside.</summary>
    private static float Polygon(Vector2 p, Vector2[] v)
    {
        var distance = float.MaxValue;
        var inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
        {
            var a = v[j];
            var b = v[i];
            var ab = b - a;
            // Clamping to 0–1 keeps the nearest point on the edge rather than on its endless line.
            // Two equal neighbouring corners would divide zero by zero and give NaN.
            var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            distance = Math.Min(distance, Vector2.Distance(p, a + ab * t));
            // Each edge crossed by a ray towards +x flips the state, so an odd count means inside.
            // Horizontal edges fail the first test, which keeps the division from meeting zero.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + (p.Y - a.Y) / (b.Y - a.Y) * (b.X - a.X)) inside = !inside;
        }
        return inside ? distance : -distance;
    }
}
