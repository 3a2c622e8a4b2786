namespace Fretwork.Engine;

/// <summary>
/// A local house-ad layer: the splash initialisation calls back at once, the banner is a strip the
/// game draws (it can be switched off), full-screen ads keep a minimum interval and call back
/// immediately, and resetting consent forgets the stored choice.
/// </summary>
public sealed class AdvertisingLayer
{
    public const string ConsentKey = "AdsConsent";

    private readonly Func<double> realtime;
    private double lastInterstitial = double.NegativeInfinity;

    public AdvertisingLayer(Func<double> realtime) => this.realtime = realtime;

    public bool Initialized { get; private set; }
    public float MinimumInterstitialInterval { get; private set; } = 60f;
    public bool BannerEnabled { get; set; } = true;
    public bool BannerShown { get; private set; }

    /// <summary>Banner height in screen pixels when shown (0 when hidden or switched off).</summary>
    public float BannerHeightPixels => BannerShown && BannerEnabled ? BannerPixelHeight : 0f;
    public float BannerPixelHeight { get; set; } = 50f;

    public int InterstitialsShown { get; private set; }

    public event Action<bool> BannerChanged;

    /// <summary>A full-screen ad was shown and has been closed (after the attempt's own callback).</summary>
    public event Action InterstitialClosed;

    public void InitializeForSplash(Action onDone, float maxWaitSeconds, bool interstitialAfterInit, float minInterstitialInterval, bool designedForFamilies)
    {
        MinimumInterstitialInterval = minInterstitialInterval;
        Initialized = true;
        Log.Info($"Advertising initialised (house ads; wait {maxWaitSeconds:0.0} s, interval {minInterstitialInterval:0} s)");
        onDone?.Invoke();
    }

    public bool CanShowBanner => BannerEnabled;

    public void ShowBanner()
    {
        if (BannerShown) return;
        BannerShown = true;
        BannerChanged?.Invoke(true);
    }

    public void HideBanner()
    {
        if (!BannerShown) return;
        BannerShown = false;
        BannerChanged?.Invoke(false);
    }

    /// <summary>Banner height in world units of a camera whose view is <paramref name="cameraHeightUnits"/> tall.</summary>
    public float BannerHeightInUnits(float cameraHeightUnits, int screenHeightPixels) =>
        screenHeightPixels <= 0 ? 0 : BannerHeightPixels * cameraHeightUnits / screenHeightPixels;

    /// <summary>
    /// Shows a full-screen house ad when the interval allows; the callback runs either way, at once,
    /// and <see cref="InterstitialClosed"/> follows when an ad was shown.
    /// </summary>
    public void TryShowInterstitial(bool force, Action onClosed)
    {
        var now = realtime();
        var shown = force || now - lastInterstitial >= MinimumInterstitialInterval;
        if (shown)
        {
            lastInterstitial = now;
            InterstitialsShown++;
        }
        onClosed?.Invoke();
        if (shown) InterstitialClosed?.Invoke();
    }

    public void ResetConsent(PreferencesStore prefs)
    {
        prefs.DeleteKey(ConsentKey);
        prefs.Flush();
    }
}
