/*
 * Assembles the banner as a root with two children: a camera of its own and a content node with
 * the strip, the accent, the play button and the texts. Every node sits on the banner layer, the
 * only one that camera draws. The builder sets colours, texts and draw order, while the shapes and
 * texts get no size or position here.
 */
using System.Numerics;
using Fretwork.Engine;
using Fretwork.Engine.Gestures;
using Guitar;

namespace Fretwork.Game.Templates;

/// <summary>Builds the house-ad banner under the shell's object, so it lives as long as the shell.</summary>
public static class HouseAdBannerTemplate
{
    private static readonly Color Accent = Color.FromBytes(247, 148, 30);

    public static Node Build(Transform parent)
    {
        const int layer = HouseAdBanner.BannerLayer;
        var root = new Node("HouseAdBanner", parent) { Layer = layer };
        var cameraNode = new Node("BannerCamera", root.Transform) { Layer = layer };
        cameraNode.Transform.LocalPosition = new Vector3(0, 0, -10);
        cameraNode.AddComponent<Camera>(c =>
        {
            // Draws over cameras of lower depth and, as it does not clear the background, leaves
            // their picture visible around the banner. The splash camera, at 110, still comes
            // above it.
            c.Depth = 90;
            c.ClearBackground = false;
            c.CullingMask = 1 << layer;
            c.Enabled = false;
        });

        var content = new Node("Content", root.Transform) { Layer = layer };
        // The banner starts hidden: content inactive and camera disabled, and both must be
        // switched on before it shows. HouseAdBanner sits on the root, so it is not deactivated
        // along with the content.
        content.SetActive(false);
        content.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(1280, 50));
        content.AddComponent<PressGesture>();
        content.AddComponent<ReleaseGesture>();

        // Orders stack the parts: strip at 200, accent and play button at 201, texts at 202.
        Shape(content, "Strip", c => { c.Color = Color.FromBytes(34, 26, 22); c.BottomColor = Color.FromBytes(18, 14, 12); c.SortingOrder = 200; });
        Shape(content, "Accent", c => { c.Color = Accent.WithAlpha(0.8f); c.SortingOrder = 201; });
        var play = Shape(content, "Play", c =>
        {
            c.Kind = ShapeKind.RoundedRectangle;
            c.Color = Accent;
            c.BottomColor = Accent * new Color(0.8f, 0.72f, 0.64f);
            c.SortingOrder = 201;
        });
        Text(play.Node, "Label", "Play the demo", TextAlignment.Center, c => c.Color = Color.FromBytes(30, 20, 12));
        Text(content, "Pitch", "Riff Quest — the rhythm game inside Fretwork. Tap to play the demo song.", TextAlignment.Left,
            c => c.Color = Color.FromBytes(245, 238, 228));

        root.AddComponent<HouseAdBanner>();
        return root;
    }

    private static ShapeRenderer Shape(Node parent, string name, Action<ShapeRenderer> configure)
    {
        var node = new Node(name, parent.Transform) { Layer = HouseAdBanner.BannerLayer };
        return node.AddComponent<ShapeRenderer>(s =>
        {
            s.SortingLayerName = "UI";
            // Runs after the shared settings, so a caller's value wins over them.
            configure(s);
        });
    }

    private static void Text(Node parent, string name, string text, TextAlignment alignment, Action<TextRenderer> configure)
    {
        var node = new Node(name, parent.Transform) { Layer = HouseAdBanner.BannerLayer };
        node.AddComponent<TextRenderer>(t =>
        {
            t.Text = text;
            t.Alignment = alignment;
            t.Bold = true;
            t.SortingLayerName = "UI";
            t.SortingOrder = 202;
            configure(t);
        });
    }
}
