using System.Numerics;

namespace Fretwork.Desktop.Rendering;

/// <summary>
/// A stretch of a mesh's quads that share one texture and blend mode. <see cref="Texture"/> is what the
/// quads sample: an <see cref="Engine.ImageSource"/>, an <see cref="AtlasFont"/>, or null for plain colour.
/// </summary>
public readonly record struct MeshRun(int Start, int Count, object Texture, bool Additive, bool Repeat);

/// <summary>
/// Screen-space geometry of one renderer, kept from frame to frame until what it was made from changes.
/// Vertices come four to a quad (a triangle repeats its last corner). The covered area and the bounding
/// box are tallied as quads are added: they feed the overdraw count and the cached layers' extents.
/// </summary>
public sealed class Mesh
{
    private Vertex[] vertices = new Vertex[16];
    private readonly List<MeshRun> runs = new();

    public ReadOnlySpan<Vertex> Vertices => vertices.AsSpan(0, Count);
    public ReadOnlySpan<MeshRun> Runs => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(runs);
    public int Count { get; private set; }

    /// <summary>Pixels the quads cover, counting overlaps: what filling them costs.</summary>
    public float Area { get; private set; }
    public Vector2 Min { get; private set; }
    public Vector2 Max { get; private set; }
    public bool IsEmpty => Count == 0;
    public bool HasAdditive { get; private set; }

    /// <summary>
    /// The largest box of whole pixels one of the mesh's quads paints fully opaque (a plain-colour,
    /// axis-aligned rectangle with every corner at full alpha): whatever was drawn there before this
    /// mesh cannot show. Empty when there is none.
    /// </summary>
    public PixelBox OpaqueBox { get; private set; }

    private bool plainRun;

    public void Clear()
    {
        Count = 0;
        Area = 0;
        runs.Clear();
        HasAdditive = false;
        OpaqueBox = default;
        plainRun = false;
        Min = new Vector2(float.MaxValue);
        Max = new Vector2(float.MinValue);
    }

    internal void StartRun(object texture, bool additive, bool repeat)
    {
        CloseRun();
        runs.Add(new MeshRun(Count, 0, texture, additive, repeat));
        HasAdditive |= additive;
        plainRun = texture == null && !additive;
    }

    internal void CloseRun()
    {
        if (runs.Count == 0) return;
        var last = runs[^1];
        if (last.Count != Count - last.Start) runs[^1] = last with { Count = Count - last.Start };
        if (runs[^1].Count == 0) runs.RemoveAt(runs.Count - 1);
    }

    internal void AddQuad(in Vertex a, in Vertex b, in Vertex c, in Vertex d)
    {
        if (Count + 4 > vertices.Length) Array.Resize(ref vertices, vertices.Length * 2);
        vertices[Count] = a;
        vertices[Count + 1] = b;
        vertices[Count + 2] = c;
        vertices[Count + 3] = d;
        Count += 4;
        Area += TriangleArea(a.Position, b.Position, c.Position) + TriangleArea(a.Position, c.Position, d.Position);
        Min = Vector2.Min(Min, Vector2.Min(Vector2.Min(a.Position, b.Position), Vector2.Min(c.Position, d.Position)));
        Max = Vector2.Max(Max, Vector2.Max(Vector2.Max(a.Position, b.Position), Vector2.Max(c.Position, d.Position)));
        if (plainRun && a.Color.A == 255 && b.Color.A == 255 && c.Color.A == 255 && d.Color.A == 255
            && OpaquePixels(a.Position, b.Position, c.Position, d.Position) is { Width: > 0, Height: > 0 } box
            && (long)box.Width * box.Height > (long)OpaqueBox.Width * OpaqueBox.Height)
            OpaqueBox = box;
    }

    /// <summary>
    /// The pixels an axis-aligned rectangle covers whole: those whose centres lie inside it (by a
    /// small margin, so a centre on an edge does not count); empty for any other shape.
    /// </summary>
    internal static PixelBox OpaquePixels(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        const float margin = 1e-3f;
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        static bool OnEdges(Vector2 p, Vector2 min, Vector2 max) => (p.X == min.X || p.X == max.X) && (p.Y == min.Y || p.Y == max.Y);
        // Four corners on the box's corners, no two the same: a rectangle (a repeated corner is a triangle).
        if (!OnEdges(a, min, max) || !OnEdges(b, min, max) || !OnEdges(c, min, max) || !OnEdges(d, min, max)) return default;
        if (a == b || a == c || a == d || b == c || b == d || c == d) return default;
        // Drawn as triangles (a, b, c) and (a, c, d): a and c must be opposite corners to cover it all.
        if (a.X == c.X || a.Y == c.Y) return default;
        var left = (int)MathF.Ceiling(min.X - 0.5f + margin);
        var top = (int)MathF.Ceiling(min.Y - 0.5f + margin);
        var right = (int)MathF.Floor(max.X - 0.5f - margin) + 1;
        var bottom = (int)MathF.Floor(max.Y - 0.5f - margin) + 1;
        return right > left && bottom > top ? new PixelBox(left, top, right - left, bottom - top) : default;
    }

    private static float TriangleArea(Vector2 a, Vector2 b, Vector2 c) =>
        MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2f;
}

/// <summary>
/// What the drawers write their triangles through: runs of quads, each naming its texture, into the
/// mesh being built. Everything is quads, a triangle as a quad with a repeated corner, as raylib's own
/// batch takes them.
/// </summary>
public sealed class MeshBuilder
{
    private Mesh target;

    /// <summary>Directs the following runs into <paramref name="mesh"/>, emptied first.</summary>
    public void Into(Mesh mesh)
    {
        target = mesh;
        mesh.Clear();
    }

    /// <summary>Starts a run of quads sampling <paramref name="texture"/> (null = plain colour).</summary>
    public void Begin(object texture = null, bool additive = false, bool repeat = false) => target.StartRun(texture, additive, repeat);

    public void End() => target?.CloseRun();

    public void Triangle(in Vertex a, in Vertex b, in Vertex c) => target.AddQuad(a, b, c, c);

    public void Quad(in Vertex a, in Vertex b, in Vertex c, in Vertex d) => target.AddQuad(a, b, c, d);

    /// <summary>Fan of a convex polygon, two triangles per quad.</summary>
    public void ConvexFan(ReadOnlySpan<Vertex> polygon)
    {
        var i = 1;
        for (; i + 2 < polygon.Length; i += 2) Quad(polygon[0], polygon[i], polygon[i + 1], polygon[i + 2]);
        if (i + 1 < polygon.Length) Triangle(polygon[0], polygon[i], polygon[i + 1]);
    }
}
