using System.Numerics;
using Fretwork.Engine;
using Guitar;
using Guitar.SoloMode;
using ZentharGUI;

namespace Fretwork.Game.Tests.ChordMode;

public class ChordModeCameraTests
{
    [Theory]
    // 16:9 without a banner: 10.24 / 1.78 is under 6, so the half height is 6 and nothing shifts.
    [InlineData(16f / 9f, 0f, 6f, 0f, -2f)]
    // Wider than 1.8:1 shifts the view by (2, 0.8).
    [InlineData(2.1f, 0f, 6f, 2f, -1.2f)]
    // Narrow screens keep the playfield's width: the height grows.
    [InlineData(4f / 3f, 0f, 7.68f, 0f, -2f)]
    // A tall banner on a wide screen: the 5.7 minimum plus half the banner applies and moves the view right.
    [InlineData(2.0f, 1.0f, 6.2f, 0.5f + 2f + 0.4f, -1.5f + 0.8f)]
    public void FitFollowsAspectAndBanner(float aspect, float banner, float halfHeight, float x, float y)
    {
        var (h, position) = ChordModeCamera.Fit(aspect, banner);
        Assert.Equal(halfHeight, h, 3);
        Assert.Equal(x, position.X, 3);
        Assert.Equal(y, position.Y, 3);
        Assert.Equal(-100f, position.Z);
    }

    [Theory]
    // 9:16 is too narrow for the tall arrangement's height: the bar's width sets the view and the spare height is split.
    [InlineData(9f / 16f, 0f, 5.5f / (9f / 16f))]
    // A square window: the arrangement's own height.
    [InlineData(1f, 0f, 8.55f)]
    // With a banner the view grows by the banner's share.
    [InlineData(1f, 0.05f, 8.55f / 0.95f)]
    public void TallFitShowsThePictureStringsChordsAndBarFromTopToBottom(float aspect, float bannerShare, float halfHeight)
    {
        var (h, position) = ChordModeCamera.FitTall(aspect, bannerShare);
        Assert.Equal(halfHeight, h, 3);
        Assert.True(h * aspect >= ChordModeCamera.TallMinHalfWidth - 1e-4f);
        // Below the banner the view reaches from the arrangement's top to its bottom, with any spare height split evenly.
        var top = position.Y + h - 2f * h * bannerShare;
        var bottom = position.Y - h;
        Assert.Equal(ChordModeCamera.TallTop - top, bottom - ChordModeCamera.TallBottom, 3);
        Assert.True(top >= ChordModeCamera.TallTop - 1e-4f);
        Assert.Equal(ChordModeCamera.TallCenterX, position.X);
    }

    [Fact]
    public void SceneCameraIsFittedAndTheBarsKeepToTheEdges()
    {
        using var f = new ChordScreenFixture();
        var camera = Camera.Main;
        var ads = f.Runtime.Platform.Advertising;
        var banner = ads.BannerHeightInUnits(12f, camera.PixelHeight);
        var (h, position) = ChordModeCamera.Fit(camera.Aspect, banner);
        Assert.Equal(h, camera.OrthographicSize, 3);
        Assert.Equal(position, camera.Transform.Position);
        // The small neck hangs below the banner, the bottom bar sits on the bottom edge.
        var top = camera.Transform.Position.Y + h - banner;
        var neck = f.SmallGuitar.Transform.Position.Y;
        Assert.InRange(neck, top - 1.5f, top - 0.5f);
        var bar = f.Find("BottomBar").Transform.Position.Y;
        Assert.Equal(camera.Transform.Position.Y - h + 0.49f, bar, 2);
    }
}

public class ChordsModeSmallGuitarTests
{
    [Fact]
    public void MarkersSitOnThePressedStringsOnly()
    {
        using var f = new ChordScreenFixture();
        f.Chords.ActiveChord = f.Chords.GetChord("C;;1"); // X 3 2 0 1 0
        f.Host.Step();
        var small = f.SmallGuitar;
        Assert.Equal(new[] { false, true, true, false, true, false }, small.fingers.Select(m => m.IsShown));
        var model = small.guitarModel;
        var lines = model.FretsScreenPositionsX;
        // Row 1 holds fret 3: between fret lines 2 and 3, on its row.
        Assert.Equal(new Vector2((lines[1] + lines[2]) / 2f, 1.2f), new Vector2(small.fingers[1].Transform.LocalPosition.X, small.fingers[1].Transform.LocalPosition.Y));
        // Row 4 holds fret 1: halfway between the nut and the first fret line.
        Assert.Equal(model.nutPositionX + model.firstFretLength / 2f, small.fingers[4].Transform.LocalPosition.X, 3);
        Assert.Equal(-1.2f, small.fingers[4].Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void PictureMovesSoTheChordsFirstFretMeetsTheLeftEdge()
    {
        using var f = new ChordScreenFixture();
        var small = f.SmallGuitar;
        var camera = Camera.Main;
        float LeftEdge() => camera.Transform.Position.X - camera.OrthographicSize * camera.Aspect;
        float WorldX(float local) => small.Transform.Position.X + local * small.Transform.LocalScale.X;

        // An open string puts the nut just past the edge, so the first fret shows whole.
        f.Chords.ActiveChord = f.Chords.GetChord("E;7;1");
        f.Host.Step();
        Assert.Equal(LeftEdge() - 0.25f, WorldX(small.guitarModel.nutPositionX), 3);

        // A barre at the 8th fret: fret line 7 sits on the edge.
        f.Chords.ActiveChord = f.Chords.GetChord("C;m;2"); // 8 10 10 8 8 8
        f.Host.Step();
        Assert.Equal(8, f.Chords.ActiveChord.FirstFretIndex);
        Assert.Equal(LeftEdge(), WorldX(small.guitarModel.FretsScreenPositionsX[6]), 3);
        Assert.All(small.fingers, m => Assert.True(m.IsShown));

        // With no active chord the library's pick is shown.
        f.Chords.ActiveChord = null;
        f.Panel.LibaryKeyNote = "G";
        f.Host.Step();
        Assert.Equal("G;;1", small.ShownChord.Id);
    }
}

public class ChordModeScreenTests
{
    [Fact]
    public void HintOpensTenSecondsAfterTheFirstStartAndNeverAgain()
    {
        var prefs = Path.Combine(Path.GetTempPath(), "fretwork-hint-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var f = new ChordScreenFixture(prefs))
            {
                f.Host.Step(500);
                Assert.Null(f.Runtime.Scenes.FindObjectOfType<InfoPopup>());
                f.Host.Step(120);
                Assert.NotNull(f.Runtime.Scenes.FindObjectOfType<InfoPopup>());
                Assert.True(f.Manager.downMenuButton.IsOpen);
                Assert.True(GameManager.Instance.Settings.GetBoolValue(Settings.SettingsValuesNames.SoloModeInfo));

                f.Tap(f.Find("Yes"));
                f.Host.Step(5);
                Assert.Equal("SoloModeScene", f.Runtime.Scenes.ActiveScene.Name);
            }
            using (var again = GameHarness.Boot(prefs))
            {
                // The last mode opens, so come back to chord mode and wait past the hint's time.
                again.Step(10);
                GameManager.Instance.LoadScene(GameManager.Scenes.ChordModeScene, false);
                again.Step(700);
                Assert.Equal("ChordModeScene", again.Runtime.Scenes.ActiveScene.Name);
                Assert.Null(again.Runtime.Scenes.FindObjectOfType<InfoPopup>());
            }
        }
        finally
        {
            if (Directory.Exists(prefs)) Directory.Delete(prefs, true);
        }
    }

    [Fact]
    public void HintsNoClosesItAndBackKeyClosesItBeforeTheMenu()
    {
        using var f = new ChordScreenFixture();
        f.Manager.ShowInfoPopup();
        f.Host.Step(2);
        f.Tap(f.Find("No"));
        Assert.Null(f.Runtime.Scenes.FindObjectOfType<InfoPopup>());

        f.Manager.ShowInfoPopup();
        f.Host.Step(2);
        // The hint only informs: the playing keys still reach the strings and the chord list, the screen's own keys do not.
        f.Key("Down");
        Assert.Equal("G7", f.Lit);
        f.Key("L");
        Assert.False(f.Panel.IsOpen());
        f.Key("Escape");
        Assert.Null(f.Runtime.Scenes.FindObjectOfType<InfoPopup>());
        Assert.True(f.Manager.downMenuButton.IsOpen);
        f.Key("Escape");
        Assert.False(f.Manager.downMenuButton.IsOpen);
        Assert.Null(f.Runtime.Scenes.FindObjectOfType<ExitPopUp>());
        f.Key("Escape");
        Assert.NotNull(f.Runtime.Scenes.FindObjectOfType<ExitPopUp>());
    }

    [Fact]
    public void SettingsKeyShowsTheChordModePanelAndClosesTheLibrary()
    {
        using var f = new ChordScreenFixture();
        f.Key("L");
        f.Key("S", 30);
        var panel = SettingsPanel.Current;
        Assert.NotNull(panel);
        Assert.True(panel.IsShown);
        Assert.Equal("ChordModeSettingsPanel", panel.Node.Name);
        Assert.False(f.Panel.IsOpen());
        Assert.Contains(panel.Node.GetComponentsInChildren<global::ZentharGUI.UIButtonSettingsTick>(true),
            t => t.settingsValueName == Settings.SettingsValuesNames.ChordModeChordsSlideSounds);

        f.Key("Escape", 30);
        Assert.False(panel.IsShown);
        Assert.Null(f.Runtime.Scenes.FindObjectOfType<ExitPopUp>());
    }

    [Fact]
    public void PromotionOpensTheRhythmGamesPageAndShowsTheLinkWhenItCannotBeOpened()
    {
        // In a portrait window the pill stands in the bar's second row; tapped where it is drawn.
        using var f = new ChordScreenFixture(size: (720, 1280));
        var opened = new List<string>();
        f.Runtime.Platform.Links.Launch = url => { opened.Add(url); return Task.FromResult(true); };
        var analytics = f.Runtime.Platform.Analytics;
        f.Tap(f.Find("UIPromoButton"));
        Assert.Equal(new[] { ConstantsGitIgnore.RhythmGameLink }, opened);
        Assert.Equal(ConstantsGitIgnore.RhythmGameLink, analytics.Sent.Last(e => e.Name == "OtherApp").Data["OtherApp"]);

        f.Runtime.Platform.Links.Launch = _ => Task.FromResult(false);
        f.Tap(f.Find("UIPromoButton"));
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!OpenPopUps.Any<LinkPopUp>() && clock.Elapsed < TimeSpan.FromSeconds(5))
        {
            Thread.Sleep(1);
            f.Host.Step();
        }
        Assert.Equal(ConstantsGitIgnore.RhythmGameLink, OpenPopUps.Find<LinkPopUp>()?.Link);
    }
}
