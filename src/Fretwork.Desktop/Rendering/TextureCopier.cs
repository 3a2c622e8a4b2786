using System.Runtime.InteropServices;
using Fretwork.Engine;
using Raylib_cs;

namespace Fretwork.Desktop.Rendering;

/// <summary>
/// Copies pixels of the bound render target into a texture on the GPU (glCopyTexSubImage2D). raylib
/// wraps no such call, but its library exports the GL entry points it loaded; the copy is looked up
/// there once the window exists. Without it <see cref="Available"/> is false.
/// </summary>
internal sealed unsafe class TextureCopier
{
    private const int Texture2D = 0x0DE1;
    private readonly delegate* unmanaged<int, int, int, int, int, int, int, int, void> copy;

    public TextureCopier()
    {
        try
        {
            var library = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            if (NativeLibrary.TryGetExport(library, "glad_glCopyTexSubImage2D", out var slot))
                copy = (delegate* unmanaged<int, int, int, int, int, int, int, int, void>)*(IntPtr*)slot;
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException)
        {
            copy = null;
        }
        if (copy == null) Log.Warning("GL texture copy not found: cached layers are sampled from their render targets");
    }

    public bool Available => copy != null;

    /// <summary>Copies a box of the bound target (GL's bottom-up rows) into the texture's bottom-left corner.</summary>
    public void CopyFromBoundTarget(uint texture, int x, int y, int width, int height)
    {
        Rlgl.EnableTexture(texture);
        copy(Texture2D, 0, 0, 0, x, y, width, height);
        Rlgl.DisableTexture();
    }
}
