using Fretwork.Engine;

namespace ZentharGUI;

/// <summary>Screen density with a fallback for screens that report none.</summary>
public static class ScreenDpi
{
    public const float FallbackScreenDPI = 96f;

    public static float Dpi => Screen.Dpi > 0 ? Screen.Dpi : FallbackScreenDPI;
}
