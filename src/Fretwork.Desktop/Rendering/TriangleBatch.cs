using Raylib_cs;

namespace Fretwork.Desktop.Rendering;

/// <summary>
/// Sends triangles to raylib's immediate-mode batch. Every run of triangles names its texture
/// explicitly (untextured ones use a 1×1 white texture), so no texture state leaks between drawings.
/// Everything goes out in quad mode, a triangle as a quad with a repeated corner, as raylib does itself:
/// rlgl resets the texture of a draw whenever the primitive mode changes. rlgl flushes its own buffer
/// when it fills up.
/// </summary>
public sealed class TriangleBatch : IDisposable
{
    private readonly Texture2D white;
    private bool open;

    public TriangleBatch()
    {
        var image = Raylib.GenImageColor(1, 1, new Color(255, 255, 255, 255));
        white = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
    }

    public uint WhiteTexture => white.Id;

    /// <summary>Starts a run of triangles sampling <paramref name="textureId"/> (0 = untextured).</summary>
    public void Begin(uint textureId = 0)
    {
        if (open) End();
        Rlgl.SetTexture(textureId == 0 ? white.Id : textureId);
        Rlgl.Begin(DrawMode.Quads);
        open = true;
    }

    public void Triangle(in Vertex a, in Vertex b, in Vertex c) => Quad(a, b, c, c);

    public void Quad(in Vertex a, in Vertex b, in Vertex c, in Vertex d)
    {
        Put(a);
        Put(b);
        Put(c);
        Put(d);
    }

    /// <summary>Fan of a convex polygon, two triangles per quad.</summary>
    public void ConvexFan(ReadOnlySpan<Vertex> polygon)
    {
        var i = 1;
        for (; i + 2 < polygon.Length; i += 2) Quad(polygon[0], polygon[i], polygon[i + 1], polygon[i + 2]);
        if (i + 1 < polygon.Length) Triangle(polygon[0], polygon[i], polygon[i + 1]);
    }

    public void End()
    {
        if (!open) return;
        Rlgl.End();
        Rlgl.SetTexture(0);
        open = false;
    }

    private static void Put(in Vertex v)
    {
        Rlgl.Color4ub(v.Color.R, v.Color.G, v.Color.B, v.Color.A);
        Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
        Rlgl.Vertex2f(v.Position.X, v.Position.Y);
    }

    public void Dispose()
    {
        End();
        Raylib.UnloadTexture(white);
    }
}
