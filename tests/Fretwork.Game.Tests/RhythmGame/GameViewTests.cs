/*
 * Plays short songs through a PlayFixture and checks what the overlay shows, which game state its
 * buttons and back key lead to, and how misses and latency offsets come out. Running builds the
 * fixture and advances it to the song's start; from there a test calls view or controller methods
 * directly, or sends keys through the host and runs frames to have them handled. Results are read
 * from f.Model, f.Controller and f.Scene.View. Whatever the scene must find when it is built, such
 * as sound files or saved offsets, has to go through the beforeScene callback.
 */
using Fretwork.Engine;
using Fretwork.Engine.Audio;
using GuitarGame.Game;
using GuitarGame.UI;

namespace Fretwork.Game.Tests.RhythmGame;

/// <summary>The game scene's overlay driven by the real game controller over a short test song.</summary>
public class GameViewTests
{
    /// <summary>
    /// Eight notes 0.4 s apart, the last at 3.8 s and so inside the 6 s track. Numbers 48 to 51
    /// stand for lanes 0 to 3, which is why tests subtract 48.
    /// </summary>
    private static readonly SongNote[] Singles =
    {
        new(1.0, 48), new(1.4, 49), new(1.8, 50), new(2.2, 51), new(2.6, 48), new(3.0, 49), new(3.4, 50), new(3.8, 51),
    };

    /// <summary>
    /// A null chart means Singles. The caller owns the returned fixture and disposes it.
    /// </summary>
    private static PlayFixture Running(SongNote[] chart = null, Action<HeadlessHost> beforeScene = null, bool autoplay = false)
    {
        var f = new PlayFixture(chart ?? Singles, trackSeconds: 6, autoplay: autoplay, beforeScene: beforeScene);
        f.RunToSongStart();
        return f;
    }

    /// <summary>
    /// A node under an inactive parent counts as hidden, and so does a missing one.
    /// </summary>
    private static bool Shown(Node node) => node != null && node.ActiveInHierarchy;

    [Fact]
    public void PanelsFollowTheGameFromCountInToPauseAndBack()
    {
        using var f = new PlayFixture(Singles, trackSeconds: 6);
        var view = f.Scene.View;
        // RunUntil reports whether the condition came true within the given seconds, so asserting
        // its result also fails the test on a timeout.
        Assert.True(f.RunUntil(() => f.Controller.CounterLabel == "3", 2));
        Assert.True(Shown(view.startCounterController.Node));
        Assert.Equal("3", view.startCounterController.label.Text);
        Assert.True(Shown(view.levelTitleTrans.Node));
        Assert.Contains("\n", view.levelText.Text);

        f.RunToSongStart();
        // The counter may stay up briefly after the song has begun, hence up to one more second of
        // play before the other panels are checked.
        Assert.True(f.RunUntil(() => !Shown(view.startCounterController.Node), 1));
        Assert.False(Shown(view.levelTitleTrans.Node) || Shown(view.pauseView) || view.IsResultShown);

        view.PauseBtnClick();
        Assert.Equal(GameModel.GameStates.Pause, f.Model.GameState);
        Assert.True(Shown(view.pauseView) && Shown(view.powerUpsPicker.Node));
        // Continuing closes the pause panel at once but brings the counter back, so play resumes
        // through a new count-in.
        view.ContinueGameBtnClick();
        Assert.False(Shown(view.pauseView));
        Assert.True(Shown(view.startCounterController.Node));
    }

    [Fact]
    public void ASongWithoutInputEndsOnTheResultWithNoBannerNoBadgeAndTheBestKept()
    {
        using var f = Running();
        // A best score above the 0 this run will reach shows that a worse result does not
        // overwrite it.
        f.Model.LevelModel.BestScore = 300;
        // Counting the show events also catches a banner that appears and is gone again before the
        // result is inspected.
        var banners = 0;
        f.Scene.View.perfectView.OnViewShow += _ => banners++;
        f.Scene.View.newRecordView.OnViewShow += _ => banners++;
        Assert.True(f.RunUntil(() => f.Scene.View.IsResultShown, 15));
        // A condition that never holds turns RunUntil into a plain two-second wait, so that
        // anything appearing late on the result panel would be seen.
        f.RunUntil(() => false, 2);
        var result = f.Scene.View.winView;
        Assert.Equal(0, banners);
        Assert.Equal((Singles.Length.ToString(), "0%", "0"), (result.missHitLabel.Text, result.hitRateLabel.Text, result.scoreLabel.Text));
        Assert.All(result.badges, b => Assert.False(b.particle.ActiveSelf));
        Assert.False(result.score1Fx.ActiveSelf);
        Assert.Equal(300, f.Model.LevelModel.BestScore);
        Assert.Equal(0, f.Model.LevelModel.Stars);
    }

    /// <summary>
    /// Only Run and Pause swap; the other states must come out as they went in.
    /// </summary>
    [Theory]
    [InlineData(GameModel.GameStates.Run, GameModel.GameStates.Pause)]
    [InlineData(GameModel.GameStates.Pause, GameModel.GameStates.Run)]
    [InlineData(GameModel.GameStates.GameWin, GameModel.GameStates.GameWin)]
    [InlineData(GameModel.GameStates.GameOver, GameModel.GameStates.GameOver)]
    [InlineData(GameModel.GameStates.Tutorial, GameModel.GameStates.Tutorial)]
    public void BackKeyPausesContinuesAndDoesNothingAfterTheSong(GameModel.GameStates from, GameModel.GameStates to)
    {
        using var f = Running();
        // Pause is entered through the controller so that its own pausing work is done; the other
        // states are simply written to the model.
        if (from == GameModel.GameStates.Pause) f.Controller.PauseGame();
        else f.Model.GameState = from;
        f.Scene.View.OnEscapeAction();
        Assert.Equal(to, f.Model.GameState);
        Assert.False(DemoSplashController.isBackToBaseScene);
    }

    [Fact]
    public void RestartFromThePauseAsksFirstAndTheBackKeyClosesTheQuestion()
    {
        using var f = Running();
        var view = f.Scene.View;
        f.Controller.PauseGame();
        // Marks the running game: 50 must survive a dismissed question and become 0 after a
        // confirmed restart.
        f.Model.Score = 50;
        view.RestartBtnClick();
        var alert = UIAlert.Existing;
        Assert.True(alert.IsShown);
        Assert.Equal(GameModel.GameStates.AlertView, f.Model.GameState);

        // The first back press belongs to the question. It returns to Pause; had the pause panel
        // handled it as well, the game would be running again.
        view.OnEscapeAction();
        Assert.False(alert.IsShown);
        Assert.Equal(GameModel.GameStates.Pause, f.Model.GameState);
        Assert.Equal(50, f.Model.Score);

        view.RestartBtnClick();
        // The alert object from the first question serves the second too. The reset and the change
        // to Run are checked straight after the click, with no frame between.
        alert.ConfirmBtnClick();
        Assert.Equal(0, f.Model.Score);
        Assert.Equal(GameModel.GameStates.Run, f.Model.GameState);
    }

    [Fact]
    public void CalibrationFromThePauseKeepsTheBackKeyAndStoresWhatTheGameUses()
    {
        using var f = Running();
        var view = f.Scene.View;
        f.Controller.PauseGame();
        view.CalibrateBtnClick();
        // The calibration view is looked up only after a frame has passed.
        f.Frame();
        var calibration = f.Runtime.Scenes.FindObjectOfType<LatencyCalibrationView>();
        Assert.NotNull(calibration);
        calibration.ShowResult();
        // Four nudges have to arrive in the controller as 0.020 s, which is 5 ms a nudge from a
        // start at zero.
        calibration.NudgeAudio(+4);
        // Sent as a real key so that both the calibration view and the pause panel could receive
        // it. Only the calibration may close; the state must still be Pause two frames later.
        f.Host.Key("Escape");
        f.Frame();
        f.Frame();
        Assert.True(calibration.IsDestroyed);
        Assert.Equal(GameModel.GameStates.Pause, f.Model.GameState);
        Assert.True(view.pauseView.ActiveSelf);
        Assert.Equal(0.020, f.Controller.AudioOffsetSeconds, 6);
    }

    [Fact]
    public void WithEveryPowerUpLockedThePickerStaysAndTheTitleSitsUnderIt()
    {
        using var f = new PlayFixture(Singles, trackSeconds: 6);
        f.Frame();
        var progress = GuitarGame.GameManager.Instance.GameProgress;
        // With nothing unlocked the picker has no reason to move, so its position is recorded
        // first and compared after the update.
        progress.isSlowTimeUnlocked = progress.isClearWayUnlocked = progress.isDoubleScoreUnlocked = false;
        var picker = f.Scene.View.powerUpsPicker.Node;
        var before = picker.Transform.Position;
        f.Scene.View.OnPowerUpsPickerUpdatePosition(picker);
        Assert.Equal(before, picker.Transform.Position);
        var camera = Camera.Main;
        var canvas = Fretwork.Engine.UI.Canvas.Of(f.Scene.View.levelTitleTrans.Node);
        // Screen Y counts downwards in pixels. Dividing by the scale factor gives canvas units,
        // and subtracting from half the canvas height turns that into a height above the canvas
        // centre, the measure used for the title.
        var pickerOnCanvas = canvas.ScreenSize.Y / 2 - camera.WorldToScreen(new System.Numerics.Vector2(before.X, before.Y)).Y / canvas.ScaleFactor;
        // Half of the button padding, taken from the picker's local units through the parent's
        // scale to pixels and then to canvas units.
        var pickerHalf = PowerUpsPicker.buttonPadding * 0.5f * picker.Transform.Parent.LocalScale.Y * camera.PixelsPerUnit / canvas.ScaleFactor;
        var title = f.Scene.View.levelTitleTrans;
        // From the picker's centre go down half the picker, then the pivot's share of the title's
        // height. The comparison is to one decimal.
        Assert.Equal(pickerOnCanvas - pickerHalf - title.Height * title.Pivot.Y, title.AnchoredPosition.Y, 1);
    }

    /// <summary>Left channel of everything the mixer renders from now on.</summary>
    private sealed class Recorder : IAudioTap
    {
        /// <summary>
        /// Gets one entry per audio frame: the larger absolute value of the two channels, so a peak
        /// on either side is caught.
        /// </summary>
        public readonly List<float> Left = new();

        public void OnAudioRendered(ReadOnlySpan<float> interleavedStereo, int frames, int sampleRate)
        {
            // The list is its own lock; the test takes the same lock before reading the peaks.
            lock (Left)
                for (var i = 0; i < frames; i++) Left.Add(Math.Max(Math.Abs(interleavedStereo[2 * i]), Math.Abs(interleavedStereo[2 * i + 1])));
        }
    }

    /// <summary>The packaged game sounds, copied into the fixture's own resources.</summary>
    private static void WithGameSounds(HeadlessHost host)
    {
        // Copies from the test's output folder into the host's resource root. It has to run before
        // the scene loads its sounds, so it is passed as beforeScene.
        var from = Path.Combine(AppContext.BaseDirectory, "resources", "Audio", "Game");
        var to = Path.Combine(host.Runtime.Resources.Root, "Audio", "Game");
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)), true);
    }

    [Fact]
    public void MissesSoundAMistakeAtMostOncePerSevenTenthsOfASecondAndTheMixNeverClips()
    {
        // Notes 0.35 s apart with no input: a miss every 0.35 s.
        var dense = Enumerable.Range(0, 12).Select(i => new SongNote(1.0 + 0.35 * i, new[] { 48, 50, 49, 51 }[i % 4])).ToArray();
        using var f = Running(dense, WithGameSounds);
        var pool = f.Controller.soundFxController.audioSourcePool;
        // Shows that the copied files were really loaded; without them the sound counts below
        // would mean nothing.
        Assert.Equal(4, f.Controller.soundFxController.mistakeAudio.Length);
        var recorder = new Recorder();
        f.Runtime.Audio.AddTap(recorder);
        var mistakes = new List<double>();
        // Read after the song has started, so effects played earlier are not counted as mistakes.
        var index = pool.currentIndex;
        // The condition doubles as a probe that runs while the song plays: it notes the time
        // whenever the pool index has moved and ends the run when the game is won.
        f.RunUntil(() =>
        {
            // Every effect takes the next pooled source; without hits the only effects are mistakes.
            if (pool.currentIndex != index) mistakes.Add(f.Now);
            index = pool.currentIndex;
            return f.Model.GameState == GameModel.GameStates.GameWin;
        }, 10);
        f.Runtime.Audio.RemoveTap(recorder);

        Assert.Equal(12, f.Model.Notes.Count);
        Assert.Equal(12, f.Model.MissHitCount);
        // Twelve misses over 3.85 s: one sound for every second miss at most.
        Assert.InRange(mistakes.Count, 4, 6);
        // Times are read once a frame, so a gap may look shorter by up to one frame of 1/60 s.
        Assert.All(mistakes.Zip(mistakes.Skip(1)), pair => Assert.True(pair.Second - pair.First > 0.7 - 1.0 / 60, $"{pair.First:0.000} → {pair.Second:0.000}"));
        lock (recorder.Left) Assert.True(recorder.Left.Max() < 1f, "the mix clips");
    }

    [Fact]
    public void CalibratedOffsetsMakeTapsOnTheLateSoundGradePerfect()
    {
        // The device plays 40 ms late; the player taps on what they hear. Stored offsets (as the
        // calibration screen stores them) take that lateness away again.
        const double late = 0.040;
        // The visual offset is the video value less the audio value: 30 - 40 gives -10 ms, while
        // the audio offset is the 40 ms as saved.
        using var f = Running(beforeScene: _ => new LatencyOffsets { audioInputOffsetMs = 40, videoOffsetMs = 30 }.Save());
        Assert.Equal(late, f.Controller.AudioOffsetSeconds, 6);
        Assert.Equal(-0.010, f.Controller.VisualOffsetSeconds, 6);
        var errors = new List<double>();
        f.Controller.OnHitGraded += errors.Add;
        foreach (var note in Singles)
        {
            // Waits until the sound of the note would be heard: for the note at 1.0 that is song
            // time 1.04.
            f.RunUntil(() => f.Controller.SongClock.SongTimeAt(f.Now) >= note.Time + late, 10);
            // The key carries the exact moment of hearing, not the time of the frame that handles
            // it, so frame length adds nothing to the graded error.
            f.Host.KeyDown(KeyboardLanes.LaneKeys[note.Key - 48], f.Controller.SongClock.RealtimeAt(note.Time) + late);
            // This frame lets the press be handled before the release is sent.
            f.Frame();
            f.Host.KeyUp(KeyboardLanes.LaneKeys[note.Key - 48], f.Now);
        }
        f.RunUntil(() => f.Model.GameState == GameModel.GameStates.GameWin, 10);
        Assert.Equal(Singles.Length, f.Model.HitQualityPerfectCount);
        Assert.Equal(0, f.Model.MissHitCount);
        // Once the stored 40 ms are taken off, no more than 2 ms of error may remain.
        Assert.All(errors, e => Assert.InRange(e, -0.002, 0.002));
    }
}
