/*
 * Checks the settings panel in solo mode: how it opens, and that its sliders, ticks and labels
 * agree with the stored settings and the audio mixer. OpenPanel shows the panel and waits for the
 * slide to end, SliderOf finds a row's slider, and AlongSlider turns a fraction of its length into
 * a pixel to press. The panel must have stopped before a pixel is worked out, because the controls
 * move with it. Tests compare the control, its label and the stored value, so a change that
 * updates only one of them fails.
 */
using System.Numerics;
using Fretwork.Engine;
using Fretwork.Engine.UI;
using Guitar;
using Guitar.SoloMode;
using ZentharGUI;

namespace Fretwork.Game.Tests.SoloMode;

public class ScreenSettingsPanelTests
{
    private static SettingsPanel OpenPanel(ScreenFixture f)
    {
        var panel = SettingsPanel.Instance;
        panel.Show();
        // Ends as soon as the panel stops moving, with 300 as the limit.
        f.Host.StepUntil(() => !panel.moving, 300);
        return panel;
    }

    /// <summary>Window pixel at a fraction of a slider's length, on its middle line.</summary>
    private static Vector2 AlongSlider(ScreenFixture f, Slider slider, float t)
    {
        var r = slider.GetComponent<LayoutRect>().WorldRect;
        // World coordinates are converted at the time of the call, so a resized window or moved
        // panel needs a new call. For a track from x = -2 with width 4, a t of 0.25 gives x = -1.
        return f.Pixel(new Vector2(r.X + r.Width * t, r.Y + r.Height / 2f));
    }

    /// <summary>
    /// Relies on the naming pattern in the node tree: the row "Tempo" leads to
    /// "Tempo/TempoSlider/Slider".
    /// </summary>
    private static Slider SliderOf(SettingsPanel panel, string row) => panel.Node.Find(row + "/" + row + "Slider/Slider").GetComponent<Slider>();

    [Fact]
    public void SettingsMenuEntrySlidesThePanelInAndClosesTheMenu()
    {
        using var f = new ScreenFixture();
        f.Tap(f.Find("UIDownMenuButton"));
        // Gives the menu time to unfold before the position of its Settings entry is used.
        f.Host.Step(20);
        Assert.True(f.Manager.downMenuButton.IsOpen);
        // Goes through a real tap, unlike OpenPanel, because this test is about the way from the
        // menu to the panel.
        f.Tap(f.Find("Settings"));
        var panel = SettingsPanel.Current;
        Assert.NotNull(panel);
        f.Host.StepUntil(() => !panel.moving, 300);
        Assert.True(panel.IsShown);
        Assert.Equal(SettingsPanel.inMargin, panel.Margin, 3);
        Assert.False(f.Manager.downMenuButton.IsOpen);
        // The panel's left edge is flush with the view's left edge.
        var bounds = panel.GetComponent<BoxCollider2D>().WorldBounds;
        // The panel may reach up to 0.02 units past the view's left edge, but may not leave a gap.
        Assert.InRange(bounds.X - f.Camera.CameraRect().X, -0.02f, 0f);
    }

    [Fact]
    public void VolumeSliderDrivesTheMixerWhileDraggedAndStoresTheSetting()
    {
        using var f = new ScreenFixture();
        var panel = OpenPanel(f);
        var slider = SliderOf(panel, "MasterVolume");
        var mixer = Audio.AudioManager.Instance;

        // The pointer stays down from here until f.Up, so the checks in between see the values
        // during the drag.
        f.Down(AlongSlider(f, slider, 0.25f));
        Assert.True(mixer.AudioMixerGetParameterValue(Audio.AudioManager.AudioMixerParameters.MasterVolume, out var early));
        // Compared with no decimals. A quarter of the track gives -21 dB and three quarters give
        // -3 dB, so the half between them spans 18 dB.
        Assert.Equal(-21f, early, 0);
        f.Move(AlongSlider(f, slider, 0.5f));
        f.Move(AlongSlider(f, slider, 0.75f));
        mixer.AudioMixerGetParameterValue(Audio.AudioManager.AudioMixerParameters.MasterVolume, out var live);
        Assert.Equal(-3f, live, 0);
        // The setting is already stored while the pointer is down, not only on release.
        Assert.Equal(slider.Value, f.Settings.GetFloatValue(Settings.SettingsValuesNames.MasterVolume));
        var info = panel.Node.Find("MasterVolume/Value").GetComponent<TextRenderer>();
        // The value label shows during the drag and has to be gone 60 frames after the release.
        Assert.True(info.Enabled);
        Assert.Equal(SliderSettings.FormatValue(MathF.Round(slider.Value), " dB"), info.Text);
        f.Up(AlongSlider(f, slider, 0.75f));
        f.Host.Step(60);
        Assert.False(info.Enabled);
    }

    /// <summary>
    /// The label shows the tempo actually set, at every slider position, in every window shape the panel
    /// was resized to while open (a portrait window once cut off the upper half of the slider and its label).
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(2560, 1080)]
    [InlineData(720, 1280)]
    public void TempoLabelShowsTheTempoSetAtEveryPosition(int width, int height)
    {
        using var f = new ScreenFixture();
        var panel = OpenPanel(f);
        // Resized with the panel already open, so the slider's position has to be worked out
        // afterwards; AlongSlider does that for each tap.
        f.Runtime.Platform.Screen.SetSize(width, height);
        f.Host.Step(5);
        var slider = SliderOf(panel, "Tempo");
        var label = panel.Node.Find("Tempo/Value").GetComponent<TextRenderer>();
        // The track runs evenly from 40 to 240, rounded to a whole number: 0.25 gives 40 + 50 =
        // 90, 0.333 gives 106.6 and so 107, and 0.002 gives 40.4 and so 40. The last pair matters
        // beyond the loop, since 107 is the value expected after the panel closes.
        foreach (var (t, tempo) in new[] { (0.002f, 40), (0.25f, 90), (0.5f, 140), (0.67f, 174), (0.985f, 237), (0.998f, 240), (0.333f, 107) })
        {
            var at = AlongSlider(f, slider, t);
            // Without this a slider pushed out of the window would show up only as a wrong tempo.
            Assert.InRange(at.X, 0f, width);
            f.Tap(at);
            Assert.Equal(tempo.ToString(), f.Settings.GetStringValue(Settings.SettingsValuesNames.Tempo));
            Assert.True(label.Enabled);
            Assert.Equal("+" + tempo + " BPM", label.Text);
        }
        // The value label itself is inside the window.
        Assert.True(RendererBounds.TryGet(label, out var shown));
        Assert.InRange(f.Pixel(new Vector2(shown.X + shown.Width, shown.Y)).X, 0f, width);
        panel.Close();
        // Closing the panel must not change or lose the last tempo.
        Assert.Equal("107", f.Settings.GetStringValue(Settings.SettingsValuesNames.Tempo));
    }

    /// <summary>
    /// A press on either end of a slider as drawn, the handle's cap past the track's end included, sets the
    /// end value; in a wide window the panel is scaled to the height and those caps are many pixels wide.
    /// </summary>
    [Theory]
    [InlineData(2560, 1080)]
    [InlineData(800, 600)]
    public void PressOnEitherEndOfASliderSetsTheEndValue(int width, int height)
    {
        using var f = new ScreenFixture();
        f.Runtime.Platform.Screen.SetSize(width, height);
        // Loads the screen again at the new size, so this covers a layout built for that size
        // rather than one resized while open.
        f.OpenSoloMode();
        var panel = OpenPanel(f);
        // Misses are collected instead of asserted one by one, so a single run lists all the ends
        // that fail.
        var missed = new List<string>();
        foreach (var row in new[] { "MasterVolume", "GuitarVolume", "Tempo" })
        {
            var slider = SliderOf(panel, row);
            var handle = slider.Handle;
            foreach (var (end, value, outward) in new[] { ("left", slider.MinValue, -1f), ("right", slider.MaxValue, 1f) })
            {
                // Puts the handle at the end under test first, because its drawn position there is
                // where the press goes.
                slider.Value = value;
                var cap = handle.WorldRect;
                // Three quarters of the way from the handle's centre to its outer edge.
                var press = f.Pixel(new Vector2(cap.X + cap.Width / 2f + outward * cap.Width * 0.375f, cap.Y + cap.Height / 2f));
                Assert.InRange(press.X, 0f, width);
                // Moves the value to the middle, so that only the tap can bring the end value
                // back. Otherwise a press that missed would still pass.
                slider.Value = (slider.MinValue + slider.MaxValue) / 2f;
                f.Tap(press);
                if (slider.Value != value) missed.Add($"{row} {end} end: {slider.Value} instead of {value}");
            }
        }
        Assert.True(missed.Count == 0, string.Join("\n", missed));
    }

    [Fact]
    public void TempoSliderStoresWholeBeatsPerMinute()
    {
        using var f = new ScreenFixture();
        var panel = OpenPanel(f);
        var slider = SliderOf(panel, "Tempo");
        f.Tap(AlongSlider(f, slider, 0.333f));
        Assert.Equal(MathF.Round(slider.Value), slider.Value);
        // 0.333 of the way from 40 to 240 is about 106.6, so 107 is expected, with a little room
        // for the pixel position.
        Assert.InRange(slider.Value, 105f, 108f);
        panel.Close();
        Assert.Equal(((int)slider.Value).ToString(), f.Settings.GetStringValue(Settings.SettingsValuesNames.Tempo));
        // Close starts the slide out; the node turns inactive only when that has ended.
        f.Host.StepUntil(() => !panel.Node.ActiveSelf, 300);
        Assert.False(panel.IsShown);
    }

    [Theory]
    [InlineData("Vibrations", Settings.SettingsValuesNames.Vibrations)]
    [InlineData("StringPull", Settings.SettingsValuesNames.StringPull)]
    [InlineData("FretNames", Settings.SettingsValuesNames.FretSoundNames)]
    [InlineData("SlideSounds", Settings.SettingsValuesNames.StringSlideSounds)]
    [InlineData("SpecialEffects", Settings.SettingsValuesNames.SpecialEffects)]
    public void TickStoresItsSettingAndShowsItWhenTheScreenOpensAgain(string row, Settings.SettingsValuesNames setting)
    {
        using var f = new ScreenFixture();
        f.Runtime.Platform.Device.HasVibrator = true;   // a device where every tick does something
        // The starting value is read, not assumed, so the test holds for settings that begin on as
        // well as off.
        var before = f.Settings.GetBoolValue(setting);
        var panel = OpenPanel(f);
        var tick = panel.Node.Find(row + "/Tick").GetComponent<UIButtonSettingsTick>();
        Assert.Equal(before, tick.IsTicked);
        f.Tap(tick.Node);
        Assert.Equal(!before, f.Settings.GetBoolValue(setting));

        // Going through another scene makes the panel read its state from the settings again, so
        // the tick can't pass on what it remembered.
        GameManager.Instance.LoadScene(GameManager.Scenes.ChordModeScene, false);
        f.Host.Step(5);
        f.OpenSoloMode();
        // The panel and its tick are fetched anew, as the earlier ones belong to the scene that
        // was left.
        panel = OpenPanel(f);
        Assert.Equal(!before, panel.Node.Find(row + "/Tick").GetComponent<UIButtonSettingsTick>().IsTicked);
    }

    /// <summary>
    /// A computer neither vibrates nor turns its screen: the vibration tick and the auto-rotation entry say
    /// so, keep their touch areas (a tap lands on them and nowhere else) and change nothing.
    /// </summary>
    [Fact]
    public void VibrationTickAndAutoRotationEntryAreShownUnavailableAndIgnoreTaps()
    {
        using var f = new ScreenFixture();
        f.Settings.SetValue(Settings.SettingsValuesNames.Vibrations, true);   // stored on another device
        var panel = OpenPanel(f);
        var tick = panel.Node.Find("Vibrations/Tick").GetComponent<UIButtonSettingsTick>();
        // The tick shows off although the stored setting is on: what the device can do overrides
        // what was saved.
        Assert.False(tick.IsTicked);
        Assert.Equal("Not on a computer", panel.Node.Find("Vibrations/Hint").GetComponent<TextRenderer>().Text);
        Assert.True(panel.Node.Find("Vibrations/Label").GetComponent<TextRenderer>().Color.A < 0.5f);
        // The tick must still be the hit target; if it let touches through, a tap would land on
        // whatever lies behind it.
        Assert.Same(tick.Node, Fretwork.Engine.Gestures.HitTester.Raycast(f.PixelOf(tick.Node)).Target);
        f.Tap(tick.Node);
        Assert.False(tick.IsTicked);
        // The stored value has to survive the tap, so it still applies on a device that can
        // vibrate.
        Assert.True(f.Settings.GetBoolValue(Settings.SettingsValuesNames.Vibrations));
        panel.Close();
        f.Host.StepUntil(() => !panel.Node.ActiveSelf, 300);

        f.Manager.downMenuButton.Show();
        f.Host.Step(20);
        var row = f.Find("AutoRotation");
        Assert.Equal("Not on a computer", row.Find("Hint").GetComponent<TextRenderer>().Text);
        var orientation = Screen.Orientation;
        // The opacity is noted before any press, as the dimmed look has to be the same after a tap
        // and after a slipped press.
        var face = row.GetComponent<SpriteRenderer>().Color.A;
        f.Tap(row);
        f.Down(f.PixelOf(row));   // a press that slips off the row leaves it dimmed too
        f.Up(f.PixelOf(f.Find("Credits")));
        Assert.Equal(face, row.GetComponent<SpriteRenderer>().Color.A);
        Assert.False(f.Settings.GetBoolValue(Settings.SettingsValuesNames.AutoRotation));
        Assert.Equal(orientation, Screen.Orientation);
        // The ignored tap must not fold the menu away, as choosing a working entry does.
        Assert.True(f.Manager.downMenuButton.IsOpen);
    }

    [Fact]
    public void EffectLevelLabelCyclesTheLevelOnTap()
    {
        using var f = new ScreenFixture();
        var panel = OpenPanel(f);
        var label = panel.Node.Find("FxLevel/" + FxTextSettings.TextName).GetComponent<TextRenderer>();
        var start = FxSettingsManager.FxLevel;
        Assert.Equal(FxSettingsManager.GetFxLevelString(), label.Text);
        // The tap goes to the label's parent node rather than to the text itself.
        f.Tap(label.Node.Transform.Parent.Node);
        // Only a change of level is required, not a particular next one, so the order of the
        // levels can change without breaking this.
        Assert.NotEqual(start, FxSettingsManager.FxLevel);
        Assert.Equal(FxSettingsManager.GetFxLevelString(), label.Text);
    }
}
