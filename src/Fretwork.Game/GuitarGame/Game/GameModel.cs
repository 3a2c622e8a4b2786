using Fretwork.Engine;
using GuitarGame.SaveData;

namespace GuitarGame.Game;

public delegate void ModelAction();

public delegate void ModelFloatAction(float value);

/// <summary>
/// The state of one song being played: level, song, difficulty, game state, chart, score and
/// multipliers, hits by grade, streak and progress. Writing a watched property raises its change event
/// after the value is stored. Also carries the rhythm game's timing and scoring constants and the few
/// class-wide values the game data or the frame loop replace (kept per running game).
/// </summary>
public class GameModel
{
    public enum GameStates
    {
        Run = 0,
        Pause = 1,
        GameWin = 2,
        GameOver = 3,
        Tutorial = 4,
        AlertView = 5,
    }

    public enum DifficultyLevels
    {
        Easy = 0,
        Normal = 1,
        Hard = 2,
    }

    public enum PowerUpType
    {
        SlowTime = 0,
        ClearWay = 1,
        DoubleScore = 2,
    }

    public const float VISUAL_DELAY = 0.1f;
    public const float MISS_MARGIN = 0.05f;
    public const float TOO_EARLY_MARGIN = 0.3f;
    public const float SOUND_LONG_THRESHOLD = 0.24f;
    public const int SCORE_FOR_OK = 6;
    public const int SCORE_FOR_GOOD = 7;
    public const int SCORE_FOR_GREAT = 8;
    public const int SCORE_FOR_PERFECT = 10;
    public const float DIFFICULTY_HARD_MULTIPLIER = 1.1f;
    public const float SLOWTIME_DURATION = 4f;
    public const float DOUBLESCORE_DURATION = 5f;
    public const float SLOWTIME_SPEED = 0.6f;
    public const float SLOWTIME_SWAP_SPEED = 1f;

    private static readonly RuntimeLocal<float> fallingTimeDots = new(() => 1.3f);
    private static readonly RuntimeLocal<int> bonusStreak = new(() => 5);
    private static readonly RuntimeLocal<int> maxMultiplier = new(() => 5);
    private static readonly RuntimeLocal<float> deltaTime = new();
    private static readonly RuntimeEvent<ModelFloatAction> onDeltaTimeChange = new();

    /// <summary>Time a note falls from the top of its string to the hit line; replaced from the game data.</summary>
    public static float FALLING_TIME_DOTS
    {
        get => fallingTimeDots.Value;
        set => fallingTimeDots.Value = value;
    }

    /// <summary>Notes in a row that make one streak bonus step; replaced from the game data.</summary>
    public static int BONUS_STREAK
    {
        get => bonusStreak.Value;
        set => bonusStreak.Value = value;
    }

    public static int MAX_MULTIPLIER
    {
        get => maxMultiplier.Value;
        set => maxMultiplier.Value = value;
    }

    /// <summary>Game time of the current frame; every write is announced, with or without a model.</summary>
    public static float DeltaTime
    {
        get => deltaTime.Value;
        set
        {
            deltaTime.Value = value;
            onDeltaTimeChange.Handlers?.Invoke(value);
        }
    }

    public static event ModelFloatAction OnDeltaTimeChange
    {
        add => onDeltaTimeChange.Add(value);
        remove => onDeltaTimeChange.Remove(value);
    }

    public SaveGame.Level LevelModel;
    public SaveGame.Song SongModel;
    public string midiFilePath;
    public string audioClipFilePath;
    public string guitarAudioClipFilePath;
    public DifficultyLevels difficultyLevel;
    public GameStates gameState;
    public int guitarStingsCount;
    public List<Note> Notes;
    public float TrackLength;
    public double trackTime;
    public float progress;
    public int score;
    public int BonusComboScore;
    public float hitRate;
    public int hitTotalCount;
    public int HitGoodCount;
    public int MissHitCount;
    public int HitQualityPerfectCount;
    public int HitQualityGreatCount;
    public int HitQualityGoodCount;
    public int HitQualityOkCount;
    public int streakCount;
    public int StreakInRowMaxCount;
    public int StreakBonusCount;
    public int scoreBonusMultiplier;
    public float scoreBonusProgress;
    public int scorePowerUpMultiplier;
    public bool IsSlowTimeAvailable;
    public bool IsClearWayAvailable;
    public bool IsDoubleScoreAvailable;
    public int usedPowerupsCount;

    public event ModelAction OnGameStateChange;
    public event ModelAction OnScoreChange;
    public event ModelAction OnHitRateChange;
    public event ModelAction OnProgressChange;
    public event ModelAction OnStreakChange;
    public event ModelAction OnScoreBonusChange;
    public event ModelAction OnScoreBonusProgressChange;

    /// <summary>A model of the level; its song is looked up in the saved progress of the game manager.</summary>
    public GameModel(SaveGame.Level levelModel) : this(levelModel, GameManager.Instance?.GameProgress)
    {
    }

    /// <summary>A model of the level whose song comes from the given progress (none when it names no song).</summary>
    public GameModel(SaveGame.Level levelModel, SaveGame progress)
    {
        gameState = GameStates.Pause;
        guitarStingsCount = 4;
        scorePowerUpMultiplier = 1;
        TrackLength = 0;
        LevelModel = levelModel;
        SongModel = levelModel != null ? progress?.GetSong(levelModel.SongId) : null;
        if (SongModel == null)
        {
            Log.Error("GameModel: no song for level " + (levelModel?.id.ToString() ?? "none"));
            return;
        }
        midiFilePath = "Audio/" + SongModel.MidiFileName;
        audioClipFilePath = "Audio/Music/" + SongModel.AudioFileName;
        guitarAudioClipFilePath = "Audio/Music/" + SongModel.GuitarAudioFileName;
    }

    public DifficultyLevels DifficultyLevel
    {
        get => difficultyLevel;
        set
        {
            difficultyLevel = value;
            BonusComboScore = value switch
            {
                DifficultyLevels.Easy => 10,
                DifficultyLevels.Normal => 20,
                DifficultyLevels.Hard => 50,
                _ => BonusComboScore,
            };
        }
    }

    public GameStates GameState
    {
        get => gameState;
        set
        {
            if (gameState == value) return;
            gameState = value;
            OnGameStateChange?.Invoke();
        }
    }

    public int GuitarStingsCount
    {
        get => guitarStingsCount;
        set => guitarStingsCount = value;
    }

    public double TrackTime
    {
        get => trackTime;
        set
        {
            trackTime = value;
            progress = (float)value / TrackLength;
            OnProgressChange?.Invoke();
        }
    }

    public float Progress
    {
        get => progress;
        set
        {
            progress = value;
            OnProgressChange?.Invoke();
        }
    }

    public int Score
    {
        get => score;
        set
        {
            score = value;
            OnScoreChange?.Invoke();
        }
    }

    public float HitRate
    {
        get => hitRate;
        set
        {
            hitRate = value;
            OnHitRateChange?.Invoke();
        }
    }

    /// <summary>Scoring hits plus misses; writing it recomputes the hit rate (0 when nothing was counted).</summary>
    public int HitTotalCount
    {
        get => hitTotalCount;
        set
        {
            hitTotalCount = value;
            hitRate = value > 0 ? (float)HitGoodCount / value : 0f;
            OnHitRateChange?.Invoke();
        }
    }

    public int StreakCount
    {
        get => streakCount;
        set
        {
            streakCount = value;
            OnStreakChange?.Invoke();
        }
    }

    public int ScoreBonusMultiplier
    {
        get => scoreBonusMultiplier;
        set
        {
            scoreBonusMultiplier = value;
            OnScoreBonusChange?.Invoke();
        }
    }

    public float ScoreBonusProgress
    {
        get => scoreBonusProgress;
        set
        {
            scoreBonusProgress = value;
            OnScoreBonusProgressChange?.Invoke();
        }
    }

    public int ScorePowerUpMultiplier
    {
        get => scorePowerUpMultiplier;
        set => scorePowerUpMultiplier = value;
    }

    /// <summary>Every counted hit was a scoring hit: the hit rate is 1 within single-precision rounding.</summary>
    public bool IsPerfect => MathF.Abs(hitRate - 1f) < 1e-6f;

    public int GetCurrentStarsNo()
    {
        if (hitRate < 0.5f) return 0;
        if (hitRate < 0.75f) return 1;
        if (hitRate < 0.9f) return 2;
        return 3;
    }

    /// <summary>Lets the game controller announce a field it wrote directly, with the property's outcome.</summary>
    public void RaiseGameStateChange() => OnGameStateChange?.Invoke();
    public void RaiseScoreChange() => OnScoreChange?.Invoke();
    public void RaiseHitRateChange() => OnHitRateChange?.Invoke();
    public void RaiseProgressChange() => OnProgressChange?.Invoke();
    public void RaiseStreakChange() => OnStreakChange?.Invoke();
    public void RaiseScoreBonusChange() => OnScoreBonusChange?.Invoke();
    public void RaiseScoreBonusProgressChange() => OnScoreBonusProgressChange?.Invoke();
}
