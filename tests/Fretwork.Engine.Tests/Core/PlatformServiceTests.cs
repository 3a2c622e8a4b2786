using Fretwork.Engine;

namespace Fretwork.Engine.Tests.Core;

public class PlatformServiceTests
{
    [Theory]
    [InlineData("https://example.org/guitar", true)]
    [InlineData("http://example.org", true)]
    [InlineData("market://details?id=app.fretwork.guitar", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("example.org; rm -rf ~", false)]
    [InlineData("", false)]
    public void OnlyWebAndStoreLinksReachTheOpener(string url, bool launched)
    {
        using var host = new HeadlessHost();
        var links = host.Runtime.Platform.Links;
        var seen = new List<string>();
        links.Launch = u => { seen.Add(u); return true; };
        Assert.Equal(launched, links.Open(url));
        Assert.Equal(launched ? new[] { url } : Array.Empty<string>(), seen);
    }

    [Fact]
    public void ALinkNothingCanOpenIsShownInstead()
    {
        using var host = new HeadlessHost();
        var links = host.Runtime.Platform.Links;
        string shown = null;
        links.Launch = _ => false;
        links.LinkShown += u => shown = u;
        Assert.False(links.Open("market://details?id=x"));
        Assert.Equal("market://details?id=x", shown);
    }

    [Fact]
    public void InterstitialsKeepTheirIntervalAndAlwaysCallBack()
    {
        using var host = new HeadlessHost();
        var ads = host.Runtime.Platform.Advertising;
        var done = false;
        ads.InitializeForSplash(() => done = true, 7f, false, 60f, false);
        Assert.True(done);

        var callbacks = 0;
        ads.TryShowInterstitial(false, () => callbacks++);
        host.AdvanceRealtime(30);
        ads.TryShowInterstitial(false, () => callbacks++);
        host.AdvanceRealtime(31);
        ads.TryShowInterstitial(false, () => callbacks++);
        Assert.Equal(3, callbacks);
        Assert.Equal(2, ads.InterstitialsShown);

        host.Runtime.Preferences.SetString(AdvertisingLayer.ConsentKey, "granted");
        ads.ResetConsent(host.Runtime.Preferences);
        Assert.False(host.Runtime.Preferences.HasKey(AdvertisingLayer.ConsentKey));
    }

    [Fact]
    public void AnalyticsEventsGoToALocalFile()
    {
        using var host = new HeadlessHost();
        host.Runtime.Platform.Analytics.CustomEvent("SceneLoaded", new Dictionary<string, object> { ["SceneLoaded"] = "ChordModeScene" });
        var file = Path.Combine(host.TempFolder, "state", "analytics.jsonl");
        var line = System.Text.Json.JsonDocument.Parse(File.ReadAllLines(file).Single()).RootElement;
        Assert.Equal("SceneLoaded", line.GetProperty("name").GetString());
        Assert.Equal("ChordModeScene", line.GetProperty("data").GetProperty("SceneLoaded").GetString());
    }
}
