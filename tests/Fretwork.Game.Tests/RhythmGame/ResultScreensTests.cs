/*
 * Shows the banners, the result screen and the alert on a bare canvas and steps frames to check
 * their text, timing and callbacks. The constructor loads the sample game model before any view is
 * built, and tests change that shared model through Model and Run before calling Show, which reads
 * it. BuildResult connects the result screen's save callback to the real manager, so showing the
 * screen also updates the stored bests. Timings are counted in frames at 60 per second.
 */
using System.Numerics;
using Fretwork.Engine;
using Fretwork.Engine.UI;
using Fretwork.Game.Scenes.RhythmGame;
using GuitarGame.Game;
using GuitarGame.UI;
using GameManager = GuitarGame.GameManager;

namespace Fretwork.Game.Tests.RhythmGame;

/// <summary>The banners, the result screen and its badges, and the alert, built as the game scene builds them.</summary>
public class ResultScreensTests : IDisposable
{
    private readonly GameDataFixture data = new(stages: 1, levelsPerStage: 2);
    private readonly HeadlessHost host;
    private readonly Node top;
    private readonly GameManager manager;
    private int saves;

    public ResultScreensTests()
    {
        host = data.NewHost();
        GameSetup.Install(host.Runtime);
        manager = GameManager.Instance;
        manager.LoadSampleGameModel();
        var canvas = GameUi.Canvas("Canvas", 10);
        top = GameUi.Stretch(canvas, "CanvasTop");
        host.Step();
    }

    public void Dispose()
    {
        host.Dispose();
        data.Dispose();
    }

    private GameModel Model => manager.currentGameModel;

    private WinView BuildResult()
    {
        var view = ResultScreensBuilder.Result(top, new ResultScreenActions());
        // Counts the calls and still performs the save, so tests can check both that Show saves
        // once and what the save changed.
        view.saveCurrentGameProgress = () =>
        {
            saves++;
            manager.SaveGameProgressForGame(Model);
        };
        host.Step();
        return view;
    }

    /// <summary>
    /// The hit rate is set on its own and not worked out from the hit counts, so callers must pass
    /// values that agree with each other.
    /// </summary>
    private void Run(int score, float hitRate, int misses)
    {
        Model.score = score;
        Model.hitRate = hitRate;
        Model.MissHitCount = misses;
    }

    /// <summary>
    /// All three are needed: the particle is on, and the image is both enabled and fully opaque, so
    /// a badge still fading in does not count.
    /// </summary>
    private static bool Lit(BadgeView badge) => badge.particle.ActiveSelf && badge.image.Color.A == 1f && badge.image.Enabled;

    [Fact]
    public void BannerHidesItselfAfterFiveSecondsOfRealTimeWhileGameTimeIsFrozen()
    {
        var banner = ResultScreensBuilder.Banner<UIPopupAnimate>(top, "PerfectView", "PERFECT!", "Not a single miss");
        var events = new List<string>();
        banner.OnViewShow += _ => events.Add("show");
        banner.OnViewWillHide += _ => events.Add("will hide");
        banner.OnViewHide += _ => events.Add("hide");
        UIPopupAction staticHide = _ => events.Add("hide static");
        UIPopup.OnViewHideStatic += staticHide;
        // With game time stopped, the banner can only close if its timer and hide animation run on
        // real time.
        Time.TimeScale = 0;

        banner.Show();
        // 290 frames are about 4.83 s, just short of the limit; the next 15 reach 5.08 s and start
        // the hide, and 30 more let its animation finish.
        host.Step(60 * 4 + 50);
        Assert.Equal(new[] { "show" }, events);
        host.Step(15);
        Assert.Equal(new[] { "show", "will hide" }, events);
        Assert.True(banner.Node.ActiveSelf);
        host.Step(30);
        Assert.Equal(new[] { "show", "will hide", "hide", "hide static" }, events);
        Assert.False(banner.Node.ActiveSelf);

        // Closed by hand before the five seconds: one hide, and the old timer does not fire again.
        events.Clear();
        banner.Show();
        host.Step(30);
        banner.Hide();
        // A second Hide while the first is still playing must not raise the events again. The six
        // seconds that follow run past the point where the old timer would have fired.
        banner.Hide();
        host.Step(60 * 6);
        Assert.Equal(new[] { "show", "will hide", "hide", "hide static" }, events);
        // The event is static and outlives the banner, so the handler must be taken off or it
        // would hear later popups.
        UIPopup.OnViewHideStatic -= staticHide;
    }

    [Fact]
    public void NewRecordBannerShowsTheScore()
    {
        var banner = ResultScreensBuilder.Banner<NewRecordView>(top, "NewRecordView", "NEW RECORD", "Your best score");
        Model.score = 1234;
        banner.Show();
        Assert.Equal("1234", banner.scoreText.Text);
    }

    [Fact]
    public void FirstPerfectRunRevealsFourBadgesInTurnAndStoresTheRun()
    {
        var view = BuildResult();
        Run(score: 480, hitRate: 1f, misses: 0);
        Model.StreakInRowMaxCount = 48;
        Model.HitQualityPerfectCount = 40;
        Model.HitQualityGreatCount = 5;
        Model.HitQualityGoodCount = 2;
        Model.HitQualityOkCount = 1;
        view.Show();

        Assert.Equal(("480", "48", "100%"), (view.scoreLabel.Text, view.maxComboLabel.Text, view.hitRateLabel.Text));
        // The bad label shows the ok count, here 1, and the miss label the 0 misses.
        Assert.Equal(new[] { "40", "5", "2", "1", "0" }, new[] { view.perfectHitLabel, view.greatHitLabel, view.goodHitLabel, view.badHitLabel, view.missHitLabel }.Select(l => l.Text));
        Assert.True(view.score1Fx.ActiveSelf && view.score2Fx.ActiveSelf);
        Assert.False(view.multiplierScoreLabel.ActiveSelf);
        Assert.Equal(1, saves);
        Assert.Equal(480, Model.LevelModel.BestScore);
        Assert.True(view.nextLvlBtn.ActiveSelf);

        // Nothing at first; then one badge every 0.7 s after a 0.5 s wait, the perfect one last.
        var litAt = new double[4];
        // Frames count from 1, so 0 in litAt can mean "not lit yet". Frame 30 gives 0.5 s and
        // frame 72 gives 1.2 s; 240 frames leave time after the last badge at 2.6 s.
        for (var frame = 1; frame <= 240; frame++)
        {
            host.Step();
            for (var b = 0; b < 4; b++)
                if (litAt[b] == 0 && view.badges[b].particle.ActiveSelf) litAt[b] = frame / 60.0;
        }
        Assert.Equal(new[] { 0.5, 1.2, 1.9, 2.6 }, litAt.Select(t => Math.Round(t, 1)));
        Assert.All(view.badges, b => Assert.True(Lit(b)));
        // The perfect badge moves the three star badges sideways to make room for itself.
        var stars = ((PerfectBadgeView)view.badges[3]).badges.Select(r => r.AnchoredPosition.X);
        Assert.Equal(new[] { -203f, -68f, 67f }, stars);
    }

    [Fact]
    public void ReplayShowsOwnedBadgesAtOnceAndNoRecordForAnEqualScore()
    {
        // Same score as the coming run, so no record effect may show. Two stars plus the perfect
        // mark fill three slots.
        Model.LevelModel.BestScore = 300;
        Model.LevelModel.Stars = 2;
        Model.LevelModel.IsPerfect = true;
        var view = BuildResult();
        Run(score: 300, hitRate: 0.8f, misses: 3);
        view.Show();
        host.Step();

        Assert.False(view.score1Fx.ActiveSelf || view.score2Fx.ActiveSelf);
        // The stored best had two stars and the perfect badge: the first three slots light without animation.
        Assert.True(Lit(view.badges[0]) && Lit(view.badges[1]) && Lit(view.badges[2]));
        Assert.False(view.badges[3].particle.ActiveSelf);
        // Three more seconds outlast the 2.6 s a full reveal takes, so the fourth badge is not
        // merely late.
        host.Step(180);
        Assert.False(view.badges[3].particle.ActiveSelf);
        Assert.Equal(300, Model.LevelModel.BestScore);
    }

    [Fact]
    public void ReplayOfAPerfectLevelLightsThePerfectBadgeWithTheStarsMovedAside()
    {
        Model.LevelModel.Stars = 3;
        Model.LevelModel.IsPerfect = true;
        var view = BuildResult();
        Run(score: 10, hitRate: 0.95f, misses: 1);
        view.Show();
        host.Step();
        Assert.All(view.badges, b => Assert.True(Lit(b)));
        Assert.Equal(new[] { -203f, -68f, 67f }, ((PerfectBadgeView)view.badges[3]).badges.Select(r => r.AnchoredPosition.X));
        // Owned badges appear in their final state, so no animator may be playing one frame after
        // Show.
        Assert.All(view.badges.Take(3), b => Assert.False(b.animator.IsPlayingAny));
    }

    /// <summary>
    /// 0.29f is stored slightly below 0.29, so cutting off its exact product with 100 would give
    /// 28; the text must still be 29%.
    /// </summary>
    [Theory]
    [InlineData(0.999f, "99%")]
    [InlineData(0.876f, "87%")]
    [InlineData(0.29f, "29%")]
    [InlineData(1f, "100%")]
    [InlineData(0f, "0%")]
    public void HitRateShowsWholePercentRoundedDown(float rate, string text) => Assert.Equal(text, WinView.FormatHitRate(rate));

    [Fact]
    public void LastLevelHidesNextLevelAndHardShowsItsBonusCaption()
    {
        // The last level of the whole tree has no next one, so the button has nowhere to lead. It
        // must be put in the model before Show reads it.
        var last = manager.GameProgress.Levels.Last();
        Model.LevelModel = last;
        Model.DifficultyLevel = GameModel.DifficultyLevels.Hard;
        var view = BuildResult();
        Run(score: 10, hitRate: 0.5f, misses: 5);
        view.Show();
        Assert.False(view.nextLvlBtn.ActiveSelf);
        Assert.True(view.multiplierScoreLabel.ActiveSelf);
        view.Hide();
        Assert.False(view.Node.ActiveSelf);
    }

    [Fact]
    public void AlertSettlesBeforeShowingAndForgetsItsCallbacksWhenHidden()
    {
        var alert = UIAlert.Instance;
        Assert.Same(alert, UIAlert.Instance);
        host.Step();
        var calls = new List<string>();
        alert.OnViewHide += _ => calls.Add("hide event");
        alert.SetMessage("Restart the song?");
        alert.SetConfirmBtn("Restart", () => calls.Add("confirm"));
        alert.SetToggle(true, "Don't ask again", on => calls.Add("toggle " + on));
        alert.SetCloseCallback(() => calls.Add("close"));
        // Setting up the alert, including switching the toggle on, must not call any callback.
        Assert.Empty(calls);
        var authored = (alert.panelTrans.OffsetMin.X, alert.panelTrans.OffsetMax.X);

        // The panel waits off screen with a clear background through the first frame and takes its
        // authored offsets on the second, so the offsets are noted before Show.
        alert.Show();
        Assert.Equal(UIAlert.OffScreenEdge, alert.panelTrans.OffsetMin.X);
        Assert.Equal(0f, alert.bg.Color.A);
        host.Step();
        Assert.Equal(UIAlert.OffScreenEdge, alert.panelTrans.OffsetMin.X);
        host.Step();
        Assert.Equal(authored, (alert.panelTrans.OffsetMin.X, alert.panelTrans.OffsetMax.X));
        Assert.Equal(alert.bgBaseColor, alert.bg.Color);
        Assert.True(alert.confirmBtn.ActiveSelf && alert.buttons.ActiveSelf);
        Assert.False(alert.defaultBtn.ActiveSelf);

        // The toggle reports at once, while confirming runs its callback first, then the hide
        // event, then the close callback.
        alert.toggle.IsOn = false;
        alert.ConfirmBtnClick();
        Assert.Equal(new[] { "toggle False", "confirm", "hide event", "close" }, calls);
        Assert.False(alert.IsShown);
        Assert.Equal("", alert.label.Text);
        Assert.False(alert.confirmBtn.ActiveSelf || alert.toggleRow.ActiveSelf);

        // Callbacks do not survive a hide.
        alert.Show();
        // Only the hide event is heard this time: its subscription belongs to the test and stays,
        // while the close callback was dropped by the first hide.
        alert.CloseBtnClicl();
        Assert.Equal(new[] { "toggle False", "confirm", "hide event", "close", "hide event" }, calls);
    }
}
