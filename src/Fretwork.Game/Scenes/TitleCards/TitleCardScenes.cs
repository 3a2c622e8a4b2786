using System.Numerics;
using Fretwork.Engine;
using Guitar;
using Guitar.SplashScreen;
using ZentharGUI.Kit;

namespace Fretwork.Game.Scenes.TitleCards;

/// <summary>The screens that are title cards for now: the splash, chord mode, the side screens and the rhythm game.</summary>
public static class TitleCardScenes
{
    public static void BuildSplash()
    {
        TitleCard.MainCamera();
        var root = new Node("Splash");
        TitleCard.AddText(root, "Logo", "Fretwork", new Vector2(0, 0.3f), Theme.Fonts.Logo, Theme.Accent, bold: true);
        TitleCard.AddText(root, "Tagline", "a guitar in your hands", new Vector2(0, -0.9f), Theme.Fonts.Tagline, Theme.Ink, resourceId: "Tagline");
        root.AddComponent<SplashScreenController>();
    }

    public static void BuildGuitarMode(string title, string subtitleId, string subtitle, GameManager.Scenes other, string otherLabel)
    {
        TitleCard.Build(title, subtitleId, subtitle,
            new TitleCard.ButtonSpec(otherLabel, () => GameManager.Instance.LoadScene(other, true), "M"),
            new TitleCard.ButtonSpec("Rhythm Game", () => GameManager.Instance.LoadDemoScene(), "G"),
            new TitleCard.ButtonSpec("Credits", () => GameManager.Instance.LoadScene(GameManager.Scenes.CreditsScene, true), "C"),
            new TitleCard.ButtonSpec("More Apps", () => GameManager.Instance.LoadScene(GameManager.Scenes.MoreAppsScene, true), "A"));
    }

    public static void BuildSideScreen(string title, string textId, string text)
    {
        TitleCard.Build(title, textId, text,
            new TitleCard.ButtonSpec("Back", () => GameManager.Instance.LoadLastOpenModeScene(true), "Escape"));
    }
}
