using System.Numerics;
using Fretwork.Engine;

namespace Fretwork.Desktop.Rendering;

/// <summary>
/// Everything a renderer's mesh is made from, read off the renderer and its camera each frame and
/// compared field by field with what the kept mesh was built from. Line points are compared apart
/// (<see cref="RetainedRenderer"/> keeps a copy).
/// </summary>
internal struct RenderInputs : IEquatable<RenderInputs>
{
    public Matrix3x2 Transform;
    public Color Color1, Color2, Color3;
    public Vector4 Numbers1, Numbers2;
    public int Flags;
    public object Ref1, Ref2;
    public int Version;

    public static RenderInputs Of(Renderer r, in CameraView view, Matrix3x2 localToWorld, int mipLimit)
    {
        var k = new RenderInputs { Color1 = r.Color, Flags = mipLimit << 16 };
        var localToScreen = localToWorld * view.WorldToScreen;
        switch (r)
        {
            case SpriteRenderer s:
                k.Transform = localToScreen;
                k.Ref1 = s.Sprite;
                k.Version = s.Sprite?.Image.Version ?? 0;
                var size = s.DrawSize;
                k.Numbers1 = new Vector4(size.X, size.Y, s.FillAmount, 0);
                k.Flags |= (int)s.FillMethod | (s.FlipX ? 1 << 4 : 0) | (s.FlipY ? 1 << 5 : 0) | (s.FillFromEnd ? 1 << 6 : 0);
                break;
            case ShapeRenderer sh:
                k.Transform = localToScreen;
                k.Color2 = sh.BottomColor ?? sh.Color;
                k.Color3 = sh.OutlineColor;
                k.Numbers1 = new Vector4(sh.Size.X, sh.Size.Y, sh.CornerRadius, sh.FillAmount);
                k.Numbers2 = new Vector4(sh.OutlineWidth, 0, 0, 0);
                k.Flags |= (int)sh.FillMethod | ((int)sh.Kind << 4) | (sh.FillFromEnd ? 1 << 8 : 0);
                break;
            case TextRenderer t:
                k.Transform = localToScreen;
                k.Ref1 = t.Text;
                k.Numbers1 = new Vector4(t.FontSize, t.WrapWidth, t.VerticalPivot, 0);
                k.Flags |= (int)t.Alignment | (t.Bold ? 1 << 4 : 0);
                break;
            case LineRenderer l:
                k.Transform = l.UseWorldSpace ? view.WorldToScreen : localToScreen;
                k.Color2 = l.StartColor;
                k.Color3 = l.EndColor;
                k.Numbers1 = new Vector4(l.StartWidth, l.EndWidth, l.TextureScale.X, l.TextureScale.Y);
                k.Numbers2 = new Vector4(l.TextureOffset.X, l.TextureOffset.Y, view.PixelsPerUnit, 0);
                k.Ref1 = l.Texture;
                k.Version = l.Texture?.Version ?? 0;
                k.Flags |= (l.Loop ? 1 : 0) | (l.UseWorldSpace ? 2 : 0);
                break;
            case ParticleRenderer p:
                k.Transform = view.WorldToScreen;
                k.Ref1 = p.ParticleSprite;
                k.Flags |= p.Additive ? 1 : 0;
                break;
        }
        return k;
    }

    public readonly bool Equals(RenderInputs o) =>
        Transform == o.Transform && Color1 == o.Color1 && Color2 == o.Color2 && Color3 == o.Color3
        && Numbers1 == o.Numbers1 && Numbers2 == o.Numbers2 && Flags == o.Flags && Version == o.Version
        && ReferenceEquals(Ref2, o.Ref2)
        && (ReferenceEquals(Ref1, o.Ref1) || (Ref1 is string a && o.Ref1 is string b && a == b));

    public override readonly bool Equals(object obj) => obj is RenderInputs o && Equals(o);
    public override readonly int GetHashCode() => HashCode.Combine(Transform, Color1, Flags);
}

/// <summary>
/// A renderer's kept mesh and what it was built from. <see cref="Version"/> counts rebuilds;
/// <see cref="ChangedFrame"/> is the last frame the mesh changed, which tells settled art from moving art.
/// </summary>
internal sealed class RetainedRenderer
{
    private Vector3[] points = Array.Empty<Vector3>();
    private int pointCount;
    private RenderInputs inputs;
    private Camera camera;
    private bool built;

    public RetainedRenderer(Renderer renderer) => Renderer = renderer;

    public Renderer Renderer { get; }
    public Mesh Mesh { get; } = new();
    public int Version { get; private set; }
    public long ChangedFrame { get; private set; }
    public long SeenFrame { get; set; }

    /// <summary>Every pixel the mesh has touched since it last started moving (see <see cref="FrameComposer"/>).</summary>
    public PixelBox MovingBounds { get; set; }

    /// <summary>The last frame <see cref="MovingBounds"/> grew; an older one means the renderer has been still since.</summary>
    public long MovingFrame { get; set; } = -1;

    /// <summary>Particles are simulated every frame and may blend additively: they never count as settled art.</summary>
    public bool AlwaysMoving => Renderer is ParticleRenderer;

    /// <summary>Rebuilds the mesh when anything it is made from changed; returns true when it did.</summary>
    public bool Update(DrawContext ctx, in CameraView view, Matrix3x2 localToWorld, long frame, bool forceRebuild)
    {
        var now = RenderInputs.Of(Renderer, view, localToWorld, ctx.Quality.TextureMipLimit);
        var particles = Renderer is ParticleRenderer p && (p.Particles.Length > 0 || !Mesh.IsEmpty);
        var same = built && !forceRebuild && !particles && ReferenceEquals(camera, view.Camera) && now.Equals(inputs) && SamePoints();
        if (same) return false;
        inputs = now;
        camera = view.Camera;
        built = true;
        KeepPoints();
        ctx.Batch.Into(Mesh);
        try
        {
            Draw(ctx, view);
        }
        finally
        {
            ctx.Batch.End();
            Version++;
            ChangedFrame = frame;
        }
        return true;
    }

    private void Draw(DrawContext ctx, in CameraView view)
    {
        switch (Renderer)
        {
            case SpriteRenderer s: SpriteDrawer.Draw(ctx, s, view); break;
            case ShapeRenderer s: ShapeDrawer.Draw(ctx, s, view); break;
            case LineRenderer l: LineDrawer.Draw(ctx, l, view); break;
            case TextRenderer t: TextDrawer.Draw(ctx, t, view); break;
            case ParticleRenderer p: ParticleDrawer.Draw(ctx, p, view); break;
        }
    }

    private bool SamePoints() =>
        Renderer is not LineRenderer l || l.Positions.AsSpan().SequenceEqual(points.AsSpan(0, pointCount));

    private void KeepPoints()
    {
        if (Renderer is not LineRenderer l) return;
        var source = l.Positions ?? Array.Empty<Vector3>();
        if (points.Length < source.Length) points = new Vector3[source.Length];
        source.CopyTo(points, 0);
        pointCount = source.Length;
    }
}
