using System.Numerics;
using Fretwork.Engine;
using Fretwork.Engine.Gestures;
using Guitar;
using ZentharGUI.Kit;

namespace Fretwork.Game.Scenes.Shell;

/// <summary>Builds the house-ad banner under the shell's object, so it lives as long as the shell.</summary>
public static class HouseAdBannerTemplate
{
    private const int Layer = HouseAdBanner.BannerLayer;
    private const int Order = Theme.Orders.Banner;

    public static HouseAdBanner Build(Transform parent)
    {
        var root = new Node("HouseAdBanner", parent) { Layer = Layer };
        var cameraNode = Child(root, "BannerCamera");
        cameraNode.Transform.LocalPosition = new Vector3(0, 0, -10);
        var camera = cameraNode.AddComponent<Camera>(c =>
        {
            c.Depth = 90;
            c.ClearBackground = false;
            c.CullingMask = 1 << Layer;
            c.Enabled = false;
        });

        var content = Child(root, "Content");
        content.SetActive(false);
        var touchArea = content.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(1280, 50));
        var press = content.AddComponent<PressGesture>();
        var release = content.AddComponent<ReleaseGesture>();

        var strip = Shape(content, "Strip", c => { c.Color = Theme.BannerStrip; c.BottomColor = Theme.BannerStripBottom; c.SortingOrder = Order; });
        var accent = Shape(content, "Accent", c => { c.Color = Theme.Accent.WithAlpha(0.8f); c.SortingOrder = Order + 1; });
        var play = Shape(content, "Play", c =>
        {
            c.Kind = ShapeKind.RoundedRectangle;
            c.Color = Theme.Accent;
            c.BottomColor = Theme.Accent * Theme.BannerButtonShade;
            c.SortingOrder = Order + 1;
        });
        var playLabel = Text(play.Node, "Label", "Play the demo", TextAlignment.Center, Theme.CardInk);
        var pitch = Text(content, "Pitch", "Riff Quest — the rhythm game inside Fretwork. Tap to play the demo song.", TextAlignment.Left, Theme.Ink);

        return root.AddComponent<HouseAdBanner>(b =>
        {
            b.bannerCamera = camera;
            b.content = content;
            b.strip = strip;
            b.accent = accent;
            b.playButton = play;
            b.playLabel = playLabel;
            b.pitch = pitch;
            b.touchArea = touchArea;
            b.press = press;
            b.release = release;
        });
    }

    private static Node Child(Node parent, string name) => new(name, parent.Transform) { Layer = Layer };

    private static ShapeRenderer Shape(Node parent, string name, Action<ShapeRenderer> configure) =>
        Child(parent, name).AddComponent<ShapeRenderer>(s =>
        {
            s.SortingLayerName = Theme.Layers.UI;
            configure(s);
        });

    private static TextRenderer Text(Node parent, string name, string text, TextAlignment alignment, Color color) =>
        Child(parent, name).AddComponent<TextRenderer>(t =>
        {
            t.Text = text;
            t.Alignment = alignment;
            t.Bold = true;
            t.SortingLayerName = Theme.Layers.UI;
            t.SortingOrder = Order + 2;
            t.Color = color;
        });
}
