using Fretwork.Engine;
using Raylib_cs;

namespace Fretwork.Desktop.Window;

/// <summary>
/// Answers the game's orientation requests by reshaping the window: portrait becomes 9:16 at the
/// window's present height (kept within 90 % of the monitor), landscape goes back to 16:9 (the default
/// size, or smaller to fit). The request is
/// applied between frames. The device orientation follows the window's shape.
/// </summary>
public sealed class WindowShaper : IDisposable
{
    private const float MonitorShare = 0.9f;

    private readonly Runtime runtime;
    private readonly int landscapeWidth;
    private readonly int landscapeHeight;
    private ScreenOrientation? pending;

    public WindowShaper(Runtime runtime, int landscapeWidth, int landscapeHeight)
    {
        this.runtime = runtime;
        this.landscapeWidth = landscapeWidth;
        this.landscapeHeight = landscapeHeight;
        runtime.Platform.Screen.OrientationRequested += OnRequested;
    }

    private void OnRequested(ScreenOrientation orientation) => pending = orientation;

    /// <summary>Reshapes the window for the last request, if any; call between frames.</summary>
    public void ApplyPending()
    {
        if (pending is not { } orientation) return;
        pending = null;
        var monitor = Raylib.GetCurrentMonitor();
        var monitorWidth = Raylib.GetMonitorWidth(monitor);
        var monitorHeight = Raylib.GetMonitorHeight(monitor);

        (int W, int H)? size = orientation switch
        {
            ScreenOrientation.Portrait or ScreenOrientation.PortraitUpsideDown => PortraitSize(Raylib.GetScreenHeight(), monitorWidth, monitorHeight),
            ScreenOrientation.LandscapeLeft or ScreenOrientation.LandscapeRight => Landscape(monitorWidth, monitorHeight),
            _ => null,
        };
        if (size is not { } s) return;
        if (s.W == Raylib.GetScreenWidth() && s.H == Raylib.GetScreenHeight()) return;

        Raylib.SetWindowSize(s.W, s.H);
        var origin = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowPosition((int)origin.X + Math.Max(0, (monitorWidth - s.W) / 2), (int)origin.Y + Math.Max(0, (monitorHeight - s.H) / 2));
        Log.Info($"Window reshaped to {s.W}x{s.H} for {orientation}");
    }

    /// <summary>The device orientation a window of this shape stands for.</summary>
    public static DeviceOrientation OrientationOf(int width, int height) =>
        height > width ? DeviceOrientation.Portrait : DeviceOrientation.LandscapeLeft;

    /// <summary>
    /// A 9:16 window as tall as the window is now, kept within 90 % of the monitor when its size is
    /// known (a monitor reporting no size leaves the height as it is).
    /// </summary>
    internal static (int W, int H) PortraitSize(int windowHeight, int monitorWidth, int monitorHeight)
    {
        var height = windowHeight;
        if (monitorHeight > 0) height = Math.Min(height, (int)(monitorHeight * MonitorShare));
        var width = height * 9 / 16;
        if (monitorWidth > 0 && width > monitorWidth * MonitorShare)
        {
            width = (int)(monitorWidth * MonitorShare);
            height = width * 16 / 9;
        }
        return (width, height);
    }

    private (int, int) Landscape(int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0) return (landscapeWidth, landscapeHeight);
        var width = landscapeWidth;
        var height = landscapeHeight;
        var fit = MathF.Min(1f, MathF.Min((float)monitorWidth / width, (float)monitorHeight / height));
        return ((int)(width * fit), (int)(height * fit));
    }

    public void Dispose() => runtime.Platform.Screen.OrientationRequested -= OnRequested;
}
