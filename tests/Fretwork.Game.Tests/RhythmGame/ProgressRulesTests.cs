/*
 * Checks how a finished run changes the saved progress: best values, stars, unlocks, song marks,
 * totals and the events that announce them. Most run tests build a GameModel with Run, pass it to
 * SaveGameProgressForGame and compare the SaveGame tree before and after; the rest call the
 * SaveGame lookups directly. Level ids read as difficulty, stage, level, so 212 is the second
 * level of Normal's first stage, and stage ids drop the last digit. The manager is reached through
 * a static instance, and its events are static too, so handlers have to be removed after use.
 */
using Fretwork.Engine;
using GuitarGame;
using GuitarGame.Game;
using GuitarGame.SaveData;
using Utils;
using static GuitarGame.Game.GameModel.DifficultyLevels;
using RhythmGameManager = GuitarGame.GameManager;

namespace Fretwork.Game.Tests.RhythmGame;

public class ProgressRulesTests : IDisposable
{
    private readonly GameDataFixture data = new();
    private readonly HeadlessHost host;
    private readonly RhythmGameManager manager;

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case starts with its
    /// own data and host.
    /// </summary>
    public ProgressRulesTests()
    {
        host = data.NewHost();
        manager = RhythmGameManager.Instance;
    }

    public void Dispose()
    {
        host.Dispose();
        data.Dispose();
    }

    private SaveGame Progress => manager.GameProgress;

    /// <summary>
    /// Builds the model of a finished run from a few totals, deriving the rest. With 49 good hits
    /// of 100 it has 51 misses, 24 perfect and 25 good hits, and a best streak of 16. Subtracting
    /// the halved count keeps the two qualities summing to the good hits when that number is odd.
    /// </summary>
    private GameModel Run(GameModel.DifficultyLevels difficulty, int levelId, int score, int good, int total)
    {
        var model = new GameModel(Progress.GetLevel(levelId), Progress) { DifficultyLevel = difficulty };
        model.Score = score;
        model.HitGoodCount = good;
        model.MissHitCount = total - good;
        model.HitQualityPerfectCount = good / 2;
        model.HitQualityGoodCount = good - good / 2;
        model.StreakInRowMaxCount = good / 3;
        model.HitTotalCount = total;
        return model;
    }

    /// <summary>
    /// Copies the ids into a new set, so a snapshot taken before a run does not change when the run
    /// opens levels.
    /// </summary>
    private HashSet<int> Unlocked() => Progress.Levels.Where(l => l.IsUnlock).Select(l => l.id).ToHashSet();

    private HashSet<int> UnlockedStages() => Progress.Stages.Where(s => s.IsUnlock).Select(s => s.id).ToHashSet();

    /// <summary>
    /// The rows place the star limits: 49% earns none, 50% one, 75% two and 95% three. A run that
    /// earns at least one star opens the next level in its own difficulty and its counterparts in
    /// the easier ones, so Hard 311 opens 312, 212 and 112. The last level of a difficulty, 222,
    /// opens nothing. Stars and best score never go down.
    /// </summary>
    [Theory]
    // difficulty, level, best and stars before, score, good hits of total -> best and stars after, levels and stages opened, current stage
    [InlineData(Normal, 211, 0, 0, 500, 49, 100, 500, 0, new int[0], new int[0], 0)]
    [InlineData(Normal, 211, 500, 1, 500, 80, 100, 500, 2, new[] { 212, 112 }, new int[0], 0)]
    [InlineData(Normal, 211, 900, 3, 100, 60, 100, 900, 3, new[] { 212, 112 }, new int[0], 0)]
    [InlineData(Hard, 311, 0, 0, 300, 50, 100, 300, 1, new[] { 312, 112, 212 }, new int[0], 0)]
    [InlineData(Hard, 312, 0, 0, 800, 95, 100, 800, 3, new[] { 321, 121, 221 }, new[] { 32 }, 1)]
    [InlineData(Normal, 222, 0, 0, 1000, 100, 100, 1000, 3, new int[0], new int[0], 0)]
    [InlineData(Easy, 111, 0, 0, 700, 75, 100, 700, 2, new[] { 112 }, new int[0], 0)]
    public void ARunBecomesBestValuesStarsAndUnlocksAndIsStoredAtOnce(
        GameModel.DifficultyLevels difficulty, int levelId, int bestBefore, int starsBefore, int score, int good, int total,
        int bestAfter, int starsAfter, int[] opened, int[] stagesOpened, int currentStage)
    {
        var level = Progress.GetLevel(levelId);
        // Opened before the snapshot, so the played level itself is not counted among those the
        // run opens.
        level.IsUnlock = true;
        level.BestScore = bestBefore;
        level.Stars = starsBefore;
        // A value no run can produce, which shows afterwards whether the best combo was written.
        level.BestCombo = -1;
        var levelsBefore = Unlocked();
        var stagesBefore = UnlockedStages();

        manager.SaveGameProgressForGame(Run(difficulty, levelId, score, good, total));

        Assert.Equal((bestAfter, starsAfter), (level.BestScore, level.Stars));
        // Only a strictly higher score is a new best. In the second row 500 meets 500, so the
        // combo stays -1, yet the stars still rise from 1 to 2.
        var newBest = score > bestBefore;
        Assert.Equal(newBest ? good / 3 : -1, level.BestCombo);
        if (newBest)
        {
            // Great and ok hits are 0 because Run leaves those counts unset.
            Assert.Equal((good / 2, good - good / 2, 0, 0, total - good, good / (float)total), (level.BestHitPerfect, level.BestHitGood, level.BestHitGreat, level.BestHitOk, level.BestHitMiss, level.BestHitRate));
            Assert.False(level.IsScoreSynced || Progress.isTotalScoreSynced);
        }
        else
        {
            Assert.True(Progress.isTotalScoreSynced);
        }
        Assert.Equal(opened.ToHashSet(), Unlocked().Except(levelsBefore).ToHashSet());
        Assert.Equal(stagesOpened.ToHashSet(), UnlockedStages().Except(stagesBefore).ToHashSet());
        Assert.Equal(currentStage, Progress.currentStageIndex);

        // Reads the stored text back into a separate object, which proves that the save happened
        // within the call and not just in memory.
        var stored = SerializationExtensions.XmlDeserializeFromString<SaveGame>(host.Runtime.Preferences.GetString("SaveGame"));
        Assert.Equal((bestAfter, starsAfter), (stored.GetLevel(levelId).BestScore, stored.GetLevel(levelId).Stars));
        Assert.Equal(Unlocked(), stored.Levels.Where(l => l.IsUnlock).Select(l => l.id).ToHashSet());
    }

    [Fact]
    public void PerfectAndThreeStarRunsMarkTheSongEvenWithoutANewBest()
    {
        var level = Progress.GetLevel(211);
        var song = Progress.GetSong(level.SongId);
        // Puts the first run of 4000 below the best, so the song gets its marks while the level's
        // own perfect flag waits for the 6000 run.
        level.BestScore = 5000;

        manager.SaveGameProgressForGame(Run(Normal, 211, 4000, 100, 100));
        Assert.False(level.IsPerfect);
        Assert.True(song.isPerfect && song.is3Badges);

        manager.SaveGameProgressForGame(Run(Normal, 211, 6000, 100, 100));
        Assert.True(level.IsPerfect);
        Assert.Contains(host.LogLines, l => l.Level == LogLevel.Warning && l.Text == "songsPerfect: 1");
        Assert.Contains(host.LogLines, l => l.Level == LogLevel.Warning && l.Text == "GameProgress.songsData.Songs.Length: 3");

        var other = Progress.GetSong(Progress.GetLevel(212).SongId);
        // 95 of 100 is enough for three badges, but with five misses it is not perfect.
        manager.SaveGameProgressForGame(Run(Normal, 212, 10, 95, 100));
        Assert.Equal((false, true), (other.isPerfect, other.is3Badges));
    }

    [Fact]
    public void ProgressEventsCarryTheTotalsInOrder()
    {
        var heard = new List<string>();
        GameManagerIntAction Listen(string name) => v => heard.Add(name + " " + v);
        // Each handler is kept beside its add and remove actions because unsubscribing needs the
        // same delegate, and a lambda cannot take a static event as a value.
        var listeners = new (Action<GameManagerIntAction> Add, Action<GameManagerIntAction> Remove, GameManagerIntAction Handler)[]
        {
            (h => RhythmGameManager.OnTotalScoreThousandsChange += h, h => RhythmGameManager.OnTotalScoreThousandsChange -= h, Listen("thousands")),
            (h => RhythmGameManager.OnTotalBadgesChange += h, h => RhythmGameManager.OnTotalBadgesChange -= h, Listen("badges")),
            (h => RhythmGameManager.OnCompleteSongChange += h, h => RhythmGameManager.OnCompleteSongChange -= h, Listen("easy")),
            (h => RhythmGameManager.OnCompleteSong3BadgesChange += h, h => RhythmGameManager.OnCompleteSong3BadgesChange -= h, Listen("three")),
            (h => RhythmGameManager.OnCompleteSongHardChange += h, h => RhythmGameManager.OnCompleteSongHardChange -= h, Listen("hard")),
            (h => RhythmGameManager.OnCompleteSongPerfectChange += h, h => RhythmGameManager.OnCompleteSongPerfectChange -= h, Listen("perfect")),
            (h => RhythmGameManager.OnIncrementUsePowerupsNo += h, h => RhythmGameManager.OnIncrementUsePowerupsNo -= h, Listen("powerups")),
        };
        foreach (var l in listeners) l.Add(l.Handler);
        try
        {
            // Together with the first run this gives 1500 + 2600 = 4100 points, reported as 4
            // thousands. The second run scores less than the best, so it sends no thousands event
            // but repeats the other totals.
            Progress.GetLevel(121).BestScore = 1500;
            manager.SaveGameProgressForGame(Run(Hard, 311, 2600, 80, 100));
            manager.SaveGameProgressForGame(Run(Hard, 311, 100, 80, 100));
            manager.SendUsePowerupsNo(3);
        }
        finally
        {
            foreach (var l in listeners) l.Remove(l.Handler);
        }

        // The first run opens 312, 112 and 212 (Easy now has two unlocked levels); the second is no new best.
        Assert.Equal(new[]
        {
            "thousands 4", "badges 2", "easy 1", "three 0", "hard 1", "perfect 0",
            "badges 2", "easy 2", "three 0", "hard 1", "perfect 0",
            "powerups 3",
        }, heard);
    }

    [Fact]
    public void TheSampleModelIsTheFirstLevelPlayedOnNormalWithTheStoredSwitches()
    {
        Progress.isClearWayOn = false;
        Progress.currentdifficultyLevel = Hard;
        // The level passed in and the stored Hard setting are both overridden: the model gets
        // level 211 on Normal, and the stored difficulty changes with it. The power-up switches
        // are taken from the progress.
        var model = manager.InitGameModel(Progress.GetLevel(322));

        Assert.Same(model, manager.currentGameModel);
        Assert.Equal(211, model.LevelModel.id);
        Assert.Equal(1, model.SongModel.id);
        Assert.Equal((Normal, Normal, 20), (Progress.currentdifficultyLevel, model.DifficultyLevel, model.BonusComboScore));
        Assert.Equal((true, false, true), (model.IsSlowTimeAvailable, model.IsClearWayAvailable, model.IsDoubleScoreAvailable));
        Assert.Equal((1.5f, 6), (GameModel.FALLING_TIME_DOTS, GameModel.BONUS_STREAK));
        Assert.Equal(Normal, manager.ProgressForCurrentDifficulty.difficultyLevel);
    }

    /// <summary>
    /// A level counts only if its stage is open as well: in the fourth row 221 is open inside
    /// closed stage 22, so the finished 211 is offered. An expected 0 stands for null.
    /// </summary>
    [Theory]
    // stages and levels opened, best scores set -> the level to offer
    [InlineData(new[] { 21 }, new[] { 211 }, new int[0], 211)]
    [InlineData(new[] { 21, 22 }, new[] { 211, 212, 221 }, new[] { 211, 221 }, 212)]
    [InlineData(new[] { 21, 22 }, new[] { 211, 212, 221 }, new[] { 211, 212, 221 }, 221)]
    [InlineData(new[] { 21 }, new[] { 211, 221 }, new[] { 211 }, 211)]
    [InlineData(new int[0], new[] { 211 }, new int[0], 0)]
    public void TheCurrentLevelIsTheLatestOpenUnfinishedOneElseTheLatestOpen(int[] stages, int[] levels, int[] finished, int expected)
    {
        foreach (var s in Progress.Stages) s.IsUnlock = stages.Contains(s.id);
        foreach (var l in Progress.Levels)
        {
            l.IsUnlock = levels.Contains(l.id);
            l.BestScore = finished.Contains(l.id) ? 100 : 0;
        }
        Assert.Equal(expected, Progress.GetCurrentLevelForDifficulty(Normal)?.id ?? 0);
    }

    [Theory]
    [InlineData(111, 112)]
    [InlineData(112, 121)]
    [InlineData(122, 211)]
    [InlineData(322, 0)]
    [InlineData(999, 0)]
    public void NextLevelWalksAcrossStagesAndDifficulties(int levelId, int next)
    {
        // A bare level with just an id is enough, since the search goes by id. From 122 it moves
        // on to the first Normal level; the very last level and an unknown id give null, shown as
        // 0.
        Assert.Equal(next, Progress.GetNextLevel(new SaveGame.Level { id = levelId })?.id ?? 0);
    }

    [Fact]
    public void TotalsAndStageLookupsRunOverTheWholeTree()
    {
        Progress.GetLevel(112).BestScore = 40;
        Progress.GetLevel(322).BestScore = 2;
        Progress.GetLevel(221).Stars = 3;
        Progress.GetLevel(122).Stars = 1;
        Assert.Equal((42, 4), (Progress.GetTotalScore(), Progress.GetTotalBadgesNo()));
        // GetStage has two forms: one finds the stage that holds a level, the other looks up a
        // stage id and returns null when there is none.
        Assert.Equal(22, Progress.GetStage(new SaveGame.Level { id = 222 }).id);
        Assert.Null(Progress.GetStage(99));

        Progress.UnlockAllLevels();
        Assert.True(Progress.Levels.All(l => l.IsUnlock) && Progress.Stages.All(s => s.IsUnlock));
    }
}
