/*
 * Ties each scene name to the delegate that builds it and, except for the splash, to the
 * preparation that readies its pictures and sounds first. Register only hands these delegates to
 * the SceneManager; the lambdas run when it calls them. Most names come from GameManager through
 * nameof, so renaming a member there also renames its scene.
 */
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
        // Registered without a preparation, so its build cannot count on pictures or sounds made
        // ahead.
        scenes.Register(SplashScene, _ => TitleCardScenes.BuildSplash());
        scenes.Register(nameof(GameManager.Scenes.ChordModeScene),
            () => ScenePreparations.GuitarMode(GuitarAudioManager.GuitarSoundsPackage.LIGHT), _ => ChordMode.ChordModeSceneBuilder.Build());
        // Differs from chord mode in the sound package decoded ahead: FUZZ here, LIGHT there.
        scenes.Register(nameof(GameManager.Scenes.SoloModeScene),
            () => ScenePreparations.GuitarMode(GuitarAudioManager.GuitarSoundsPackage.FUZZ), _ => SoloModeSceneBuilder.Build());
        scenes.Register(nameof(GameManager.Scenes.CreditsScene), ScenePreparations.SideScreen, _ => SideScreens.CreditsSceneBuilder.Build());
        scenes.Register(nameof(GameManager.Scenes.MoreAppsScene), ScenePreparations.SideScreen, _ => SideScreens.MoreAppsSceneBuilder.Build());
        scenes.Register(GameManager.DemoGuitarSplashSceneName, ScenePreparations.RhythmGameSplash, _ => RhythmGame.DemoSplashSceneBuilder.Build());
        scenes.Register(nameof(GameManager.Scenes.DemoGuitar), ScenePreparations.RhythmGame, _ => DemoGuitarSceneBuilder.Build());
        GalleryScene.Register(scenes);
    }
}
