/*
 * Drives a running song through PlayFixture and checks how power-ups are granted, queued and
 * spent, and what the streak and multiplier widgets show. Each test starts from Running, past the
 * count-in, then calls controller methods directly instead of pressing keys and reads the outcome
 * from the model or the scene. Effects that play over time need frames, so tests call RunUntil;
 * with a condition that stays false it just lets the given seconds pass. Power-up tests set the
 * allowed kinds with Allow before granting, because grants depend on them.
 */
using System.Numerics;
using GuitarGame.Game;

namespace Fretwork.Game.Tests.RhythmGame;

/// <summary>Power-ups (granting, the queue, spending, timing) and the streak and multiplier widgets.</summary>
public class PowerUpAndStreakTests
{
    private static readonly SongNote[] Chart = { new(2.0, 48), new(2.3, 49), new(2.6, 50), new(2.9, 51), new(6.0, 48) };

    /// <summary>
    /// Returns once song time is above zero. The caller owns the fixture and must dispose it.
    /// </summary>
    private static PlayFixture Running()
    {
        var f = new PlayFixture(Chart, trackSeconds: 8);
        f.RunToSongStart();
        return f;
    }

    private static void Allow(GameModel m, bool slow, bool clear, bool doubleScore) =>
        (m.IsSlowTimeAvailable, m.IsClearWayAvailable, m.IsDoubleScoreAvailable) = (slow, clear, doubleScore);

    private static string Kinds(PowerUpsController p) => string.Join(",", p.powerUpsQueue.Select(i => i.Type));

    [Theory]
    [InlineData(true, true, true, "SlowTime,ClearWay,DoubleScore,SlowTime")]
    [InlineData(false, false, true, "DoubleScore,DoubleScore,DoubleScore,DoubleScore")]
    [InlineData(true, false, true, "SlowTime,DoubleScore,SlowTime,DoubleScore")]
    [InlineData(false, false, false, "")]
    public void Grants_go_round_the_kinds_the_player_allows(bool slow, bool clear, bool doubleScore, string expected)
    {
        using var f = Running();
        Allow(f.Model, slow, clear, doubleScore);
        // Each bonus streak scores 20 points and asks for one grant. The round skips kinds that
        // are off: without clear way it gives SlowTime, DoubleScore, SlowTime, DoubleScore.
        for (var i = 0; i < 4; i++) f.Controller.AddBonusStreak();
        Assert.Equal(expected, Kinds(f.Scene.PowerUps));
        // The streak bonus scores whether or not anything is granted.
        Assert.Equal(4 * 20, f.Model.Score);
    }

    [Fact]
    public void Spending_the_head_shifts_the_queue_once_its_icon_has_faded()
    {
        using var f = Running();
        var p = f.Scene.PowerUps;
        Allow(f.Model, false, true, false);
        for (var i = 0; i < 3; i++) f.Controller.AddPowerUp();
        var icons = p.powerUpsQueue.ToArray();
        Assert.True(icons[0].ButtonEnabled);
        Assert.False(icons[1].ButtonEnabled);

        // The first swipe spends the head but leaves its icon queued until the fade ends, so the
        // count stays 3, and a second swipe meanwhile is ignored. Clear way takes effect without a
        // countdown.
        f.Controller.OnSwipeGuitar();
        Assert.True(p.isPowerUpActive);
        Assert.False(p.IsCountingDown);
        f.Controller.OnSwipeGuitar();
        Assert.Equal(3, p.powerUpsQueue.Count);
        Assert.Equal(1, f.Model.usedPowerupsCount);

        f.RunUntil(() => false, 3);
        Assert.False(p.isPowerUpActive);
        Assert.Equal(new[] { icons[1], icons[2] }, p.powerUpsQueue.ToArray());
        Assert.True(icons[1].ButtonEnabled);
        Assert.True(Vector3.Distance(icons[1].Transform.LocalPosition, Vector3.Zero) < 0.5f);
        Assert.True(icons[1].Transform.LocalScale.X > 0.99f * icons[1].targetScale.X);
        Assert.True(Vector3.Distance(new Vector3(0, p.topYPos, 0), icons[2].Transform.LocalPosition) < 0.5f);
    }

    [Fact]
    public void An_empty_queue_spends_nothing()
    {
        using var f = Running();
        f.Controller.OnSwipeGuitar();
        Assert.False(f.Scene.PowerUps.isPowerUpActive);
        Assert.Equal(0, f.Model.usedPowerupsCount);
    }

    [Fact]
    public void Slow_time_runs_four_seconds_of_game_time_and_a_new_song_ends_it_at_once()
    {
        using var f = Running();
        Allow(f.Model, true, false, false);
        f.Controller.AddPowerUp();
        f.Controller.AddPowerUp();
        f.Controller.UsePowerUp();
        // The ramp runs on game time, which it slows as it goes.
        f.RunUntil(() => false, 2.2);
        Assert.Equal(GameModel.SLOWTIME_SPEED, f.Controller.currentTimeScale, 3);
        Assert.Equal(GameModel.SLOWTIME_SPEED, f.Controller.Source.Pitch, 3);
        Assert.True(f.Scene.PowerUps.IsCountingDown);

        // Starting again restores speed and pitch without waiting out the countdown, and drops the
        // second, unspent power-up too.
        f.Controller.StartNewGame();
        Assert.Equal(1f, f.Controller.currentTimeScale);
        Assert.Equal(1f, f.Controller.Source.Pitch);
        Assert.Empty(f.Scene.PowerUps.powerUpsQueue);
        Assert.False(f.Scene.PowerUps.isPowerUpActive);
    }

    [Fact]
    public void Double_score_doubles_hits_for_five_seconds_of_game_time()
    {
        using var f = Running();
        Allow(f.Model, false, false, true);
        f.Controller.AddPowerUp();
        f.Controller.UsePowerUp();
        f.Controller.OnHit(0);
        Assert.Equal(20, f.Model.Score);
        f.RunUntil(() => !f.Scene.PowerUps.IsCountingDown, 8);
        Assert.Equal(1, f.Model.ScorePowerUpMultiplier);
    }

    [Fact]
    public void The_streak_label_shows_each_hit_bursts_at_each_bonus_step_and_fades_at_a_miss()
    {
        using var f = Running();
        var streak = f.Scene.Streak;
        // OnStreak takes a zero-based index, so 3 shows "4" and 4 is the fifth hit, the bonus
        // step. The label is held while the burst plays: index 5 leaves "5", and once it ends
        // index 6 shows "7".
        for (var i = 0; i < 4; i++) f.Controller.OnStreak(i);
        Assert.Equal("4", streak.Shown);
        f.Controller.OnStreak(4);
        Assert.True(streak.isBonusAnimating);
        Assert.Equal("5", streak.Shown);
        f.Controller.OnStreak(5);
        Assert.Equal("5", streak.Shown);
        f.RunUntil(() => !streak.isBonusAnimating, 2);
        f.Controller.OnStreak(6);
        Assert.Equal("7", streak.Shown);

        f.Controller.OnTouchMissHit();
        f.RunUntil(() => false, 0.4);
        Assert.Equal(0f, streak.Opacity);
        Assert.Equal("7", streak.Shown);
    }

    [Fact]
    public void The_multiplier_shows_its_background_and_sparkle_by_step_and_plays_its_clip_only_when_it_grows()
    {
        using var f = Running();
        var widget = f.Scene.Multiplier;
        var shown = new List<string>();
        // The background index is the multiplier less one, capped at 3, so x4 and x5 share a
        // background and only x5 adds the sparkle.
        for (var m = 2; m <= 5; m++)
        {
            f.Model.ScoreBonusMultiplier = m;
            shown.Add($"{widget.Shown}:{widget.currentBgIndex}:{widget.SparkleShown}");
        }
        Assert.Equal(new[] { "x2:1:False", "x3:2:False", "x4:3:False", "x5:3:True" }, shown);
        Assert.Equal(4, widget.MultiplierUpPlays);

        f.Controller.PauseGame();
        Assert.False(widget.SparkleShown);
        f.Controller.ResumeGame();
        Assert.True(widget.SparkleShown);

        // Setting the same value again or dropping to 1 plays no clip, so the count stays at the
        // four rises from 2 to 5.
        f.Model.ScoreBonusMultiplier = 5;
        f.Model.ScoreBonusMultiplier = 1;
        Assert.Equal(("", 0, false), (widget.Shown, widget.currentBgIndex, widget.SparkleShown));
        Assert.Equal(4, widget.MultiplierUpPlays);
    }
}
