/*
 * Builds each sound's path at compile time by joining one shared folder prefix to an extensionless
 * file name, so callers pass these members instead of spelling paths themselves.
 */
namespace GuitarGame.Game;

/// <summary>Where the rhythm game's interface and stage sounds are packaged, by file name.</summary>
public static class GameSoundPaths
{
    /// <summary>
    /// Must keep its trailing slash, since names are appended directly: "Audio/Game/" + "Badge"
    /// gives "Audio/Game/Badge".
    /// </summary>
    public const string Folder = "Audio/Game/";
    public const string BtnClick = Folder + "BtnClick";
    public const string BtnInactiveClick = Folder + "BtnInactiveClick";
    public const string Lightning = Folder + "Lightning";
    public const string Badge = Folder + "Badge";
    public const string Slide = Folder + "Slide";
    public const string Riff = Folder + "Riff";
    public const string StartGame = Folder + "StartGame";
    public const string CountIn = Folder + "CountIn";
    public const string MenuMusic = Folder + "MenuMusic";
    public const string PowerUpSlowTime = Folder + "PowerUpSlowTime";
    public const string PowerUpClearWay = Folder + "PowerUpClearWay";
    public const string PowerUpDoubleScore = Folder + "PowerUpDoubleScore";

    /// <summary>
    /// Variants of one sound, indexed from 0 while file names count from 1; readonly fixes the
    /// array reference, not its elements, which all callers share.
    /// </summary>
    public static readonly string[] Crowd = { Folder + "Crowd_1", Folder + "Crowd_2", Folder + "Crowd_3" };
    public static readonly string[] Mistake = { Folder + "Mistake_1", Folder + "Mistake_2", Folder + "Mistake_3", Folder + "Mistake_4" };
}
