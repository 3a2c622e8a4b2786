/*
 * Exercises GameModel without a playing scene: the song lookup, the figures it derives from hits
 * and track time, its change events and its class-wide values. Model builds a fresh model from a
 * save with one song, and each test sets properties on it and reads back the results or the events
 * they raised. The host field gives every test case its own running game, since xUnit constructs
 * the class anew for each. The static members of GameModel resolve to whichever game is current,
 * so a test that opens a second host has to switch back before it touches them again.
 */
using Fretwork.Engine;
using GuitarGame.Game;
using GuitarGame.SaveData;

namespace Fretwork.Game.Tests.RhythmGame;

public class GameModelTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private static GameModel Model()
    {
        // The song's id and the level's SongId must agree, as the model finds its song, and from
        // it the three resource paths, through that id.
        var progress = new SaveGame
        {
            songsData = new SaveGame.SongsDataContainer
            {
                Songs = new[] { new SaveGame.Song { id = 4, MidiFileName = "ember_", AudioFileName = "ember_backing", GuitarAudioFileName = "ember_guitar" } },
            },
        };
        return new GameModel(new SaveGame.Level { id = 1, SongId = 4 }, progress);
    }

    [Fact]
    public void ANewModelFindsItsSongAndResourcePaths()
    {
        var model = Model();
        Assert.Equal(4, model.SongModel.id);
        Assert.Equal(("Audio/ember_", "Audio/Music/ember_backing", "Audio/Music/ember_guitar"), (model.midiFilePath, model.audioClipFilePath, model.guitarAudioClipFilePath));
        // The streak bonus is still 0 here although the difficulty already reads Easy.
        Assert.Equal((GameModel.GameStates.Pause, 4, 1, 0, GameModel.DifficultyLevels.Easy), (model.GameState, model.GuitarStingsCount, model.ScorePowerUpMultiplier, model.BonusComboScore, model.DifficultyLevel));
    }

    /// <summary>
    /// The cases sit on and just under each threshold: 0.5, 0.75 and 0.9 already earn the higher
    /// star count.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.4999f, 0)]
    [InlineData(0.5f, 1)]
    [InlineData(0.7499f, 1)]
    [InlineData(0.75f, 2)]
    [InlineData(0.8999f, 2)]
    [InlineData(0.9f, 3)]
    [InlineData(1f, 3)]
    public void StarsFollowTheHitRate(float hitRate, int stars)
    {
        var model = Model();
        model.HitRate = hitRate;
        Assert.Equal(stars, model.GetCurrentStarsNo());
    }

    [Theory]
    [InlineData(0, 0, 0f, false)]
    [InlineData(9, 10, 0.9f, false)]
    [InlineData(10, 10, 1f, true)]
    [InlineData(3, 4, 0.75f, false)]
    public void TotalHitsGiveTheHitRateAndWhetherTheRunWasPerfect(int good, int total, float rate, bool perfect)
    {
        var model = Model();
        var changes = 0;
        // Both assignments together may raise just one change event. The 0 of 0 case must come out
        // as a rate of 0 and not perfect, rather than as a division by zero.
        model.OnHitRateChange += () => changes++;
        model.HitGoodCount = good;
        model.HitTotalCount = total;
        Assert.Equal((rate, perfect, 1), (model.HitRate, model.IsPerfect, changes));
    }

    [Fact]
    public void WatchedPropertiesAnnounceTheStoredValue()
    {
        var model = Model();
        // Set before the listeners are attached; progress is track time over this length, so 30 s
        // of 120 s gives 0.25.
        model.TrackLength = 120f;
        var seen = new List<string>();
        // Each listener reads the property back instead of taking an argument, so the list also
        // proves that the value is stored before the event goes out.
        model.OnScoreChange += () => seen.Add("score " + model.Score);
        model.OnStreakChange += () => seen.Add("streak " + model.StreakCount);
        model.OnScoreBonusChange += () => seen.Add("multiplier " + model.ScoreBonusMultiplier);
        model.OnScoreBonusProgressChange += () => seen.Add("bonus " + model.ScoreBonusProgress);
        model.OnProgressChange += () => seen.Add("progress " + model.Progress);
        model.OnGameStateChange += () => seen.Add("state " + model.GameState);

        model.Score = 70;
        model.StreakCount = 3;
        model.ScoreBonusMultiplier = 2;
        model.ScoreBonusProgress = 0.25f;
        model.TrackTime = 30.0;
        // The model starts in Pause, so this assignment changes nothing and stays silent, as does
        // the second Run; one state entry is expected from three assignments.
        model.GameState = GameModel.GameStates.Pause;
        model.GameState = GameModel.GameStates.Run;
        model.GameState = GameModel.GameStates.Run;

        Assert.Equal(new[] { "score 70", "streak 3", "multiplier 2", "bonus 0.25", "progress 0.25", "state Run" }, seen);
    }

    [Fact]
    public void DifficultySetsTheStreakBonusPoints()
    {
        var model = Model();
        model.DifficultyLevel = GameModel.DifficultyLevels.Hard;
        Assert.Equal(50, model.BonusComboScore);
        model.DifficultyLevel = GameModel.DifficultyLevels.Easy;
        Assert.Equal(10, model.BonusComboScore);
        model.DifficultyLevel = GameModel.DifficultyLevels.Normal;
        // A value outside the enum leaves the points as they were, here the 20 that Normal set.
        model.DifficultyLevel = (GameModel.DifficultyLevels)7;
        Assert.Equal(20, model.BonusComboScore);
    }

    [Fact]
    public void ClassWideValuesBelongToTheirRunningGame()
    {
        var heard = new List<float>();
        ModelFloatAction listener = heard.Add;
        GameModel.OnDeltaTimeChange += listener;
        GameModel.DeltaTime = 0.016f;
        GameModel.FALLING_TIME_DOTS = 2f;

        // Opening a second host makes it the current game, so the statics read as defaults there,
        // and its DeltaTime of 0.5 must not reach the listener registered under the first.
        using (var other = new HeadlessHost())
        {
            Assert.Equal((1.3f, 5, 5, 0f), (GameModel.FALLING_TIME_DOTS, GameModel.BONUS_STREAK, GameModel.MAX_MULTIPLIER, GameModel.DeltaTime));
            GameModel.DeltaTime = 0.5f;
        }

        // The first game has to be current again before the listener is removed and the falling
        // time read, as both belong to it.
        host.Runtime.MakeCurrent();
        GameModel.OnDeltaTimeChange -= listener;
        Assert.Equal(new[] { 0.016f }, heard);
        Assert.Equal(2f, GameModel.FALLING_TIME_DOTS);
    }
}
