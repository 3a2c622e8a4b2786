namespace Fretwork.Engine;

/// <summary>The platform services a runtime offers the game.</summary>
public sealed class PlatformServices
{
    public PlatformServices(string stateFolder, Func<double> realtime)
    {
        StateFolder = stateFolder;
        Analytics = new AnalyticsSink(stateFolder == null ? null : Path.Combine(stateFolder, "analytics.jsonl"));
        Advertising = new AdvertisingLayer(realtime);
    }

    public string StateFolder { get; }
    public ScreenInfo Screen { get; } = new();
    public DeviceInfo Device { get; } = new();
    public QualitySettings Quality { get; } = new();
    public LinkOpener Links { get; } = new();
    public ClipboardService Clipboard { get; } = new();
    public AnalyticsSink Analytics { get; }
    public AdvertisingLayer Advertising { get; }

    public int VibrationCount { get; private set; }

    /// <summary>No vibration motor on a desktop: the request is only logged.</summary>
    public void Vibrate()
    {
        VibrationCount++;
        Log.Info("Vibrate");
    }
}
