using Fretwork.Engine;
using Fretwork.Game.Scenes.Gallery;
using Fretwork.Game.Scenes.RhythmGame;
using Fretwork.Game.Scenes.SoloMode;
using Fretwork.Game.Scenes.TitleCards;
using Guitar;

namespace Fretwork.Game.Scenes;

/// <summary>The application's scenes by name and what each holds.</summary>
public static class SceneCatalog
{
    public const string SplashScene = "SplashScreenScene";

    public static void Register(SceneManager scenes)
    {
        scenes.Register(SplashScene, _ => TitleCardScenes.BuildSplash());
        scenes.Register(nameof(GameManager.Scenes.ChordModeScene), _ => ChordMode.ChordModeSceneBuilder.Build());
        scenes.Register(nameof(GameManager.Scenes.SoloModeScene), _ => SoloModeSceneBuilder.Build());
        scenes.Register(nameof(GameManager.Scenes.CreditsScene), _ => SideScreens.CreditsSceneBuilder.Build());
        scenes.Register(nameof(GameManager.Scenes.MoreAppsScene), _ => SideScreens.MoreAppsSceneBuilder.Build());
        scenes.Register(GameManager.DemoGuitarSplashSceneName, _ => RhythmGame.DemoSplashSceneBuilder.Build());
        scenes.Register(nameof(GameManager.Scenes.DemoGuitar), _ => DemoGuitarSceneBuilder.Build());
        GalleryScene.Register(scenes);
    }
}
