using System.Numerics;

namespace Fretwork.Desktop.Rendering;

/// <summary>A screen-space vertex: pixel position (top-left origin), texture coordinate and colour.</summary>
public readonly record struct Vertex(Vector2 Position, Vector2 Uv, Rgba Color)
{
    public Vertex(Vector2 position, Rgba color) : this(position, Vector2.Zero, color) { }
}

/// <summary>Colour as the GPU takes it: four bytes, straight alpha.</summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A)
{
    public static Rgba From(Fretwork.Engine.Color c) => new(c.R8, c.G8, c.B8, c.A8);

    public Rgba WithAlpha(byte a) => this with { A = a };

    public Rgba ScaleAlpha(float k) => this with { A = (byte)Math.Clamp((int)MathF.Round(A * k), 0, 255) };
}
