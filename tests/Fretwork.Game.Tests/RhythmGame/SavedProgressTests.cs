/*
 * Follows the rhythm game's progress through its life in the preferences: first start, reset,
 * merge with newer packaged documents, and recovery from damaged input. Most tests run in two
 * phases, where one host stores something and shuts down, and a second host on the same fixture
 * starts and loads it. The shared fixture folder is what carries the preferences between the two,
 * so the first host must be closed before the second begins. Results are read from the live
 * `GameProgress`, from the stored text and from the log lines that tell which path the loading
 * took.
 */
using System.Xml.Linq;
using Fretwork.Engine;
using GuitarGame.SaveData;
using Utils;
using static Fretwork.Game.Tests.RhythmGame.GameDataFixture;
using RhythmGameManager = GuitarGame.GameManager;

namespace Fretwork.Game.Tests.RhythmGame;

public class SavedProgressTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new test class instance for each case, so preferences written by one case
    /// don't reach the next.
    /// </summary>
    private readonly GameDataFixture data = new();

    public void Dispose() => data.Dispose();

    private static XElement Stored(HeadlessHost host) => XDocument.Parse(host.Runtime.Preferences.GetString("SaveGame")).Root;

    private static IEnumerable<int> UnlockedLevels(SaveGame save) => save.Levels.Where(l => l.IsUnlock).Select(l => l.id);

    [Fact]
    public void FirstStartStoresNewProgressWithOnlyTheFirstStageAndLevelOfEachDifficultyOpen()
    {
        using var host = data.NewHost();
        var save = RhythmGameManager.Instance.GameProgress;

        // Ids read as difficulty, stage, level: 211 is the first level of the first stage in the
        // second difficulty.
        Assert.Equal(new[] { 111, 211, 311 }, UnlockedLevels(save));
        Assert.Equal(new[] { 11, 21, 31 }, save.Stages.Where(s => s.IsUnlock).Select(s => s.id));
        Assert.True(save.isSlowTimeOn && save.isClearWayOn && save.isDoubleScoreOn);
        Assert.True(save.isSlowTimeUnlocked && save.isClearWayUnlocked && save.isDoubleScoreUnlocked);
        Assert.True(save.isFXOn && save.IsMenuMusicOn && save.isTotalScoreSynced);
        Assert.False(save.isRateUsAllowed);
        Assert.Equal(GuitarGame.Game.GameModel.DifficultyLevels.Normal, save.currentdifficultyLevel);
        Assert.Contains(host.LogLines, l => l.Level == LogLevel.Warning && l.Text == "gameProgress == null");

        // Progress is parsed back from the preferences without any explicit save in this test,
        // which shows that starting up has already stored it.
        var stored = SerializationExtensions.XmlDeserializeFromString<SaveGame>(host.Runtime.Preferences.GetString("SaveGame"));
        Assert.Equal(new[] { 111, 211, 311 }, UnlockedLevels(stored));
    }

    [Fact]
    public void ResetKeepsWhatThePackagedDocumentAlreadyOpens()
    {
        // The replacement opens level 222 in the packaged document itself. It depends on the exact
        // text the fixture writes; if that text changes, nothing is replaced and the expected 222
        // goes missing below.
        data.WritePackaged(GameDataXml(2, 2, 3).Replace("<Level id=\"222\"><BestScore>0</BestScore><IsUnlock>false", "<Level id=\"222\"><BestScore>0</BestScore><IsUnlock>true"), null);
        using var host = data.NewHost();
        var save = new SaveGame();
        save.ResetSaveGame();
        Assert.Equal(new[] { 111, 211, 222, 311 }, UnlockedLevels(save));
        Assert.Contains(host.LogLines, l => l.Level == LogLevel.Warning && l.Text == "SaveGame ResetSaveGame()");
    }

    [Fact]
    public void AnUpdateKeepsEveryStoredResultAndBadgeAndTheFirstStoreWritesTheMergedTree()
    {
        // The stored progress comes from an older release: two songs, two levels a stage in the other order.
        data.WritePackaged(GameDataXml(2, 2, 2, levelOrder: new[] { 2, 1 }), SongsDataXml(2));
        using (var host = data.NewHost())
        {
            var old = RhythmGameManager.Instance.GameProgress;
            // Picks every level except the first of stage 1, leaving 9 of the 12 changed. For
            // example, 211 ends in 1 and has stage digit 1, so it is skipped, while 221 has stage
            // digit 2 and is taken.
            foreach (var level in old.Levels.Where(l => l.id % 10 != 1 || l.id / 10 % 10 == 2))
            {
                // Values come from the id so that results attached to the wrong level show up.
                // Level 212 gets score 2120, combo 212, hit rate 0.712 and 212 % 4 = 0 stars.
                level.BestScore = level.id * 10;
                level.BestCombo = level.id;
                level.BestHitRate = 0.5f + level.id / 1000f;
                level.BestHitPerfect = 1; level.BestHitGreat = 2; level.BestHitGood = 3; level.BestHitOk = 4; level.BestHitMiss = 5;
                level.Stars = level.id % 4;
                level.IsPerfect = level.IsScoreSynced = level.IsPresentUnlocking = level.IsUnlock = true;
            }
            old.GetStage(22).IsUnlock = old.GetStage(22).IsPresentUnlocking = true;
            old.GetSong(2).isPerfect = old.GetSong(2).is3Badges = true;
            RhythmGameManager.Instance.SaveGameProgress();
            host.Runtime.Shutdown();
        }
        // Read from the folder after shutdown, so this is what really reached the disk and not the
        // first host's memory.
        var before = SerializationExtensions.XmlDeserializeFromString<SaveGame>(ReadStored(data.Prefs));
        Assert.Equal(9, before.Levels.Count(l => l.BestScore > 0));

        // The update adds a third level to each stage and a third song, and lists levels in their
        // normal order again.
        data.WritePackaged(GameDataXml(2, 3, 3), SongsDataXml(3));
        using (var host = data.NewHost())
        {
            var save = RhythmGameManager.Instance.GameProgress;
            foreach (var old in before.Levels)
            {
                // Levels are looked up by id, not by position, because the stored order 2, 1
                // differs from the new packaged order.
                var now = save.GetLevel(old.id);
                Assert.Equal((old.BestScore, old.BestCombo, old.BestHitRate, old.Stars, old.IsUnlock, old.IsPerfect, old.IsScoreSynced, old.IsPresentUnlocking),
                    (now.BestScore, now.BestCombo, now.BestHitRate, now.Stars, now.IsUnlock, now.IsPerfect, now.IsScoreSynced, now.IsPresentUnlocking));
                Assert.Equal((old.BestHitPerfect, old.BestHitGreat, old.BestHitGood, old.BestHitOk, old.BestHitMiss),
                    (now.BestHitPerfect, now.BestHitGreat, now.BestHitGood, now.BestHitOk, now.BestHitMiss));
            }
            Assert.True(save.GetStage(22).IsUnlock && save.GetStage(22).IsPresentUnlocking);
            // These six are the third levels the update brought, one per stage, and they must
            // start locked with no result.
            foreach (var added in new[] { 113, 123, 213, 223, 313, 323 })
                Assert.Equal((0, false, 0), (save.GetLevel(added).BestScore, save.GetLevel(added).IsUnlock, save.GetLevel(added).Stars));
            Assert.Equal((true, true), (save.GetSong(2).isPerfect, save.GetSong(2).is3Badges));
            // The new song has no badges but carries its packaged audio name, so its data comes
            // from the document and not from the stored progress.
            Assert.Equal((false, false, "song3_backing"), (save.GetSong(3).isPerfect, save.GetSong(3).is3Badges, save.GetSong(3).AudioFileName));
            // The merged stage follows the packaged order, not the reversed order in the stored
            // progress.
            Assert.Equal(new[] { 111, 112, 113 }, save.GetStage(11).Levels.Select(l => l.id));
            Assert.Contains(host.LogLines, l => l.Text == "updateSongsData.Songs Length: 3");
            Assert.Contains(host.LogLines, l => l.Text == "songsData.Songs Length: 2");

            // Memory and disk hold the same text at this point, so loading has left no unflushed
            // change behind. The merged tree is examined only after the explicit save that
            // follows.
            Assert.Equal(ReadStored(data.Prefs), host.Runtime.Preferences.GetString("SaveGame"));
            RhythmGameManager.Instance.SaveGameProgress();
            var merged = SerializationExtensions.XmlDeserializeFromString<SaveGame>(host.Runtime.Preferences.GetString("SaveGame"));
            // 3 difficulties of 2 stages with 3 levels each make 18. The total score stays equal
            // because the added levels count for 0.
            Assert.Equal(18, merged.Levels.Count());
            Assert.Equal(3, merged.songsData.Songs.Length);
            Assert.Equal(before.GetTotalScore(), merged.GetTotalScore());
        }
    }

    private static string ReadStored(string prefsFolder)
    {
        // Opens a store of its own on the folder, independent of any running host.
        var store = new PreferencesStore(prefsFolder);
        return store.GetString("SaveGame");
    }

    public static IEnumerable<object[]> UnreadableTexts()
    {
        // The fixed seed gives the same 300 bytes on every run, and Latin-1 turns each byte into
        // exactly one character.
        var random = new Random(77);
        var bytes = new byte[300];
        random.NextBytes(bytes);
        yield return new object[] { "not xml" };
        yield return new object[] { System.Text.Encoding.Latin1.GetString(bytes) };
        // The last three cases get further into the parser: a word that is no boolean, a
        // difficulty name outside the enum, and a document cut off after a valid value.
        yield return new object[] { "<SaveGame><isFXOn>perhaps</isFXOn></SaveGame>" };
        yield return new object[] { "<SaveGame><gameData><DifficultyCollection><Difficulty name=\"Impossible\"/></DifficultyCollection></gameData></SaveGame>" };
        yield return new object[] { "<SaveGame><isFXOn>true</isFXOn><gameData><Diffic" };
    }

    [Theory]
    [MemberData(nameof(UnreadableTexts))]
    public void UnreadableStoredProgressIsKeptAsideAndNewProgressUsed(string text)
    {
        using (var host = data.NewHost())
        {
            // The text goes straight into the preferences, bypassing the serializer, which could
            // not produce it.
            host.Runtime.Preferences.SetString("SaveGame", text);
            host.Runtime.Preferences.Flush();
            host.Runtime.Shutdown();
        }
        using (var host = data.NewHost())
        {
            var save = RhythmGameManager.Instance.GameProgress;
            Assert.Equal(new[] { 111, 211, 311 }, UnlockedLevels(save));
            Assert.Contains(host.LogLines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("LoadFromPlayerPrefs error:"));
            Assert.Contains(host.LogLines, l => l.Level == LogLevel.Warning && l.Text == "gameProgress == null");
            var prefs = host.Runtime.Preferences;
            // `Single` also fails when the text was set aside more than once. The kept copy must
            // match the unreadable text character for character.
            var aside = prefs.Keys.Single(k => k.StartsWith("SaveGame.unreadable"));
            Assert.Equal(text, prefs.GetString(aside));
            // The main key must already hold readable new progress with its three difficulties,
            // next to the copy set aside.
            Assert.Equal(3, Stored(host).Element("gameData")!.Element("DifficultyCollection")!.Elements().Count());
        }
    }

    [Fact]
    public void StoredProgressWithoutGameDataTakesThePackagedTreeWithItsFirstLevelsOpen()
    {
        using (var host = data.NewHost())
        {
            // Well-formed progress that lacks the game tree and the songs, so it loads without a
            // parse error and takes another path than the unreadable texts.
            host.Runtime.Preferences.SetString("SaveGame", "<SaveGame><isFXOn>false</isFXOn><currentStageIndex>1</currentStageIndex></SaveGame>");
            host.Runtime.Shutdown();
        }
        using (var host = data.NewHost())
        {
            var save = RhythmGameManager.Instance.GameProgress;
            Assert.Contains(host.LogLines, l => l.Level == LogLevel.Warning && l.Text == "this.gameData == null");
            // The two stored settings survive while the tree is filled in from the packaged
            // document: 3 difficulties, 2 stages and 2 levels give 12.
            Assert.Equal((false, 1, 12), (save.isFXOn, save.currentStageIndex, save.Levels.Count()));
            Assert.Equal(new[] { 111, 211, 311 }, UnlockedLevels(save));
        }
    }

    /// <summary>
    /// One row cuts the game data off inside a tag; the other is well-formed XML whose song id "x"
    /// is not a number. Each row breaks one document and passes null for the other.
    /// </summary>
    [Theory]
    [InlineData("<GameData><DifficultyCollection><Difficulty name=\"Hard\"", null)]
    [InlineData(null, "<SongsData><SongsDataContainer><Song id=\"x\"/></SongsDataContainer></SongsData>")]
    public void APackagedDocumentThatCannotBeReadLeavesStoredProgressAlone(string gameData, string songsData)
    {
        using (var host = data.NewHost())
        {
            var save = RhythmGameManager.Instance.GameProgress;
            save.GetLevel(211).BestScore = 900;
            save.GetSong(1).isPerfect = true;
            RhythmGameManager.Instance.SaveGameProgress();
            host.Runtime.Shutdown();
        }
        data.WritePackaged(gameData, songsData);
        using (var host = data.NewHost())
        {
            var manager = RhythmGameManager.Instance;
            Assert.Equal(900, manager.GameProgress.GetLevel(211).BestScore);
            Assert.True(manager.GameProgress.GetSong(1).isPerfect);
            Assert.Contains(host.LogLines, l => l.Level == LogLevel.Error && l.Text.StartsWith("Packaged game data XmlData/"));
            // Saving again after the failed read shows that the progress in memory is still
            // complete, since a partly emptied tree would overwrite the good one here.
            manager.SaveGameProgress();
            var stored = SerializationExtensions.XmlDeserializeFromString<SaveGame>(host.Runtime.Preferences.GetString("SaveGame"));
            Assert.Equal((900, true), (stored.GetLevel(211).BestScore, stored.GetSong(1).isPerfect));
        }
    }

    [Fact]
    public void ResetGameProgressForgetsEveryStoredKey()
    {
        using var host = data.NewHost();
        var manager = RhythmGameManager.Instance;
        manager.GameProgress.GetLevel(111).BestScore = 50;
        manager.SaveGameProgress();
        // A second, unrelated key shows that the reset clears the whole store and not just the
        // progress.
        host.Runtime.Preferences.SetString("Settings", "<Settings/>");

        manager.ResetGameProgress();

        // `SaveGame` is present again because the reset stores new progress after clearing.
        Assert.Equal(new[] { "SaveGame" }, host.Runtime.Preferences.Keys);
        Assert.Equal(0, manager.GameProgress.GetLevel(111).BestScore);
    }
}
