/*
 * Registers two templates: the game manager node, which also carries the device watcher and the
 * house-ad banner, and the full-screen loading overlay. The overlay has an active root with its
 * controller and a disabled touch blocker, and an inactive canvas with camera, shade, label and
 * dots. Showing it therefore means activating the canvas, while the root can stay active
 * throughout.
 */
using System.Numerics;
using Fretwork.Engine;
using Guitar;
using ZentharGUI.Kit;

namespace Fretwork.Game.Scenes.Shell;

/// <summary>Templates of the shell's long-lived objects.</summary>
public static class ShellTemplates
{
    /// <summary>The loading overlay draws with its own camera on this layer, above every scene.</summary>
    public const int OverlayLayer = 30;

    public static void Register(TemplateRegistry templates)
    {
        templates.Register(GameManager.PREFAB_PATH, () =>
        {
            var node = new Node("GameManager");
            node.AddComponent<GameManager>();
            node.AddComponent<Utils.DeviceChange>();
            // Parenting the banner to the manager's node ties its lifetime to the manager's.
            HouseAdBannerTemplate.Build(node.Transform);
            return node;
        });
        templates.Register(GameManager.PREFAB_LOADING_SCREEN_PATH, BuildLoadingScreen);
    }

    private static Node BuildLoadingScreen()
    {
        var root = new Node("LoadingFullScreen") { Layer = OverlayLayer };
        // Starts disabled so that the idle overlay doesn't catch touches meant for the scene; when
        // enabled, its size far exceeds the view.
        root.AddComponent<BoxCollider2D>(c => { c.Size = new Vector2(1000f, 1000f); c.Enabled = false; });
        root.AddComponent<LoadingScreenController>();

        var canvas = new Node("Canvas", root.Transform) { Layer = OverlayLayer };
        // The controller sits on the root, outside the canvas, so it isn't deactivated along with
        // the visuals.
        canvas.SetActive(false);
        var camera = new Node("OverlayCamera", canvas.Transform) { Layer = OverlayLayer };
        camera.Transform.LocalPosition = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>(c =>
        {
            c.OrthographicSize = 5f;
            // Higher than the banner camera's 90, so the overlay also covers the banner.
            c.Depth = 100;
            c.ClearBackground = false;
            c.CullingMask = 1 << OverlayLayer;
        });
        var shade = new Node("Shade", canvas.Transform) { Layer = OverlayLayer };
        shade.AddComponent<ShapeRenderer>(s =>
        {
            // An orthographic size of 5 shows 10 units of height, so 12 covers it with a margin,
            // and a width of 60 is enough up to an aspect of 6:1.
            s.Size = new Vector2(60f, 12f);
            s.Color = Theme.LoadingShade;
            s.SortingLayerName = Theme.Layers.UI;
            s.SortingOrder = Theme.Orders.Loading;
        });
        var label = new Node("Label", canvas.Transform) { Layer = OverlayLayer };
        label.AddComponent<TextRenderer>(t =>
        {
            t.Text = "Loading…";
            t.FontSize = Theme.Fonts.Loading;
            t.Color = Theme.Ink;
            t.SortingLayerName = Theme.Layers.UI;
            t.SortingOrder = Theme.Orders.Loading + 1;
        });
        label.AddComponent<Utils.Localization.LocalizedText>(l => l.resourceId = "Loading");
        BuildDots(canvas);
        return root;
    }

    private const int DotCount = 3;
    private const float DotSize = 0.16f;
    private const float DotSpacing = 0.36f;
    private const float DotsY = -0.62f;

    /// <summary>Dots under the label that move every frame the overlay is up.</summary>
    private static void BuildDots(Node canvas)
    {
        var row = new Node("Dots", canvas.Transform) { Layer = OverlayLayer };
        row.Transform.LocalPosition = new Vector3(0, DotsY, 0);
        var dots = new ShapeRenderer[DotCount];
        for (var i = 0; i < DotCount; i++)
        {
            var dot = new Node("Dot" + i, row.Transform) { Layer = OverlayLayer };
            // Centres the row on its parent: three dots land at -0.36, 0 and 0.36. Dividing by 2f
            // keeps the half step that an even count needs, such as 1.5 for four dots.
            dot.Transform.LocalPosition = new Vector3((i - (DotCount - 1) / 2f) * DotSpacing, 0, 0);
            dots[i] = dot.AddComponent<ShapeRenderer>(s =>
            {
                s.Kind = ShapeKind.Ellipse;
                s.Size = new Vector2(DotSize, DotSize);
                s.Color = Theme.Accent;
                s.SortingLayerName = Theme.Layers.UI;
                s.SortingOrder = Theme.Orders.Loading + 1;
            });
        }
        // Attached after the loop, so the array is complete and runs from left to right.
        row.AddComponent<LoadingDots>(d => d.dots = dots);
    }
}
