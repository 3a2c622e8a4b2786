/*
 * Holds progress and packaged content in the same classes, so one XML shape serves both. At start
 * InitSaveGame reads fresh trees, looks up each stored song, stage and level by id, copies only
 * the player's marks and results across, then swaps the fresh trees in. Fields it does not copy,
 * such as titles and file names, therefore follow the packaged documents.
 */
using System.Xml.Serialization;
using GuitarGame.Game;

namespace GuitarGame.SaveData;

// The level tree and song list. Element and attribute names, and the member order, are the stored and
// packaged document formats: they are data, not style.
public partial class SaveGame
{
    public delegate void SaveGameAction();

    /// <summary>
    /// The root name counts only when this is the whole document; inside SaveGame the element is
    /// named after the gameData field.
    /// </summary>
    [XmlRoot("GameData")]
    public class GameDataContainer
    {
        [XmlArray("DifficultyCollection")]
        [XmlArrayItem("Difficulty")]
        public Difficulty[] difficultyCollection;
    }

    public class Difficulty
    {
        [XmlAttribute("bonusStreak")]
        public int bonusStreak;

        [XmlAttribute("name")]
        public GameModel.DifficultyLevels difficultyLevel;

        [XmlAttribute("fallingTimeDots")]
        public float fallingTimeDots;

        [XmlElement("Stage")]
        public List<Stage> Stages = new();
    }

    public class Stage
    {
        /// <summary>
        /// Must be unique across difficulties, since GetStage searches them all and takes the first
        /// match.
        /// </summary>
        [XmlAttribute("id")]
        public int id;

        public bool IsPresentUnlocking;
        public bool IsUnlock;

        [XmlAttribute("name")]
        public string name;

        /// <summary>
        /// Order is play order: GetNextLevel walks it, and new progress opens the first entry.
        /// </summary>
        [XmlElement("Level")]
        public List<Level> Levels = new();
    }

    public class Level
    {
        public int BestCombo;
        public int BestHitGood;
        public int BestHitGreat;
        public int BestHitMiss;
        public int BestHitOk;
        public int BestHitPerfect;
        public float BestHitRate;
        /// <summary>
        /// Zero means not yet finished to GetCurrentLevelForDifficulty.
        /// </summary>
        public int BestScore;

        [XmlAttribute("id")]
        public int id;

        public bool IsPerfect;
        public bool IsPresentUnlocking;
        public bool IsScoreSynced;
        public bool IsUnlock;
        public int SongId;
        public int Stars;
        public string Title;
    }

    [XmlRoot("SongsData")]
    public class SongsDataContainer
    {
        [XmlArray("SongsDataContainer")]
        [XmlArrayItem("Song")]
        public Song[] Songs;
    }

    public class Song
    {
        public string AudioFileName;
        public string BackgroundAtlas;
        public string BackgroundSprite;
        public string City;
        public string GameCenterId;
        public string GoogleGamesId;
        public string GuitarAudioFileName;

        [XmlAttribute("id")]
        public int id;

        public bool is3Badges;
        public bool isPerfect;
        public string MidiFileName;
        public float NoteLongThreshold;
        public string Time;
        public string Title;
    }
}
