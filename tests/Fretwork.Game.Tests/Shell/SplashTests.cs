using System.Numerics;
using Fretwork.Engine;
using Fretwork.Engine.Gestures;
using Guitar;
using Guitar.SplashScreen;

namespace Fretwork.Game.Tests.Shell;

/// <summary>The splash: the logo alone over the first mode's load, for a minimum time that the load counts toward.</summary>
public class SplashTests
{
    private static HeadlessHost StartSplash(int width = 1280, int height = 720, string prefsFolder = null)
    {
        var host = new HeadlessHost(preferencesFolder: prefsFolder, width: width, height: height);
        GameSetup.Install(host.Runtime);
        host.Runtime.Scenes.LoadScene(GameSetup.FirstScene);
        return host;
    }

    private static SplashCurtain Curtain(HeadlessHost host) => host.Runtime.Scenes.FindObjectOfType<SplashCurtain>();

    [Fact]
    public void A_quick_load_stays_under_the_logo_until_the_minimum_and_the_loading_overlay_never_covers_it()
    {
        using var host = StartSplash();
        host.Step(3);
        Assert.Equal("ChordModeScene", host.Runtime.Scenes.ActiveScene.Name);
        var curtain = Curtain(host);
        Assert.NotNull(curtain);
        // The mode is in place beneath; a press on it lands on the splash.
        Assert.Same(curtain.Node, HitTester.Raycast(new Vector2(640, 400))?.Target);

        while (Curtain(host) != null && host.Realtime < 3)
        {
            Assert.False(GameManager.Instance.LoadingScreen.IsShown, "the loading overlay is drawn over the logo");
            host.Step();
        }
        Assert.Null(Curtain(host));
        Assert.InRange(host.Realtime, curtain.minimumSeconds, curtain.minimumSeconds + 2.0 / 60.0);
        Assert.NotSame(curtain.Node, HitTester.Raycast(new Vector2(640, 400))?.Target);
        Assert.Contains(host.LogLines, l => l.Text.StartsWith("Splash lifted", StringComparison.Ordinal));
    }

    [Fact]
    public void Keys_reach_nothing_while_the_logo_is_up_and_the_mode_once_it_lifts()
    {
        using var host = StartSplash();
        host.Step(3);
        Assert.Equal("ChordModeScene", host.Runtime.Scenes.ActiveScene.Name);
        Assert.NotNull(Curtain(host));
        foreach (var key in new[] { "Escape", "M", "S" })
            host.Key(key);
        host.Step(3);
        Assert.Equal(0, global::ZentharGUI.OpenPopUps.Count);   // the back key opened no exit window
        Assert.False(host.Runtime.Scenes.HasPendingLoad);       // M did not switch to solo mode
        Assert.Equal("ChordModeScene", host.Runtime.Scenes.ActiveScene.Name);
        Assert.False(host.Runtime.Scenes.FindObjectOfType<global::Guitar.SoloMode.SettingsPanel>()?.IsShown ?? false);   // nor S the settings

        // The back key pressed in every frame up to and including the one the logo lifts in reaches nothing.
        for (var frame = 0; Curtain(host) != null && frame < 200; frame++)
        {
            host.Key("Escape");
            host.Step();
        }
        Assert.Null(Curtain(host));
        Assert.Equal(0, global::ZentharGUI.OpenPopUps.Count);
        host.Key("Escape");
        host.Step(2);
        Assert.True(global::ZentharGUI.OpenPopUps.Any<ExitPopUp>());
    }

    /// <summary>
    /// A window the first mode opens while the logo is still up (the rate-us request of a second start) waits
    /// beneath it: the back key, the mode key and a tap on its buttons reach nothing until the logo lifts.
    /// </summary>
    [Fact]
    public void A_window_opened_under_the_logo_takes_no_key_or_touch_until_it_lifts()
    {
        var prefs = Directory.CreateTempSubdirectory("fretwork-splash-").FullName;
        try
        {
            using (var first = GameHarness.Boot(prefs)) first.Runtime.Shutdown();
            using var host = StartSplash(prefsFolder: prefs);
            host.Step(3);
            Assert.NotNull(Curtain(host));
            var prompt = host.Runtime.Scenes.FindObjectOfType<RateUsPopUp>();
            Assert.NotNull(prompt);

            foreach (var key in new[] { "Escape", "M", "Enter" })
            {
                host.Key(key);
                host.Step();
            }
            var never = prompt.Node.Find("RateUsDont") ?? host.Runtime.Scenes.AllNodes().First(n => n.Name == "RateUsDont");
            var at = Camera.Main.WorldToScreen(new Vector2(never.Transform.Position.X, never.Transform.Position.Y));
            Assert.Same(Curtain(host).Node, HitTester.Raycast(at)?.Target);
            host.PointerDown(at.X, at.Y);
            host.Step();
            host.PointerUp(at.X, at.Y);
            host.Step();
            Assert.True(Component.IsAlive(prompt) && prompt.Node.ActiveInHierarchy, "the prompt was answered or closed under the logo");
            Assert.Equal((int)RateUsManager.PopUpStates.NotShowed, GameManager.Instance.Settings.GetIntValue(Settings.SettingsValuesNames.RateUSPopUpStates));
            Assert.False(host.Runtime.Scenes.HasPendingLoad);
            Assert.Equal("ChordModeScene", host.Runtime.Scenes.ActiveScene.Name);

            Assert.True(host.StepUntil(() => Curtain(host) == null, 200));
            host.Key("Escape");
            host.Step(2);
            Assert.False(Component.IsAlive(prompt) && prompt.Node.ActiveInHierarchy, "the back key closes the prompt once it can be seen");
        }
        finally
        {
            Directory.Delete(prefs, true);
        }
    }

    [Fact]
    public void Solo_mode_opening_under_the_logo_still_rehearses_its_first_press_on_a_string()
    {
        using var host = StartSplash();
        host.Step(3);
        var bank = GameManager.Instance.GuitarAudioManager;
        var voiceBefore = bank.FlipArray[2];
        GameManager.Instance.LoadScene(GameManager.Scenes.SoloModeScene, false);
        Assert.True(host.StepUntil(() => host.LogLines.Any(l => l.Text == global::Guitar.SoloMode.SoloModeWarmUp.DoneMessage), 120));

        Assert.NotNull(Curtain(host));   // the rehearsal ran while the logo was still up
        Assert.NotEqual(voiceBefore, bank.FlipArray[2]);   // and its press reached a voice of its string, not the splash
    }

    [Fact]
    public void A_load_longer_than_the_minimum_lifts_the_logo_in_the_frame_the_mode_is_ready()
    {
        using var host = StartSplash();
        host.Step();                 // the splash starts and asks for the last mode
        host.AdvanceRealtime(1.5);   // the start-up and the load take longer than the minimum
        host.Step();
        Assert.Equal("ChordModeScene", host.Runtime.Scenes.ActiveScene.Name);
        Assert.Null(Curtain(host));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(2560, 1080)]
    [InlineData(720, 1280)]
    [InlineData(500, 1400)]
    public void The_card_fits_every_window_shape_with_the_loading_line_clear_of_the_logo(int width, int height)
    {
        using var host = StartSplash(width, height);
        host.Step();
        var curtain = Curtain(host);
        var camera = curtain.splashCamera;
        var view = WorldRect.FromCenter(new Vector2(camera.Transform.Position.X, camera.Transform.Position.Y), new Vector2(camera.ViewWidth, camera.ViewHeight));
        WorldRect Bounds(string name) =>
            RendererBounds.TryGet(curtain.Node.Find(name).GetComponent<TextRenderer>(), out var b) ? b : throw new InvalidOperationException(name);

        foreach (var name in new[] { "Logo", "Tagline", "Loading" })
        {
            var b = Bounds(name);
            Assert.True(view.Contains(new Vector2(b.X, b.Y)) && view.Contains(new Vector2(b.X + b.Width, b.Y + b.Height)),
                $"{name} {b} leaves the view {view}");
        }
        var loading = Bounds("Loading");
        foreach (var name in new[] { "Logo", "Tagline" })
            Assert.True(loading.Y + loading.Height < Bounds(name).Y, $"the loading line overlaps the {name}");
        var backdrop = curtain.backdrop;
        Assert.True(backdrop.Size.X >= view.Width && backdrop.Size.Y >= view.Height, "the backdrop leaves part of the view uncovered");
    }
}
