using Fretwork.Engine;
using Fretwork.Engine.Audio;
using Fretwork.Game.Scenes;
using Fretwork.Game.Scenes.SharedWindows;
using Fretwork.Game.Scenes.Shell;
using Fretwork.Game.Scenes.SoloMode;
using Utils;
using Utils.Localization;

namespace Fretwork.Game;

/// <summary>Registers the game's scenes and templates with a runtime and names the first scene.</summary>
public static class GameSetup
{
    public const string FirstScene = SceneCatalog.SplashScene;

    public static void Install(Runtime runtime)
    {
        SceneCatalog.Register(runtime.Scenes);
        ShellTemplates.Register(runtime.Templates);
        AudioResources.Register(runtime.Resources);
        AudioTemplates.Register(runtime.Templates);
        GuitarWindowTemplates.Register(runtime.Templates);
        SettingsPanelTemplate.Register(runtime.Templates);
        Scenes.SideScreens.MoreAppsSceneBuilder.Register(runtime.Templates);
        GameAudioTemplates.Register(runtime.Templates);
        Scenes.RhythmGame.CalibrationScreenBuilder.Register(runtime.Templates);
        Scenes.RhythmGame.AlertBuilder.Register(runtime.Templates);
    }

    /// <summary>
    /// Starts reading, on worker threads while the window opens, what the first screens read: the sounds
    /// of the splash and of the last mode, and the XML documents the shell reads on its first frame.
    /// </summary>
    public static void StartWarmUps(Runtime runtime)
    {
        Guitar.SoundWarmUp.Start(runtime);
        XmlReaderWarmUp.Start(runtime.Resources, new[]
        {
            (LocalizationManager.stringsPath + SystemLanguage.English, typeof(ResourcesCollection)),
            (Guitar.StrummingContainer.RESOURCE_PATH, typeof(Guitar.StrummingContainer)),
            (Guitar.ChordsContainer.RESOURCE_PATH, typeof(Guitar.ChordsContainer)),
        });
    }
}
