/*
 * Assembles the banner's node tree: a camera of its own, a content node with touch area, gestures,
 * shapes and texts, and the HouseAdBanner component that receives references to them. The camera
 * starts disabled and the content inactive, so building the banner shows nothing; it appears only
 * once both are switched on. Positions and unit sizes given here are starting values that the
 * component's layout replaces.
 */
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

    /// <summary>The banner's pitch from the longest to the shortest; the banner shows the longest that fits.</summary>
    public static readonly string[] PitchIds = { "Banner pitch", "Banner pitch medium", "Banner pitch short", "Riff Quest" };

    /// <summary>
    /// The parent owns the banner: the root node hangs under its transform. The returned component
    /// is the handle to the finished tree.
    /// </summary>
    public static HouseAdBanner Build(Transform parent)
    {
        var root = new Node("HouseAdBanner", parent) { Layer = Layer };
        var cameraNode = Widgets.Child(root, "BannerCamera");
        cameraNode.Transform.LocalPosition = new Vector3(0, 0, -10);
        var camera = cameraNode.AddComponent<Camera>(c =>
        {
            // Depth 90 puts the banner over cameras of lower depth but under the loading overlay,
            // whose camera has depth 100.
            c.Depth = 90;
            // Clearing would wipe what earlier cameras have drawn, as the banner covers only part
            // of the window.
            c.ClearBackground = false;
            // The mask has a single bit set, so this camera draws only nodes on the banner's
            // layer.
            c.CullingMask = 1 << Layer;
            c.Enabled = false;
        });

        var content = Widgets.Child(root, "Content");
        // Collider and gestures sit on this node, so they are inactive together with the visuals
        // while the banner is hidden.
        content.SetActive(false);
        var touchArea = content.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(1280, 50));
        var press = content.AddComponent<PressGesture>();
        var release = content.AddComponent<ReleaseGesture>();

        // Sizes and font sizes follow the window's width and the banner's height: the banner lays them out.
        var strip = Widgets.Shape(content, "Strip", Vector2.Zero, Vector2.One, Theme.BannerStrip, Theme.BannerStripBottom, Theme.Layers.UI, Order);
        var accent = Widgets.Shape(content, "Accent", Vector2.Zero, Vector2.One, Theme.Accent.WithAlpha(0.8f), null, Theme.Layers.UI, Order + 1);
        var play = Widgets.Shape(content, "Play", Vector2.Zero, Vector2.One, Theme.Accent, Theme.Accent * Theme.BannerButtonShade, Theme.Layers.UI, Order + 1,
            ShapeKind.RoundedRectangle);
        // The label is a child of the button's node and so moves with it; its order is one above
        // the button's face.
        var playLabel = Widgets.Text(play.Node, "Label", "Play the demo", "Play the demo", Vector2.Zero, Theme.Fonts.Button, Theme.CardInk, Order + 2, bold: true);
        var pitch = Widgets.Text(content, "Pitch", null, "Riff Quest — the rhythm game inside Fretwork. Tap to play the demo song.", Vector2.Zero,
            Theme.Fonts.Button, Theme.Ink, Order + 2, bold: true, align: TextAlignment.Left);

        // Added last, when the parts it refers to exist.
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
            b.pitchIds = PitchIds;
        });
    }
}
