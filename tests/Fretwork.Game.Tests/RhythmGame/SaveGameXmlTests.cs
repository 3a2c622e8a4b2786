/*
 * Pins down the XML form of the rhythm game's saved progress, both as read from the packaged
 * documents and as written to storage. Each test resets a `SaveGame` under a headless host, which
 * fills it from the fixture's documents. The first test inspects the objects, the second inspects
 * the serialized text element by element, and the third sends the text back through the
 * deserializer. Names, order and number formats are compared exactly, because progress already
 * stored can only be read while they stay the same.
 */
using System.Globalization;
using System.Xml.Linq;
using Fretwork.Engine;
using GuitarGame.Game;
using GuitarGame.SaveData;
using Utils;

namespace Fretwork.Game.Tests.RhythmGame;

public class SaveGameXmlTests : IDisposable
{
    private readonly GameDataFixture data = new();

    public void Dispose() => data.Dispose();

    private static string[] Names(XElement e) => e.Elements().Select(c => c.Name.LocalName).ToArray();

    [Fact]
    public void PackagedDocumentsAreReadByTheirElementAndAttributeNames()
    {
        using var host = data.NewHost();
        var save = new SaveGame();
        save.ResetSaveGame();

        // Difficulties are addressed by position here, and index 2 has to be Hard, the third in
        // the document.
        var hard = save.gameData.difficultyCollection[2];
        Assert.Equal(GameModel.DifficultyLevels.Hard, hard.difficultyLevel);
        Assert.Equal(8, hard.bonusStreak);
        Assert.Equal(3.5f, hard.fallingTimeDots);
        var stage = hard.Stages[1];
        Assert.Equal((GameDataFixture.StageId(3, 2), "Stage 2"), (stage.id, stage.name));
        // Level ids are built from digits for difficulty, stage and level, so 321 and 322 are the
        // two levels of stage 2 in difficulty 3.
        Assert.Equal(new[] { 321, 322 }, stage.Levels.Select(l => l.id));
        Assert.Equal(("Level 2-2", 1), (stage.Levels[1].Title, stage.Levels[1].SongId));

        var song = save.GetSong(2);
        Assert.Equal(("song2_backing", "song2_guitar", "song2_", 0.5f), (song.AudioFileName, song.GuitarAudioFileName, song.MidiFileName, song.NoteLongThreshold));
        Assert.Equal(("Stages", "stage2", "City 2", "Song 2"), (song.BackgroundAtlas, song.BackgroundSprite, song.City, song.Title));
    }

    [Fact]
    public void StoredFormHasEveryElementInOrderWithInvariantNumbersAndEnumNames()
    {
        using var host = data.NewHost();
        var save = new SaveGame();
        save.ResetSaveGame();
        var level = save.GetLevel(GameDataFixture.LevelId(2, 1, 1));
        level.BestHitRate = 0.95f;
        level.BestScore = 1234;

        string text;
        var culture = CultureInfo.CurrentCulture;
        // German formatting writes a decimal comma, so culture-dependent code would give "0,95"
        // instead of the "0.95" expected below. The culture is put back in the finally block so
        // that a failing serializer can't leave it set for later code.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try { text = save.XmlSerializeToString(); }
        finally { CultureInfo.CurrentCulture = culture; }

        var root = XDocument.Parse(text).Root!;
        Assert.Equal("SaveGame", root.Name.LocalName);
        // The whole list is compared in order, so an added, dropped or moved element fails the
        // test. `isMenuMusicOn` and `IsMenuMusicOn` are two separate elements, since XML names are
        // case-sensitive.
        Assert.Equal(new[]
        {
            "isSlowTimeUnlocked", "isClearWayUnlocked", "isDoubleScoreUnlocked", "isSlowTimeOn", "isClearWayOn", "isDoubleScoreOn",
            "isTotalScoreSynced", "isGameplayTutorialWatched", "isSlowTimeTutorialWatched", "isClearWayTutorialWatched",
            "isDoubleScoreTutorialWatched", "isRateUsShowed1", "isRateUsShowed2", "isRateUsShowed3", "isRateUsAllowed", "isFXOn",
            "isMenuMusicOn", "currentdifficultyLevel", "currentStageIndex", "gameData", "songsData", "IsMenuMusicOn",
        }, Names(root));
        Assert.Equal("Normal", root.Element("currentdifficultyLevel")!.Value);
        Assert.Equal("true", root.Element("isFXOn")!.Value);

        // Position 1 is the second difficulty, Normal, whose stage and level ids therefore start
        // with 2.
        var difficulty = root.Element("gameData")!.Element("DifficultyCollection")!.Elements("Difficulty").ElementAt(1);
        // Sorting by a fixed rank makes the check independent of attribute order: `bonusStreak`
        // gets 0, `name` gets 1 and whatever else turns up gets 2. An extra attribute still fails,
        // because the lengths would differ.
        Assert.Equal(new[] { "bonusStreak", "name", "fallingTimeDots" }, difficulty.Attributes().Select(a => a.Name.LocalName).OrderBy(n => n == "bonusStreak" ? 0 : n == "name" ? 1 : 2));
        Assert.Equal(("7", "Normal", "2.5"), (difficulty.Attribute("bonusStreak")!.Value, difficulty.Attribute("name")!.Value, difficulty.Attribute("fallingTimeDots")!.Value));
        Assert.Equal(new[] { "Stage", "Stage" }, Names(difficulty));

        var stage = difficulty.Element("Stage")!;
        Assert.Equal(("21", "Stage 1"), (stage.Attribute("id")!.Value, stage.Attribute("name")!.Value));
        // The levels sit directly in the stage, after its two flags, with no wrapping element
        // around them.
        Assert.Equal(new[] { "IsPresentUnlocking", "IsUnlock", "Level", "Level" }, Names(stage));

        var stored = stage.Element("Level")!;
        Assert.Equal("211", stored.Attribute("id")!.Value);
        // The id is absent from this list because it is stored as an attribute, while everything
        // else about a level is an element.
        Assert.Equal(new[]
        {
            "BestCombo", "BestHitGood", "BestHitGreat", "BestHitMiss", "BestHitOk", "BestHitPerfect", "BestHitRate", "BestScore",
            "IsPerfect", "IsPresentUnlocking", "IsScoreSynced", "IsUnlock", "SongId", "Stars", "Title",
        }, Names(stored));
        Assert.Equal(("0.95", "1234", "true"), (stored.Element("BestHitRate")!.Value, stored.Element("BestScore")!.Value, stored.Element("IsUnlock")!.Value));

        var song = root.Element("songsData")!.Element("SongsDataContainer")!.Element("Song")!;
        Assert.Equal("1", song.Attribute("id")!.Value);
        Assert.Equal(new[]
        {
            "AudioFileName", "BackgroundAtlas", "BackgroundSprite", "City", "GuitarAudioFileName", "is3Badges", "isPerfect",
            "MidiFileName", "NoteLongThreshold", "Time", "Title",
        }, Names(song));
        Assert.Equal("0.5", song.Element("NoteLongThreshold")!.Value);
    }

    [Fact]
    public void StoredFormReadsBackAndAnnouncesTheMusicSwitch()
    {
        using var host = data.NewHost();
        var save = new SaveGame();
        save.ResetSaveGame();
        save.GetLevel(GameDataFixture.LevelId(3, 2, 2)).BestScore = 77;
        save.GetSong(3).is3Badges = true;
        // The switch is turned off before the handler is attached, so this change can't add to the
        // count below.
        save.isMenuMusicOn = false;
        var text = save.XmlSerializeToString();

        var announced = 0;
        SaveGame.SaveGameAction onChange = () => announced++;
        // The event is static and outlives this test, so the handler is attached only around the
        // deserialization and removed straight afterwards.
        SaveGame.OnMenuMusicSettingsChange += onChange;
        var back = SerializationExtensions.XmlDeserializeFromString<SaveGame>(text);
        SaveGame.OnMenuMusicSettingsChange -= onChange;

        // The text holds the music switch under two names, yet reading it must raise the event
        // exactly once.
        Assert.Equal(1, announced);
        Assert.False(back.IsMenuMusicOn);
        Assert.Equal(77, back.GetLevel(322).BestScore);
        Assert.True(back.GetSong(3).is3Badges);
        // Serializing the copy again and comparing the full text covers all the stored values that
        // the single checks above leave out.
        Assert.Equal(text, back.XmlSerializeToString());
    }
}
