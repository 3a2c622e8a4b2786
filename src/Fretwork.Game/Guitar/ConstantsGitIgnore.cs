using Fretwork.Engine;

namespace Guitar;

/// <summary>
/// Deployment values: advertising identifiers and store links per platform, plus the chord-button
/// colours. Identifiers can be overridden by environment variables of the same name at start.
/// </summary>
public static class ConstantsGitIgnore
{
    public static readonly Color white = Color.FromBytes(247, 148, 30);
    public static readonly Color red = Color.FromBytes(247, 148, 30);

    public static string StoreId => Setting("FRETWORK_STORE_ID", "app.fretwork.guitar");
    public static string GameStoreId => Setting("FRETWORK_GAME_STORE_ID", "app.fretwork.rhythm");
    public static string AdsAppId => Setting("FRETWORK_ADS_APP_ID", "house");
    public static string AdsBannerUnitId => Setting("FRETWORK_ADS_BANNER_ID", "house-banner");
    public static string AdsInterstitialUnitId => Setting("FRETWORK_ADS_INTERSTITIAL_ID", "house-interstitial");

    public static string RateUsLink => "market://details?id=" + StoreId;
    public static string RhythmGameLink => "market://details?id=" + GameStoreId;

    private static string Setting(string name, string fallback) =>
        Environment.GetEnvironmentVariable(name) is { Length: > 0 } v ? v : fallback;
}
