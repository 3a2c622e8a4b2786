using System.Numerics;
using Fretwork.Engine;
using Fretwork.Engine.UI;
using Guitar;
using ZentharGUI;

namespace Fretwork.Game.Tests.ZentharGUI;

public class ButtonTests
{
    /// <summary>
    /// Runs the action and returns how often ButtonClicked was raised meanwhile, by any button. The
    /// event is static, so the handler is removed even when an assertion inside the action throws.
    /// </summary>
    private static int CountClicks(Action act)
    {
        var clicks = 0;
        EventHandler h = (_, _) => clicks++;
        UIBaseButton.ButtonClicked += h;
        try { act(); }
        finally { UIBaseButton.ButtonClicked -= h; }
        return clicks;
    }

    [Theory]
    [InlineData("tap", 1)]
    [InlineData("pan", 0)]
    [InlineData("outside", 0)]
    public void ClickNeedsPressAndReleaseOnTheButtonWithoutAPan(string gesture, int expectedClicks)
    {
        using var f = new GuiFixture();
        var button = f.Button<UIButtonClick>("b", Vector2.Zero);
        f.Host.Step();
        var clicks = CountClicks(() =>
        {
            f.Down(GuiFixture.Px(0, 0));
            Assert.Equal(BUTTON_STATE.ENABLE, button.state);
            // The pan moves 0.3 units, about 22 px, and so stays on the 2 by 1 button: only the
            // movement rules out the click. The point (4, 3) is well off the button.
            if (gesture == "pan") { f.Move(GuiFixture.Px(0.3f, 0)); f.Up(GuiFixture.Px(0.3f, 0)); }
            else if (gesture == "outside") { f.Up(GuiFixture.Px(4, 3)); }
            else f.Up(GuiFixture.Px(0, 0));
        });
        Assert.Equal(expectedClicks, clicks);
        Assert.Equal(BUTTON_STATE.NORMAL, button.state);
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
        // Whichever way the gesture ended, the pan gesture must be on for the next press.
        Assert.True(button.PanGesture.Enabled);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void DisabledButtonKeepsItsLookAndClicksOnlyWhenAskedTo(bool sendActionOnDisable, int expected)
    {
        using var f = new GuiFixture();
        // Only the identity of the sprite is compared, so a single pixel is enough.
        var dim = new Sprite(ImageSource.FromPixels(1, 1, new byte[4])) { Name = "dim" };
        var button = f.Button<UIButtonClick>("b", Vector2.Zero, configure: b => { b.sendActionOnDisable = sendActionOnDisable; b.disableIcon = dim; });
        f.Host.Step();
        button.state = BUTTON_STATE.DISABLE;
        // Checked before, during and after the press, since a normal button would change its state
        // and scale when touched.
        void AssertDimmed()
        {
            Assert.Equal(BUTTON_STATE.DISABLE, button.state);
            Assert.Equal(0.49f, button.SpriteRenderer.Color.A, 3);
            Assert.Same(dim, button.SpriteRenderer.Sprite);
            Assert.Equal(0.9f, button.Transform.LocalScale.X, 4);
        }
        AssertDimmed();
        var clicks = CountClicks(() =>
        {
            f.Down(GuiFixture.Px(0, 0));
            AssertDimmed();
            f.Up(GuiFixture.Px(0, 0));
        });
        AssertDimmed();
        Assert.Equal(expected, clicks);

        // Leaving the disabled state has to bring back the original sprite and full opacity.
        button.state = BUTTON_STATE.NORMAL;
        Assert.Same(GuiFixture.Face, button.SpriteRenderer.Sprite);
        Assert.Equal(1f, button.SpriteRenderer.Color.A);
    }

    [Fact]
    public void StateButtonTogglesAndClicksOnThePress()
    {
        using var f = new GuiFixture();
        var on = new Sprite(ImageSource.FromPixels(1, 1, new byte[4])) { Name = "on" };
        var button = f.Button<UIButtonState>("t", Vector2.Zero, configure: b => b.enabledIcon = on);
        f.Host.Step();
        var clicks = CountClicks(() =>
        {
            f.Down(GuiFixture.Px(0, 0));
            Assert.Equal(BUTTON_STATE.ENABLE, button.state);
            Assert.Same(on, button.SpriteRenderer.Sprite);
            f.Up(GuiFixture.Px(0, 0));
            // Releasing changes nothing; the toggle happened on the press.
            Assert.Equal(BUTTON_STATE.ENABLE, button.state);
            f.Tap(GuiFixture.Px(0, 0));
        });
        // One click for each press: the first switched the button on, the tap switched it off.
        Assert.Equal(2, clicks);
        Assert.Equal(BUTTON_STATE.NORMAL, button.state);
        Assert.Same(GuiFixture.Face, button.SpriteRenderer.Sprite);
    }

    [Fact]
    public void BubbleTogglePlaysItsInAndOutClips()
    {
        using var f = new GuiFixture();
        var node = new Node("bubble");
        node.AddComponent<SpriteRenderer>(r => r.Sprite = GuiFixture.Face);
        node.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(2, 1));
        // The clips keep the scale at one throughout, so they only give the player something to
        // run for 0.2 s. The player is on the node before the button is added.
        var player = node.AddComponent<AnimationPlayer>()
            .AddClip(new AnimationClip(UIButtonStateBubble.BubbleInClip).Scale("", (0f, Vector3.One), (0.2f, Vector3.One)))
            .AddClip(new AnimationClip(UIButtonStateBubble.BubbleOutClip).Scale("", (0f, Vector3.One), (0.2f, Vector3.One)));
        var button = node.AddComponent<UIButtonStateBubble>();
        f.Host.Step();
        f.Down(GuiFixture.Px(0, 0));
        // Down steps a single frame, so the 0.2 s clip is still running when it is checked.
        Assert.True(player.IsPlaying(UIButtonStateBubble.BubbleInClip));
        Assert.Equal(BUTTON_STATE.ENABLE, button.state);
        f.Up(GuiFixture.Px(0, 0));
        f.Down(GuiFixture.Px(0, 0));
        Assert.True(player.IsPlaying(UIButtonStateBubble.BubbleOutClip));
        Assert.Equal(BUTTON_STATE.NORMAL, button.state);
    }

    [Fact]
    public void AnimatedButtonOpensBackwardsAndClosesForwards()
    {
        using var f = new GuiFixture();
        var group = new Node("menu");
        var dropdown = new Node("dropdown", group.Transform);
        var items = new Node("items", dropdown.Transform);
        // The clip runs from open to folded: the items start at height 0 and end at 2 after 0.5 s.
        var player = dropdown.AddComponent<AnimationPlayer>().AddClip(new AnimationClip("Fold").Position("items", (0f, Vector3.Zero), (0.5f, new Vector3(0, 2, 0))));
        var button = f.Button<UIAnimatedButtonClick>("open", Vector2.Zero, group.Transform);
        f.Host.Step();
        f.Tap(GuiFixture.Px(0, 0));
        Assert.True(button.IsOpen);
        Assert.Equal(-1f, player["Fold"].Speed);
        // Forty frames are about 0.67 s, enough for the clip to run back to its start, where the
        // items sit at 0.
        f.Host.Step(40);
        Assert.Equal(0f, items.Transform.LocalPosition.Y, 3);
        // The menu is already open, so showing it again must not start the animation.
        button.Show();
        Assert.False(player.IsPlaying("Fold"));
        // Closing plays the clip forwards, which takes the items to height 2.
        button.RewindAnimation();
        Assert.False(button.IsOpen);
        f.Host.Step(40);
        Assert.Equal(2f, items.Transform.LocalPosition.Y, 3);
    }

    /// <summary>
    /// Notes the action of the clicked button instead of carrying it out, so a test can see what
    /// reached the manager.
    /// </summary>
    private sealed class RecordingManager : GUISceneManager
    {
        public readonly List<GUIModel.GuiActions> Actions = new();
        public override void UIButtonTouchHandler(object sender) => Actions.Add(((UIBaseButton)sender).buttonClickAction);
    }

    /// <summary>
    /// Logs calls in order, with button texts and the show and close calls in one list.
    /// </summary>
    private sealed class RecordingPopUp : Behaviour, IPopUpInterface
    {
        public readonly List<string> Calls = new();
        public void Show() => Calls.Add("show");
        public void Close() => Calls.Add("close");
        public void ButtonTextClick(string name) => Calls.Add(name);
    }

    /// <summary>The real game on a title card, whose camera is the fixture's: size 5 at the origin.</summary>
    private static HeadlessHost BootOnTitleCard()
    {
        var host = GameHarness.Boot();
        // Replaces the scene that Boot opened; the two steps after it give the new scene time to
        // load and start.
        GameManager.Instance.LoadScene(GameManager.Scenes.CreditsScene, false);
        host.Step(2);
        return host;
    }

    [Fact]
    public void ClicksReachTheSceneManagerThePopUpOrTheClassWideEvent()
    {
        using var host = BootOnTitleCard();
        // The title card already has a camera, so the fixture must not add a second one.
        using var f = new GuiFixture(host, camera: false);
        var manager = new Node("GUI").AddComponent<RecordingManager>();
        var sceneButton = f.Button<UIButtonSceneManagerClick>("scene", new Vector2(-4, 3), configure: b => b.buttonClickAction = GUIModel.GuiActions.Settings);
        var popupNode = new Node("popup");
        var popup = popupNode.AddComponent<RecordingPopUp>();
        // The node name matters: it is the text the pop-up receives when this button is clicked.
        f.Button<UIButtonPopUp>("Yes", new Vector2(0, 3), popupNode.Transform);
        f.Button<UICloseButton>("Close", new Vector2(4, 3), popupNode.Transform);
        host.Step();

        var clicks = CountClicks(() =>
        {
            f.Tap(GuiFixture.Px(-4, 3));
            f.Tap(GuiFixture.Px(0, 3));
            f.Tap(GuiFixture.Px(4, 3));
        });
        Assert.Equal(new[] { GUIModel.GuiActions.Settings }, manager.Actions);
        Assert.Equal(new[] { "Yes", "close" }, popup.Calls);
        // Of the three taps only one raises the class-wide event, so a click passed to a manager
        // or pop-up is not always broadcast too.
        Assert.Equal(1, clicks);
        // Nothing here registers the manager: both GameManager and the button must have found it
        // themselves.
        Assert.Same(manager, GameManager.Instance.GuiInstance);
        Assert.Same(manager, sceneButton.guiSceneManager);
    }

    [Fact]
    public void MissingSceneManagerIsLoggedAndTheClickDoesNothing()
    {
        using var host = BootOnTitleCard();
        using var f = new GuiFixture(host, camera: false);
        // No scene manager is added in this test, so the button's lookup fails and is logged.
        var button = f.Button<UIButtonSceneManagerClick>("scene", new Vector2(-4, 3));
        host.Step();
        f.Tap(GuiFixture.Px(-4, 3));
        Assert.True(host.LogSink.Contains(LogLevel.Error, "GUISceneManager not found in scene"));
        Assert.Null(button.guiSceneManager);
        Assert.Equal(BUTTON_STATE.NORMAL, button.state);
    }

    [Fact]
    public void SettingsTickShowsTheStoredSettingAndAPressClearsIt()
    {
        using var host = BootOnTitleCard();
        using var f = new GuiFixture(host, camera: false);
        var settings = GameManager.Instance.Settings;
        // Stored before the button exists, so that the tick is already on when it first appears.
        settings.SetValue(Settings.SettingsValuesNames.Vibrations, true);
        new Node("GUI").AddComponent<RecordingManager>();
        var tickIcon = new Sprite(ImageSource.FromPixels(1, 1, new byte[4])) { Name = "tick" };
        var tick = f.Button<UIButtonSettingsTick>("tick", new Vector2(0, 3), configure: b => { b.settingsValueName = Settings.SettingsValuesNames.Vibrations; b.enabledIcon = tickIcon; });
        host.Step();
        Assert.Equal(BUTTON_STATE.ENABLE, tick.state);
        Assert.Same(tickIcon, tick.SpriteRenderer.Sprite);

        f.Tap(GuiFixture.Px(0, 3));
        Assert.Equal(BUTTON_STATE.NORMAL, tick.state);
        // A cleared tick shows no sprite at all, where a plain state button goes back to its face.
        Assert.Null(tick.SpriteRenderer.Sprite);
        Assert.False(settings.GetBoolValue(Settings.SettingsValuesNames.Vibrations));
        // The change must also be in the saved preferences text, not just in the settings object.
        Assert.Contains("<string>false</string>", host.Runtime.Preferences.GetString("Settings"));
        Assert.Equal(Vector3.One, tick.Transform.LocalScale);
    }

    [Fact]
    public void EventButtonClicksInEveryStateAndTintsOnPress()
    {
        using var f = new GuiFixture();
        var canvas = new Node("Canvas").AddComponent<Canvas>();
        var node = new Node("b", canvas.Transform);
        // The rect has no offset, so it lies around the middle of the screen; (640, 360) is its
        // centre in pixels.
        node.AddComponent<LayoutRect>(r => r.SizeDelta = new Vector2(200, 100));
        var image = node.AddComponent<Image>();
        var clicks = 0;
        var button = node.AddComponent<UIEventButton>(b => { b.onPressTransformType = UIEventButton.TransformType.Alpha; b.disabledTransformType = UIEventButton.TransformType.Alpha; });
        button.clickEvent.AddListener(() => clicks++);
        f.Host.Step();

        f.Down(new Vector2(640, 360));
        // The press darkens the colour channels and leaves alpha at 1, while the disabled state
        // below lowers alpha.
        Assert.Equal(new Color(0.8f, 0.8f, 0.8f, 1f), image.Color);
        f.Up(new Vector2(640, 360));
        Assert.Equal(Color.White, image.Color);
        button.State = UIEventButton.States.Disabled;
        Assert.Equal(0.3f, image.Color.A, 3);
        f.Tap(new Vector2(640, 360));
        Assert.Equal(0.3f, image.Color.A, 3);
        // One click from the normal state and one from the disabled state, which does not block
        // clicks here.
        Assert.Equal(2, clicks);
        f.Move(new Vector2(10, 10));
        Assert.True(button.isPointerMoveOutBounds);
    }

    [Fact]
    public void BackKeyIsBroadcastOncePerRelease()
    {
        using var host = new HeadlessHost();
        new Node("a").AddComponent<UIEscapeAction>();
        // With two listeners in the scene, a single release of the key must still raise the event
        // once.
        new Node("b").AddComponent<UIEscapeAction>();
        var count = 0;
        EscapeAction h = () => count++;
        UIEscapeAction.OnEscape += h;
        host.Step();
        host.Key("Escape");
        // The extra frames would show a repeat if the event were raised again after the release.
        host.Step(3);
        UIEscapeAction.OnEscape -= h;
        Assert.Equal(1, count);
    }

    /// <summary>
    /// The scale is dpi divided by 160: 320 gives 2 and 160 gives 1. A dpi of 0 falls back to 96,
    /// which gives 0.6.
    /// </summary>
    [Theory]
    [InlineData(320f, 2f)]
    [InlineData(0f, 0.6f)]
    [InlineData(160f, 1f)]
    public void DensityScalerMakesOneUnitADensityIndependentPixel(float dpi, float expectedScale)
    {
        using var host = new HeadlessHost();
        host.Runtime.Platform.Screen.Dpi = dpi;
        var node = new Node("Canvas");
        var canvas = node.AddComponent<Canvas>();
        var scaler = node.AddComponent<DpCanvasScaler>();
        host.Step();
        Assert.Equal(expectedScale, canvas.ScaleFactor, 4);
        // Works out at about 166.67 and does not depend on the dpi of the case.
        Assert.Equal(100f * 160f / 96f, canvas.ReferencePixelsPerUnit, 3);
        Assert.True(host.LogSink.Contains(LogLevel.Info, "DpCanvasScaler dpi" + (dpi == 0 ? 96f : dpi)));
        // Switching the scaler off puts the canvas back to a factor of 1.
        scaler.Enabled = false;
        Assert.Equal(1f, canvas.ScaleFactor);
    }
}

/// <summary>
/// Checks that the booted game picks mouse or touch input to suit the device.
/// </summary>
public class ShellInputTests
{
    [Theory]
    [InlineData(false, typeof(Fretwork.Engine.Gestures.MouseInputSource))]
    [InlineData(true, typeof(Fretwork.Engine.Gestures.TouchInputSource))]
    public void ShellAddsTheInputSourceOfTheDevice(bool touch, Type expected)
    {
        // Touch support is set before the start because the source is chosen while the game boots.
        using var host = GameHarness.Boot(beforeStart: h => h.Runtime.Platform.Device.SupportsTouch = touch);
        var sources = GameManager.Instance.Node.GetComponents<Fretwork.Engine.Gestures.InputSource>();
        // Looked up by the base type, so a second source of either kind would fail the test.
        var source = Assert.Single(sources);
        Assert.IsType(expected, source);
        Assert.True(source.IsActiveAndEnabled);
        Assert.False(source.DisableOnOtherPlatforms);
    }
}
