using System.Xml.Serialization;
using Fretwork.Engine;
using GuitarGame.Game;
using Utils;

namespace GuitarGame.SaveData;

/// <summary>
/// The rhythm game's saved progress: the level tree with best results and unlock marks, the song list
/// with badges, and the game's switches. Stored as XML under "SaveGame"; at every start the packaged
/// level tree and song list are read again and the stored values carried into them by identifier.
/// </summary>
[XmlRoot("SaveGame")]
public partial class SaveGame
{
    public bool isSlowTimeUnlocked;
    public bool isClearWayUnlocked;
    public bool isDoubleScoreUnlocked;
    public bool isSlowTimeOn;
    public bool isClearWayOn;
    public bool isDoubleScoreOn;
    public bool isTotalScoreSynced = true;
    public bool isGameplayTutorialWatched;
    public bool isSlowTimeTutorialWatched;
    public bool isClearWayTutorialWatched;
    public bool isDoubleScoreTutorialWatched;
    public bool isRateUsShowed1;
    public bool isRateUsShowed2;
    public bool isRateUsShowed3;
    public bool isRateUsAllowed;
    public bool isFXOn;
    public bool isMenuMusicOn;
    public GameModel.DifficultyLevels currentdifficultyLevel;
    public int currentStageIndex;
    public GameDataContainer gameData;
    public SongsDataContainer songsData;

    private static readonly RuntimeEvent<SaveGameAction> onMenuMusicSettingsChange = new();

    public static event SaveGameAction OnMenuMusicSettingsChange
    {
        add => onMenuMusicSettingsChange.Add(value);
        remove => onMenuMusicSettingsChange.Remove(value);
    }

    /// <summary>Background music switch; every write (reading the stored form back included) is announced.</summary>
    public bool IsMenuMusicOn
    {
        get => isMenuMusicOn;
        set
        {
            isMenuMusicOn = value;
            onMenuMusicSettingsChange.Handlers?.Invoke();
        }
    }

    /// <summary>Fills new progress from the packaged documents: only the first stage and level of each difficulty open.</summary>
    public void ResetSaveGame()
    {
        Log.Warning("SaveGame ResetSaveGame()");
        songsData = PackagedData.LoadSongs();
        currentdifficultyLevel = GameModel.DifficultyLevels.Normal;
        gameData = PackagedData.LoadGameData();
        isSlowTimeOn = isClearWayOn = isDoubleScoreOn = true;
        isSlowTimeUnlocked = isClearWayUnlocked = isDoubleScoreUnlocked = true;
        isFXOn = true;
        isMenuMusicOn = true;
        isRateUsAllowed = false;
        OpenFirstLevels();
    }

    /// <summary>Opens the first stage of every difficulty and the first level of that stage.</summary>
    private void OpenFirstLevels()
    {
        foreach (var difficulty in Difficulties)
        {
            var firstStage = difficulty.Stages?.FirstOrDefault();
            if (firstStage == null) continue;
            firstStage.IsUnlock = true;
            var firstLevel = firstStage.Levels?.FirstOrDefault();
            if (firstLevel != null) UnlockLevel(firstLevel);
        }
    }

    /// <summary>
    /// Replaces the song list and level tree with the packaged ones, carrying badges, results and unlock
    /// marks over by identifier. Packaged documents that cannot be read leave the stored ones in place,
    /// so a broken install never costs the player's progress; stored progress without a level tree gets
    /// the packaged one with its first levels open. Nothing is stored here.
    /// </summary>
    public void InitSaveGame()
    {
        var freshSongs = PackagedData.LoadSongs();
        if (freshSongs != null)
        {
            Log.Warning("updateSongsData.Songs Length: " + (freshSongs.Songs?.Length ?? 0));
            Log.Warning("songsData.Songs Length: " + (songsData?.Songs?.Length ?? 0));
            foreach (var song in freshSongs.Songs ?? Array.Empty<Song>())
            {
                var stored = GetSong(song.id);
                if (stored == null) continue;
                song.isPerfect = stored.isPerfect;
                song.is3Badges = stored.is3Badges;
            }
            songsData = freshSongs;
        }

        var hadGameData = gameData != null;
        if (!hadGameData) Log.Warning("this.gameData == null");
        var freshData = PackagedData.LoadGameData();
        if (freshData == null) return;
        foreach (var difficulty in freshData.difficultyCollection ?? Array.Empty<Difficulty>())
        {
            if (GetDifficulty(difficulty.difficultyLevel) == null) continue;
            foreach (var stage in difficulty.Stages ?? new List<Stage>())
            {
                var storedStage = GetStage(stage.id);
                if (storedStage != null)
                {
                    stage.IsUnlock = storedStage.IsUnlock;
                    stage.IsPresentUnlocking = storedStage.IsPresentUnlocking;
                }
                foreach (var level in stage.Levels ?? new List<Level>())
                {
                    var storedLevel = GetLevel(level.id);
                    if (storedLevel != null) CopyProgress(storedLevel, level);
                }
            }
        }
        gameData = freshData;
        // Progress stored without a level tree starts the tree as new progress does.
        if (!hadGameData) OpenFirstLevels();
    }

    private static void CopyProgress(Level from, Level to)
    {
        to.BestScore = from.BestScore;
        to.BestCombo = from.BestCombo;
        to.BestHitRate = from.BestHitRate;
        to.BestHitPerfect = from.BestHitPerfect;
        to.BestHitGreat = from.BestHitGreat;
        to.BestHitGood = from.BestHitGood;
        to.BestHitOk = from.BestHitOk;
        to.BestHitMiss = from.BestHitMiss;
        to.IsUnlock = from.IsUnlock;
        to.IsPresentUnlocking = from.IsPresentUnlocking;
        to.Stars = from.Stars;
        to.IsPerfect = from.IsPerfect;
        to.IsScoreSynced = from.IsScoreSynced;
    }

    public void UnlockAllLevels()
    {
        foreach (var stage in Stages)
        {
            stage.IsUnlock = true;
            foreach (var level in stage.Levels ?? new List<Level>()) level.IsUnlock = true;
        }
    }

    public void UnlockLevel(Level level)
    {
        level.IsUnlock = true;
        var stage = GetStage(level);
        if (stage != null) stage.IsUnlock = true;
    }

    public Song GetSong(int id) => songsData?.Songs?.FirstOrDefault(s => s != null && s.id == id);

    public Difficulty GetDifficulty(GameModel.DifficultyLevels difficultyLevel) =>
        Difficulties.FirstOrDefault(d => d.difficultyLevel == difficultyLevel);

    public Stage GetStage(int stageId) => Stages.FirstOrDefault(s => s.id == stageId);

    public Stage GetStage(Level level) =>
        level == null ? null : Stages.FirstOrDefault(s => s.Levels != null && s.Levels.Any(l => l != null && l.id == level.id));

    public Level GetLevel(int levelId) => Levels.FirstOrDefault(l => l.id == levelId);

    /// <summary>The level after the given one in document order, across stages and difficulties; none after the last.</summary>
    public Level GetNextLevel(Level level)
    {
        if (level == null) return null;
        var found = false;
        foreach (var candidate in Levels)
        {
            if (found) return candidate;
            if (candidate.id == level.id) found = true;
        }
        return null;
    }

    /// <summary>
    /// The level to offer on a difficulty: from the last unlocked stage backwards, the latest unlocked
    /// level not yet finished, else the latest unlocked level; none when nothing is unlocked.
    /// </summary>
    public Level GetCurrentLevelForDifficulty(GameModel.DifficultyLevels difficultyLevel)
    {
        var difficulty = GetDifficulty(difficultyLevel);
        if (difficulty?.Stages == null) return null;
        Level firstUnlocked = null;
        for (var s = difficulty.Stages.Count - 1; s >= 0; s--)
        {
            var stage = difficulty.Stages[s];
            if (stage == null || !stage.IsUnlock || stage.Levels == null) continue;
            for (var l = stage.Levels.Count - 1; l >= 0; l--)
            {
                var level = stage.Levels[l];
                if (level == null || !level.IsUnlock) continue;
                if (level.BestScore == 0) return level;
                firstUnlocked ??= level;
            }
        }
        return firstUnlocked;
    }

    public int GetTotalScore() => Levels.Sum(l => l.BestScore);

    public int GetTotalBadgesNo() => Levels.Sum(l => l.Stars);

    /// <summary>Difficulties in document order.</summary>
    [XmlIgnore]
    public IEnumerable<Difficulty> Difficulties => gameData?.difficultyCollection?.Where(d => d != null) ?? Enumerable.Empty<Difficulty>();

    /// <summary>Every stage, difficulty by difficulty, in document order.</summary>
    [XmlIgnore]
    public IEnumerable<Stage> Stages => Difficulties.SelectMany(d => d.Stages ?? new List<Stage>()).Where(s => s != null);

    /// <summary>Every level, stage by stage, in document order.</summary>
    [XmlIgnore]
    public IEnumerable<Level> Levels => Stages.SelectMany(s => s.Levels ?? new List<Level>()).Where(l => l != null);

    /// <summary>The packaged level tree and song list, read afresh every time.</summary>
    private static class PackagedData
    {
        public static GameDataContainer LoadGameData() => Load<GameDataContainer>(Constants.gameDataXMLPath);

        public static SongsDataContainer LoadSongs() => Load<SongsDataContainer>(Constants.songsDataXMLPath);

        private static T Load<T>(string path) where T : class
        {
            try
            {
                return SerializationExtensions.XmlDeserializeFromFile<T>(path);
            }
            catch (Exception e)
            {
                Log.Error("Packaged game data " + path + " could not be read: " + (e.InnerException?.Message ?? e.Message));
                return null;
            }
        }
    }
}
