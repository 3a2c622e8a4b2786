/*
 * Checks where the solo-mode screen puts the neck and its controls in windows of many shapes, and
 * that buttons, keys, the strip and the drum button act on the view and the sound. Each test boots
 * its own ScreenFixture, resizes the window or sends input, steps frames, and then compares
 * renderer bounds or camera state. BandAboveTheNeck measures through PixelRect and
 * AssertNeckMeetsTheControls judges the result by layout, while BandUnderTheNeck covers the lower
 * edge in world units. Positions change while the view glides, so a Settle or a few steps must
 * come before a measurement.
 */
using System.Numerics;
using Fretwork.Engine;
using Guitar;
using Guitar.SoloMode;

namespace Fretwork.Game.Tests.SoloMode;

public class ScreenLayoutTests
{
    [Fact]
    public void FullScreenLayoutSwapsControlsSetsTheViewAndIsRestoredWhenTheScreenOpensAgain()
    {
        using var f = new ScreenFixture();
        var manager = f.Manager;
        Assert.Equal(SoloModeCamera.GuiStates.Normal, manager.CurrentGuiState);
        Assert.True(manager.soloModeNormalUi.ActiveSelf);
        Assert.False(manager.soloModeFullScreenUi.ActiveSelf);
        // The controls hang under the camera's transform, which is why they travel with the view
        // instead of staying behind on the neck.
        Assert.Same(f.Camera.Transform, manager.Transform.Parent);

        f.Key("F");
        Assert.Equal(SoloModeCamera.GuiStates.FullScreen, f.Camera.CurrentGuiState);
        Assert.False(manager.soloModeNormalUi.ActiveSelf);
        Assert.False(manager.promoButton.ActiveSelf);
        Assert.True(manager.soloModeFullScreenUi.ActiveSelf);
        // The layout is stored as a number, 1 for full screen and 0 for normal. The reopened
        // screen below has to come up in the stored layout.
        Assert.Equal(1, f.Settings.GetIntValue(Settings.SettingsValuesNames.SoloModeGuiState));
        // A banner may be shown on the desktop, so the full-screen view is 3.8 units half height.
        Assert.Equal(3.8f, f.Camera.Camera.OrthographicSize, 3);

        // From here on the test reads f.Manager again instead of the local taken before the load,
        // because the scene has been loaded anew.
        f.OpenSoloMode();
        Assert.Equal(SoloModeCamera.GuiStates.FullScreen, f.Manager.CurrentGuiState);
        Assert.False(f.Manager.soloModeNormalUi.ActiveSelf);

        // Back to normal through the toggle button itself.
        var toggle = f.Find("ChangeSoloModeGUIState");
        f.Tap(toggle);
        f.Host.Step(2);
        Assert.Equal(SoloModeCamera.GuiStates.Normal, f.Camera.CurrentGuiState);
        Assert.Equal(0, f.Settings.GetIntValue(Settings.SettingsValuesNames.SoloModeGuiState));
        // The part of the 720 pixel high window that the banner covers.
        var share = f.Runtime.Platform.Advertising.BannerHeightPixels / 720f;
        // The normal view needs 0.07 + 3.415 = 3.485 units of half height for its content,
        // enlarged so that this still fits beside the banner. A share of 0 gives 3.485, and a
        // share of 0.1 gives about 3.872.
        Assert.Equal((0.14f / 2f + 3.415f) / (1f - share), f.Camera.Camera.OrthographicSize, 3);
        Assert.True(f.Manager.soloModeNormalUi.ActiveSelf);
    }

    /// <summary>Pixel rectangle of a node's own renderer as the main camera shows it.</summary>
    private static (float Left, float Top, float Right, float Bottom) PixelRect(Node node)
    {
        // Fails with the node's name when the renderer has no bounds, so a bad lookup isn't
        // mistaken for a layout error.
        Assert.True(RendererBounds.TryGet(node.GetComponent<Renderer>(), out var b), node.Name);
        // World y grows upward and pixel y downward, so the corner at Y + Height becomes the left
        // and top of the result, and the corner at Y becomes its right and bottom.
        var a = Camera.Main.WorldToScreen(new Vector2(b.X, b.Y + b.Height));
        var c = Camera.Main.WorldToScreen(new Vector2(b.X + b.Width, b.Y));
        return (a.X, a.Y, c.X, c.Y);
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1024, 768)]
    [InlineData(1280, 800)]
    [InlineData(2560, 1080)]
    [InlineData(900, 700)]
    [InlineData(700, 900)]
    [InlineData(720, 1280)]
    [InlineData(540, 1200)]
    [InlineData(768, 1024)]
    public void A_live_resize_lays_the_bar_out_again_inside_the_window_with_the_neck_right_under_it(int width, int height)
    {
        using var f = new ScreenFixture();
        // The size changes while the screen is open, without a reload, so the layout has to react
        // by itself. The frames after it let that happen before Settle waits for the view to stop.
        f.Runtime.Platform.Screen.SetSize(width, height);
        f.Host.Step(5);
        f.Settle();
        f.Host.Step(2);
        foreach (var name in new[] { "PlayDrum", "UIDownMenuButton", "ChangeSoloModeGUIState", "PlayModeButton" })
        {
            var r = PixelRect(f.Find(name));
            // Half a pixel of slack on each side absorbs rounding in the projection.
            Assert.True(r.Left >= -0.5f && r.Right <= width + 0.5f && r.Top >= -0.5f && r.Bottom <= height + 0.5f,
                $"{name} at {r} in a {width}×{height} window");
        }
        AssertNeckMeetsTheControls(f, $"{width}×{height}");
    }

    /// <summary>
    /// Window pixels between the upper controls' lower edge (the bar's, or in full screen the toggle's) and
    /// the board's upper edge in the middle of the view: positive where background shows between them.
    /// </summary>
    private static (float Band, float ControlHeight) BandAboveTheNeck(ScreenFixture f)
    {
        // The control that borders the neck depends on the layout, so the same figure can be taken
        // in both.
        var fullScreen = f.Camera.CurrentGuiState == SoloModeCamera.GuiStates.FullScreen;
        var control = PixelRect(fullScreen ? f.Find("ChangeSoloModeGUIState") : f.Manager.soloModeNormalUi.Find(SoloModeGUIManager.TopBarBackgroundPath));
        var view = f.Camera.CameraRect();
        // The board's width is asked for at a given x, so both the width and the edge point use
        // the middle of the current view.
        var x = view.X + view.Width / 2f;
        // The board lies evenly about y = 0, so its upper edge is half its width above that line.
        var edge = f.Pixel(new Vector2(x, global::Guitar.Art.NeckGeometry.BoardWidth(f.Manager.guitarModel, x) / 2f)).Y;
        // Pixel y grows downward: a control ending at 100 and a board starting at 102 give a band
        // of 2, while a board starting at 97 gives -3, an overlap.
        return (edge - control.Bottom, control.Bottom - control.Top);
    }

    /// <summary>
    /// The bar's lower edge lies on the neck's (covering at most a sliver of its edge); the full-screen
    /// controls keep clear of it by less than their own height.
    /// </summary>
    private static void AssertNeckMeetsTheControls(ScreenFixture f, string when)
    {
        var (band, height) = BandAboveTheNeck(f);
        // In the normal layout a gap of up to 2 pixels passes, and so does an overlap of 0.5% of
        // the camera's pixel height, which is 3.6 pixels at a height of 720. Full screen allows no
        // overlap at all.
        if (f.Camera.CurrentGuiState == SoloModeCamera.GuiStates.Normal)
            Assert.True(band <= 2f && band >= -0.005f * f.Camera.Camera.PixelHeight, $"{band:0.0} px between the bar and the neck ({when})");
        else
            Assert.True(band >= 0f && band <= height, $"{band:0.0} px between controls {height:0.0} px high and the neck ({when})");
    }

    /// <summary>Share of the view's height between the board's lower edge in the middle of the view and the view's bottom.</summary>
    private static float BandUnderTheNeck(ScreenFixture f)
    {
        var view = f.Camera.CameraRect();
        // The lower edge mirrors the upper one, hence the minus sign.
        var edge = -global::Guitar.Art.NeckGeometry.BoardWidth(f.Manager.guitarModel, view.X + view.Width / 2f) / 2f;
        // Zero means the board ends exactly at the view's bottom, and a negative result means the
        // board runs past it. An edge at -3 in a view from -4 with height 8 gives 0.125.
        return (edge - view.Y) / view.Height;
    }

    [Theory]
    [InlineData(1280, 720, false)]
    [InlineData(800, 600, false)]
    [InlineData(2560, 1080, false)]
    [InlineData(720, 1280, false)]
    [InlineData(540, 1200, false)]
    [InlineData(768, 1024, false)]
    [InlineData(1280, 720, true)]
    [InlineData(720, 1280, true)]
    [InlineData(800, 600, true)]
    public void Hidden_fret_numbers_give_their_band_to_the_neck_on_toggle_and_on_resize(int width, int height, bool fullScreen)
    {
        using var f = new ScreenFixture();
        f.Runtime.Platform.Screen.SetSize(width, height);
        f.Host.Step(3);
        // The layout is switched after the resize and before Settle, so the reference values below
        // belong to a view at rest.
        if (fullScreen) f.Key("F");
        f.Settle();
        // Kept as the reference for the last assertion, which wants this view back once the
        // numbers are shown again.
        var shown = f.Camera.CameraRect();
        var numbers = f.Manager.fretsInfoNumbers;
        // Both sides are in world units with y upward, so a label is whole when its lower edge
        // isn't below the view's.
        if (!fullScreen)
            foreach (var label in numbers.GetComponentsInChildren<TextRenderer>())
                Assert.True(RendererBounds.TryGet(label, out var b) && b.Y >= shown.Y, $"fret number {label.Text} is cut off at the bottom");
        // Must be taken while the numbers are still visible; the check for more than 0.06 further
        // down relies on it.
        var bandWithNumbers = BandUnderTheNeck(f);
        AssertNeckMeetsTheControls(f, "numbers shown");
        var toggleOnScreen = PixelRect(f.Find("ChangeSoloModeGUIState"));

        // The menu row is picked by its action rather than its name. Going through AllNodes also
        // skips the active check in f.Find, so the row is found while its menu is closed.
        var row = f.Runtime.Scenes.AllNodes().Select(n => n.GetComponent<global::ZentharGUI.UIBaseButton>())
            .First(b => b != null && b.buttonClickAction == global::ZentharGUI.GUIModel.GuiActions.ShowHideFretNumbers);
        // Calls the click handler directly, so the menu need not be opened first.
        f.Manager.UIButtonTouchHandler(row);
        f.Host.Step();
        // One step is enough here, with no Settle: the view has to take its new height at once.
        // The tolerance is 1% of the view's height either way.
        Assert.InRange(BandUnderTheNeck(f), -0.01f, 0.01f);   // the neck reaches the bottom
        // Proves that there was a band to give away. Without it the check above could pass on a
        // screen that had never reserved room for the numbers.
        Assert.True(bandWithNumbers > 0.06f, $"the band of the numbers was only {bandWithNumbers:P1} of the view");
        AssertNeckMeetsTheControls(f, "numbers hidden");
        var toggleNow = PixelRect(f.Find("ChangeSoloModeGUIState"));   // the screen's controls keep their place and size
        // Left, bottom and width may each differ by less than a pixel, although the camera's view
        // has changed size around the button.
        Assert.True(MathF.Abs(toggleNow.Left - toggleOnScreen.Left) < 1f && MathF.Abs(toggleNow.Bottom - toggleOnScreen.Bottom) < 1f
            && MathF.Abs(toggleNow.Right - toggleNow.Left - (toggleOnScreen.Right - toggleOnScreen.Left)) < 1f, $"{toggleOnScreen} became {toggleNow}");

        // A window resized while they are hidden keeps the neck to the bottom.
        f.Runtime.Platform.Screen.SetSize(height, width);
        // Width and height were swapped, so a 1280×720 case now runs at 720×1280 and a landscape
        // case also covers portrait.
        f.Host.Step(3);
        Assert.InRange(BandUnderTheNeck(f), -0.01f, 0.01f);
        AssertNeckMeetsTheControls(f, "numbers hidden, resized");
        f.Runtime.Platform.Screen.SetSize(width, height);
        f.Host.Step(3);

        // The first size is back before the numbers are shown again; otherwise the view couldn't
        // be compared with the reference.
        f.Manager.UIButtonTouchHandler(row);
        f.Settle();
        var again = f.Camera.CameraRect();
        // Exact equality, so hiding, resizing and showing may leave no drift in the view's height
        // or position. X isn't compared.
        Assert.Equal((shown.Y, shown.Height, shown.Width), (again.Y, again.Height, again.Width));
    }

    [Fact]
    public void FretNumbersButtonHidesAndShowsTheNumbersOnTheNeck()
    {
        using var f = new ScreenFixture();
        var numbers = f.Manager.fretsInfoNumbers;
        Assert.True(numbers.ActiveSelf);
        // Calls the toggle itself, apart from the menu, so a failure here points at the toggle and
        // not at the click handling.
        f.Manager.ShowHideFretNumbers();
        Assert.False(numbers.ActiveSelf);
        f.Manager.ShowHideFretNumbers();
        Assert.True(numbers.ActiveSelf);

        // Chosen from the menu, the menu folds away after it.
        var row = f.Runtime.Scenes.AllNodes().Select(n => n.GetComponent<global::ZentharGUI.UIBaseButton>())
            .First(b => b != null && b.buttonClickAction == global::ZentharGUI.GUIModel.GuiActions.ShowHideFretNumbers);
        // The menu has to be open first, or the check that it ends up closed would prove nothing.
        f.Manager.downMenuButton.Show();
        f.Manager.UIButtonTouchHandler(row);
        Assert.False(numbers.ActiveSelf);
        Assert.False(f.Manager.downMenuButton.IsOpen);
    }

    [Theory]
    [InlineData("StepRight", 13)]
    [InlineData("StepLeft", 11)]
    [InlineData("BigJumpRight", 23)] // fret 24 is clamped to the last fret that has a right neighbour
    [InlineData("BigJumpLeft", 1)]
    public void ArrowButtonPressMovesTheViewFromTheTwelfthFret(string button, int expectedFret)
    {
        using var f = new ScreenFixture();
        f.Settle();
        // The expected frets in the data count from here: one step gives 13 or 11, so a different
        // starting fret would invalidate them.
        Assert.Equal(12, f.Camera.CurrentFretIndex());
        f.Tap(f.Find(button));
        f.Settle();
        Assert.Equal(expectedFret, f.Camera.targetFretIndex);
        // Compared without tolerance: the glide has to finish exactly on its target, not merely
        // near it.
        Assert.Equal(f.Camera.targetX, f.Camera.Transform.Position.X);
    }

    [Theory]
    [InlineData("Right", 13)]
    [InlineData("Left", 11)]
    [InlineData("PageDown", 23)]
    [InlineData("PageUp", 1)]
    public void KeysMoveTheViewAsTheArrowButtonsDo(string key, int expectedFret)
    {
        using var f = new ScreenFixture();
        f.Settle();
        // Needs the same start at fret 12 as the arrow buttons, and the expected frets are the
        // same four.
        f.Key(key);
        f.Settle();
        Assert.Equal(expectedFret, f.Camera.targetFretIndex);
    }

    [Fact]
    public void StripTouchCentreShowsTheMiddleAndRightEdgeTheRightEnd()
    {
        using var f = new ScreenFixture();
        f.Settle();
        var strip = f.Runtime.Scenes.FindObjectOfType<SoloModeSmallGuitarPanel>();
        // Move away from the middle first, so the centre touch has to bring the view back.
        f.Key("PageUp");
        f.Settle();
        var bounds = strip.GetComponent<BoxCollider2D>().WorldBounds;
        // The middle of the strip stands for the middle of the neck, which is world x = 0.
        f.Tap(f.Pixel(new Vector2(bounds.X + bounds.Width / 2f, bounds.Y + bounds.Height / 2f)));
        f.Settle();
        Assert.Equal(0f, f.Camera.Transform.Position.X, 2);

        // Bounds are in world units, so they are read again after the view has moved.
        bounds = strip.GetComponent<BoxCollider2D>().WorldBounds;
        // Presses 0.01 units inside the right edge, so that the point still falls on the collider.
        f.Tap(f.Pixel(new Vector2(bounds.X + bounds.Width - 0.01f, bounds.Y + bounds.Height / 2f)));
        f.Settle();
        // The camera stops when its right edge reaches the end of the background. A background 40
        // wide and a half width of 6 would put its centre at 20 - 6 = 14.
        Assert.Equal(SoloModeCamera.backgroundWidth / 2f - f.Camera.HalfWidth, f.Camera.Transform.Position.X, 3);

        // The shade marks the view: its centre sits at the view's x in strip units (placed the frame after the stop).
        f.Host.Step(2);
        var shade = strip.Shade.Transform.LocalPosition.X;
        // World x times the strip's scale gives the shade's local x: at a scale of 0.1, a view at
        // 14 puts it at 1.4.
        Assert.Equal(f.Camera.Transform.Position.X * strip.MiniatureScale, shade, 4);
    }

    [Fact]
    public void DrumButtonStartsAndStopsTheLoopAndShowsItsState()
    {
        using var f = new ScreenFixture();
        var drum = f.Runtime.Scenes.FindObjectOfType<PlayDrumSoloMode>();
        // The audio source is checked beside the button's own flag, so a button that only looks
        // pressed would fail.
        var source = Audio.AudioManager.Instance.GetAudioSource(Audio.AudioSourceNames.Drum1);
        Assert.True(drum.off.ActiveSelf);
        f.Tap(drum.Node);
        Assert.True(drum.isPlaying);
        Assert.True(source.IsPlaying);
        Assert.True(drum.nutkiFx.ActiveSelf);
        Assert.False(drum.off.ActiveSelf);
        // The second tap on the same node has to undo the first, both in the sound and in the
        // picture.
        f.Tap(drum.Node);
        Assert.False(source.IsPlaying);
        Assert.True(drum.off.ActiveSelf);
    }
}
