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
        f.Host.StepUntil(() => !panel.moving, 300);
        return panel;
    }

    /// <summary>Window pixel at a fraction of a slider's length, on its middle line.</summary>
    private static Vector2 AlongSlider(ScreenFixture f, Slider slider, float t)
    {
        var r = slider.GetComponent<LayoutRect>().WorldRect;
        return f.Pixel(new Vector2(r.X + r.Width * t, r.Y + r.Height / 2f));
    }

    private static Slider SliderOf(SettingsPanel panel, string row) => panel.Node.Find(row + "/" + row + "Slider/Slider").GetComponent<Slider>();

    [Fact]
    public void SettingsMenuEntrySlidesThePanelInAndClosesTheMenu()
    {
        using var f = new ScreenFixture();
        f.Tap(f.Find("UIDownMenuButton"));
        f.Host.Step(20);
        Assert.True(f.Manager.downMenuButton.IsOpen);
        f.Tap(f.Find("Settings"));
        var panel = SettingsPanel.Current;
        Assert.NotNull(panel);
        f.Host.StepUntil(() => !panel.moving, 300);
        Assert.True(panel.IsShown);
        Assert.Equal(SettingsPanel.inMargin, panel.Margin, 3);
        Assert.False(f.Manager.downMenuButton.IsOpen);
        // The panel's left edge is flush with the view's left edge.
        var bounds = panel.GetComponent<BoxCollider2D>().WorldBounds;
        Assert.InRange(bounds.X - f.Camera.CameraRect().X, -0.02f, 0f);
    }

    [Fact]
    public void VolumeSliderDrivesTheMixerWhileDraggedAndStoresTheSetting()
    {
        using var f = new ScreenFixture();
        var panel = OpenPanel(f);
        var slider = SliderOf(panel, "MasterVolume");
        var mixer = Audio.AudioManager.Instance;

        f.Down(AlongSlider(f, slider, 0.25f));
        Assert.True(mixer.AudioMixerGetParameterValue(Audio.AudioManager.AudioMixerParameters.MasterVolume, out var early));
        Assert.Equal(-21f, early, 0);
        f.Move(AlongSlider(f, slider, 0.5f));
        f.Move(AlongSlider(f, slider, 0.75f));
        mixer.AudioMixerGetParameterValue(Audio.AudioManager.AudioMixerParameters.MasterVolume, out var live);
        Assert.Equal(-3f, live, 0);
        Assert.Equal(slider.Value, f.Settings.GetFloatValue(Settings.SettingsValuesNames.MasterVolume));
        var info = panel.Node.Find("MasterVolume/Value").GetComponent<TextRenderer>();
        Assert.True(info.Enabled);
        Assert.Equal(SliderSettings.FormatValue(MathF.Round(slider.Value), " dB"), info.Text);
        f.Up(AlongSlider(f, slider, 0.75f));
        f.Host.Step(60);
        Assert.False(info.Enabled);
    }

    [Fact]
    public void TempoSliderStoresWholeBeatsPerMinute()
    {
        using var f = new ScreenFixture();
        var panel = OpenPanel(f);
        var slider = SliderOf(panel, "Tempo");
        f.Tap(AlongSlider(f, slider, 0.333f));
        Assert.Equal(MathF.Round(slider.Value), slider.Value);
        Assert.InRange(slider.Value, 105f, 108f);
        panel.Close();
        Assert.Equal(((int)slider.Value).ToString(), f.Settings.GetStringValue(Settings.SettingsValuesNames.Tempo));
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
        var before = f.Settings.GetBoolValue(setting);
        var panel = OpenPanel(f);
        var tick = panel.Node.Find(row + "/Tick").GetComponent<UIButtonSettingsTick>();
        Assert.Equal(before, tick.IsTicked);
        f.Tap(tick.Node);
        Assert.Equal(!before, f.Settings.GetBoolValue(setting));

        GameManager.Instance.LoadScene(GameManager.Scenes.ChordModeScene, false);
        f.Host.Step(5);
        f.OpenSoloMode();
        panel = OpenPanel(f);
        Assert.Equal(!before, panel.Node.Find(row + "/Tick").GetComponent<UIButtonSettingsTick>().IsTicked);
    }

    [Fact]
    public void EffectLevelLabelCyclesTheLevelOnTap()
    {
        using var f = new ScreenFixture();
        var panel = OpenPanel(f);
        var label = panel.Node.Find("FxLevel/" + FxTextSettings.TextName).GetComponent<TextRenderer>();
        var start = FxSettingsManager.FxLevel;
        Assert.Equal(FxSettingsManager.GetFxLevelString(), label.Text);
        f.Tap(label.Node.Transform.Parent.Node);
        Assert.NotEqual(start, FxSettingsManager.FxLevel);
        Assert.Equal(FxSettingsManager.GetFxLevelString(), label.Text);
    }
}
