using System.Numerics;

namespace Fretwork.Engine;

/// <summary>
/// A runtime's named sorting layers in back-to-front order; renderers draw by layer, then by order,
/// then by the order they were created.
/// </summary>
public sealed class SortingLayers
{
    private readonly List<string> names = new() { "Background", "Default", "Foreground", "Effects", "UI" };

    public int IndexOf(string name)
    {
        var i = names.IndexOf(name ?? "Default");
        return i < 0 ? names.IndexOf("Default") : i;
    }

    /// <summary>Counts the redefinitions, so a layer's index may be kept until the next one.</summary>
    public int Version { get; private set; }

    public void Define(params string[] backToFront)
    {
        Version++;
        names.Clear();
        names.AddRange(backToFront);
        if (!names.Contains("Default")) names.Insert(0, "Default");
    }

    public IReadOnlyList<string> All => names;
}

/// <summary>Something the host draws for the cameras that see its node.</summary>
public abstract class Renderer : Behaviour
{
    private static long nextSerial;

    protected Renderer() => Serial = Interlocked.Increment(ref nextSerial);

    public Color Color { get; set; } = Color.White;
    public string SortingLayerName { get; set; } = "Default";
    public int SortingOrder { get; set; }
    internal long Serial { get; }

    /// <summary>When set, only the part of the drawing inside this world rectangle shows (scrolling lists).</summary>
    public WorldRect? ClipRect { get; set; }

    private string layerNameSeen;
    private int layersVersionSeen = -1;
    private int layerIndex;

    /// <summary>Read for every renderer every frame: the layer's index is looked up again only when its name or the layers change.</summary>
    public (int Layer, int Order, long Serial) SortKey
    {
        get
        {
            var layers = Node.Runtime.SortingLayers;
            if (!ReferenceEquals(layerNameSeen, SortingLayerName) || layersVersionSeen != layers.Version)
            {
                layerIndex = layers.IndexOf(SortingLayerName);
                (layerNameSeen, layersVersionSeen) = (SortingLayerName, layers.Version);
            }
            return (layerIndex, SortingOrder, Serial);
        }
    }

    public static IEnumerable<Renderer> Visible() =>
        Runtime.Current.Lifecycle.Live<Renderer>().Where(r => r.IsActiveAndEnabled).OrderBy(r => r.SortKey);
}

/// <summary>An image: a packaged texture or generated pixels, a source rectangle, pixels per world unit and a pivot.</summary>
public sealed class Sprite
{
    public Sprite(ImageSource image, float pixelsPerUnit = 100f, Vector2? pivot = null, PixelRect? source = null)
    {
        Image = image;
        PixelsPerUnit = pixelsPerUnit;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        Source = source ?? new PixelRect(0, 0, image.Width, image.Height);
    }

    public ImageSource Image { get; }
    public PixelRect Source { get; }
    public float PixelsPerUnit { get; }
    public Vector2 Pivot { get; }
    public string Name { get; init; }

    public Vector2 WorldSize => new(Source.Width / PixelsPerUnit, Source.Height / PixelsPerUnit);
}

public readonly record struct PixelRect(int X, int Y, int Width, int Height);

/// <summary>
/// Pixels for a sprite: either a packaged image file (by resource path) or RGBA pixels made in code.
/// <see cref="Version"/> changes when generated pixels change, so the host re-uploads them.
/// </summary>
public sealed class ImageSource
{
    private byte[] pixels;

    private ImageSource(string resourcePath, int width, int height, byte[] rgba)
    {
        ResourcePath = resourcePath;
        Width = width;
        Height = height;
        pixels = rgba;
    }

    public static ImageSource FromFile(string resourcePath, int width, int height) => new(resourcePath, width, height, null);

    public static ImageSource FromPixels(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("Pixel data must be width × height × 4 bytes.");
        return new ImageSource(null, width, height, rgba);
    }

    public string ResourcePath { get; }
    public int Width { get; }
    public int Height { get; }
    public int Version { get; private set; }
    public ReadOnlySpan<byte> Pixels => pixels;
    public bool IsGenerated => pixels != null;

    public void Replace(byte[] rgba)
    {
        if (rgba.Length != Width * Height * 4) throw new ArgumentException("Pixel data must be width × height × 4 bytes.");
        pixels = rgba;
        Version++;
    }
}

public enum FillMethod { None, Horizontal, Vertical, Radial360 }

/// <summary>World-space rectangle by its lower-left corner and size.</summary>
public readonly record struct WorldRect(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
    public static WorldRect FromCenter(Vector2 c, Vector2 size) => new(c.X - size.X / 2, c.Y - size.Y / 2, size.X, size.Y);
}

public sealed class SpriteRenderer : Renderer
{
    /// <summary>Partial drawing for progress bars and timers: how much (0–1) of the image shows, and how.</summary>
    public FillMethod FillMethod { get; set; }
    public float FillAmount { get; set; } = 1f;
    /// <summary>Horizontal fill grows from the left (false) or right (true); radial fill runs clockwise from the top.</summary>
    public bool FillFromEnd { get; set; }

    public Sprite Sprite { get; set; }

    /// <summary>Draw size in local units; null uses the sprite's own size.</summary>
    public Vector2? Size { get; set; }
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    public Vector2 DrawSize => Size ?? Sprite?.WorldSize ?? Vector2.Zero;
}

/// <summary>A polyline through points, in world space or in the node's local space.</summary>
public sealed class LineRenderer : Renderer
{
    public Vector3[] Positions { get; set; } = Array.Empty<Vector3>();
    public bool UseWorldSpace { get; set; }
    public float StartWidth { get; set; } = 0.05f;
    public float EndWidth { get; set; } = 0.05f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;
    public bool Loop { get; set; }

    /// <summary>
    /// Optional texture laid along the line: u runs 0–1 from the first to the last point (by length),
    /// v 0–1 across the width; both are multiplied by <see cref="TextureScale"/>, shifted by
    /// <see cref="TextureOffset"/> and repeat outside 0–1. The texture is tinted by the line's colours.
    /// </summary>
    public ImageSource Texture { get; set; }
    public Vector2 TextureScale { get; set; } = Vector2.One;
    public Vector2 TextureOffset { get; set; }

    public int PositionCount => Positions.Length;

    public void SetPosition(int index, Vector3 p) => Positions[index] = p;

    public Vector2 WorldPoint(int i)
    {
        var p = Positions[i];
        return UseWorldSpace ? new Vector2(p.X, p.Y) : Transform.TransformPoint(new Vector2(p.X, p.Y));
    }
}

public enum ShapeKind { Rectangle, RoundedRectangle, Ellipse }

/// <summary>A filled shape centred on its node, optionally with a vertical gradient and an outline.</summary>
public sealed class ShapeRenderer : Renderer
{
    public ShapeKind Kind { get; set; } = ShapeKind.Rectangle;
    public Vector2 Size { get; set; } = Vector2.One;
    public float CornerRadius { get; set; } = 0.1f;

    /// <summary>When set, the fill fades from <see cref="Renderer.Color"/> at the top to this at the bottom.</summary>
    public Color? BottomColor { get; set; }
    public FillMethod FillMethod { get; set; }
    public float FillAmount { get; set; } = 1f;
    public bool FillFromEnd { get; set; }
    public float OutlineWidth { get; set; }
    public Color OutlineColor { get; set; } = Color.Black;
}

public enum TextAlignment { Left, Center, Right }

/// <summary>Text in the world, <see cref="FontSize"/> world units tall, anchored at its node.</summary>
public sealed class TextRenderer : Renderer
{
    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 0.5f;
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;
    public bool Bold { get; set; }

    /// <summary>Wraps lines longer than this many world units (0 keeps one line per text line).</summary>
    public float WrapWidth { get; set; }

    /// <summary>Vertical anchor: 0 = text's top at the node, 0.5 = centred, 1 = bottom at the node.</summary>
    public float VerticalPivot { get; set; } = 0.5f;
}

/// <summary>One live particle as the renderer draws it (world units).</summary>
public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Size;
    public float Rotation;
    public Color Color;
    public float Age;
    public float Lifetime;
}

/// <summary>
/// Base of particle emitters: the simulation lives in a subclass; the host draws <see cref="Particles"/>
/// as soft round dots, or with <see cref="ParticleSprite"/> when set, additively when <see cref="Additive"/>.
/// </summary>
public abstract class ParticleRenderer : Renderer
{
    public Sprite ParticleSprite { get; set; }
    public bool Additive { get; set; } = true;
    public abstract ReadOnlySpan<Particle> Particles { get; }
}
