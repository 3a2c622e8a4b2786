using Fretwork.Engine;

namespace Fretwork.Desktop.Rendering;

/// <summary>
/// What every drawer shares while it builds a renderer's mesh: the mesh builder, which images and fonts
/// exist, the quality switches and scratch buffers that are reused so that building allocates nothing.
/// </summary>
public sealed class DrawContext
{
    public DrawContext(ITextureSource textures, IFontSource fonts, QualitySettings quality)
    {
        Textures = textures;
        Fonts = fonts;
        Quality = quality;
    }

    public MeshBuilder Batch { get; } = new();
    public ITextureSource Textures { get; }
    public IFontSource Fonts { get; }
    public QualitySettings Quality { get; }
    public PolylineMesher Mesher { get; } = new();
    public Scratch<System.Numerics.Vector2> Points { get; } = new();
    public Scratch<System.Numerics.Vector2> MorePoints { get; } = new();
    public Scratch<float> Lengths { get; } = new();

    /// <summary>Screen pixels per local unit of a transform (its average scale on screen).</summary>
    public static float PixelScale(System.Numerics.Matrix3x2 localToScreen) => MathF.Sqrt(MathF.Abs(localToScreen.GetDeterminant()));
}

/// <summary>A buffer that only grows: <see cref="Take"/> hands out a span of at least the asked length.</summary>
public sealed class Scratch<T>
{
    private T[] items = new T[64];

    public Span<T> Take(int length) => Array(length).AsSpan(0, length);

    /// <summary>The whole buffer, at least <paramref name="length"/> long (for code that cannot hold a span).</summary>
    public T[] Array(int length)
    {
        if (items.Length < length) items = new T[Math.Max(length, items.Length * 2)];
        return items;
    }
}
