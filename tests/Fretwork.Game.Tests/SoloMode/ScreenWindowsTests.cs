/*
 * Checks the windows that open over solo mode: exit, rate, link and info. The tests open them by
 * key, by tap, by a direct call or from a template, then check their place and size, what they
 * store, and what still reacts beneath them. State sums up the screen as one string, so a single
 * comparison before and after a series of presses shows whether anything got through. The back key
 * acts on one thing at a time, so several tests depend on the order in which things were opened.
 */
using System.Numerics;
using Fretwork.Engine;
using Guitar;
using Guitar.SoloMode;
using ZentharGUI;

namespace Fretwork.Game.Tests.SoloMode;

public class ScreenWindowsTests
{
    /// <summary>
    /// Null when no exit window is open, which the tests use as the sign that it was closed.
    /// </summary>
    private static ExitPopUp Exit(ScreenFixture f) => f.Runtime.Scenes.FindObjectOfType<ExitPopUp>();

    [Fact]
    public void BackKeyOpensTheExitWindowInFrontOfTheCameraAndClosesItAgain()
    {
        using var f = new ScreenFixture();
        f.Key("Escape");
        var exit = Exit(f);
        Assert.NotNull(exit);
        var camera = Camera.Main;
        Assert.Same(camera.Transform, exit.Transform.Parent);
        // Being a child of the camera at z = 10, the window keeps its place in the view wherever
        // the camera stands on the neck.
        Assert.Equal(new Vector3(0, 0, 10), exit.Transform.LocalPosition);
        // The scale follows the camera's half height, so the window keeps its share of the view
        // when that height changes.
        Assert.Equal(camera.OrthographicSize / ExitPopUp.PROJECTED_CAMERA_SCALE, exit.Transform.LocalScale.X, 5);

        f.Key("Escape");
        Assert.Null(Exit(f));
    }

    private static readonly string[] WindowTemplates = { ExitPopUp.PREFAB_PATH, RateUsManager.PREFAB_PATH, LinkPopUp.PREFAB_PATH, InfoPopup.PREFAB_PATH };

    /// <summary>Opens a window from its template and measures its frame as shares of the window's width and height.</summary>
    private static (float Left, float Right, float Width, float Height) OpenAndMeasure(ScreenFixture f, string template)
    {
        // Built straight from the template, without the code that normally opens it, so all the
        // windows are measured alike.
        var node = f.Runtime.Templates.Instantiate(template);
        f.Host.Step(2);
        Assert.True(RendererBounds.TryGet(node.Find("Window").GetComponent<Renderer>(), out var b));
        var a = f.Pixel(new Vector2(b.X, b.Y + b.Height));
        var c = f.Pixel(new Vector2(b.X + b.Width, b.Y));
        // Removed, with a frame run after it, so that one window can't affect the measurement of
        // the next.
        Node.Destroy(node);
        f.Host.Step();
        var screen = f.Runtime.Platform.Screen;
        // Shares instead of pixels allow windows of different sizes to be compared: 640 pixels
        // across in a 1280 wide window is 0.5.
        return (a.X / screen.Width, c.X / screen.Width, (c.X - a.X) / screen.Width, (c.Y - a.Y) / screen.Height);
    }

    [Theory]
    [InlineData(2560, 1080)]
    [InlineData(1024, 768)]
    [InlineData(800, 600)]
    [InlineData(768, 1024)]
    [InlineData(720, 1280)]
    [InlineData(540, 1200)]
    public void Windows_keep_their_16_by_9_look_and_take_up_to_nine_tenths_of_a_narrower_view(int width, int height)
    {
        using var f = new ScreenFixture();
        // Measured at the fixture's 1280×720, which is exactly 16:9, so this has to happen before
        // the resize.
        var wide = WindowTemplates.ToDictionary(t => t, t => OpenAndMeasure(f, t));
        f.Runtime.Platform.Screen.SetSize(width, height);
        f.Host.Step(5);
        foreach (var template in WindowTemplates)
        {
            var r = OpenAndMeasure(f, template);
            // Only the height is compared, as the share of the width changes with the window's
            // shape even when the look doesn't.
            var sameLook = MathF.Abs(r.Height - wide[template].Height) < 0.003f;
            var across = MathF.Abs(r.Width - PopUpWindow.NarrowViewWidthShare) < 0.003f;
            Assert.True(r.Left >= 0f && r.Right <= 1f && r.Height < 1f, $"{template} at {r} leaves a {width}×{height} window");
            // Cross-multiplying avoids fractions. 2560×1080 gives 23040 against 17280, so it is at
            // least 16:9 and must keep the look. 1024×768 gives 9216 against 12288, so filling the
            // allowed width is accepted too.
            Assert.True(width * 9 >= height * 16 ? sameLook : sameLook || across, $"{template} at {r}; at 16:9 {wide[template]}");
            // From 9:16 on, the window must use the full allowed width: 720×1280 gives 11520 on
            // both sides and counts, while 768×1024 gives 12288 against 9216 and doesn't.
            if (width * 16 <= height * 9) Assert.True(across, $"{template} takes only {r.Width:P0} of a {width}×{height} window");
        }
    }

    /// <summary>What a press on the banner, the neck or the bar, or a key, could change in solo mode.</summary>
    private static string State(ScreenFixture f)
    {
        var audio = Audio.AudioManager.Instance;
        // Counts the string sources that are playing now; a source that isn't found counts as
        // silent.
        var strings = GuitarAudioManager.stringAudioSources.Count(v => audio.FindAudioSource(v) is { IsPlaying: true });
        var drums = audio.FindAudioSource(Audio.AudioSourceNames.Drum1) is { IsPlaying: true };
        // The null checks let the text be built even when a press has led to a scene without these
        // objects. The difference then shows in the comparison instead of as an exception.
        return $"{f.Runtime.Scenes.ActiveScene.Name} strings:{strings} drums:{drums} menu:{f.Manager?.downMenuButton.IsOpen} " +
               $"view:{f.Camera?.CurrentGuiState} x:{f.Camera?.targetX:0.00}";
    }

    /// <summary>Presses the banner, a string on the neck, the drum and menu buttons, and the view, string and mode keys.</summary>
    private static void PressEverythingUnderTheWindow(ScreenFixture f, Node drum, Node menu)
    {
        // Fixed pixels that fit only the fixture's 1280×720 window.
        f.Tap(new Vector2(640, 30));
        f.Tap(new Vector2(200, 520));
        f.Tap(drum);
        f.Tap(menu);
        foreach (var key in new[] { "F", "Right", "1", "M" })
            f.Key(key);
        // A late effect, such as a view that starts to glide or a scene that loads, gets time to
        // show before the state is compared.
        f.Host.Step(60);
    }

    [Fact]
    public void AnOpenExitWindowTakesEveryTouchAndKeyButItsButtonsAndTheBackKey()
    {
        using var f = new ScreenFixture();
        // Starts from silence, so the number of playing strings reflects only the presses in this
        // test.
        Audio.AudioManager.Instance.StopAllAudioSources();
        // Both buttons are looked up before the window opens, so the same nodes can be pressed
        // with and without it.
        var drum = f.Find("PlayDrum");
        var menu = f.Find("UIDownMenuButton");
        var before = State(f);

        f.Key("Escape");
        Assert.NotNull(Exit(f));
        PressEverythingUnderTheWindow(f, drum, menu);
        // Equal text means that no press reached the strings, the drum, the menu, the view or the
        // scene.
        Assert.Equal(before, State(f));
        Assert.NotNull(Exit(f));

        f.Key("Escape");
        Assert.Null(Exit(f));
        // Repeats part of the presses without the window. If they did nothing here either, the
        // check above would prove nothing.
        f.Tap(new Vector2(200, 520));
        f.Tap(drum);
        f.Key("F");
        // The same presses act once the window is gone.
        Assert.Equal("SoloModeScene strings:1 drums:True menu:False view:FullScreen", State(f).Split(" x:")[0]);
    }

    /// <summary>The opener's answer arrives off the main thread: frames run, in real time, until the window is there.</summary>
    private static bool LinkWindowShows(ScreenFixture f)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Limited by real time, not by a number of frames, because the answer comes from another
        // thread. The short sleep gives that thread room to run.
        while (!OpenPopUps.Any<LinkPopUp>() && clock.Elapsed < TimeSpan.FromSeconds(5))
        {
            Thread.Sleep(1);
            f.Host.Step();
        }
        // Checked once more, so running out of time returns false and fails the caller's
        // assertion.
        return OpenPopUps.Any<LinkPopUp>();
    }

    [Fact]
    public void ALinkTheSystemCannotOpenIsShownWithCopyAndClose()
    {
        using var f = new ScreenFixture();
        // Answers that the link couldn't be opened, which is what brings up the link window.
        f.Runtime.Platform.Links.Launch = _ => Task.FromResult(false);

        f.Key("Escape");
        f.Tap(f.Find("RateUs"));
        Assert.True(LinkWindowShows(f));
        var window = OpenPopUps.Find<LinkPopUp>();
        Assert.Equal(ConstantsGitIgnore.RateUsLink, window.Link);
        Assert.Equal(ConstantsGitIgnore.RateUsLink, window.linkText.Text);

        f.Tap(f.Find("Copy"));
        // The clipboard is checked as well as the label, since the label alone would only show
        // that the button reacted.
        Assert.Equal(ConstantsGitIgnore.RateUsLink, f.Runtime.Platform.Clipboard.Text);
        Assert.Equal("Copied", window.copyLabel.Text);

        f.Key("Escape");   // the back key closes the link window first, then the exit window under it
        Assert.False(OpenPopUps.Any<LinkPopUp>());
        Assert.NotNull(Exit(f));
        f.Key("Escape");
        Assert.Null(Exit(f));

        f.Manager.UIButtonTouchHandler(f.Runtime.Scenes.FindObjectOfType<PromoButton>());   // the rhythm-game promotion
        Assert.True(LinkWindowShows(f));
        Assert.Equal(ConstantsGitIgnore.RhythmGameLink, OpenPopUps.Find<LinkPopUp>().Link);
        f.Tap(f.Find("Close"));
        Assert.False(OpenPopUps.Any<LinkPopUp>());
    }

    [Fact]
    public void BackKeyHidesTheSettingsPanelOrMenuBeforeAskingToQuit()
    {
        using var f = new ScreenFixture();
        // Back closes what is open before it asks to quit. The panel and the menu are opened in
        // turn, and each takes one key press without the exit window appearing.
        var panel = SettingsPanel.Instance;
        panel.Show();
        f.Host.Step(30);
        f.Key("Escape");
        Assert.False(panel.IsShown);
        Assert.Null(Exit(f));

        f.Manager.downMenuButton.Show();
        f.Key("Escape");
        Assert.False(f.Manager.downMenuButton.IsOpen);
        Assert.Null(Exit(f));

        f.Key("Escape");
        Assert.NotNull(Exit(f));
    }

    [Fact]
    public void ExitWindowButtonsCloseRateOrQuit()
    {
        using var f = new ScreenFixture();
        string opened = null;
        // Reports success and keeps the address, so no link window opens and the address can be
        // compared.
        f.Runtime.Platform.Links.Launch = url => { opened = url; return Task.FromResult(true); };

        f.Key("Escape");
        f.Tap(f.Find("No"));
        Assert.Null(Exit(f));
        Assert.False(f.Runtime.QuitRequested);

        f.Key("Escape");
        f.Tap(f.Find("RateUs"));
        // Rating leaves the exit window open, so the Yes button can still be tapped below.
        Assert.NotNull(Exit(f));
        Assert.Equal(GuitarModel.RateUsLink(), opened);
        Assert.Contains(f.Runtime.Platform.Analytics.Sent, e => e.Name == "RateUs");
        Assert.Contains(f.Host.LogLines, l => l.Text == "RateUs");

        f.Tap(f.Find("Yes"));
        // Only the request to quit is set; the host goes on running, so the test can read it.
        Assert.True(f.Runtime.QuitRequested);
    }

    [Fact]
    public void RateUsAnswersAreStoredAndTheBackKeyClosesTheWindowFirst()
    {
        using var f = new ScreenFixture();
        RateUsManager.Show();
        // Runs a frame so that the window is in place before a button on it is looked up.
        f.Host.Step();
        f.Tap(f.Find("RateUsDont"));
        Assert.Null(f.Runtime.Scenes.FindObjectOfType<RateUsPopUp>());
        // The answer is stored as the number of the enum value. Showing the window again below
        // still works after this answer, so Show itself doesn't check it.
        Assert.Equal((int)RateUsManager.PopUpStates.DontShowAgain, f.Settings.GetIntValue(Settings.SettingsValuesNames.RateUSPopUpStates));

        RateUsManager.Show();
        f.Host.Step();
        f.Tap(f.Find("RateUsNo"));
        Assert.Equal((int)RateUsManager.PopUpStates.ShowAgain, f.Settings.GetIntValue(Settings.SettingsValuesNames.RateUSPopUpStates));

        RateUsManager.Show();
        f.Host.Step();
        // A single press may close only this window; the exit window must not open from the same
        // key.
        f.Key("Escape");
        Assert.Null(f.Runtime.Scenes.FindObjectOfType<RateUsPopUp>());
        Assert.Null(f.Runtime.Scenes.FindObjectOfType<ExitPopUp>());
    }
}
