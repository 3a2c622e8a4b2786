/*
 * Supplies the common base of the side screens: a main camera, a root node with backdrop and
 * escape handling, and a top bar with back button, icon and title. Build returns these parts so
 * that a screen can hang its own content on the root. KeepViewWidth sits on the camera node and
 * enlarges the orthographic size whenever the window is too narrow for the width the screen asked
 * for. The bar and the back button are placed relative to the screen's edges, so they stay there
 * as the view grows.
 */
using System.Numerics;
using Fretwork.Engine;
using Fretwork.Engine.UI;
using Guitar.Art;
using Utils;
using ZentharGUI;
using ZentharGUI.Kit;
using static ZentharGUI.Kit.Widgets;

namespace Fretwork.Game.Scenes.SideScreens;

/// <summary>
/// What the credits and more-apps screens share: a main camera that keeps a minimum width in view,
/// the warm backdrop, and a top bar with the back button ("UIBackButton"), an icon and the title.
/// </summary>
public static class SideScreenFrame
{
    public const float BarHeight = 0.98f;
    /// <summary>
    /// Half the visible height, so the view is 10 units high unless KeepViewWidth enlarges it.
    /// </summary>
    public const float CameraSize = 5f;

    /// <summary>What the frame is made of.</summary>
    public sealed record Parts(Camera Camera, Node Root, Node Bar, UIButtonClick Back, TextRenderer Title);

    public static Parts Build(string rootName, string titleId, string title, Sprite titleIcon, float minHalfWidth)
    {
        var icons = ScreenIcons.ForCurrentRuntime();
        var cameraNode = new Node("Main Camera") { Tag = "MainCamera" };
        cameraNode.Transform.LocalPosition = new Vector3(0, 0, -10);
        var camera = cameraNode.AddComponent<Camera>(c => { c.OrthographicSize = CameraSize; c.BackgroundColor = Theme.BackdropBottom; });
        cameraNode.AddComponent<KeepViewWidth>(k => k.minHalfWidth = minHalfWidth);

        var root = new Node(rootName);
        root.AddComponent<UIEscapeAction>();
        // Far larger than the usual view, so the backdrop still fills it when a narrow window
        // makes the camera grow.
        Shape(root, "Backdrop", Vector2.Zero, new Vector2(80f, 40f), Theme.Backdrop, Theme.BackdropBottom, Theme.Layers.Background, 0);

        var bar = Child(root, "TopBar");
        bar.AddComponent<ScreenRelativePosition>(p =>
        {
            p.horizontalEdge = ScreenRelativePosition.HorizontalEdge.TOP;
            p.verticalEdge = ScreenRelativePosition.VerticalEdge.CENTER;
            // The margin applies to the bar's centre, so half its height brings the upper edge to
            // the top of the view.
            p.horizontalMargin = BarHeight / 2f;
            p.enabledWhilePlaying = true;
        });
        const float barWidth = 80f;
        Shape(bar, "Background", Vector2.Zero, new Vector2(barWidth, BarHeight), Theme.Raised, Theme.Sunken, Theme.Layers.UI, Theme.Orders.Bar);
        Shape(bar, "Rule", new Vector2(0, -BarHeight / 2f), new Vector2(barWidth, 0.03f), Theme.Accent.WithAlpha(0.55f), null, Theme.Layers.UI, Theme.Orders.Bar + 1);
        // The centre lies at -0.62 and half the height is 0.12, so the shadow begins at -0.50,
        // just under the bar's lower edge at -0.49, and fades to transparent.
        Shape(bar, "Shadow", new Vector2(0, -BarHeight / 2f - 0.13f), new Vector2(barWidth, 0.24f), Theme.Shadow, Theme.Transparent, Theme.Layers.UI, Theme.Orders.Bar);

        // The back button keeps to the left edge, the title to the centre.
        var backAnchor = Child(bar, "BackAnchor");
        backAnchor.AddComponent<ScreenRelativePosition>(p =>
        {
            p.horizontalEdge = ScreenRelativePosition.HorizontalEdge.NONE;
            p.verticalEdge = ScreenRelativePosition.VerticalEdge.LEFT;
            // The button is 1.3 wide and centred on this anchor, so its left side stays 0.05
            // inside the view.
            p.verticalMargin = 0.7f;
            p.enabledWhilePlaying = true;
        });
        var back = PillButton<UIButtonClick>(backAnchor, "UIBackButton", "Back", "Back", Vector2.Zero, new Vector2(1.3f, Theme.Sizes.PillHeight),
            Theme.Orders.BarButtons, primary: false, icons.ChevronLeft).Button;

        var titleGroup = Child(bar, "Title");
        // Estimates half the title's width at 0.14 per character to put the icon to its left:
        // "Credits" with 7 characters gives x = -1.33, "More Apps" with 9 gives -1.61.
        Icon(titleGroup, "Icon", titleIcon, new Vector2(-0.35f - title.Length * 0.14f, 0), 0.46f, Theme.Accent, Theme.Orders.BarButtons);
        var titleText = Text(titleGroup, "Label", titleId, title, new Vector2(0.1f, 0), Theme.Fonts.PanelTitle, Theme.Ink, Theme.Orders.BarButtons, bold: true);
        return new Parts(camera, root, bar, back, titleText);
    }
}

/// <summary>Grows the camera past its laid-out size on narrow screens, so at least a set width stays in view.</summary>
public class KeepViewWidth : Behaviour
{
    public float minHalfWidth = 8f;
    public float baseSize = SideScreenFrame.CameraSize;

    private Camera cameraMain;

    protected override void Awake()
    {
        // The camera must be on the same node; without one, Fit does nothing.
        cameraMain = GetComponent<Camera>();
        Fit();
    }

    /// <summary>
    /// Repeated each frame so that the view follows a window that is resized while the screen is
    /// open.
    /// </summary>
    protected override void LateUpdate() => Fit();

    private void Fit()
    {
        // An aspect of zero would make the division below meaningless, so the size stays as it is
        // until the aspect is positive.
        if (cameraMain == null || cameraMain.Aspect <= 0) return;
        // Half width is half height times aspect, so the needed size is minHalfWidth / Aspect. For
        // 8.4 at 3:2 that is 5.6, which wins over 5; at 16:9 it is about 4.7, and the base size
        // stays.
        var size = MathF.Max(baseSize, minHalfWidth / cameraMain.Aspect);
        // Writes only on a real change, so rounding noise doesn't set the camera each frame.
        if (MathF.Abs(cameraMain.OrthographicSize - size) > 0.0001f) cameraMain.OrthographicSize = size;
    }
}
