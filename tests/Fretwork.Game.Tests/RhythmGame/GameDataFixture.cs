/*
 * Builds a throwaway resources folder holding a level tree and a song list, so that a test can
 * start a game on data whose ids and titles it can work out. The constructor writes both XML
 * documents; a test may then replace either through WritePackaged before it opens a game with
 * NewHost. Hosts made by one fixture get the same resources and preferences paths, which lets a
 * test start a second game on the folders the first one used. Dispose deletes the whole folder, so
 * a host should be finished with before its fixture is disposed.
 */
using System.Text;
using Fretwork.Engine;

namespace Fretwork.Game.Tests.RhythmGame;

/// <summary>
/// A packaged level tree and song list written as their XML documents into a resources folder of the
/// test's own, with a headless host reading from it. Identifiers: song n; stage 10·d + s; level
/// 100·d + 10·s + l, for difficulty d (Easy 1, Normal 2, Hard 3), stage s and level l from 1.
/// </summary>
public sealed class GameDataFixture : IDisposable
{
    public static readonly string[] DifficultyNames = { "Easy", "Normal", "Hard" };

    private readonly string root = Directory.CreateTempSubdirectory("fretwork-gamedata-").FullName;

    public GameDataFixture(int stages = 2, int levelsPerStage = 2, int songs = 3)
    {
        // The folder has to exist before WritePackaged runs, because File.WriteAllText creates
        // files but not directories.
        Directory.CreateDirectory(Path.Combine(root, "XmlData"));
        WritePackaged(GameDataXml(stages, levelsPerStage, songs), SongsDataXml(songs));
        Prefs = Path.Combine(root, "prefs");
    }

    public string ResourcesFolder => root;
    public string Prefs { get; }

    public HeadlessHost NewHost() => new(resourcesFolder: root, preferencesFolder: Prefs);

    public static int StageId(int difficulty, int stage) => 10 * difficulty + stage;

    /// <summary>
    /// Ids stay distinct for stages and levels from 1 to 9 only: level 11 of stage 1 would give
    /// 121, the id of stage 2's first level.
    /// </summary>
    public static int LevelId(int difficulty, int stage, int level) => 100 * difficulty + 10 * stage + level;

    public void WritePackaged(string gameData, string songsData)
    {
        // A null document leaves the file on disk as it is, so a test can swap one of the two and
        // keep the other.
        if (gameData != null) File.WriteAllText(Path.Combine(root, "XmlData", "GameData.xml"), gameData);
        if (songsData != null) File.WriteAllText(Path.Combine(root, "XmlData", "SongsData.xml"), songsData);
    }

    /// <summary>The level tree; <paramref name="levelOrder"/> reorders the levels within each stage (1-based positions).</summary>
    public static string GameDataXml(int stages, int levelsPerStage, int songs, int[] levelOrder = null, float fallingTime = 1.5f, int bonusStreak = 6)
    {
        // Holds level numbers in the order they are written. Ids, titles and songs follow the
        // number, so { 2, 1 } puts level 112 ahead of 111 in the first Easy stage.
        var order = levelOrder ?? Enumerable.Range(1, levelsPerStage).ToArray();
        var sb = new StringBuilder("<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<GameData>\n  <DifficultyCollection>\n");
        for (var d = 1; d <= 3; d++)
        {
            // The invariant culture keeps the decimal point whatever the machine's locale. The
            // defaults give 1.5, 2.5 and 3.5, with bonus streaks of 6, 7 and 8.
            var falling = (fallingTime + d - 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            sb.Append($"    <Difficulty bonusStreak=\"{bonusStreak + d - 1}\" name=\"{DifficultyNames[d - 1]}\" fallingTimeDots=\"{falling}\">\n");
            for (var s = 1; s <= stages; s++)
            {
                sb.Append($"      <Stage id=\"{StageId(d, s)}\" name=\"Stage {s}\">\n        <IsPresentUnlocking>false</IsPresentUnlocking>\n        <IsUnlock>false</IsUnlock>\n");
                foreach (var l in order)
                {
                    // Songs are dealt out in turn and wrap round: with two levels per stage and
                    // three songs, stage 2 gets songs 3 and 1. The count restarts for each
                    // difficulty, and songs must be at least 1.
                    var song = ((s - 1) * levelsPerStage + l - 1) % songs + 1;
                    sb.Append($"        <Level id=\"{LevelId(d, s, l)}\"><BestScore>0</BestScore><IsUnlock>false</IsUnlock><SongId>{song}</SongId><Stars>0</Stars><Title>Level {s}-{l}</Title></Level>\n");
                }
                sb.Append("      </Stage>\n");
            }
            sb.Append("    </Difficulty>\n");
        }
        return sb.Append("  </DifficultyCollection>\n</GameData>\n").ToString();
    }

    public static string SongsDataXml(int songs)
    {
        var sb = new StringBuilder("<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<SongsData>\n  <SongsDataContainer>\n");
        for (var n = 1; n <= songs; n++)
            sb.Append($"    <Song id=\"{n}\"><AudioFileName>song{n}_backing</AudioFileName><BackgroundAtlas>Stages</BackgroundAtlas><BackgroundSprite>stage{n}</BackgroundSprite>" +
                      $"<City>City {n}</City><GuitarAudioFileName>song{n}_guitar</GuitarAudioFileName><is3Badges>false</is3Badges><isPerfect>false</isPerfect>" +
                      $"<MidiFileName>song{n}_</MidiFileName><NoteLongThreshold>0.5</NoteLongThreshold><Time>2:00</Time><Title>Song {n}</Title></Song>\n");
        return sb.Append("  </SongsDataContainer>\n</SongsData>\n").ToString();
    }

    public void Dispose()
    {
        try { Directory.Delete(root, true); }
        catch (IOException) { /* a leftover temp folder is harmless */ }
    }
}
