using GuitarGame.Game;

namespace Fretwork.Game.Tests.RhythmGame;

/// <summary>Whole short songs: the bot's run, a run without input, and the chart against the track's clock.</summary>
public class SongRunTests
{
    /// <summary>Singles on every string, a long note, a three-part chord, notes close together.</summary>
    private static readonly SongNote[] Chart =
    {
        new(1.0, 48), new(1.5, 49), new(2.0, 50), new(2.5, 51), new(3.0, 48, 0.8),
        new(4.0, 49), new(4.0, 50), new(4.0, 51), new(4.6, 48), new(4.75, 49),
        new(5.2, 50), new(5.5, 51), new(5.8, 48), new(6.1, 49), new(6.4, 50),
    };

    private static readonly Random Jitter = new(3);

    /// <summary>Frame times from 6 to 30 ms, as an uneven desktop loop delivers them.</summary>
    private static double JitteredFrame() => 0.006 + Jitter.NextDouble() * 0.024;

    [Fact]
    public void The_bot_plays_every_entry_perfectly_within_a_millisecond_and_the_run_is_recorded()
    {
        using var f = new PlayFixture(Chart, trackSeconds: 8, autoplay: true);
        var errors = new List<double>();
        f.Controller.OnHitGraded += errors.Add;
        Assert.True(f.RunUntil(() => f.Model.GameState == GameModel.GameStates.GameWin, 20, JitteredFrame));

        var entries = f.Model.Notes.Count;
        Assert.Equal(13, entries);
        Assert.Equal(0, f.Model.MissHitCount);
        Assert.Equal(15, f.Model.HitQualityPerfectCount);
        Assert.Equal(entries, f.Model.StreakInRowMaxCount);
        Assert.All(errors, e => Assert.InRange(e, -0.001, 0.001));
        // Two bonus steps (5 and 10 entries), each granting a power-up.
        Assert.Equal(2, f.Scene.PowerUps.powerUpsQueue.Count);

        // The perfect and new-record popups hide themselves; the result then stores the run.
        Assert.True(f.RunUntil(() => f.Scene.View.IsResultShown, 15));
        var level = GuitarGame.GameManager.Instance.currentGameModel.LevelModel;
        Assert.Equal(f.Model.Score, level.BestScore);
        Assert.Equal(3, level.Stars);
        var stored = GuitarGame.SaveData.SaveGameStore.Load();
        var levels = stored.Difficulties.First().Stages.First().Levels;
        Assert.Equal(f.Model.Score, levels[0].BestScore);
        Assert.True(levels[1].IsUnlock);
    }

    [Fact]
    public void Without_input_every_entry_is_a_miss_and_nothing_is_unlocked()
    {
        using var f = new PlayFixture(Chart, trackSeconds: 8);
        Assert.True(f.RunUntil(() => f.Model.GameState == GameModel.GameStates.GameWin, 20));
        Assert.Equal(13, f.Model.MissHitCount);
        Assert.Equal(0, f.Model.HitGoodCount);
        Assert.Equal(0, f.Model.Score);
        Assert.True(f.RunUntil(() => f.Scene.View.IsResultShown, 15));
        var levels = GuitarGame.SaveData.SaveGameStore.Load().Difficulties.First().Stages.First().Levels;
        Assert.False(levels[1].IsUnlock);
    }

    [Fact]
    public void Notes_stay_on_the_track_clock_over_jittered_frames()
    {
        using var f = new PlayFixture(Chart, trackSeconds: 8);
        var worst = 0.0;
        var checkedNotes = 0;
        f.RunToSongStart();
        while (f.Model.GameState == GameModel.GameStates.Run && f.Controller.isGameRun)
        {
            f.Frame(JitteredFrame());
            var trackTime = f.Controller.Source.TimeSamples / (double)PlayFixture.Rate;
            foreach (var note in f.Field.noteControllerList)
            {
                // A note's drawing clock must keep to the track's play position.
                worst = Math.Max(worst, Math.Abs(note.currentVisualTime - trackTime));
                checkedNotes++;
            }
        }
        Assert.True(checkedNotes > 500);
        // One audio block (10.7 ms) of quantisation plus one frame; no accumulated drift.
        Assert.InRange(worst, 0, 0.045);
    }
}
