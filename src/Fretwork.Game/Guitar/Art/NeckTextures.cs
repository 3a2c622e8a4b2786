using Fretwork.Engine;

namespace Guitar.Art;

/// <summary>The wood a fingerboard is cut from.</summary>
public enum FingerboardWood { Rosewood, Ebony }

/// <summary>
/// The generated pictures of the solo-mode neck: fingerboard wood, bone nut, nickel fret wire, pearl
/// dots, plain and wound string surfaces. Every picture comes from a fixed seed, so each run draws the
/// same neck; they are made once per runtime and shared by every scene that asks.
/// </summary>
public sealed class NeckTextures
{
    public const int WoodWidth = 2048;
    public const int WoodHeight = 256;
    public const int WoundWidth = 2048;
    public const int StringHeight = 16;
    /// <summary>Pixels of one turn of the winding on the wound-string texture (2048 is a multiple).</summary>
    public const int WindingPitch = 8;
    public const int BodyWidth = 320;
    public const int BodyHeight = 900;
    public const float BodyPixelsPerUnit = 100f;

    private static readonly RuntimeLocal<NeckTextures> cache = new();

    private NeckTextures(FingerboardWood wood)
    {
        Wood = wood;
        Fingerboard = FingerboardGenerator.Generate(wood, WoodWidth, WoodHeight, seed: 1207);
        Nut = BoneGenerator.Generate(32, 256, seed: 31);
        FretWire = MetalGenerator.FretWire(32, 4);
        FretShadow = MetalGenerator.SoftShadow(16, 4);
        PearlDot = PearlGenerator.Generate(64, seed: 77);
        PlainString = MetalGenerator.PlainString(4, StringHeight);
        WoundString = MetalGenerator.WoundString(WoundWidth, StringHeight, WindingPitch);
        Body = BodyGenerator.Generate(BodyWidth, BodyHeight, BodyPixelsPerUnit, seed: 905);
    }

    public FingerboardWood Wood { get; }
    public ImageSource Fingerboard { get; }
    public ImageSource Nut { get; }
    public ImageSource FretWire { get; }
    public ImageSource FretShadow { get; }
    public ImageSource PearlDot { get; }
    public ImageSource PlainString { get; }
    public ImageSource WoundString { get; }
    public ImageSource Body { get; }

    /// <summary>The runtime's neck pictures, made on first use.</summary>
    public static NeckTextures ForCurrentRuntime(FingerboardWood wood = FingerboardWood.Rosewood)
    {
        var set = cache.Value;
        if (set == null || set.Wood != wood) cache.Value = set = new NeckTextures(wood);
        return set;
    }

    public static Sprite SpriteOf(ImageSource image, float pixelsPerUnit = 100f) => new(image, pixelsPerUnit);
}

/// <summary>RGBA pixel buffer helpers for the generators.</summary>
internal static class Pixels
{
    public static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    public static void Set(byte[] rgba, int width, int x, int y, float r, float g, float b, float a = 1f)
    {
        var i = (y * width + x) * 4;
        rgba[i] = ToByte(r);
        rgba[i + 1] = ToByte(g);
        rgba[i + 2] = ToByte(b);
        rgba[i + 3] = ToByte(a);
    }

    public static float SmoothStep(float e0, float e1, float x)
    {
        var t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    public static float Lerp(float a, float b, float t) => a + (b - a) * t;
}

/// <summary>
/// Tileable value noise on a seeded lattice: smooth random values between lattice points, summed
/// over octaves for wood figure and streaks.
/// </summary>
internal sealed class ValueNoise
{
    private const int Size = 256;
    private const int Mask = Size - 1;
    private readonly float[] lattice = new float[Size * Size];

    public ValueNoise(int seed)
    {
        var random = new Random(seed);
        for (var i = 0; i < lattice.Length; i++) lattice[i] = (float)random.NextDouble();
    }

    public float Sample(float x, float y)
    {
        var xf = MathF.Floor(x);
        var yf = MathF.Floor(y);
        var tx = x - xf;
        var ty = y - yf;
        tx = tx * tx * (3f - 2f * tx);
        ty = ty * ty * (3f - 2f * ty);
        var x0 = (int)xf & Mask;
        var y0 = (int)yf & Mask;
        var x1 = (x0 + 1) & Mask;
        var y1 = (y0 + 1) & Mask;
        var a = lattice[y0 * Size + x0];
        var b = lattice[y0 * Size + x1];
        var c = lattice[y1 * Size + x0];
        var d = lattice[y1 * Size + x1];
        return Pixels.Lerp(Pixels.Lerp(a, b, tx), Pixels.Lerp(c, d, tx), ty);
    }

    /// <summary>Octaves of halving weight and doubling frequency, normalised to 0–1.</summary>
    public float Fractal(float x, float y, int octaves)
    {
        float sum = 0, weight = 1, total = 0;
        for (var o = 0; o < octaves; o++)
        {
            sum += Sample(x, y) * weight;
            total += weight;
            weight *= 0.5f;
            x *= 2.03f;
            y *= 2.03f;
        }
        return sum / total;
    }
}
