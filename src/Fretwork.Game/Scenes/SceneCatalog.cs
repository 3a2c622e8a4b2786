using System.Numerics;
using Fretwork.Engine;
using Guitar;
using Guitar.SplashScreen;

namespace Fretwork.Game.Scenes;

/// <summary>The application's scenes by name and what each holds.</summary>
public static class SceneCatalog
{
    public const string SplashScene = "SplashScreenScene";

    public static void Register(SceneManager scenes)
    {
        scenes.Register(SplashScene, _ => BuildSplash());
        scenes.Register(nameof(GameManager.Scenes.ChordModeScene), _ => BuildGuitarMode("Chord Mode", "Chord mode text",
            "Strum your chords across six strings.", GameManager.Scenes.SoloModeScene, "Solo Mode"));
        scenes.Register(nameof(GameManager.Scenes.SoloModeScene), _ => SoloModeSceneBuilder.Build());
        scenes.Register(nameof(GameManager.Scenes.CreditsScene), _ => BuildSideScreen("Credits", "Credits text",
            "Guitar, slide and drum sounds rendered from the FluidR3 GM SoundFont (MIT). Text set in DejaVu Sans."));
        scenes.Register(nameof(GameManager.Scenes.MoreAppsScene), _ => BuildSideScreen("More Apps", "More apps text",
            "More instruments from the Fretwork workshop are on their way."));
        scenes.Register(GameManager.DemoGuitarSplashSceneName, _ => BuildDemoSplash());
        scenes.Register(nameof(GameManager.Scenes.DemoGuitar), _ => BuildDemoGame());
        GalleryScene.Register(scenes);
    }

    private static void BuildSplash()
    {
        var cameraNode = new Node("Main Camera") { Tag = "MainCamera" };
        cameraNode.Transform.LocalPosition = new Vector3(0, 0, -10);
        cameraNode.AddComponent<Camera>(c => c.BackgroundColor = Color.FromBytes(14, 11, 10));
        var root = new Node("Splash");
        TitleCard.AddText(root, "Logo", "Fretwork", new Vector2(0, 0.3f), 1.4f, TitleCard.Accent, bold: true);
        TitleCard.AddText(root, "Tagline", "a guitar in your hands", new Vector2(0, -0.9f), 0.4f, TitleCard.Ink, resourceId: "Tagline");
        root.AddComponent<SplashScreenController>();
    }

    private static void BuildGuitarMode(string title, string subtitleId, string subtitle, GameManager.Scenes other, string otherLabel)
    {
        TitleCard.Build(title, subtitleId, subtitle,
            new TitleCard.ButtonSpec(otherLabel, () => GameManager.Instance.LoadScene(other, true), "M"),
            new TitleCard.ButtonSpec("Rhythm Game", () => GameManager.Instance.LoadDemoScene(), "G"),
            new TitleCard.ButtonSpec("Credits", () => GameManager.Instance.LoadScene(GameManager.Scenes.CreditsScene, true), "C"),
            new TitleCard.ButtonSpec("More Apps", () => GameManager.Instance.LoadScene(GameManager.Scenes.MoreAppsScene, true), "A"));
    }

    private static void BuildSideScreen(string title, string textId, string text)
    {
        TitleCard.Build(title, textId, text,
            new TitleCard.ButtonSpec("Back", () => GameManager.Instance.LoadLastOpenModeScene(true), "Escape"));
    }

    private static void BuildDemoSplash()
    {
        var root = TitleCard.Build("Rhythm Game", "Get ready", "Get ready…");
        root.AddComponent<GuitarGame.Game.DemoSplashController>();
    }

    private static void BuildDemoGame()
    {
        TitleCard.Build("Rhythm Game", "Rhythm game text", "Notes fall along four strings in time with the song.",
            new TitleCard.ButtonSpec("Back", ReturnFromDemo, "Escape"));
    }

    /// <summary>The rhythm game returns through its splash to the guitar mode it was entered from.</summary>
    private static void ReturnFromDemo() => GuitarGame.GameManager.Instance.BackToBaseScene();
}
