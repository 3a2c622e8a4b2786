/*
 * Drives the rate-us prompt, the credits screen and the list of other apps through a fully booted
 * game without a window. Each test boots a host, steps frames until the scene is in place, sends
 * pointer or key input at positions taken from the live nodes, and then inspects scenes,
 * preferences, opened links or analytics. Scene loads and input take effect only as frames are
 * stepped, so the Step calls between an action and its check are part of the test. Link launching
 * is replaced by a recorder, so no page really opens.
 */
using System.Numerics;
using Fretwork.Engine;
using Guitar;
using Utils;
using static Guitar.GameManager.Scenes;

namespace Fretwork.Game.Tests.Shell;

public class RateUsPromptTests
{
    /// <summary>Boots with the given launch already counted and answer stored; true when the prompt is up in chord mode.</summary>
    private static bool PromptOnLaunch(int launch, RateUsManager.PopUpStates state)
    {
        // Both boots share this folder, which is how the second one sees the counter and the
        // answer saved by the first.
        var prefs = Directory.CreateTempSubdirectory("fretwork-rate-").FullName;
        try
        {
            // The block disposes the first host before the second boots, so two games never use
            // the folder or GameManager.Instance at once.
            using (var first = GameHarness.Boot(prefs))
            {
                var settings = GameManager.Instance.Settings;
                // One less is stored because the next boot counts itself: for launch 5 the file
                // holds 4, and the second start raises it to 5.
                settings.SetValue(Settings.SettingsValuesNames.LaunchCounter, launch - 1);
                settings.SetValue(Settings.SettingsValuesNames.RateUSPopUpStates, (int)state);
                GameManager.Instance.SaveSettings();
                first.Runtime.Shutdown();
            }
            using var host = GameHarness.Boot(prefs);
            host.Step(5);
            Assert.Equal("ChordModeScene", host.Runtime.Scenes.ActiveScene.Name);
            var shown = host.Runtime.Scenes.FindObjectOfType<RateUsPopUp>() != null;
            // The check runs once per run: later full-screen ads ask nothing.
            host.Runtime.Platform.Advertising.TryShowInterstitial(true, null);
            // The count covers both outcomes: a second ad must not add another prompt to one
            // already open, nor open one that was refused at the first ad.
            Assert.Equal(shown ? 1 : 0, host.Runtime.Scenes.FindObjectsOfType<RateUsPopUp>().Length);
            return shown;
        }
        finally
        {
            Directory.Delete(prefs, true);
        }
    }

    /// <summary>
    /// The stored answer selects the rule. An unanswered prompt appears at launch 2 but not 3, a
    /// postponed one at 5 and 10 but not 4, and a refused one stays away even at 10, where a
    /// postponed one would show.
    /// </summary>
    [Theory]
    [InlineData(2, RateUsManager.PopUpStates.NotShowed, true)]
    [InlineData(3, RateUsManager.PopUpStates.NotShowed, false)]
    [InlineData(4, RateUsManager.PopUpStates.ShowAgain, false)]
    [InlineData(5, RateUsManager.PopUpStates.ShowAgain, true)]
    [InlineData(10, RateUsManager.PopUpStates.ShowAgain, true)]
    [InlineData(10, RateUsManager.PopUpStates.DontShowAgain, false)]
    public void PromptFollowsTheLaunchCountWhenTheFirstFullScreenAdCloses(int launch, RateUsManager.PopUpStates state, bool shows) =>
        Assert.Equal(shows, PromptOnLaunch(launch, state));
}

public class CreditsScreenTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it. The five frames let the requested
    /// scene replace the first one before any node is looked up.
    /// </summary>
    private static HeadlessHost BootCredits()
    {
        var host = GameHarness.Boot();
        GameManager.Instance.LoadScene(CreditsScene, false);
        host.Step(5);
        return host;
    }

    private static Vector2 Pixel(Node node) => Camera.Main.WorldToScreen(new Vector2(node.Transform.Position.X, node.Transform.Position.Y));

    /// <summary>
    /// Finds the node by path at the moment of the tap, so its current position is used. Press and
    /// release fall in different frames, and two more frames let the click take effect.
    /// </summary>
    private static void Tap(HeadlessHost host, string path)
    {
        var p = Pixel(host.Runtime.Scenes.Find(path));
        host.PointerDown(p.X, p.Y);
        host.Step();
        host.PointerUp(p.X, p.Y);
        host.Step(2);
    }

    [Fact]
    public void CreditsNameTheProjectAndEveryComponentWithItsLicence()
    {
        using var host = BootCredits();
        string Body(string name) => host.Runtime.Scenes.Find($"CreditsGUI/{name}/Body").GetComponent<TextRenderer>().Text;
        Assert.Contains("All rights reserved", Body(CreditsGUIManager.CreditsTextName));
        var lines = Body(CreditsGUIManager.Credits2TextName).Split('\n');
        // Each component's line is followed by the line naming its licence.
        foreach (var part in new[] { "FluidR3 GM SoundFont", "DejaVu Sans", "raylib", "Raylib-cs", "NVorbis", ".NET" })
        {
            var at = Array.FindIndex(lines, l => l.StartsWith(part));
            Assert.True(at >= 0, part);
            Assert.Contains("licence", lines[at + 1]);
        }
    }

    [Fact]
    public void DragMovesBothTextsWithTheFingerWithinTheirLimits()
    {
        using var host = BootCredits();
        var manager = host.Runtime.Scenes.FindObjectOfType<CreditsGUIManager>();
        var first = manager.creditsPosition.Transform;
        var second = manager.credits2Position.Transform;
        var startY = first.Position.Y;
        // The gap between the two texts is recorded so that the drag can be shown to move them as
        // one block.
        var offset = second.Position.Y - startY;
        var camera = Camera.Main;
        // Converts world units to pointer pixels. If 720 pixels showed 10 units, one unit would be
        // 72 pixels, and a drag of two units would move the pointer from 400 to 256. The amount is
        // subtracted because screen Y grows downwards while world Y grows upwards.
        var pixelsPerUnit = camera.PixelHeight / camera.ViewHeight;

        // Up by two units: both texts follow.
        host.PointerDown(640, 400);
        host.Step();
        host.PointerMove(640, 400 - 2 * pixelsPerUnit);
        host.Step(2);
        Assert.Equal(startY + 2f, first.Position.Y, 2);
        Assert.Equal(offset, second.Position.Y - first.Position.Y, 3);

        // A long pull stops at the end of the longer text; pulling back down stops at the start.
        host.PointerMove(640, 400 - 8 * pixelsPerUnit);
        host.Step(2);
        // The limit must exceed two units, or the first drag would have been cut short by it.
        Assert.True(manager.MaxScroll > 2f);
        Assert.Equal(startY + manager.MaxScroll, first.Position.Y, 2);
        host.PointerMove(640, 400 + 8 * pixelsPerUnit);
        host.Step(2);
        host.PointerUp(640, 400 + 8 * pixelsPerUnit);
        host.Step();
        Assert.Equal(startY, first.Position.Y, 2);

        // A new touch starts from where the finger lands, not from the last one.
        host.PointerDown(640, 200);
        // This press lands 200 pixels above the previous starting point. Measuring from the old
        // point would make the texts jump without any movement of the finger.
        host.Step(2);
        Assert.Equal(startY, first.Position.Y, 2);
    }

    [Fact]
    public void ButtonsOpenTheirPagesResetAdChoicesAndGoBack()
    {
        using var host = BootCredits();
        var opened = new List<string>();
        // Records each address and reports success at once, so the order of the taps can be
        // compared with the order of the pages.
        host.Runtime.Platform.Links.Launch = url => { opened.Add(url); return Task.FromResult(true); };
        // A consent answer is stored first; otherwise the check that the reset button removes the
        // key would pass without the button doing anything.
        host.Runtime.Preferences.SetString(AdvertisingLayer.ConsentKey, "yes");

        Tap(host, "CreditsGUI/BottomBar/UIZentharButton");
        Tap(host, "CreditsGUI/BottomBar/UIFacebookButton");
        Tap(host, "CreditsGUI/BottomBar/UIRateUsButton");
        Assert.Equal(new[] { ConstantsGitIgnore.MakerWebPage, ConstantsGitIgnore.MakerSocialPage, ConstantsGitIgnore.RateUsLink }, opened);
        Tap(host, "CreditsGUI/BottomBar/UIResetAdsPreferences");
        Assert.False(host.Runtime.Preferences.HasKey(AdvertisingLayer.ConsentKey));

        Tap(host, "CreditsGUI/TopBar/BackAnchor/UIBackButton");
        host.Step(3);
        Assert.Equal("ChordModeScene", host.Runtime.Scenes.ActiveScene.Name);
    }
}

public class MoreAppsScreenTests
{
    [Fact]
    public void CardsOpenTheirStorePagesAndReportOtherAppButBackDoesNot()
    {
        using var host = GameHarness.Boot();
        // Solo mode is opened first so that going back has a target other than the scene the game
        // boots into.
        GameManager.Instance.LoadScene(SoloModeScene, false);
        host.Step(5);
        GameManager.Instance.LoadScene(MoreAppsScene, false);
        host.Step(5);
        var opened = new List<string>();
        host.Runtime.Platform.Links.Launch = url => { opened.Add(url); return Task.FromResult(true); };
        var analytics = host.Runtime.Platform.Analytics;
        // Counts afresh at each call, so the same function serves before and after the back key.
        int OtherApps() => analytics.Sent.Count(e => e.Name == "OtherApp");

        var list = host.Runtime.Scenes.Find("MoreAppsGUI/" + MoreAppsGUIManager.AndroidListTemplate);
        Assert.NotNull(list);
        // Compares order as well as names: the cards must appear in the order of the app table.
        Assert.Equal(ConstantsGitIgnore.OtherApps.Select(a => a.ButtonName), list.Transform.Children.Select(c => c.Node.Name));

        foreach (var app in ConstantsGitIgnore.OtherApps)
        {
            var p = Camera.Main.WorldToScreen(new Vector2(list.Find(app.ButtonName).Transform.Position.X, list.Find(app.ButtonName).Transform.Position.Y));
            host.PointerDown(p.X, p.Y);
            host.Step();
            host.PointerUp(p.X, p.Y);
            host.Step(2);
            // The recorder keeps earlier addresses, so only the last one belongs to this card.
            Assert.Equal("market://details?id=" + app.StoreId, opened.Last());
            Assert.Equal(app.ButtonName, analytics.Sent.Last(e => e.Name == "OtherApp").Data["OtherApp"]);
        }
        Assert.Equal(ConstantsGitIgnore.OtherApps.Count, OtherApps());

        host.Key("Escape");
        host.Step(3);
        Assert.Equal("SoloModeScene", host.Runtime.Scenes.ActiveScene.Name);
        // Leaving the screen must not be reported as choosing an app, so the count stays at one
        // per card.
        Assert.Equal(ConstantsGitIgnore.OtherApps.Count, OtherApps());
    }
}
