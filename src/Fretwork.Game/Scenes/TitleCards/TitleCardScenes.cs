using System.Numerics;
using Fretwork.Engine;
using Guitar.SplashScreen;
using ZentharGUI.Kit;

namespace Fretwork.Game.Scenes.TitleCards;

/// <summary>The splash: the name and the tagline on the warm backdrop while the shell starts.</summary>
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
}
