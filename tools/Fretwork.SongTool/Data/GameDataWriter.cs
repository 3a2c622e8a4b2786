/*
 * Builds two XML documents in memory and returns them as bytes. Tree supplies the fixed
 * difficulties, stages and levels that GameData can serialise, while SongsData works from song
 * plans and measured lengths. Both hand their element-writing code to Document, which owns the
 * writer, the XML declaration and the final line feed. The two outputs are tied together only by
 * song id: a level's SongId has to equal the id of a song in the other document.
 */
using System.Globalization;
using System.Text;
using System.Xml;
using Fretwork.SongTool.Music;

namespace Fretwork.SongTool.Data;

/// <summary>
/// Writes the packaged level tree ("XmlData/GameData") and song list ("XmlData/SongsData") in the
/// element layout the game's XML reader maps onto its save records.
/// </summary>
public static class GameDataWriter
{
    /// <summary>
    /// Level ids in Tree are distinct across difficulties, while SongId repeats, since songs 1 to 3
    /// appear once under each difficulty. Nothing here checks that a SongId exists.
    /// </summary>
    public sealed record LevelEntry(int Id, string Title, int SongId);
    public sealed record StageEntry(int Id, string Name, IReadOnlyList<LevelEntry> Levels);
    public sealed record DifficultyEntry(string Name, int BonusStreak, float FallingTimeDots, IReadOnlyList<StageEntry> Stages);

    /// <summary>Three difficulties with two stages each; every song is played once per difficulty. The first level of Normal is the demo.</summary>
    public static IReadOnlyList<DifficultyEntry> Tree() => new[]
    {
        new DifficultyEntry("Easy", 5, 1.3f, new[]
        {
            new StageEntry(1, "Garage Days", new[] { new LevelEntry(101, "Soundcheck", 1), new LevelEntry(102, "Open Mic Night", 2) }),
            new StageEntry(2, "First Tour", new[] { new LevelEntry(103, "Last Train Out", 3) }),
        }),
        new DifficultyEntry("Normal", 8, 1.3f, new[]
        {
            new StageEntry(3, "Club Circuit", new[] { new LevelEntry(201, "Opening Act", 1), new LevelEntry(202, "Late Show", 2) }),
            new StageEntry(4, "Festival Season", new[] { new LevelEntry(203, "Main Stage", 3) }),
        }),
        new DifficultyEntry("Hard", 10, 1.3f, new[]
        {
            new StageEntry(5, "Arena Tour", new[] { new LevelEntry(301, "Sold Out", 1), new LevelEntry(302, "Encore", 2) }),
            new StageEntry(6, "Headline Night", new[] { new LevelEntry(303, "Curtain Call", 3) }),
        }),
    };

    /// <summary>
    /// At each depth the attributes are written before the child elements, because XmlWriter throws
    /// if an attribute follows content. Every start call needs its own end call, or the next
    /// sibling would be nested inside the element left open.
    /// </summary>
    public static byte[] GameData(IReadOnlyList<DifficultyEntry> tree) => Document(w =>
    {
        w.WriteStartElement("GameData");
        w.WriteStartElement("DifficultyCollection");
        foreach (var difficulty in tree)
        {
            w.WriteStartElement("Difficulty");
            w.WriteAttributeString("bonusStreak", Number(difficulty.BonusStreak));
            w.WriteAttributeString("name", difficulty.Name);
            w.WriteAttributeString("fallingTimeDots", Number(difficulty.FallingTimeDots));
            foreach (var stage in difficulty.Stages)
            {
                w.WriteStartElement("Stage");
                w.WriteAttributeString("id", Number(stage.Id));
                w.WriteAttributeString("name", stage.Name);
                w.WriteElementString("IsPresentUnlocking", "false");
                w.WriteElementString("IsUnlock", "false");
                foreach (var level in stage.Levels)
                {
                    w.WriteStartElement("Level");
                    w.WriteAttributeString("id", Number(level.Id));
                    // The tree carries no player results, so each level gets the same blank
                    // record: zero for these counters and false for the flags below. Only id,
                    // SongId and Title differ between levels.
                    foreach (var counter in new[] { "BestCombo", "BestHitGood", "BestHitGreat", "BestHitMiss", "BestHitOk", "BestHitPerfect", "BestHitRate", "BestScore" })
                        w.WriteElementString(counter, "0");
                    w.WriteElementString("IsPerfect", "false");
                    w.WriteElementString("IsPresentUnlocking", "false");
                    w.WriteElementString("IsScoreSynced", "false");
                    w.WriteElementString("IsUnlock", "false");
                    w.WriteElementString("SongId", Number(level.SongId));
                    w.WriteElementString("Stars", "0");
                    w.WriteElementString("Title", level.Title);
                    w.WriteEndElement();
                }
                w.WriteEndElement();
            }
            w.WriteEndElement();
        }
        w.WriteEndElement();
        w.WriteEndElement();
    });

    /// <summary>
    /// The lengths are in seconds and keyed by song id. A song without an entry makes the lookup
    /// throw, so no partial document is returned.
    /// </summary>
    public static byte[] SongsData(IReadOnlyList<SongPlan> songs, IReadOnlyDictionary<int, double> lengths) => Document(w =>
    {
        w.WriteStartElement("SongsData");
        w.WriteStartElement("SongsDataContainer");
        foreach (var song in songs)
        {
            w.WriteStartElement("Song");
            w.WriteAttributeString("id", Number(song.Id));
            w.WriteElementString("AudioFileName", song.BackingFile);
            // Atlas and sprite both take the stage name, so one name has to be valid for both.
            w.WriteElementString("BackgroundAtlas", song.Stage);
            w.WriteElementString("BackgroundSprite", song.Stage);
            w.WriteElementString("City", song.City);
            w.WriteElementString("GameCenterId", "");
            w.WriteElementString("GoogleGamesId", "");
            w.WriteElementString("GuitarAudioFileName", song.GuitarFile);
            w.WriteElementString("is3Badges", "false");
            w.WriteElementString("isPerfect", "false");
            w.WriteElementString("MidiFileName", song.ChartStem);
            w.WriteElementString("NoteLongThreshold", Number(song.NoteLongThreshold));
            // Rounding to whole seconds before splitting keeps the seconds part below 60: 119.6
            // becomes 120 and prints 2:00, not 1:60. Minutes are neither padded nor turned into
            // hours, so 65 gives 1:05 and 3600 gives 60:00.
            int seconds = (int)Math.Round(lengths[song.Id]);
            w.WriteElementString("Time", $"{seconds / 60}:{seconds % 60:00}");
            w.WriteElementString("Title", song.Title);
            w.WriteEndElement();
        }
        w.WriteEndElement();
        w.WriteEndElement();
    });

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
    /// <summary>
    /// Formatting the float directly gives 1.3 for 1.3f, where widening to double first would
    /// expose extra digits. The invariant culture keeps the decimal point on machines whose locale
    /// uses a comma.
    /// </summary>
    private static string Number(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    private static byte[] Document(Action<XmlWriter> body)
    {
        // No byte order mark and a fixed newline make the bytes the same on every platform.
        var settings = new XmlWriterSettings { Indent = true, IndentChars = "  ", Encoding = new UTF8Encoding(false), NewLineChars = "\n" };
        using var stream = new MemoryStream();
        // The inner using ends before the stream is read, since disposing the writer flushes its
        // buffer. The stream stays open because XmlWriter does not close its output by default.
        using (var writer = XmlWriter.Create(stream, settings))
        {
            writer.WriteStartDocument();
            body(writer);
            writer.WriteEndDocument();
        }
        stream.WriteByte((byte)'\n');
        return stream.ToArray();
    }
}
