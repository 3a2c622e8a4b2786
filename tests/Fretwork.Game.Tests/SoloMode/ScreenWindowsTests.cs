using System.Numerics;
using Fretwork.Engine;
using Guitar;
using Guitar.SoloMode;

namespace Fretwork.Game.Tests.SoloMode;

public class ScreenWindowsTests
{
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
        Assert.Equal(new Vector3(0, 0, 10), exit.Transform.LocalPosition);
        Assert.Equal(camera.OrthographicSize / ExitPopUp.PROJECTED_CAMERA_SCALE, exit.Transform.LocalScale.X, 5);

        f.Key("Escape");
        Assert.Null(Exit(f));
    }

    [Fact]
    public void BackKeyHidesTheSettingsPanelOrMenuBeforeAskingToQuit()
    {
        using var f = new ScreenFixture();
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
        f.Runtime.Platform.Links.Launch = url => { opened = url; return Task.FromResult(true); };

        f.Key("Escape");
        f.Tap(f.Find("No"));
        Assert.Null(Exit(f));
        Assert.False(f.Runtime.QuitRequested);

        f.Key("Escape");
        f.Tap(f.Find("RateUs"));
        Assert.NotNull(Exit(f));
        Assert.Equal(GuitarModel.RateUsLink(), opened);
        Assert.Contains(f.Runtime.Platform.Analytics.Sent, e => e.Name == "RateUs");
        Assert.Contains(f.Host.LogLines, l => l.Text == "RateUs");

        f.Tap(f.Find("Yes"));
        Assert.True(f.Runtime.QuitRequested);
    }

    [Theory]
    [InlineData(2, RateUsManager.PopUpStates.NotShowed, true)]
    [InlineData(3, RateUsManager.PopUpStates.NotShowed, false)]
    [InlineData(4, RateUsManager.PopUpStates.ShowAgain, false)]
    [InlineData(10, RateUsManager.PopUpStates.ShowAgain, true)]
    [InlineData(10, RateUsManager.PopUpStates.DontShowAgain, false)]
    [InlineData(10, RateUsManager.PopUpStates.RateDone, false)]
    public void RateUsPromptFollowsLaunchCountAndAnswer(int launch, RateUsManager.PopUpStates state, bool shows)
    {
        using var f = new ScreenFixture();
        f.Settings.SetValue(Settings.SettingsValuesNames.LaunchCounter, launch);
        f.Settings.SetValue(Settings.SettingsValuesNames.RateUSPopUpStates, (int)state);
        Assert.Equal(shows, RateUsManager.CheckShowPopUp());
        Assert.Equal(shows, f.Runtime.Scenes.FindObjectOfType<RateUsPopUp>() != null);
        // Once per run, whatever the settings say now.
        f.Settings.SetValue(Settings.SettingsValuesNames.LaunchCounter, 2);
        f.Settings.SetValue(Settings.SettingsValuesNames.RateUSPopUpStates, 0);
        Assert.False(RateUsManager.CheckShowPopUp());
    }

    [Fact]
    public void RateUsAnswersAreStoredAndTheBackKeyClosesTheWindowFirst()
    {
        using var f = new ScreenFixture();
        RateUsManager.Show();
        f.Host.Step();
        f.Tap(f.Find("RateUsDont"));
        Assert.Null(f.Runtime.Scenes.FindObjectOfType<RateUsPopUp>());
        Assert.Equal((int)RateUsManager.PopUpStates.DontShowAgain, f.Settings.GetIntValue(Settings.SettingsValuesNames.RateUSPopUpStates));

        RateUsManager.Show();
        f.Host.Step();
        f.Tap(f.Find("RateUsNo"));
        Assert.Equal((int)RateUsManager.PopUpStates.ShowAgain, f.Settings.GetIntValue(Settings.SettingsValuesNames.RateUSPopUpStates));

        RateUsManager.Show();
        f.Host.Step();
        f.Key("Escape");
        Assert.Null(f.Runtime.Scenes.FindObjectOfType<RateUsPopUp>());
        Assert.Null(f.Runtime.Scenes.FindObjectOfType<ExitPopUp>());
    }
}
