using Fretwork.Engine;
using Raylib_cs;

namespace Fretwork.Desktop.Rendering;

/// <summary>
/// Draws one frame: every enabled camera in depth order clears its viewport (when asked) and draws the
/// visible renderers its culling mask admits, in sorting order, clipped to its viewport and to each
/// renderer's clip rectangle. With no camera the window is cleared to a dark colour.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    public static readonly Engine.Color NoCameraColor = new(0.1f, 0.1f, 0.12f);

    private readonly Runtime runtime;
    private readonly DrawContext ctx;
    private readonly HashSet<Renderer> failed = new(ReferenceEqualityComparer.Instance);
    private PixelBox? scissor;

    public SceneRenderer(Runtime runtime)
    {
        this.runtime = runtime;
        ctx = new DrawContext(new TriangleBatch(), new TextureCache(runtime.Resources.Root), new FontLibrary(runtime.Resources.Root), runtime.Platform.Quality);
    }

    public void Draw()
    {
        runtime.MakeCurrent();
        Rlgl.DisableBackfaceCulling();
        var screen = runtime.Platform.Screen;
        var cameras = Camera.AllEnabled().ToList();
        Raylib.ClearBackground(ToRaylib(cameras.Count == 0 ? NoCameraColor : Engine.Color.Black));
        if (cameras.Count > 0)
        {
            var renderers = Renderer.Visible().ToList();
            foreach (var camera in cameras) DrawCamera(new CameraView(camera, screen.Width, screen.Height), renderers);
        }
        SetScissor(null);
        ctx.Textures.EndFrame();
    }

    private void DrawCamera(CameraView view, List<Renderer> renderers)
    {
        var viewport = view.ViewportPixels;
        SetScissor(viewport);
        if (view.Camera.ClearBackground)
        {
            // A clear is immediate while drawing is batched: earlier cameras' triangles must land first.
            ctx.Batch.End();
            Rlgl.DrawRenderBatchActive();
            Raylib.ClearBackground(ToRaylib(view.Camera.BackgroundColor));
        }
        var visible = VisibleArea(view.Camera);
        foreach (var r in renderers)
        {
            if (!view.Camera.Draws(r.Node) || failed.Contains(r) || OutsideView(r, visible)) continue;
            SetScissor(r.ClipRect is { } clip ? viewport.Intersect(view.ToScreen(clip)) : viewport);
            try { DrawOne(r, view); }
            catch (Exception e)
            {
                failed.Add(r);
                Log.Error($"Renderer on '{r.Node?.Name}' could not be drawn and is skipped: {e.Message}");
            }
        }
        ctx.Batch.End();
    }

    internal static WorldRect VisibleArea(Camera camera)
    {
        var centre = camera.Transform.Position;
        return WorldRect.FromCenter(new System.Numerics.Vector2(centre.X, centre.Y), new System.Numerics.Vector2(camera.ViewWidth, camera.ViewHeight));
    }

    /// <summary>
    /// Sprites and shapes wholly outside the camera's view are skipped: a long neck is mostly off screen.
    /// Text and lines are always drawn (their extents are only estimates here, and they are few).
    /// </summary>
    internal static bool OutsideView(Renderer r, WorldRect view)
    {
        if (r is not (SpriteRenderer or ShapeRenderer) || !RendererBounds.TryGet(r, out var b)) return false;
        var margin = r is ShapeRenderer shape ? shape.OutlineWidth : 0f;
        return b.X - margin > view.X + view.Width || b.X + b.Width + margin < view.X
            || b.Y - margin > view.Y + view.Height || b.Y + b.Height + margin < view.Y;
    }

    private void DrawOne(Renderer r, in CameraView view)
    {
        switch (r)
        {
            case SpriteRenderer s: SpriteDrawer.Draw(ctx, s, view); break;
            case ShapeRenderer s: ShapeDrawer.Draw(ctx, s, view); break;
            case LineRenderer l: LineDrawer.Draw(ctx, l, view); break;
            case TextRenderer t: TextDrawer.Draw(ctx, t, view); break;
            case ParticleRenderer p: ParticleDrawer.Draw(ctx, p, view); break;
        }
    }

    /// <summary>Changes the scissor only when it differs: each change flushes raylib's batch.</summary>
    private void SetScissor(PixelBox? box)
    {
        if (scissor == box) return;
        ctx.Batch.End();
        scissor = box;
        if (box is { } b) Raylib.BeginScissorMode(b.X, b.Y, b.Width, b.Height);
        else Raylib.EndScissorMode();
    }

    private static Raylib_cs.Color ToRaylib(Engine.Color c) => new(c.R8, c.G8, c.B8, c.A8);

    public void Dispose()
    {
        ctx.Textures.Dispose();
        ctx.Fonts.Dispose();
        ctx.Batch.Dispose();
    }
}
