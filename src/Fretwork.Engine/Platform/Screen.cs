namespace Fretwork.Engine;

public enum ScreenOrientation { Portrait, PortraitUpsideDown, LandscapeLeft, LandscapeRight, AutoRotation }

public enum DeviceOrientation { Unknown, Portrait, PortraitUpsideDown, LandscapeLeft, LandscapeRight, FaceUp, FaceDown }

/// <summary>
/// The drawable surface as the game sees it. The host reports size changes; the game requests an
/// orientation, which a desktop host answers by reshaping its window.
/// </summary>
public sealed class ScreenInfo
{
    private ScreenOrientation orientation = ScreenOrientation.LandscapeLeft;

    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    public float Dpi { get; set; } = 96f;

    /// <summary>The orientation last requested by the game (AutoRotation lets the device choose).</summary>
    public ScreenOrientation Orientation
    {
        get => orientation;
        set
        {
            if (orientation == value) return;
            orientation = value;
            OrientationRequested?.Invoke(value);
        }
    }

    public bool AutoRotateToPortrait { get; set; } = true;
    public bool AutoRotateToPortraitUpsideDown { get; set; }
    public bool AutoRotateToLandscapeLeft { get; set; } = true;
    public bool AutoRotateToLandscapeRight { get; set; } = true;

    public event Action<ScreenOrientation> OrientationRequested;

    public void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}

/// <summary>Screen of the current runtime.</summary>
public static class Screen
{
    private static ScreenInfo Info => Runtime.Current.Platform.Screen;
    public static int Width => Info.Width;
    public static int Height => Info.Height;
    public static float Dpi => Info.Dpi;

    public static ScreenOrientation Orientation
    {
        get => Info.Orientation;
        set => Info.Orientation = value;
    }
}
