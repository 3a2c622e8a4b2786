using System.Numerics;
using Fretwork.Engine;
using Fretwork.Game.Scenes.Shell;
using Guitar.SplashScreen;
using ZentharGUI.Kit;

namespace Fretwork.Game.Scenes.TitleCards;

/// <summary>
/// The splash: the name and the tagline on the warm backdrop, a quiet loading line near the bottom. It
/// draws on the overlay layer with a camera above the loading overlay's, so it can stay over the first
/// mode while that loads (<see cref="SplashCurtain"/>).
/// </summary>
public static class TitleCardScenes
{
    private const int Layer = ShellTemplates.OverlayLayer;
    private const float CameraDepth = 110f;
    private const int Order = Theme.Orders.Splash;

    public static void BuildSplash()
    {
        var root = new Node("Splash") { Layer = Layer };
        root.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(1000f, 1000f));
        var cameraNode = Widgets.Child(root, "SplashCamera");
        cameraNode.Transform.LocalPosition = new Vector3(0, 0, -10);
        var camera = cameraNode.AddComponent<Camera>(c =>
        {
            c.OrthographicSize = 5f;
            c.Depth = CameraDepth;
            c.ClearBackground = false;
            c.CullingMask = 1 << Layer;
        });
        var backdrop = Widgets.Shape(root, "Backdrop", Vector2.Zero, new Vector2(20f, 12f), Theme.Backdrop, Theme.BackdropBottom, Theme.Layers.UI, Order);
        Card(TitleCard.AddText(root, "Logo", "Fretwork", new Vector2(0, 0.3f), Theme.Fonts.Logo, Theme.Accent, bold: true));
        Card(TitleCard.AddText(root, "Tagline", "a guitar in your hands", new Vector2(0, -0.9f), Theme.Fonts.Tagline, Theme.Ink, resourceId: "Tagline"));
        Card(TitleCard.AddText(root, "Loading", "Loading…", new Vector2(0, -3.7f), Theme.Fonts.SplashLoading, Theme.Ink.WithAlpha(0.5f), resourceId: "Loading"));
        var curtain = root.AddComponent<SplashCurtain>(c =>
        {
            c.splashCamera = camera;
            c.backdrop = backdrop;
        });
        new Node("SplashScreenController").AddComponent<SplashScreenController>(c => c.curtain = curtain);
    }

    /// <summary>Texts of the card draw above its backdrop.</summary>
    private static void Card(TextRenderer text) => text.SortingOrder = Order + 1;
}
