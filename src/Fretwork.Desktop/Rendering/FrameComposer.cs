using System.Numerics;
using Fretwork.Engine;

namespace Fretwork.Desktop.Rendering;

/// <summary>
/// Turns what the cameras see into a <see cref="DrawList"/>, without touching the GPU: every enabled
/// camera in depth order clears its viewport (when asked) and draws the visible renderers its culling
/// mask admits, in sorting order, clipped to its viewport and to each renderer's clip rectangle.
/// Each renderer keeps its mesh until what it draws from changes. Renderers that have not changed
/// for a few frames become cached layers, and the list says whether the frame differs from the
/// previous one, so an unchanged frame need not be drawn at all. Building a frame allocates nothing
/// once the scene's meshes exist.
/// A camera that clears to an opaque colour gets one opaque layer holding the clear and every settled
/// mesh that overlaps nothing drawn before it that stays out of the layer: drawing order only matters
/// where pixels overlap, so such a mesh may be drawn early. The art above and between moving strings
/// then costs one unblended quad instead of blended layers of its own. A moving mesh blocks with every
/// pixel it has touched since it started moving, so a string that swings a little wider does not
/// move art in and out of the layer (each move would draw the layer again).
/// </summary>
public sealed class FrameComposer
{
    /// <summary>Frames a mesh must stay unchanged before it joins a cached layer (a hover or a fade is not art).</summary>
    public const int SettleFrames = 8;
    /// <summary>
    /// Frames a mesh that has changed since it was first built must stay unchanged: a string that stops,
    /// a note name that pauses before it fades. Each join and leave draws the layer again, and such
    /// meshes often move again soon.
    /// </summary>
    public const int RestlessSettleFrames = 45;
    /// <summary>Shorter runs are drawn directly: a texture for one or two meshes saves nothing.</summary>
    public const int MinLayerMeshes = 3;
    public const int MaxLayers = 8;
    private const int ForgetAfterFrames = 120;

    private readonly Runtime runtime;
    private readonly DrawContext ctx;
    private readonly Dictionary<Renderer, RetainedRenderer> kept = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Renderer> failed = new(ReferenceEqualityComparer.Instance);
    private readonly List<Camera> cameras = new();
    private readonly List<Renderer> live = new();
    private readonly List<Sorted> sorted = new();
    private readonly List<Sorted> collected = new();
    private readonly List<Sorted> collectedBefore = new();
    private readonly List<RetainedRenderer> run = new();
    private readonly List<PixelBox> scissors = new();
    private readonly List<RetainedRenderer> based = new();
    private readonly List<PixelBox> basedScissors = new();
    private readonly List<RetainedRenderer> rest = new();
    private readonly List<PixelBox> restScissors = new();
    private readonly List<PixelBox> blockers = new();
    private readonly List<(int Index, PixelBox Box)> occluders = new();
    private readonly List<CachedLayer> layers = new();
    private readonly List<Renderer> forgotten = new();
    private List<Signature> previous = new();
    private List<Signature> current = new();
    private readonly DrawList list = new();
    private int layersUsed;
    private long frame;

    private readonly record struct Sorted((int Layer, int Order, long Serial) Key, Renderer Renderer);
    private readonly record struct Signature(object Ref, int Version, PixelBox Box, Color Color);

    private static readonly Comparison<Sorted> ByKey = (a, b) => a.Key.CompareTo(b.Key);

    public FrameComposer(Runtime runtime, DrawContext ctx)
    {
        this.runtime = runtime;
        this.ctx = ctx;
    }

    /// <summary>Off: every mesh is rebuilt every frame (what drawing without retained geometry costs).</summary>
    public bool RetainMeshes { get; set; } = true;

    /// <summary>Off: no cached layers; every mesh is drawn directly every frame.</summary>
    public bool CacheLayers { get; set; } = true;

    public ReadOnlySpan<CachedLayer> Layers => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(layers);

    public DrawList Compose(int screenWidth, int screenHeight)
    {
        frame++;
        list.Reset();
        current.Clear();
        layersUsed = 0;
        CollectCameras();
        if (cameras.Count == 0)
        {
            list.NoCamera = true;
            current.Add(new Signature(null, -1, default, default));
        }
        else
        {
            CollectRenderers();
            foreach (var camera in cameras) ComposeCamera(new CameraView(camera, screenWidth, screenHeight));
        }
        current.Add(new Signature(null, -2, new PixelBox(0, 0, screenWidth, screenHeight), default));
        list.Changed = !System.Runtime.InteropServices.CollectionsMarshal.AsSpan(current).SequenceEqual(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(previous));
        (previous, current) = (current, previous);
        Forget();
        return list;
    }

    private void CollectCameras()
    {
        runtime.Lifecycle.CollectLive(cameras);
        cameras.RemoveAll(c => !c.IsActiveAndEnabled);
        // Stable by depth: cameras of equal depth draw in the order they were made.
        for (var i = 1; i < cameras.Count; i++)
        {
            var c = cameras[i];
            var j = i - 1;
            for (; j >= 0 && cameras[j].Depth > c.Depth; j--) cameras[j + 1] = cameras[j];
            cameras[j + 1] = c;
        }
    }

    /// <summary>The drawable renderers in drawing order; sorted again only when the set or a sort key changed.</summary>
    private void CollectRenderers()
    {
        runtime.Lifecycle.CollectLive(live);
        collected.Clear();
        foreach (var r in live)
            if (r.IsActiveAndEnabled) collected.Add(new Sorted(r.SortKey, r));
        var same = collected.Count == collectedBefore.Count;
        for (var i = 0; same && i < collected.Count; i++)
            same = collected[i].Key == collectedBefore[i].Key && ReferenceEquals(collected[i].Renderer, collectedBefore[i].Renderer);
        if (same) return;
        collectedBefore.Clear();
        collectedBefore.AddRange(collected);
        sorted.Clear();
        sorted.AddRange(collected);
        sorted.Sort(ByKey);
    }

    private void ComposeCamera(in CameraView view)
    {
        var camera = view.Camera;
        var viewport = view.ViewportPixels;
        var visible = VisibleArea(camera);
        run.Clear();
        scissors.Clear();
        foreach (var (_, r) in sorted)
        {
            if (!camera.Draws(r.Node) || failed.Contains(r)) continue;
            var localToWorld = r.Transform.LocalToWorld;
            if (OutsideView(r, localToWorld, visible)) continue;
            if (!kept.TryGetValue(r, out var entry)) kept[r] = entry = new RetainedRenderer(r);
            entry.SeenFrame = frame;
            try
            {
                if (entry.Update(ctx, view, localToWorld, frame, forceRebuild: !RetainMeshes)) list.MeshesRebuilt++;
            }
            catch (Exception e)
            {
                failed.Add(r);
                Log.Error($"Renderer on '{r.Node?.Name}' could not be drawn and is skipped: {e.Message}");
                continue;
            }
            var scissor = r.ClipRect is { } clip ? viewport.Intersect(view.ToScreen(clip)) : viewport;
            if (entry.Mesh.IsEmpty || scissor.Width == 0 || scissor.Height == 0 || !Touches(entry.Mesh, scissor)) continue;
            run.Add(entry);
            scissors.Add(scissor);
        }
        Plan(camera, viewport);
    }

    /// <summary>Orders the camera's meshes into clears, direct meshes and cached layers.</summary>
    private void Plan(Camera camera, PixelBox viewport)
    {
        var n = run.Count;
        var viewportPixels = (double)viewport.Width * viewport.Height;
        if (camera.ClearBackground) list.PixelsDirect += viewportPixels;
        for (var k = 0; k < n; k++) list.PixelsDirect += VisiblePixels(run[k].Mesh, scissors[k]);

        TrackMovingBounds();
        if (CacheLayers) CutHidden();
        rest.Clear();
        restScissors.Clear();
        var layered = false;
        if (camera.ClearBackground)
        {
            var opaque = camera.BackgroundColor.A >= 1f;
            if (opaque) SplitBase();
            if (opaque && based.Count >= MinLayerMeshes && TakeLayer() is { } layer)
            {
                layer.Set(based, basedScissors, 0, based.Count, opaque: true, camera.BackgroundColor, viewport);
                AddLayer(layer);
                layered = true;
            }
            else
            {
                list.Steps.Add(new DrawStep(DrawStepKind.Clear, viewport, camera.BackgroundColor, null, null));
                list.PixelsDrawn += viewportPixels;
                current.Add(new Signature(null, 0, viewport, camera.BackgroundColor));
            }
        }
        if (!layered)
        {
            rest.Clear();
            restScissors.Clear();
            rest.AddRange(run);
            restScissors.AddRange(scissors);
        }
        PlanRest(viewport);
    }

    /// <summary>Draws what stays out of the opaque layer in order: moving meshes directly, settled runs as layers.</summary>
    private void PlanRest(PixelBox viewport)
    {
        var n = rest.Count;
        var i = 0;
        while (i < n)
        {
            var end = SettledRunEnd(i);
            if (end - i >= MinLayerMeshes && TakeLayer() is { } layer)
            {
                layer.Set(rest, restScissors, i, end, opaque: false, default, Union(i, end, viewport));
                AddLayer(layer);
                i = end;
                continue;
            }
            var entry = rest[i];
            list.Steps.Add(new DrawStep(DrawStepKind.Mesh, restScissors[i], default, entry.Mesh, null));
            list.PixelsDrawn += VisiblePixels(entry.Mesh, restScissors[i]);
            current.Add(new Signature(entry.Mesh, entry.Version, restScissors[i], default));
            i++;
        }
    }

    /// <summary>
    /// Splits the camera's meshes into those the opaque layer can hold (settled, and overlapping nothing
    /// earlier that stays out) and the rest, both in drawing order. With no layers everything stays out.
    /// </summary>
    private void SplitBase()
    {
        based.Clear();
        basedScissors.Clear();
        blockers.Clear();
        for (var k = 0; k < run.Count; k++)
        {
            var e = run[k];
            var box = PixelsOf(e.Mesh, scissors[k]);
            if (CacheLayers && Settled(e) && !Overlaps(box))
            {
                based.Add(e);
                basedScissors.Add(scissors[k]);
                continue;
            }
            rest.Add(e);
            restScissors.Add(scissors[k]);
            blockers.Add(Settled(e) ? box : Reach(e, scissors[k]));
        }
    }

    /// <summary>
    /// Narrows the scissor of each moving mesh by what settled art drawn after it covers opaquely:
    /// sparks that fly up under an opaque bar are never seen there. Only whole edge bands are cut (a
    /// scissor stays a box), and only where the mesh may reach while it moves, so the cut holds from
    /// frame to frame. What the mesh no longer covers, the art above it may then join the opaque layer
    /// over; the picture is the same, since those pixels end up the art's either way.
    /// </summary>
    private void CutHidden()
    {
        occluders.Clear();
        for (var k = 0; k < run.Count; k++)
            if (Settled(run[k]) && run[k].Mesh.OpaqueBox.Intersect(scissors[k]) is { Width: > 0, Height: > 0 } box)
                occluders.Add((k, box));
        if (occluders.Count == 0) return;
        for (var k = 0; k < run.Count; k++)
        {
            var e = run[k];
            if (Settled(e)) continue;
            var reach = Reach(e, scissors[k]);
            var visible = Occlusion.Trim(reach, occluders, after: k);
            if (visible == reach) continue;
            scissors[k] = scissors[k].Intersect(visible);
        }
    }

    private bool Overlaps(PixelBox box)
    {
        if (box.Width == 0 || box.Height == 0) return false;
        foreach (var b in blockers)
            if (box.Intersect(b) is { Width: > 0, Height: > 0 }) return true;
        return false;
    }

    /// <summary>
    /// Grows each unsettled mesh's <see cref="RetainedRenderer.MovingBounds"/> by what it covers now;
    /// a mesh that was settled the frame before starts afresh.
    /// </summary>
    private void TrackMovingBounds()
    {
        for (var k = 0; k < run.Count; k++)
        {
            var e = run[k];
            if (Settled(e)) continue;
            var box = PixelsOf(e.Mesh, scissors[k]);
            e.MovingBounds = e.MovingFrame == frame - 1 || e.MovingFrame == frame ? box.Union(e.MovingBounds) : box;
            e.MovingFrame = frame;
        }
    }

    /// <summary>The whole pixels a mesh can touch within its scissor.</summary>
    internal static PixelBox PixelsOf(Mesh m, PixelBox scissor)
    {
        if (m.IsEmpty) return default;
        var box = PixelBox.FromEdges(MathF.Floor(m.Min.X), MathF.Floor(m.Min.Y), MathF.Ceiling(m.Max.X), MathF.Ceiling(m.Max.Y));
        return box.Intersect(scissor);
    }

    /// <summary>Every pixel a moving mesh has touched since it started moving, within its scissor.</summary>
    private static PixelBox Reach(RetainedRenderer e, PixelBox scissor) =>
        PixelsOf(e.Mesh, scissor).Union(e.MovingBounds).Intersect(scissor);

    private void AddLayer(CachedLayer layer)
    {
        layer.UsedFrame = frame;
        list.Steps.Add(new DrawStep(DrawStepKind.Layer, layer.Bounds, layer.Background, null, layer));
        var bounds = (double)layer.Bounds.Width * layer.Bounds.Height;
        list.PixelsDrawn += bounds;
        if (layer.Stale)
        {
            if (layer.Opaque) list.PixelsDrawn += bounds;
            foreach (var part in layer.Parts) list.PixelsDrawn += VisiblePixels(part.Mesh, part.Scissor);
        }
        current.Add(new Signature(layer, layer.Stale ? 1 : 0, layer.Bounds, layer.Background));
    }

    private int SettledRunEnd(int from)
    {
        var i = from;
        while (CacheLayers && i < rest.Count && Settled(rest[i])) i++;
        return i;
    }

    private bool Settled(RetainedRenderer e) =>
        frame - e.ChangedFrame >= (e.Version <= 1 ? SettleFrames : RestlessSettleFrames) && !e.AlwaysMoving && !e.Mesh.HasAdditive;

    private CachedLayer TakeLayer()
    {
        if (layersUsed >= MaxLayers) return null;
        if (layersUsed == layers.Count) layers.Add(new CachedLayer(layers.Count));
        return layers[layersUsed++];
    }

    /// <summary>Whole pixels the meshes of a run can touch, within their scissors and the viewport.</summary>
    private PixelBox Union(int from, int to, PixelBox viewport)
    {
        float l = float.MaxValue, t = float.MaxValue, r = float.MinValue, b = float.MinValue;
        for (var i = from; i < to; i++)
        {
            var m = rest[i].Mesh;
            var s = restScissors[i];
            l = MathF.Min(l, MathF.Max(m.Min.X, s.X));
            t = MathF.Min(t, MathF.Max(m.Min.Y, s.Y));
            r = MathF.Max(r, MathF.Min(m.Max.X, s.X + s.Width));
            b = MathF.Max(b, MathF.Min(m.Max.Y, s.Y + s.Height));
        }
        var box = PixelBox.FromEdges(MathF.Floor(l), MathF.Floor(t), MathF.Ceiling(r), MathF.Ceiling(b));
        return box.Intersect(viewport);
    }

    internal static WorldRect VisibleArea(Camera camera)
    {
        var centre = camera.Transform.Position;
        return WorldRect.FromCenter(new Vector2(centre.X, centre.Y), new Vector2(camera.ViewWidth, camera.ViewHeight));
    }

    /// <summary>
    /// Sprites and shapes wholly outside the camera's view are skipped before any mesh is made for them:
    /// a long neck is mostly off screen. Text and lines are always built; their meshes are culled after.
    /// </summary>
    internal static bool OutsideView(Renderer r, Matrix3x2 localToWorld, WorldRect view)
    {
        Vector2 min, size;
        float margin = 0;
        switch (r)
        {
            case SpriteRenderer s:
                size = s.DrawSize;
                min = -size * (s.Sprite?.Pivot ?? new Vector2(0.5f, 0.5f));
                break;
            case ShapeRenderer sh:
                size = sh.Size;
                min = -size / 2f;
                margin = sh.OutlineWidth;
                break;
            default:
                return false;
        }
        var a = Vector2.Transform(min, localToWorld);
        var b = Vector2.Transform(min + size, localToWorld);
        var c = Vector2.Transform(new Vector2(min.X, min.Y + size.Y), localToWorld);
        var d = Vector2.Transform(new Vector2(min.X + size.X, min.Y), localToWorld);
        var lo = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)) - new Vector2(margin);
        var hi = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)) + new Vector2(margin);
        return lo.X > view.X + view.Width || hi.X < view.X || lo.Y > view.Y + view.Height || hi.Y < view.Y;
    }

    private static bool Touches(Mesh m, PixelBox s) =>
        m.Max.X >= s.X && m.Min.X <= s.X + s.Width && m.Max.Y >= s.Y && m.Min.Y <= s.Y + s.Height;

    /// <summary>The mesh's covered pixels, scaled by how much of its bounding box the scissor lets through.</summary>
    internal static double VisiblePixels(Mesh m, PixelBox s)
    {
        var w = m.Max.X - m.Min.X;
        var h = m.Max.Y - m.Min.Y;
        if (w <= 0 || h <= 0) return 0;
        var iw = MathF.Min(m.Max.X, s.X + s.Width) - MathF.Max(m.Min.X, s.X);
        var ih = MathF.Min(m.Max.Y, s.Y + s.Height) - MathF.Max(m.Min.Y, s.Y);
        if (iw <= 0 || ih <= 0) return 0;
        return m.Area * (iw / w) * (ih / h);
    }

    /// <summary>Drops the meshes of renderers that have not been drawn for a while (destroyed or hidden).</summary>
    private void Forget()
    {
        if (frame % ForgetAfterFrames != 0) return;
        forgotten.Clear();
        foreach (var (r, e) in kept)
            if (frame - e.SeenFrame > ForgetAfterFrames) forgotten.Add(r);
        foreach (var r in forgotten) kept.Remove(r);
        failed.RemoveWhere(r => r.IsDestroyed);
    }
}
