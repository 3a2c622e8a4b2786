using Fretwork.Engine;
using Raylib_cs;

namespace Fretwork.Desktop.Rendering;

/// <summary>
/// Draws a frame's <see cref="DrawList"/> with raylib: clears, kept meshes sent as they are, and cached
/// layers drawn when stale and shown as one quad each. With no camera the window is cleared to a dark
/// colour; a window the first step covers whole is not cleared at all.
/// Every change of scissor or blending sends raylib's batch to the driver, so state changes only when
/// it has to.
/// A stale layer is drawn on a shared canvas (a render target) and copied from there into the layer's
/// own plain texture, which the frames then sample. Sampling the render target itself would be simpler,
/// but a software GL driver then stops to finish every earlier draw of the frame each time a layer is
/// shown, as if the target might still be being drawn into.
/// </summary>
public sealed class SceneRenderer : IDisposable
{

    public static readonly Engine.Color NoCameraColor = new(0.1f, 0.1f, 0.12f);

    // GL blend factors for premultiplied layers.
    private const int One = 1, SrcAlpha = 0x0302, OneMinusSrcAlpha = 0x0303, FuncAdd = 0x8006;

    private readonly Runtime runtime;
    private readonly TextureCache textures;
    private readonly FontLibrary fonts;
    private readonly Texture2D white;
    private readonly Dictionary<int, LayerTexture> layerTextures = new();
    private readonly TextureCopier copier = new();
    private RenderTexture2D canvas;
    private readonly PlainShaders shaders;
    private PixelBox? scissor;
    private bool additive;
    private uint shaderId;

    /// <summary>Needs the window; <paramref name="faces"/> are fonts rasterised while it opened (read now when not given).</summary>
    public SceneRenderer(Runtime runtime, FontLibrary.PreparedFaces faces = null)
    {
        this.runtime = runtime;
        textures = new TextureCache(runtime.Resources.Root);
        fonts = new FontLibrary(faces ?? FontLibrary.Prepare(runtime.Resources.Root));
        var image = Raylib.GenImageColor(1, 1, new Raylib_cs.Color(255, 255, 255, 255));
        white = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        shaders = new PlainShaders();
        shaderId = Rlgl.GetShaderIdDefault();
        Composer = new FrameComposer(runtime, new DrawContext(textures, fonts, runtime.Platform.Quality));
    }

    public FrameComposer Composer { get; }

    /// <summary>How many times a cached layer has been drawn into its texture.</summary>
    public long LayerRedraws { get; private set; }

    /// <summary>Builds the frame's draw list (no drawing yet); its <see cref="DrawList.Changed"/> says whether drawing is needed.</summary>
    public DrawList Compose()
    {
        runtime.MakeCurrent();
        var screen = runtime.Platform.Screen;
        return Composer.Compose(screen.Width, screen.Height);
    }

    /// <summary>Draws a composed frame; call between BeginDrawing and EndDrawing.</summary>
    public void Draw(DrawList frame)
    {
        Rlgl.DisableBackfaceCulling();
        if (!CoversWindow(frame)) Raylib.ClearBackground(ToRaylib(frame.NoCamera ? NoCameraColor : Engine.Color.Black));
        foreach (var step in frame.Steps)
        {
            switch (step.Kind)
            {
                case DrawStepKind.Clear:
                    SetScissor(step.Scissor);
                    Rlgl.DrawRenderBatchActive();
                    Raylib.ClearBackground(ToRaylib(step.ClearColor));
                    break;
                case DrawStepKind.Mesh:
                    SetScissor(step.Scissor);
                    Submit(step.Mesh, 0, 0, step.Scissor);
                    break;
                case DrawStepKind.Layer:
                    ShowLayer(step.Layer);
                    break;
            }
        }
        SetAdditive(false);
        UseShader(null);
        SetScissor(null);
        textures.EndFrame();
        ReleaseUnusedLayers(frame);
    }

    /// <summary>Whether the first step paints every pixel of the window (an opaque layer or a clear of all of it).</summary>
    private bool CoversWindow(DrawList frame)
    {
        if (frame.NoCamera || frame.Steps.Count == 0) return false;
        var first = frame.Steps[0];
        var box = first.Kind switch
        {
            DrawStepKind.Layer when first.Layer.Opaque => first.Layer.Bounds,
            DrawStepKind.Clear => first.Scissor,
            _ => default,
        };
        var screen = runtime.Platform.Screen;
        return box.X <= 0 && box.Y <= 0 && box.X + box.Width >= screen.Width && box.Y + box.Height >= screen.Height;
    }

    /// <summary>
    /// Sends a mesh's runs to raylib's batch, shifted by (-dx, -dy) pixels. Quads wholly outside the
    /// scissor (a string runs the whole neck, most of it off screen) are left out: each vertex costs three
    /// calls into raylib and the driver's vertex work, for no pixel.
    /// </summary>
    private void Submit(Mesh mesh, float dx, float dy, PixelBox scissor)
    {
        var vertices = mesh.Vertices;
        float left = scissor.X + dx, top = scissor.Y + dy, right = left + scissor.Width, bottom = top + scissor.Height;
        foreach (var run in mesh.Runs)
        {
            var id = TextureOf(run);
            if (id == 0) continue;
            SetAdditive(run.Additive);
            // A plain-colour run samples only the white texel: the vertex colour alone gives its pixels.
            UseShader(run.Texture == null ? shaders.Flat : null);
            Rlgl.SetTexture(id);
            Rlgl.Begin(DrawMode.Quads);
            var quads = vertices.Slice(run.Start, run.Count);
            for (var q = 0; q + 3 < quads.Length; q += 4)
            {
                if (Outside(quads.Slice(q, 4), left, top, right, bottom)) continue;
                for (var k = q; k < q + 4; k++)
                {
                    ref readonly var v = ref quads[k];
                    Rlgl.Color4ub(v.Color.R, v.Color.G, v.Color.B, v.Color.A);
                    Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
                    Rlgl.Vertex2f(v.Position.X - dx, v.Position.Y - dy);
                }
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    /// <summary>Whether all four corners lie beyond one edge of the box: the quad cannot touch it.</summary>
    internal static bool Outside(ReadOnlySpan<Vertex> quad, float left, float top, float right, float bottom)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (ref readonly var v in quad)
        {
            minX = MathF.Min(minX, v.Position.X);
            maxX = MathF.Max(maxX, v.Position.X);
            minY = MathF.Min(minY, v.Position.Y);
            maxY = MathF.Max(maxY, v.Position.Y);
        }
        return maxX < left || minX > right || maxY < top || minY > bottom;
    }

    private uint TextureOf(in MeshRun run) => run.Texture switch
    {
        null => white.Id,
        ImageSource image => textures.Get(image, runtime.Platform.Quality.TextureMipLimit, run.Repeat)?.Id ?? 0,
        AtlasFont font => font.TextureId,
        _ => 0,
    };

    private void ShowLayer(CachedLayer layer)
    {
        var b = layer.Bounds;
        if (b.Width == 0 || b.Height == 0) return;
        var texture = LayerTexture(layer);
        SetAdditive(false);
        if (layer.Stale) Compose(layer, texture);
        // The quad covers exactly the layer's box: no scissor needed (and none keeps the rasteriser's fast paths).
        SetScissor(null);
        Rlgl.DrawRenderBatchActive();
        if (layer.Opaque) Rlgl.DisableColorBlend();
        else
        {
            Rlgl.SetBlendFactors(One, OneMinusSrcAlpha, FuncAdd);
            Rlgl.SetBlendMode(BlendMode.Custom);
        }
        // The quad is white: the texture alone gives its pixels. Layer textures hold their rows
        // bottom-up, as copied from the canvas.
        UseShader(shaders.Copy);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(b.X, b.Y + b.Height);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex2f(b.X + b.Width, b.Y + b.Height);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex2f(b.X + b.Width, b.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        UseShader(null);
        if (layer.Opaque) Rlgl.EnableColorBlend();
        else Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    private LayerTexture LayerTexture(CachedLayer layer)
    {
        var b = layer.Bounds;
        if (layerTextures.TryGetValue(layer.Slot, out var t) && t.Width == b.Width && t.Height == b.Height) return t;
        t.Unload();
        t = copier.Available ? Rendering.LayerTexture.Plain(b.Width, b.Height) : Rendering.LayerTexture.Target(b.Width, b.Height);
        layerTextures[layer.Slot] = t;
        layer.Stale = true;
        return t;
    }

    /// <summary>Draws the layer's meshes in the layer's own pixel frame and leaves the picture in its texture.</summary>
    private void Compose(CachedLayer layer, LayerTexture texture)
    {
        var b = layer.Bounds;
        SetScissor(null);
        var target = texture.RenderTarget ?? Canvas(b.Width, b.Height);
        Raylib.BeginTextureMode(target);
        Rlgl.DisableBackfaceCulling();
        Raylib.ClearBackground(layer.Opaque ? ToRaylib(layer.Background) : new Raylib_cs.Color(0, 0, 0, 0));
        if (!layer.Opaque)
        {
            // Colour blends as usual while alpha accumulates coverage: the texture ends up premultiplied.
            Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, OneMinusSrcAlpha, FuncAdd, FuncAdd);
            Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        }
        foreach (var part in layer.Parts)
        {
            var s = part.Scissor.Intersect(b);
            if (s.Width == 0 || s.Height == 0) continue;
            var inLayer = new PixelBox(s.X - b.X, s.Y - b.Y, s.Width, s.Height);
            SetScissor(inLayer, inTexture: true);
            Submit(part.Mesh, b.X, b.Y, inLayer);
        }
        SetScissor(null);
        Rlgl.DrawRenderBatchActive();
        if (!layer.Opaque) Rlgl.SetBlendMode(BlendMode.Alpha);
        // The layer fills the canvas's top rows, which are the last rows of the target's bottom-up storage.
        if (texture.RenderTarget == null) copier.CopyFromBoundTarget(texture.Id, 0, target.Texture.Height - b.Height, b.Width, b.Height);
        Raylib.EndTextureMode();
        layer.Stale = false;
        LayerRedraws++;
    }

    /// <summary>The shared canvas, grown to hold a layer of the given size.</summary>
    private RenderTexture2D Canvas(int width, int height)
    {
        if (canvas.Id != 0 && canvas.Texture.Width >= width && canvas.Texture.Height >= height) return canvas;
        var w = Math.Max(width, canvas.Texture.Width);
        var h = Math.Max(height, canvas.Texture.Height);
        if (canvas.Id != 0) Raylib.UnloadRenderTexture(canvas);
        canvas = Raylib.LoadRenderTexture(w, h);
        return canvas;
    }

    private void ReleaseUnusedLayers(DrawList frame)
    {
        foreach (var layer in Composer.Layers)
        {
            if (layer.UsedFrame == 0 || !layerTextures.TryGetValue(layer.Slot, out var t)) continue;
            var unused = true;
            foreach (var step in frame.Steps) unused &= !ReferenceEquals(step.Layer, layer);
            if (!unused) continue;
            t.Unload();
            layerTextures.Remove(layer.Slot);
            layer.Stale = true;
        }
    }

    /// <summary>
    /// Changes the scissor only when it differs: each change flushes raylib's batch. On the window a
    /// scissor covering the whole screen is no scissor.
    /// </summary>
    private void SetScissor(PixelBox? box, bool inTexture = false)
    {
        var screen = runtime.Platform.Screen;
        if (!inTexture && box is { X: <= 0, Y: <= 0 } whole && whole.X + whole.Width >= screen.Width && whole.Y + whole.Height >= screen.Height) box = null;
        if (scissor == box) return;
        scissor = box;
        if (box is { } b) Raylib.BeginScissorMode(b.X, b.Y, b.Width, b.Height);
        else Raylib.EndScissorMode();
    }

    /// <summary>Additive blending for particles, normal blending otherwise; switched only when it changes.</summary>
    private void SetAdditive(bool on)
    {
        if (additive == on) return;
        additive = on;
        if (on) Raylib.BeginBlendMode(BlendMode.Additive);
        else Raylib.EndBlendMode();
    }

    /// <summary>Switches to a shader (null: raylib's default) only when it changes: each switch flushes the batch.</summary>
    private void UseShader(Shader? shader)
    {
        var id = shader?.Id ?? Rlgl.GetShaderIdDefault();
        if (id == shaderId) return;
        shaderId = id;
        if (shader is { } s) Raylib.BeginShaderMode(s);
        else Raylib.EndShaderMode();
    }

    private static Raylib_cs.Color ToRaylib(Engine.Color c) => new(c.R8, c.G8, c.B8, c.A8);

    public void Dispose()
    {
        foreach (var t in layerTextures.Values) t.Unload();
        layerTextures.Clear();
        if (canvas.Id != 0) Raylib.UnloadRenderTexture(canvas);
        textures.Dispose();
        fonts.Dispose();
        shaders.Dispose();
        Raylib.UnloadTexture(white);
    }
}
