using Fretwork.Engine;
using GuitarGame.Game;
using GuitarGame.SaveData;
using ZentharGUI;

namespace GuitarGame;

public delegate void GameManagerIntAction(int value);

/// <summary>
/// The rhythm game's long-lived manager: loads the saved progress at start and stores it after every
/// change, builds the model of the song to play, turns a finished song into best values, stars, badges
/// and unlocks, and returns to the guitar mode the game was entered from.
/// </summary>
public class GameManager : Behaviour
{
    public const string ObjectName = "GameManager";
    private const int LowMemoryLimitMb = 700;
    private const int HalfResolutionMaxCameraHeight = 1200;
    private const float BigScreenMinCm = 11f;
    private const float SmallScreenMaxCm = 8f;

    private static readonly RuntimeLocal<GameManager> instance = new();
    private static readonly RuntimeEvent<GameManagerIntAction> onTotalScoreThousandsChange = new();
    private static readonly RuntimeEvent<GameManagerIntAction> onCompleteSongChange = new();
    private static readonly RuntimeEvent<GameManagerIntAction> onTotalBadgesChange = new();
    private static readonly RuntimeEvent<GameManagerIntAction> onCompleteSong3BadgesChange = new();
    private static readonly RuntimeEvent<GameManagerIntAction> onCompleteSongHardChange = new();
    private static readonly RuntimeEvent<GameManagerIntAction> onCompleteSongPerfectChange = new();
    private static readonly RuntimeEvent<GameManagerIntAction> onIncrementUsePowerupsNo = new();

    public GameModel currentGameModel;
    public string baseSceneName;
    private string prevScene = "SplashScreen";

    public SaveGame GameProgress { get; set; }
    public bool IsBigScreen { get; set; }
    public bool IsSmallScreen { get; set; }
    public bool IsIPhoneX { get; set; }
    public bool LowMemory { get; set; }
    public bool LowQuality { get; set; }
    public string PrevScene => prevScene;

    /// <summary>The live manager; made on first use on its own surviving object.</summary>
    public static GameManager Instance
    {
        get
        {
            if (instance.Value is { IsDestroyed: false } live) return live;
            new Node(ObjectName).AddComponent<GameManager>();
            return instance.Value;
        }
    }

    /// <summary>The live manager without making one (none before the rhythm game was first used).</summary>
    public static GameManager Existing => instance.Value is { IsDestroyed: false } live ? live : null;

    public static event GameManagerIntAction OnTotalScoreThousandsChange { add => onTotalScoreThousandsChange.Add(value); remove => onTotalScoreThousandsChange.Remove(value); }
    public static event GameManagerIntAction OnCompleteSongChange { add => onCompleteSongChange.Add(value); remove => onCompleteSongChange.Remove(value); }
    public static event GameManagerIntAction OnTotalBadgesChange { add => onTotalBadgesChange.Add(value); remove => onTotalBadgesChange.Remove(value); }
    public static event GameManagerIntAction OnCompleteSong3BadgesChange { add => onCompleteSong3BadgesChange.Add(value); remove => onCompleteSong3BadgesChange.Remove(value); }
    public static event GameManagerIntAction OnCompleteSongHardChange { add => onCompleteSongHardChange.Add(value); remove => onCompleteSongHardChange.Remove(value); }
    public static event GameManagerIntAction OnCompleteSongPerfectChange { add => onCompleteSongPerfectChange.Add(value); remove => onCompleteSongPerfectChange.Remove(value); }
    public static event GameManagerIntAction OnIncrementUsePowerupsNo { add => onIncrementUsePowerupsNo.Add(value); remove => onIncrementUsePowerupsNo.Remove(value); }

    /// <summary>The difficulty being played, or none when the tree has no such difficulty.</summary>
    public SaveGame.Difficulty ProgressForCurrentDifficulty => GameProgress?.GetDifficulty(GameProgress.currentdifficultyLevel);

    protected override void Awake()
    {
        if (instance.Value is { IsDestroyed: false } other && other != this)
        {
            Node.Destroy(Node);
            return;
        }
        instance.Value = this;
        Node.DontDestroyOnLoad(Node);
        InitGameProgress();
        Node.Runtime.Platform.Quality.TargetFrameRate = 60;
        CheckScreenSize();
        InitPerformancesSettings();
    }

    protected override void OnDestroy()
    {
        if (instance.Value == this) instance.Value = null;
    }

    public void InitGameProgress()
    {
        GameProgress = SaveGameStore.Load();
        if (GameProgress == null)
        {
            Log.Warning("gameProgress == null");
            GameProgress = new SaveGame();
            GameProgress.ResetSaveGame();
            SaveGameProgress();
        }
        GameProgress.InitSaveGame();
    }

    public void SaveGameProgress() => SaveGameStore.Store(GameProgress);

    /// <summary>Forgets everything stored, the guitar application's settings and chords included, and starts new progress.</summary>
    public void ResetGameProgress()
    {
        Node.Runtime.Preferences.DeleteAll();
        InitGameProgress();
    }

    public void SendUsePowerupsNo(int value) => onIncrementUsePowerupsNo.Handlers?.Invoke(value);

    /// <summary>The game always plays the first level of the first stage of the first difficulty.</summary>
    public GameModel LoadSampleGameModel()
    {
        // The run is recorded as Normal and unlocks among the Normal levels, so the demo is Normal's first
        // level; taking the document's first difficulty (Easy in the packaged order) would record a level
        // that no Normal unlock can follow. The first difficulty still stands in when there is no Normal.
        var firstDifficulty = GameProgress?.Difficulties.FirstOrDefault();
        var sampleDifficulty = GameProgress?.GetDifficulty(GameModel.DifficultyLevels.Normal) ?? firstDifficulty;
        var level = sampleDifficulty?.Stages?.FirstOrDefault()?.Levels?.FirstOrDefault();
        if (level == null)
        {
            Log.Error("No level to play in " + Constants.gameDataXMLPath);
            return null;
        }
        currentGameModel = new GameModel(level, GameProgress)
        {
            IsSlowTimeAvailable = GameProgress.isSlowTimeOn,
            IsClearWayAvailable = GameProgress.isClearWayOn,
            IsDoubleScoreAvailable = GameProgress.isDoubleScoreOn,
        };
        GameProgress.currentdifficultyLevel = GameModel.DifficultyLevels.Normal;
        currentGameModel.DifficultyLevel = GameModel.DifficultyLevels.Normal;
        GameModel.FALLING_TIME_DOTS = firstDifficulty.fallingTimeDots;
        GameModel.BONUS_STREAK = firstDifficulty.bonusStreak;
        return currentGameModel;
    }

    /// <summary>Plays the sample level whatever level is asked for.</summary>
    public GameModel InitGameModel(SaveGame.Level levelModel) => LoadSampleGameModel();

    /// <summary>Records the active scene as the one before the next change; loads nothing.</summary>
    public void LoadScene(string sceneName) => prevScene = Node.Runtime.Scenes.ActiveScene.Name;

    /// <summary>Leaves the game through its splash, which then opens the guitar mode in <see cref="baseSceneName"/>.</summary>
    public void BackToBaseScene()
    {
        DemoSplashController.isBackToBaseScene = true;
        Node.Runtime.Scenes.LoadScene(Constants.SceneNames.DemoGuitarSplash);
    }

    /// <summary>Turns a won song into best values, stars, badges and unlocks, and stores the progress.</summary>
    public void SaveGameProgressForGame(GameModel gameModel)
    {
        var level = gameModel.LevelModel;
        var song = gameModel.SongModel;
        if (gameModel.score > level.BestScore)
        {
            level.BestScore = gameModel.score;
            level.BestCombo = gameModel.StreakInRowMaxCount;
            level.BestHitRate = gameModel.hitRate;
            level.BestHitPerfect = gameModel.HitQualityPerfectCount;
            level.BestHitGreat = gameModel.HitQualityGreatCount;
            level.BestHitGood = gameModel.HitQualityGoodCount;
            level.BestHitOk = gameModel.HitQualityOkCount;
            level.BestHitMiss = gameModel.MissHitCount;
            level.IsPerfect = gameModel.IsPerfect;
            level.IsScoreSynced = false;
            GameProgress.isTotalScoreSynced = false;
            onTotalScoreThousandsChange.Handlers?.Invoke(GameProgress.GetTotalScore() / 1000);
        }

        var stars = gameModel.GetCurrentStarsNo();
        if (stars > level.Stars) level.Stars = stars;
        onTotalBadgesChange.Handlers?.Invoke(GameProgress.GetTotalBadgesNo());

        if (song != null)
        {
            if (gameModel.IsPerfect) song.isPerfect = true;
            if (stars == 3) song.is3Badges = true;
        }

        var songs = GameProgress.songsData?.Songs ?? Array.Empty<SaveGame.Song>();
        var songsPerfect = songs.Count(s => s != null && s.isPerfect);
        var songsWith3Badges = songs.Count(s => s != null && s.is3Badges);
        Log.Warning("GameProgress.songsData.Songs.Length: " + songs.Length);
        Log.Warning("songsPerfect: " + songsPerfect);
        Log.Warning("songsWith3Badges: " + songsWith3Badges);

        var unlockedEasy = 0;
        var finishedHard = 0;
        foreach (var difficulty in GameProgress.Difficulties)
        foreach (var stage in difficulty.Stages ?? new List<SaveGame.Stage>())
        foreach (var lvl in stage.Levels ?? new List<SaveGame.Level>())
        {
            if (difficulty.difficultyLevel == GameModel.DifficultyLevels.Easy && lvl.IsUnlock) unlockedEasy++;
            if (difficulty.difficultyLevel == GameModel.DifficultyLevels.Hard && lvl.IsUnlock && lvl.BestScore != 0) finishedHard++;
        }
        onCompleteSongChange.Handlers?.Invoke(unlockedEasy);
        onCompleteSong3BadgesChange.Handlers?.Invoke(songsWith3Badges);
        onCompleteSongHardChange.Handlers?.Invoke(finishedHard);
        onCompleteSongPerfectChange.Handlers?.Invoke(songsPerfect);

        if (stars >= 1) UnlockNextLevel(gameModel.difficultyLevel, level);
        SaveGameProgress();
    }

    /// <summary>
    /// Opens the level after the current one in the difficulty (crossing into the next stage, which
    /// opens too and becomes the current stage) and the same position in every earlier difficulty.
    /// </summary>
    public void UnlockNextLevel(GameModel.DifficultyLevels difficultyLevel, SaveGame.Level currentLevel)
    {
        var difficulty = GameProgress.GetDifficulty(difficultyLevel);
        if (difficulty?.Stages == null || currentLevel == null) return;
        var openNext = false;
        var currentStageId = 0;
        for (var s = 0; s < difficulty.Stages.Count; s++)
        {
            var stage = difficulty.Stages[s];
            if (stage?.Levels == null) continue;
            for (var l = 0; l < stage.Levels.Count; l++)
            {
                var level = stage.Levels[l];
                if (level == null) continue;
                if (openNext)
                {
                    level.IsUnlock = true;
                    UnlockLevelsForLowerDifficultyAtIndex(difficultyLevel, s, l);
                    if (stage.id != currentStageId)
                    {
                        stage.IsUnlock = true;
                        GameProgress.currentStageIndex = s;
                    }
                    return;
                }
                if (level.id == currentLevel.id)
                {
                    currentStageId = stage.id;
                    openNext = true;
                }
            }
        }
    }

    /// <summary>Opens the level at the same stage and level position in every difficulty listed before the given one.</summary>
    public void UnlockLevelsForLowerDifficultyAtIndex(GameModel.DifficultyLevels difficultyLevel, int stageIndex, int lvlIndex)
    {
        foreach (var difficulty in GameProgress.Difficulties)
        {
            if (difficulty.difficultyLevel == difficultyLevel) return;
            if (difficulty.Stages == null || stageIndex >= difficulty.Stages.Count) continue;
            var levels = difficulty.Stages[stageIndex]?.Levels;
            if (levels == null || lvlIndex >= levels.Count || levels[lvlIndex] == null) continue;
            levels[lvlIndex].IsUnlock = true;
        }
    }

    public void CheckScreenSize()
    {
        var dpi = ScreenDpi.Dpi;
        var widthCm = Screen.Width * 2.54f / dpi;
        var heightCm = Screen.Height * 2.54f / dpi;
        var orientation = Screen.Orientation;
        var portrait = orientation == ScreenOrientation.Portrait;
        var landscapeLeft = orientation == ScreenOrientation.LandscapeLeft;
        IsBigScreen = !((widthCm < BigScreenMinCm && portrait) || (heightCm < BigScreenMinCm && landscapeLeft));
        IsSmallScreen = (heightCm < SmallScreenMaxCm && portrait) || (widthCm < SmallScreenMaxCm && landscapeLeft);
    }

    public void InitPerformancesSettings()
    {
        var platform = Node.Runtime.Platform;
        if (platform.Device.SystemMemoryMb < LowMemoryLimitMb) LowMemory = true;
        Log.Info("camera pixel width: " + (Camera.Main?.PixelWidth ?? Screen.Width));
        var cameraHeight = Camera.Main?.PixelHeight ?? Screen.Height;
        LowQuality = cameraHeight <= HalfResolutionMaxCameraHeight || LowMemory;
        platform.Quality.TextureMipLimit = LowQuality ? 1 : 0;
        platform.Quality.AntiAliasing = 0;
        Log.Info("is lowQuality: " + (LowQuality ? "True" : "False"));
    }
}
