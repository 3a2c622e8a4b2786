using Raylib_cs;

namespace Fretwork.Desktop.Rendering;

/// <summary>
/// Where a cached layer's picture is kept: a plain texture the layer is copied into from the shared
/// canvas, or, when the driver offers no copy, a render target of its own that the layer is drawn into
/// and sampled from. Either way its rows run bottom-up.
/// </summary>
internal readonly record struct LayerTexture(uint Id, int Width, int Height, RenderTexture2D? RenderTarget)
{
    public static LayerTexture Plain(int width, int height)
    {
        unsafe
        {
            var id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
            return new LayerTexture(id, width, height, null);
        }
    }

    public static LayerTexture Target(int width, int height)
    {
        var target = Raylib.LoadRenderTexture(width, height);
        return new LayerTexture(target.Texture.Id, width, height, target);
    }

    public void Unload()
    {
        if (RenderTarget is { } target) Raylib.UnloadRenderTexture(target);
        else if (Id != 0) Rlgl.UnloadTexture(Id);
    }
}
