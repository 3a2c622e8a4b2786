/*
 * Checks the packaged XML documents in two ways. The first two tests read them directly through
 * ShippedSongs and look at ids, value ranges, cross references and the files they name. The other
 * two let the game load the same documents on a headless host and look at the progress it builds
 * from them, each with its own temporary preferences folder, so that no stored progress from
 * elsewhere plays a part.
 */
using System.Globalization;
using Fretwork.Engine;
using GuitarGame.SaveData;
using static GuitarGame.Game.GameModel;

namespace Fretwork.Game.Tests.RhythmGame.Songs;

/// <summary>The packaged level tree and song list name only files that exist and ids that are unique.</summary>
public class ShippedGameDataTests
{
    [Fact]
    public void LevelTreeHasTheThreeDifficultiesAndPlaysListedSongs()
    {
        var root = ShippedSongs.Document("GameData").Root!;
        Assert.Equal("GameData", root.Name.LocalName);
        var difficulties = root.Element("DifficultyCollection")!.Elements("Difficulty").ToList();
        Assert.Equal(new[] { "Easy", "Normal", "Hard" }, difficulties.Select(d => d.Attribute("name")!.Value));
        Assert.All(difficulties, d =>
        {
            // Both ends of a range are allowed. The invariant culture makes the decimal point read
            // the same on any machine.
            Assert.InRange(int.Parse(d.Attribute("bonusStreak")!.Value, CultureInfo.InvariantCulture), 2, 20);
            Assert.InRange(float.Parse(d.Attribute("fallingTimeDots")!.Value, CultureInfo.InvariantCulture), 0.5f, 3f);
            // First also fails the test for a difficulty without a stage.
            Assert.NotEmpty(d.Elements("Stage").First().Elements("Level"));
        });

        var stages = difficulties.SelectMany(d => d.Elements("Stage")).ToList();
        var levels = stages.SelectMany(s => s.Elements("Level")).ToList();
        // Stage and level ids must be unique across all difficulties together, not just within
        // one.
        Assert.Equal(stages.Count, stages.Select(s => s.Attribute("id")!.Value).Distinct().Count());
        Assert.Equal(levels.Count, levels.Select(l => l.Attribute("id")!.Value).Distinct().Count());
        var songIds = ShippedSongs.All().Select(s => s.Id).ToHashSet();
        Assert.All(levels, l => Assert.Contains(int.Parse(l.Element("SongId")!.Value, CultureInfo.InvariantCulture), songIds));
        // Each difficulty plays every song, so the demo (the first level of Normal) has the whole list around it.
        Assert.All(difficulties, d => Assert.Equal(songIds, d.Descendants("Level").Select(l => int.Parse(l.Element("SongId")!.Value, CultureInfo.InvariantCulture)).ToHashSet()));
        // Compared as text: the packaged tree must come without any score already reached.
        Assert.All(levels, l => Assert.Equal("0", l.Element("BestScore")!.Value));
    }

    [Fact]
    public void EverySongHasItsTracksChartsAndStagePicture()
    {
        var songs = ShippedSongs.All();
        Assert.True(songs.Count >= 3);
        Assert.Equal(songs.Count, songs.Select(s => s.Id).Distinct().Count());
        foreach (var song in songs)
        {
            Assert.False(string.IsNullOrWhiteSpace(song.Title) || string.IsNullOrWhiteSpace(song.City), $"song {song.Id} lacks a title or city");
            Assert.InRange(song.NoteLongThreshold, 0.3f, 2f);
            Assert.True(File.Exists(ShippedSongs.MusicPath(song.AudioFileName)), song.AudioFileName);
            Assert.True(File.Exists(ShippedSongs.MusicPath(song.GuitarAudioFileName)), song.GuitarAudioFileName);
            Assert.All(ShippedSongs.ChartSuffixes, d => Assert.True(File.Exists(ShippedSongs.ChartPath(song, d)), song.MidiFileName + d));
            var picture = Path.Combine(ShippedSongs.Resources, "Textures", song.BackgroundAtlas + ".png");
            Assert.True(File.Exists(picture), picture);
            // The picture is looked up by its atlas name, and the sprite has to go by the same
            // name.
            Assert.Equal(song.BackgroundAtlas, song.BackgroundSprite);
        }
        // No two songs may open at the same tempo. First is the tempo at tick 0, because ChartFile
        // starts its list there.
        Assert.Equal(songs.Count, songs.Select(s => ShippedSongs.Chart(s, "hard").Tempos.Select(t => t.BeatsPerMinute).First()).Distinct().Count());
        // At least one song must change tempo on the way, so the tests that run over all charts
        // also cover times after a change.
        Assert.Contains(songs, s => ShippedSongs.Chart(s, "hard").Tempos.Count > 1);
    }

    /// <summary>
    /// Plays no notes: it writes a winning score and hit rate into the demo's model, saves, and
    /// looks for the unlocked level in the progress the manager holds.
    /// </summary>
    [Fact]
    public void AWonDemoRunOnThePackagedDocumentsOpensTheNextNormalLevel()
    {
        // The folder is removed in the finally block, after the host declared inside the try has
        // been disposed.
        var prefs = Directory.CreateTempSubdirectory("fretwork-prefs-").FullName;
        try
        {
            using var host = new HeadlessHost(preferencesFolder: prefs);
            GameSetup.Install(host.Runtime);
            var manager = GuitarGame.GameManager.Instance;
            var model = manager.LoadSampleGameModel();
            var normal = manager.GameProgress.GetDifficulty(DifficultyLevels.Normal);
            // The same object, not an equal one: the model works on the very level that the
            // progress tree holds.
            Assert.Same(normal.Stages[0].Levels[0], model.LevelModel);
            // The level must be locked beforehand, or the check at the end would prove nothing.
            Assert.False(normal.Stages[0].Levels[1].IsUnlock);

            model.score = 5000;
            model.hitRate = 1f;
            // Confirms that these values earn a star before saving, so a failure further down
            // points to the unlocking and not to the scoring.
            Assert.True(model.GetCurrentStarsNo() >= 1);
            manager.SaveGameProgressForGame(model);

            Assert.True(normal.Stages[0].Levels[1].IsUnlock);
        }
        finally
        {
            Directory.Delete(prefs, true);
        }
    }

    /// <summary>
    /// Builds fresh progress with SaveGame itself, without the game manager, and compares it with
    /// the packaged song list.
    /// </summary>
    [Fact]
    public void NewProgressFromThePackagedDocumentsStartsTheDemoOnTheFirstSong()
    {
        var prefs = Directory.CreateTempSubdirectory("fretwork-prefs-").FullName;
        try
        {
            using var host = new HeadlessHost(preferencesFolder: prefs);
            var save = new SaveGame();
            save.ResetSaveGame();

            // The sequences are compared in order, so the game must keep the songs as the document
            // lists them.
            Assert.Equal(ShippedSongs.All().Select(s => s.Title), save.songsData.Songs.Select(s => s.Title));
            Assert.Equal(new[] { DifficultyLevels.Easy, DifficultyLevels.Normal, DifficultyLevels.Hard }, save.Difficulties.Select(d => d.difficultyLevel));
            var demo = save.GetCurrentLevelForDifficulty(DifficultyLevels.Normal);
            Assert.Same(save.GetDifficulty(DifficultyLevels.Normal).Stages[0].Levels[0], demo);
            Assert.Equal("Copper Skyline", save.GetSong(demo.SongId).Title);
            Assert.All(save.Levels, l => Assert.NotNull(save.GetSong(l.SongId)));
            // Counted over the levels of all difficulties together.
            Assert.Equal(3, save.Levels.Count(l => l.IsUnlock));
            // A lookup that logs an error but still returns something would otherwise go
            // unnoticed.
            Assert.DoesNotContain(host.LogLines, l => l.Level == LogLevel.Error);
        }
        finally
        {
            Directory.Delete(prefs, true);
        }
    }
}
