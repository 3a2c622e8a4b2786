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

    public static string MakerWebPage => Setting("FRETWORK_MAKER_PAGE", "https://fretwork.app");
    public static string MakerSocialPage => Setting("FRETWORK_MAKER_SOCIAL_PAGE", "https://www.facebook.com/fretwork.app");

    /// <summary>One of the maker's other apps: its button name, title, one line about it and its store identifier.</summary>
    public sealed record OtherApp(string ButtonName, string Title, string Description, string StoreId);

    /// <summary>The maker's other apps as the more-apps screen lists them, in that order.</summary>
    public static readonly IReadOnlyList<OtherApp> OtherApps = new OtherApp[]
    {
        new("RiffQuestButton", "Riff Quest", "The full rhythm game: more songs, stages and badges.", "org.fretwork.riffquest"),
        new("BassButton", "Fretwork Bass", "Four fat strings and a slap-ready neck.", "app.fretwork.bass"),
        new("UkuleleButton", "Fretwork Ukulele", "Island chords on a small, bright neck.", "app.fretwork.ukulele"),
        new("TunerButton", "Fretwork Tuner", "Tune any guitar by ear or by the needle.", "app.fretwork.tuner"),
    };

    public static string RateUsLink => "market://details?id=" + StoreId;
    public static string RhythmGameLink => "market://details?id=" + GameStoreId;

    private static string Setting(string name, string fallback) =>
        Environment.GetEnvironmentVariable(name) is { Length: > 0 } v ? v : fallback;
}
