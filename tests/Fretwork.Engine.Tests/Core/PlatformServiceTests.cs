/*
 * Exercises the runtime's platform services through a HeadlessHost: opening links, showing
 * interstitials and recording analytics. The link tests follow one path: `Open` filters the
 * address, `Launch` starts the opener and yields a task, and a false result leads to `LinkShown`
 * during a later frame. Two of them replace `Launch` with a delegate, while the exit status test
 * keeps the built-in one and only points it at a script. Time passes only when a test calls `Step`
 * or `AdvanceRealtime`, so intervals are checked without waiting for them.
 */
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
        // The recorder replaces the real opener, so no outside program starts and the list shows
        // exactly what passed the filter.
        links.Launch = u => { seen.Add(u); return Task.FromResult(true); };
        Assert.Equal(launched, links.Open(url));
        // An accepted link must arrive once and unchanged; a refused one must not reach `Launch`
        // at all.
        Assert.Equal(launched ? new[] { url } : Array.Empty<string>(), seen);
    }

    [Fact]
    public void ALinkNothingCanOpenIsShownInsteadOnTheMainThread()
    {
        using var host = new HeadlessHost();
        var links = host.Runtime.Platform.Links;
        var opener = new TaskCompletionSource<bool>();
        links.Launch = _ => opener.Task;
        var shown = new List<(string Url, int Thread)>();
        links.LinkShown += u => shown.Add((u, Environment.CurrentManagedThreadId));

        // `Open` returns true while the opener's task is still pending, so its result means the
        // link was accepted, not that it was opened.
        Assert.True(links.Open("market://details?id=x"));
        host.Step();
        Assert.Empty(shown);
        // The opener reports its failure on a worker thread; the link is shown during the next frame.
        Task.Run(() => opener.SetResult(false)).Wait();
        // The worker's result may need more than one frame to come through, so frames are stepped
        // until the link shows, for at most two seconds.
        Assert.True(SpinWait.SpinUntil(() => { host.Step(); return shown.Count > 0; }, 2000));
        Assert.Equal(new[] { ("market://details?id=x", Environment.CurrentManagedThreadId) }, shown);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(4, true)]
    public void TheOpenersExitStatusDecidesWhetherTheLinkIsShown(int status, bool shownInstead)
    {
        // A stand-in opener that floods both pipes before it exits: undrained pipes would keep it from ever exiting.
        var script = Path.Combine(Directory.CreateTempSubdirectory("fretwork-opener-").FullName, "opener");
        File.WriteAllText(script, $"#!/bin/sh\nhead -c 300000 /dev/zero | tr '\\0' o\nhead -c 300000 /dev/zero | tr '\\0' e >&2\nexit {status}\n");
        // Without the execute bit the system would refuse to start the script as a program.
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        using var host = new HeadlessHost();
        var links = host.Runtime.Platform.Links;
        links.OpenerProgram = script;
        var opened = links.Launch("https://example.org");
        Assert.True(opened.Wait(TimeSpan.FromSeconds(10)), "the opener never finished");
        // Status 0 gives true and no warning; status 4 gives false and a warning that names the
        // status.
        Assert.Equal(!shownInstead, opened.Result);
        Assert.Equal(shownInstead, host.LogSink.Contains(LogLevel.Warning, $"exited with status {status}"));
        Directory.Delete(Path.GetDirectoryName(script)!, true);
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
        // The calls fall at 0, 30 and 61 seconds. The one at 30 comes too soon after the first, so
        // two are shown, yet all three call back: a caller waiting to continue is not left
        // hanging.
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
        // `Single` throws unless the file holds exactly one line, so the whole event must be one
        // line of JSON.
        var line = System.Text.Json.JsonDocument.Parse(File.ReadAllLines(file).Single()).RootElement;
        Assert.Equal("SceneLoaded", line.GetProperty("name").GetString());
        Assert.Equal("ChordModeScene", line.GetProperty("data").GetProperty("SceneLoaded").GetString());
    }
}
