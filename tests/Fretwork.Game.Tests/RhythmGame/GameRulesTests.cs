/*
 * Plays short charts in a headless scene and checks what the game controller does to the score,
 * streak, multiplier, camera shake, sounds and pop-ups. Running builds a PlayFixture and advances
 * it to the start of the song; from there a test either calls the controller directly or sends
 * timed presses through the fixture to cover input as well. Several tests write a multiplier,
 * score or miss count straight into the model to reach a state without playing up to it. Time
 * passes as the fixture steps frames, so a test must run it forward before checking anything that
 * unfolds over time.
 */
using GuitarGame.Game;
using GuitarGame.UI;

namespace Fretwork.Game.Tests.RhythmGame;

/// <summary>The game controller's rules: grading, multiplier, streak bonus, misses, the win sequence, pause.</summary>
public class GameRulesTests
{
    /// <summary>
    /// Ten notes 0.4 s apart, with pitches 48 to 51 lying on strings 0 to 3. The count matters: the
    /// streak test expects the bonus to move to index 9, the last note here.
    /// </summary>
    private static readonly SongNote[] Singles =
    {
        new(2.0, 48), new(2.4, 49), new(2.8, 50), new(3.2, 51), new(3.6, 48),
        new(4.0, 49), new(4.4, 50), new(4.8, 51), new(5.2, 48), new(5.6, 49),
    };

    /// <summary>
    /// Uses Singles when no chart is given. The caller owns the fixture and disposes it; the 8 s
    /// track outlasts the last note at 5.6 s.
    /// </summary>
    private static PlayFixture Running(SongNote[] chart = null)
    {
        var f = new PlayFixture(chart ?? Singles, trackSeconds: 8);
        f.RunToSongStart();
        return f;
    }

    /// <summary>The shake asked for (its routine has taken its first step since), or none running.</summary>
    private static void AssertShake(ShakeGameObject shake, float? time, float? amount, float? decrease)
    {
        Assert.Equal(time != null, shake.IsShaking);
        if (time == null) return;
        // One step is added back to recover the values asked for: a shake requested with amount
        // 0.1 and decrease 0.005 already reads 0.095. When a time is given, the amount and
        // decrease must be given too.
        Assert.Equal(time.Value, shake.shakeTime + ShakeGameObject.TIME_PER_STEP, 4);
        Assert.Equal(amount.Value, shake.shakeAmount + shake.decreaseFactor, 4);
        Assert.Equal(decrease.Value, shake.decreaseFactor, 4);
    }

    [Theory]
    [InlineData(0.26, 6, "ok")]
    [InlineData(0.25, 7, "good")]
    [InlineData(0.21, 7, "good")]
    [InlineData(0.2, 8, "great")]
    [InlineData(0.16, 8, "great")]
    [InlineData(0.15, 10, "perfect")]
    [InlineData(-0.04, 10, "perfect")]
    public void A_hit_is_graded_by_its_timing(double early, int points, string grade)
    {
        // The argument is how many seconds early the hit was, negative when late. The upper bounds
        // belong to the better grade: 0.25 is good, 0.2 great and 0.15 perfect, while anything
        // above 0.25 is ok.
        using var f = Running();
        f.Controller.OnHit(early);
        Assert.Equal(points, f.Model.Score);
        var counts = new Dictionary<string, int>
        {
            ["ok"] = f.Model.HitQualityOkCount, ["good"] = f.Model.HitQualityGoodCount,
            ["great"] = f.Model.HitQualityGreatCount, ["perfect"] = f.Model.HitQualityPerfectCount,
        };
        Assert.Equal(1, counts[grade]);
        // The sum catches a hit that is counted under a second grade as well.
        Assert.Equal(1, counts.Values.Sum());
    }

    /// <summary>
    /// Offsets here run the other way from OnHit's argument: negative means before the note. The
    /// first case is sensitive to delay, because grading the press only 0.01 s later would turn
    /// 0.16 s early into 0.15 and score 10 instead of 8.
    /// </summary>
    [Theory]
    [InlineData(-0.16, 8, 0)]   // 0.16 s early: great
    [InlineData(-0.3, 6, 0)]    // the earliest press that still hits
    [InlineData(-0.31, 0, 1)]   // too early: an empty press
    [InlineData(0.04, 10, 0)]   // late inside the window: perfect
    public void A_key_press_is_graded_at_the_moment_it_happened(double pressOffset, int points, int misses)
    {
        using var f = Running();
        // The press reaches the game with the frame after it happened; its own time decides the grade.
        f.PressWhenDue(0, 2.0 + pressOffset);
        Assert.Equal(points, f.Model.Score);
        Assert.Equal(misses, f.Model.MissHitCount);
    }

    [Fact]
    public void Ten_hits_raise_the_multiplier_and_the_bar_stays_full_at_the_top_until_a_miss()
    {
        using var f = Running();
        var m = f.Model;
        for (var i = 0; i < 10; i++) f.Controller.OnHit(0);
        // Every ten hits raise the multiplier by one and empty the bar. Forty hits reach the top
        // value of 5, where the bar stays full and a perfect hit is worth 10 times 5.
        Assert.Equal((2, 0f), (m.ScoreBonusMultiplier, m.ScoreBonusProgress));
        for (var i = 0; i < 30; i++) f.Controller.OnHit(0);
        Assert.Equal((5, 1f), (m.ScoreBonusMultiplier, m.ScoreBonusProgress));
        var before = m.Score;
        f.Controller.OnHit(0);
        Assert.Equal(before + 50, m.Score);
        Assert.Equal(1f, m.ScoreBonusProgress);
    }

    [Theory]
    [InlineData(1, null, null, null)]
    [InlineData(2, 0.2f, 0.1f, 0.005f)]
    [InlineData(3, 0.3f, 0.2f, 0.01f)]
    [InlineData(4, 0.35f, 0.25f, 0.01f)]
    [InlineData(5, 0.4f, 0.3f, 0.01f)]
    public void A_miss_shakes_by_the_multiplier_it_loses_and_resets_streak_and_bar(int multiplier, float? time, float? amount, float? decrease)
    {
        using var f = Running();
        var m = f.Model;
        // The multiplier in force before the miss selects the shake, so it has to be read before
        // it is reset to 1. At 1 there is nothing to lose and no shake starts.
        m.ScoreBonusMultiplier = multiplier;
        m.ScoreBonusProgress = 0.4f;
        m.StreakCount = 7;
        f.Controller.OnNoteMissHit(3);
        AssertShake(f.Controller.cameraShake, time, amount, decrease);
        Assert.Equal((1, 0f, 0, 1), (m.ScoreBonusMultiplier, m.ScoreBonusProgress, m.StreakCount, m.MissHitCount));
        Assert.Equal(f.Controller.guitarMinVolume, f.Controller.sourceGuitar.Volume);
    }

    [Fact]
    public void The_fifth_entry_in_a_row_is_a_bonus_step()
    {
        using var f = Running();
        var m = f.Model;
        // OnStreak takes a zero-based index, so 4 is the fifth entry. No hit is graded here, which
        // leaves the bonus as the sole source of the 20 points.
        for (var i = 0; i < 4; i++) f.Controller.OnStreak(i);
        Assert.Equal(0, m.Score);
        f.Controller.OnStreak(4);
        Assert.Equal(20, m.Score);
        Assert.Single(f.Scene.PowerUps.powerUpsQueue);
        AssertShake(f.Controller.cameraShake, 0.2f, 0.1f, 0.01f);
        // The bonus look moves to the fifth entry after the step.
        Assert.Equal(9, f.Controller.currenBonusNoteIndex);
        Assert.True(m.Notes[9].IsBonus);
        Assert.False(m.Notes[4].IsBonus);
    }

    [Theory]
    [InlineData(0.5, 1)]
    [InlineData(0.8, 2)]
    public void Misses_closer_than_the_mistake_interval_play_one_sound(double apart, int sounds)
    {
        using var f = Running();
        f.Controller.OnTouchMissHit();
        // A condition that is never true turns RunUntil into a plain wait for the given number of
        // seconds.
        f.RunUntil(() => false, apart);
        f.Controller.OnTouchMissHit();
        Assert.Equal(sounds, f.Controller.MistakeSounds);
        // The interval limits the sound alone; a miss whose sound is held back still counts.
        Assert.Equal(2, f.Model.MissHitCount);
    }

    [Fact]
    public void A_three_part_chord_scores_three_hits_and_one_streak_step()
    {
        // The three notes at 2.0 form the chord. Each part scores its own 10 points and counts as
        // a hit, but the streak waits for the last part, so it is still 0 after two presses.
        using var f = Running(new[] { new SongNote(2.0, 49), new SongNote(2.0, 50), new SongNote(2.0, 51), new SongNote(3.0, 48) });
        f.PressWhenDue(1, 2.0);
        f.PressWhenDue(2, 2.0);
        Assert.Equal(0, f.Model.StreakCount);
        f.PressWhenDue(3, 2.0);
        Assert.Equal(30, f.Model.Score);
        Assert.Equal(3, f.Model.HitGoodCount);
        Assert.Equal(1, f.Model.StreakCount);
    }

    [Fact]
    public void A_song_won_on_Hard_gets_a_tenth_more_rounded_down()
    {
        using var f = Running();
        f.Model.DifficultyLevel = GameModel.DifficultyLevels.Hard;
        // A tenth of 1001 is 100.1, which makes 1101.1 and is cut to 1101. The single miss keeps
        // the win from being a perfect one.
        f.Model.Score = 1001;
        f.Model.MissHitCount = 1;
        f.Controller.GameWin();
        Assert.Equal(1101, f.Model.Score);
    }

    [Theory]
    [InlineData(0, 0, "PerfectView,NewRecordView,Result")]
    [InlineData(0, 5000, "PerfectView,Result")]
    [InlineData(1, 0, "NewRecordView,Result")]
    [InlineData(1, 5000, "Result")]
    public void The_win_shows_perfect_then_new_record_then_the_result(int misses, int bestScore, string expected)
    {
        using var f = Running();
        var shown = new List<string>();
        foreach (var popup in new[] { f.Scene.View.perfectView, f.Scene.View.newRecordView })
            popup.OnViewShow += p => shown.Add(p.Node.Name);
        // The old best score must be in place before GameWin, which weighs the run's 100 points
        // against it: 0 is beaten, 5000 is not.
        f.Model.LevelModel.BestScore = bestScore;
        f.Model.Score = 100;
        f.Model.MissHitCount = misses;
        f.Controller.GameWin();
        // The pop-ups follow one another over several frames, so the test waits for the result and
        // appends it by hand, having no show event for it in the list.
        Assert.True(f.RunUntil(() => f.Scene.View.IsResultShown, 15));
        shown.Add("Result");
        Assert.Equal(expected, string.Join(",", shown));
        // The result stores the run after the decision, so the best score only changes now.
        Assert.Equal(Math.Max(100, bestScore), f.Model.LevelModel.BestScore);
    }

    [Fact]
    public void Going_to_the_background_during_the_count_in_pauses_and_continuing_counts_in_from_three()
    {
        // Running is not used because it would play past the count-in. Going to the background
        // drops the count at 2, and returning does not restart it; ResumeGame does, from 3.
        using var f = new PlayFixture(Singles);
        Assert.True(f.RunUntil(() => f.Controller.CounterLabel == "2", 5));
        f.Runtime.SetApplicationPaused(true);
        Assert.Equal(GameModel.GameStates.Pause, f.Model.GameState);
        Assert.False(f.Controller.IsCounting);
        f.Runtime.SetApplicationPaused(false);
        f.Controller.ResumeGame();
        Assert.Equal("3", f.Controller.CounterLabel);
        Assert.True(f.RunUntil(() => f.Controller.isGameRun, 5));
    }

    [Fact]
    public void Pausing_and_continuing_resumes_the_song_where_it_stopped_with_the_notes_in_place()
    {
        using var f = Running();
        f.RunToSongTime(1.5);
        f.Controller.PauseGame();
        var songTime = f.Controller.tmpTime;
        var positions = f.Field.noteControllerList.Select(n => n.Transform.LocalPosition.Y).ToArray();
        // Without a note on the field the position comparison below would pass on two empty lists.
        Assert.NotEmpty(positions);
        f.RunUntil(() => false, 2);
        Assert.Equal(positions, f.Field.noteControllerList.Select(n => n.Transform.LocalPosition.Y).ToArray());
        f.Controller.ResumeGame();
        Assert.True(f.RunUntil(() => f.Controller.isGameRun, 5));
        f.Frame();
        // Only the frame just played may have been added to the song time; the two-second wait and
        // the count-in must not show up in it.
        Assert.InRange(f.Controller.tmpTime - songTime, 0, 0.05);
    }

    [Fact]
    public void Clear_way_hits_every_waiting_note_without_touching_the_streak_and_moves_the_bonus_note()
    {
        using var f = Running();
        f.RunToSongTime(2.2);
        Assert.Equal(4, f.Field.stringViewsArray.Sum(s => s.noteQueue.Count));
        var streak = f.Model.StreakCount;
        var bonusBefore = f.Controller.currenBonusNoteIndex;
        f.Controller.UseClearWayPowerUp();
        Assert.Equal(4, f.Model.HitQualityPerfectCount);
        Assert.Equal(40, f.Model.Score);
        Assert.Equal(streak, f.Model.StreakCount);
        // The streak stands still while four notes disappear, so the bonus moves four notes on to
        // stay the same number of streak steps away.
        Assert.Equal(bonusBefore + 4, f.Controller.currenBonusNoteIndex);
        Assert.All(f.Field.stringViewsArray, s => Assert.Empty(s.noteQueue));
    }

    [Theory]
    [InlineData(false, 3)]
    [InlineData(true, 1)]
    public void A_held_long_note_scores_each_quarter_second_at_the_multiplier_and_letting_go_stops_it(bool letGoEarly, int steps)
    {
        using var f = Running(new[] { new SongNote(2.0, 48, 0.8), new SongNote(4.0, 49) });
        f.Model.ScoreBonusMultiplier = 3;
        f.Controller.SetDoubleScorePowerUp(true);
        f.PressWhenDue(0, 2.0);
        var afterHit = f.Model.Score;
        // The hit scores 10 times the multiplier 3, doubled by the power-up. The hold steps are
        // worth 3 each, so the multiplier applies to them but the doubling does not.
        Assert.Equal(60, afterHit);
        if (letGoEarly) f.ReleaseWhenDue(0, 2.4);
        // 2.9 lies just past the end of the hold at 2.8. Steps fall at 2.25, 2.5 and 2.75, so a
        // full hold earns three and letting go at 2.4 earns one, without counting as a miss.
        f.RunToSongTime(2.9);
        Assert.Equal(afterHit + 3 * steps, f.Model.Score);
        Assert.Equal(0, f.Model.MissHitCount);
        // Held or not, the long note leaves the field at the end of its hold.
        Assert.DoesNotContain(f.Field.noteControllerList, n => n is NoteLongController);
        // The range covers string 0 alone, the long note's string; the note at 4.0 is on string 1
        // and is still to come.
        Assert.All(f.Field.stringViewsArray[0..1], s => Assert.Empty(s.allNoteQueue));
    }
}
