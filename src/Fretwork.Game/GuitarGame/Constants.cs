namespace GuitarGame;

/// <summary>Resource paths of the rhythm game's packaged documents and its store link.</summary>
public static class Constants
{
    public const string gameDataXMLPath = "XmlData/GameData";
    public const string songsDataXMLPath = "XmlData/SongsData";
    public const string achievementsXMLPath = "XmlData/Achievements";

    /// <summary>The game's store page; its identifier is a deployment value.</summary>
    public static string RATE_US_LINK => Guitar.ConstantsGitIgnore.RhythmGameLink;

    public static class SceneNames
    {
        public const string DemoGuitarSplash = "DemoGuitarSplash";
        public const string DemoGuitar = "DemoGuitar";
    }
}
