using Fretwork.Engine;
using Fretwork.Engine.Audio;
using Fretwork.Game.Scenes;
using Fretwork.Game.Scenes.SharedWindows;
using Fretwork.Game.Scenes.Shell;
using Fretwork.Game.Scenes.SoloMode;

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
}
