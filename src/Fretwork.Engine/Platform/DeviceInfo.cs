namespace Fretwork.Engine;

/// <summary>What the machine reports about itself; hosts fill it in, tests set it freely.</summary>
public sealed class DeviceInfo
{
    public int SystemMemoryMb { get; set; } = ReadSystemMemoryMb();
    public bool SupportsTouch { get; set; }
    public bool GyroscopeEnabled { get; set; }
    public DeviceOrientation Orientation { get; set; } = DeviceOrientation.LandscapeLeft;

    /// <summary>A vibration motor; a computer has none.</summary>
    public bool HasVibrator { get; set; }

    /// <summary>A sensor that tells how the screen is held, so the picture can turn with it; a computer has none.</summary>
    public bool HasOrientationSensor { get; set; }

    private static int ReadSystemMemoryMb()
    {
        try
        {
            var bytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
            return bytes > 0 ? (int)Math.Min(int.MaxValue, bytes / (1024 * 1024)) : 4096;
        }
        catch { return 4096; }
    }
}

/// <summary>Drawing quality switches the renderer honours.</summary>
public sealed class QualitySettings
{
    /// <summary>0 draws textures at full resolution, 1 at half, 2 at a quarter.</summary>
    public int TextureMipLimit { get; set; }
    public int AntiAliasing { get; set; } = 4;
    public int TargetFrameRate { get; set; } = 60;
}
