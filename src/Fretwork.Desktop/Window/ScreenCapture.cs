using Fretwork.Engine;
using Raylib_cs;

namespace Fretwork.Desktop.Window;

/// <summary>Writes what has been drawn this frame to an image file, at exactly the path given.</summary>
public static class ScreenCapture
{
    /// <summary>Call after drawing and before the frame is presented: the back buffer holds the frame then.</summary>
    public static bool Save(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            var written = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (written) Log.Info($"Screenshot saved to {full}");
            else Log.Error($"Screenshot could not be written to {full}");
            return written;
        }
        catch (Exception e)
        {
            Log.Error($"Screenshot could not be written to {path}: {e.Message}");
            return false;
        }
    }
}
