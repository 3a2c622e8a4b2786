/*
 * Boots the whole game on a headless host and drives the shell from outside, through scene loads,
 * keys, taps and time steps. A typical test boots, acts on GameManager.Instance, steps the host so
 * that the requested load takes place, and then compares the active scene, the stored settings and
 * the platform's records. The shell is reached through a static instance, so it has to be fetched
 * after the boot. Two smaller classes cover the texts of a side screen and the advertising banner.
 */
using System.Xml.Linq;
using Fretwork.Engine;
using Guitar;
using static Guitar.GameManager.Scenes;

namespace Fretwork.Game.Tests.Shell;

public class GameManagerTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so each starts with an empty folder. Booting
    /// twice on it within one test stands for closing and reopening the game.
    /// </summary>
    private readonly string prefs = Directory.CreateTempSubdirectory("fretwork-prefs-").FullName;

    public void Dispose() => Directory.Delete(prefs, true);

    /// <summary>
    /// Reads the settings as stored and not as the shell holds them. Values are addressed by
    /// position, so the numbers used in the tests depend on the order of the elements in the
    /// document. A self-closing element gives null, which keeps it apart from an empty text.
    /// </summary>
    private string[] StoredValues(HeadlessHost host) =>
        XDocument.Parse(host.Runtime.Preferences.GetString("Settings")).Root!.Element("values")!.Elements().Select(e => e.IsEmpty ? null : e.Value).ToArray();

    /// <summary>
    /// Position 13 holds the launch count: 1 after the first start and 2 after the second on the
    /// same folder.
    /// </summary>
    [Fact]
    public void FirstStartOpensChordModeAndCountsLaunchesAcrossStarts()
    {
        using (var host = GameHarness.Boot(prefs))
        {
            Assert.Equal("ChordModeScene", host.Runtime.Scenes.ActiveScene.Name);
            Assert.Equal(ChordModeScene, GameManager.Instance.CurrentScene);
            Assert.True(host.LogSink.Contains(LogLevel.Warning, "Settings not loaded From Player Prefs"));
            Assert.Equal("1", StoredValues(host)[13]);
            Assert.Null(StoredValues(host)[15]);
            Assert.False(GameManager.Instance.LoadingScreen.IsShown);
            // Single also requires that the start sent exactly one event.
            Assert.Equal("SceneLoaded", host.Runtime.Platform.Analytics.Sent.Single().Name);
            host.Runtime.Shutdown();
        }
        using (var host = GameHarness.Boot(prefs))
        {
            Assert.Equal("2", StoredValues(host)[13]);
        }
    }

    /// <summary>
    /// Leaving for solo mode must reach the stored settings, since the second host shares nothing
    /// with the first but the folder.
    /// </summary>
    [Fact]
    public void StoredSoloModeReopensSoloMode()
    {
        using (var host = GameHarness.Boot(prefs))
        {
            GameManager.Instance.LoadScene(SoloModeScene, true);
            // LoadScene only asks for the scene; the change happens while the host steps.
            host.Step(2);
            Assert.Equal("SoloModeScene", host.Runtime.Scenes.ActiveScene.Name);
        }
        using (var host = GameHarness.Boot(prefs))
        {
            Assert.Equal("SoloModeScene", host.Runtime.Scenes.ActiveScene.Name);
        }
    }

    [Fact]
    public void LoadingTheCurrentSceneDoesNothing()
    {
        using var host = GameHarness.Boot(prefs);
        // The start has already sent an event, so the count is compared with this one and not with
        // zero.
        var events = host.Runtime.Platform.Analytics.Sent.Count;
        GameManager.Instance.LoadScene(ChordModeScene, true);
        // Checked without a step in between, while an overlay or a pending load would still be
        // visible.
        Assert.False(GameManager.Instance.LoadingScreen.IsShown);
        Assert.False(host.Runtime.Scenes.HasPendingLoad);
        Assert.Equal(events, host.Runtime.Platform.Analytics.Sent.Count);
    }

    /// <summary>
    /// Follows one visit to a side screen and back. The overlay is up from the request until the
    /// step that loads the scene, and the banner is hidden for the side screen and returns with the
    /// mode.
    /// </summary>
    [Fact]
    public void SideScreensKeepTheLastModeAndTheOverlayComesDownAfterTheLoad()
    {
        using var host = GameHarness.Boot(prefs);
        var shell = GameManager.Instance;
        shell.LoadScene(MoreAppsScene, true);
        Assert.True(shell.LoadingScreen.IsShown);
        Assert.False(host.Runtime.Platform.Advertising.BannerShown);
        host.Step();
        Assert.Equal("MoreAppsScene", host.Runtime.Scenes.ActiveScene.Name);
        Assert.False(shell.LoadingScreen.IsShown);
        // The side screen is not stored as the last mode, which is why LoadLastOpenModeScene below
        // leads back to chord mode.
        Assert.Equal("ChordModeScene", shell.Settings.GetStringValue(Settings.SettingsValuesNames.LastOpenMode));
        Assert.Equal(new[] { "ChordModeScene", "MoreAppsScene" },
            host.Runtime.Platform.Analytics.Sent.Select(e => (string)e.Data["SceneLoaded"]));

        shell.LoadLastOpenModeScene(true);
        host.Step();
        Assert.Equal("ChordModeScene", host.Runtime.Scenes.ActiveScene.Name);
        Assert.True(host.Runtime.Platform.Advertising.BannerShown);
    }

    [Fact]
    public void UnknownSceneValueIsAnArgumentError()
    {
        using var host = GameHarness.Boot(prefs);
        // A cast lets any number pass as an enum value, so the method itself has to refuse one
        // that it does not know.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => GameManager.Instance.LoadScene((GameManager.Scenes)42, false));
        Assert.Equal("scene", e.ParamName);
    }

    /// <summary>
    /// Goes from chord mode through the splash into the rhythm game and back the same way. The
    /// checks follow each stage in turn, so a step left out would make the later ones fail.
    /// </summary>
    [Fact]
    public void RhythmGameRoundTripLeavesTheCurrentModeUnchanged()
    {
        using var host = GameHarness.Boot(prefs);
        var shell = GameManager.Instance;
        // Only the song grades presses by their time stamps: the window reads input finely for it alone.
        Assert.False(host.Runtime.Input.WantsFineTimes);
        shell.LoadDemoScene();
        host.Step();
        Assert.Equal("DemoGuitarSplash", host.Runtime.Scenes.ActiveScene.Name);
        Assert.Equal(ScreenOrientation.Portrait, Screen.Orientation);
        // StepUntil gives up after 120 steps and returns false, so a splash that never ends fails
        // the test instead of hanging it.
        Assert.True(host.StepUntil(() => host.Runtime.Scenes.ActiveScene.Name == "DemoGuitar", 120));
        // The engine's active scene is now the game, yet the shell still names the mode it was
        // left from.
        Assert.Equal(ChordModeScene, shell.CurrentScene);

        // The rhythm game keeps the name of the scene it was opened from, and the round trip ends
        // there.
        Assert.Equal("ChordModeScene", GuitarGame.GameManager.Instance.baseSceneName);

        // Once the song has started, Escape pauses it and the pause offers the way back (M), confirmed with Enter.
        var game = GuitarGame.GameManager.Instance;
        // The model may not exist yet during the first steps; a null counts as not running.
        Assert.True(host.StepUntil(() => game.currentGameModel?.GameState == GuitarGame.Game.GameModel.GameStates.Run, 120));
        Assert.True(host.Runtime.Input.WantsFineTimes);
        host.Key("Escape");
        host.Step(2);
        host.Key("M");
        host.Step(2);
        // M alone must not leave the game: the scene changes after Enter has confirmed it.
        Assert.Equal("DemoGuitar", host.Runtime.Scenes.ActiveScene.Name);
        host.Key("Enter");
        host.Step(2);
        Assert.Equal("DemoGuitarSplash", host.Runtime.Scenes.ActiveScene.Name);
        // On the way back the screen is already in landscape during the splash, while on the way
        // in it was in portrait.
        Assert.Equal(ScreenOrientation.LandscapeLeft, Screen.Orientation);
        Assert.True(host.StepUntil(() => host.Runtime.Scenes.ActiveScene.Name == "ChordModeScene", 120));
        Assert.Equal(ChordModeScene, shell.CurrentScene);
        Assert.False(host.Runtime.Input.WantsFineTimes);
    }

    /// <summary>
    /// The first case has a wide screen and little memory, the second enough memory and a narrow
    /// screen, so each cause is tested alone. The third is just wide enough for full textures.
    /// Special effects depend on the memory and not on the width. A mip limit of 1 leaves out the
    /// largest texture level, which halves the resolution.
    /// </summary>
    [Theory]
    [InlineData(512, 1920, true, 1, "false")]
    [InlineData(2048, 1080, false, 1, "true")]
    [InlineData(2048, 1201, false, 0, "true")]
    public void WeakDevicesGetHalfResolutionTextures(int memoryMb, int width, bool lowMemory, int mipLimit, string specialEffects)
    {
        // The device is set up in the callback, before the shell starts and picks its quality
        // settings.
        using var host = GameHarness.Boot(prefs, h =>
        {
            h.Runtime.Platform.Device.SystemMemoryMb = memoryMb;
            // Integer arithmetic for a 16:9 screen: a width of 1920 gives 1080, and 1201 gives
            // 675.
            h.Runtime.Platform.Screen.SetSize(width, width * 9 / 16);
        });
        Assert.Equal(lowMemory, GameManager.Instance.LowMemory);
        Assert.Equal(mipLimit, host.Runtime.Platform.Quality.TextureMipLimit);
        Assert.Equal(specialEffects, StoredValues(host)[3]);
    }

    /// <summary>
    /// With rotation off, a portrait start is turned to LandscapeRight, while a device already in
    /// LandscapeLeft stays as it is. With rotation on, the screen is handed over to AutoRotation.
    /// </summary>
    [Theory]
    [InlineData(ScreenOrientation.Portrait, false, ScreenOrientation.LandscapeRight)]
    [InlineData(ScreenOrientation.LandscapeLeft, false, ScreenOrientation.LandscapeLeft)]
    [InlineData(ScreenOrientation.LandscapeLeft, true, ScreenOrientation.AutoRotation)]
    public void OrientationRule(ScreenOrientation atStart, bool autoRotation, ScreenOrientation expected)
    {
        using var host = GameHarness.Boot(prefs, h => h.Runtime.Platform.Screen.Orientation = atStart);
        var shell = GameManager.Instance;
        shell.Settings.SetValue(Settings.SettingsValuesNames.AutoRotation, autoRotation);
        // Called explicitly after the setting changes, so that the rule is applied to the new
        // value.
        shell.CheckAutoRotation();
        Assert.Equal(expected, Screen.Orientation);
    }

    [Fact]
    public void ASecondShellRemovesItselfWithoutCountingALaunch()
    {
        using var host = GameHarness.Boot(prefs);
        var first = GameManager.Instance;
        var stored = host.Runtime.Preferences.GetString("Settings");
        var duplicate = new Node("Duplicate").AddComponent<GameManager>();
        // No step is needed: the duplicate is gone by the time AddComponent returns.
        Assert.True(duplicate.IsDestroyed);
        Assert.Same(first, GameManager.Instance);
        // The whole stored text is compared, so a second launch count or any other write would
        // show.
        Assert.Equal(stored, host.Runtime.Preferences.GetString("Settings"));
    }

    [Fact]
    public void MissingShellTemplateIsLogged()
    {
        // A bare host without the game's setup, so there is no shell template to build from.
        using var host = new HeadlessHost();
        // Asking for the instance is what triggers the attempt and its log line, so this has to
        // come before the check of the log.
        Assert.Null(GameManager.Instance);
        Assert.True(host.LogSink.Contains(LogLevel.Error, "GameManager prefab not found in resources path: GameManager"));
    }

    [Fact]
    public void QuittingNeverBuildsANewShell()
    {
        using var host = GameHarness.Boot(prefs);
        host.Runtime.Shutdown();
        Assert.True(GameManager.IsApplicationQuitting);
        // The old, destroyed shell is still returned: a null would throw here, and a newly built
        // one would not be destroyed.
        Assert.True(GameManager.Instance.IsDestroyed);
    }

    /// <summary>
    /// The unreadable bytes are in place before the boot. The start must warn, begin with default
    /// settings and a launch count of 1, and keep the bad file under another name.
    /// </summary>
    [Fact]
    public void CorruptStoredSettingsStartWithDefaults()
    {
        File.WriteAllBytes(Path.Combine(prefs, "preferences.json"), new byte[] { 0x00, 0xFF, 0x42 });
        using var host = GameHarness.Boot(prefs);
        Assert.True(host.LogSink.Contains(LogLevel.Warning, "unreadable"));
        Assert.Equal("ChordModeScene", host.Runtime.Scenes.ActiveScene.Name);
        Assert.Equal("1", StoredValues(host)[13]);
        Assert.Single(Directory.GetFiles(prefs, "preferences.json.bad-*"));
    }
}

/// <summary>
/// Changes the language while a side screen is open and reads the labels through their node paths.
/// </summary>
public class SideScreenLanguageTests
{
    [Fact]
    public void SwitchingLanguageReloadsTheSideScreenTexts()
    {
        using var host = GameHarness.Boot();
        GameManager.Instance.LoadScene(CreditsScene, false);
        host.Step(2);
        // Finds the label anew on each call, so the text is the current one even if the nodes were
        // rebuilt.
        string Title() => host.Runtime.Scenes.Find("CreditsGUI/TopBar/Title/Label").GetComponent<TextRenderer>().Text;
        string Button() => host.Runtime.Scenes.Find("CreditsGUI/TopBar/BackAnchor/UIBackButton/Label").GetComponent<TextRenderer>().Text;
        Assert.Equal("Credits", Title());

        Assert.True(global::Utils.Localization.LocalizationManager.Instance.SetLanguage(SystemLanguage.German));
        // There is no step after SetLanguage, so the texts must have changed by the time that call
        // returns.
        Assert.Equal("Mitwirkende", Title());
        Assert.Equal("Zurück", Button());
    }
}

/// <summary>
/// Taps the screen by coordinates and watches the banner's Content node, which lives in the
/// persistent scene and so outlasts scene changes.
/// </summary>
public class HouseAdBannerTests
{
    [Fact]
    public void BannerShowsInGuitarModesAndATapOpensTheRhythmGame()
    {
        using var host = GameHarness.Boot();
        var content = host.Runtime.Scenes.Find("GameManager/HouseAdBanner/Content");
        Assert.NotNull(content);
        Assert.True(content.ActiveInHierarchy);

        // A tap away from the banner comes first, to show that the later scene change is due to
        // the banner and not to just any tap.
        host.PointerDown(640, 700);
        host.PointerUp(640, 700);
        host.Step(2);
        Assert.Equal("ChordModeScene", host.Runtime.Scenes.ActiveScene.Name);

        host.PointerDown(640, 30);
        host.PointerUp(640, 30);
        host.Step(2);
        Assert.Equal("DemoGuitarSplash", host.Runtime.Scenes.ActiveScene.Name);
        // The banner hides itself once the rhythm game opens. The node is searched among all nodes
        // by name, and its own flag is read.
        Assert.False(host.Runtime.Scenes.PersistentScene.AllNodes().First(n => n.Name == "Content").ActiveSelf);
    }

    [Fact]
    public void SwitchedOffBannerDrawsNothing()
    {
        // Switched off before the start, so the banner must stay hidden from the first scene on,
        // even in a mode that would show it.
        using var host = GameHarness.Boot(beforeStart: h => h.Runtime.Platform.Advertising.BannerEnabled = false);
        Assert.False(host.Runtime.Scenes.PersistentScene.AllNodes().First(n => n.Name == "Content").ActiveSelf);
    }
}
