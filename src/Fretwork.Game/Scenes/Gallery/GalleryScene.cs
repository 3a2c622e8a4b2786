/*
 * Builds a scene that shows the toolkit's controls side by side, without any scene asset. Register
 * gives the scene manager a factory for Build and hooks scene loading, so that a hotkey node is
 * kept in the persistent scene. Build makes the camera, the root and the controller, then runs
 * four section builders for buttons, list, edge labels and canvas. These go through the factories
 * at the bottom, which work in world units for Button, Text and Edge and in canvas units for
 * CanvasButton. The controller links the parts: it holds the status text and receives the canvas
 * events, so it has to exist before the sections are built.
 */
using System.Numerics;
using Fretwork.Engine;
using Fretwork.Engine.Gestures;
using Fretwork.Engine.UI;
using Guitar;
using Utils;
using Utils.Localization;
using ZentharGUI;
using ZentharGUI.Kit;

namespace Fretwork.Game.Scenes.Gallery;

/// <summary>
/// A showcase of the interface toolkit, opened with F2 from any scene: every kind of button, a
/// scrolling list of thirty rows, objects held at the screen edges and interface elements on a
/// screen-space canvas. Escape returns to the scene the shell is in.
/// </summary>
public static class GalleryScene
{
    public const string Name = "GalleryScene";
    public const string HotkeyName = "GalleryHotkey";
    /// <summary>
    /// Drives the loop in BuildList. Rows are numbered from 1, so the last one is named "Row 30".
    /// </summary>
    public const int RowCount = 30;

    private static readonly Color Ink = Theme.Ink;
    private static readonly Color Accent = Theme.Accent;
    private static readonly Color Panel = Theme.Panel;
    private static readonly Color ButtonInk = Theme.CardInk;

    /// <summary>Registers the scene and, with the first scene load, the persistent F2 key handler.</summary>
    public static void Register(SceneManager scenes)
    {
        scenes.Register(Name, _ => Build());
        // The event fires for later loads too, so EnsureHotkey must be harmless when it runs
        // again.
        scenes.SceneLoaded += (_, _) => EnsureHotkey();
    }

    /// <summary>
    /// Adds the key handler once per run: the first call creates the node, and later calls find it
    /// by name and return.
    /// </summary>
    private static void EnsureHotkey()
    {
        var runtime = Runtime.Current;
        // The search covers root nodes alone and compares names. If the node got a parent or
        // another name, the check would miss it and every scene load would add one more handler.
        if (runtime.Scenes.PersistentScene.RootNodes.Any(n => n.Name == HotkeyName)) return;
        var node = new Node(HotkeyName);
        node.AddComponent<GalleryHotkey>();
        Node.DontDestroyOnLoad(node);
    }

    /// <summary>
    /// Creates the whole scene in one pass. The order matters where one part refers to another: the
    /// controller comes first, because the scene manager, the status text and the canvas listeners
    /// are all tied to it.
    /// </summary>
    public static void Build()
    {
        var cameraNode = new Node("Main Camera") { Tag = "MainCamera" };
        cameraNode.Transform.LocalPosition = new Vector3(0, 0, -10);
        // An orthographic size of 5 is half the visible height, so y runs from -5 to 5 and the
        // title at 4.2 stays inside the picture.
        cameraNode.AddComponent<Camera>(c => { c.OrthographicSize = 5f; c.BackgroundColor = Theme.GalleryBackground; });

        var root = new Node("Gallery");
        var controller = root.AddComponent<GalleryController>();
        root.AddComponent<UIEscapeAction>();
        root.AddComponent<GallerySceneManager>(m => m.controller = controller);

        Text(root, "Title", "Gallery", new Vector2(0, 4.2f), 0.6f, Ink, bold: true);
        // Text returns the node, so the renderer is fetched from it and kept by the controller as
        // its status line.
        controller.status = Text(root, "Status", "Last action", new Vector2(0.8f, -1.0f), 0.4f, Accent).GetComponent<TextRenderer>();

        BuildButtons(root);
        BuildList(root);
        BuildEdges(root);
        BuildCanvas(controller);
    }

    /// <summary>
    /// Lays out one row of world-space buttons at y 2.6, and at y 1.2 a settings tick, the folding
    /// menu and the pop-up's opener.
    /// </summary>
    private static void BuildButtons(Node root)
    {
        var group = new Node("Buttons", root.Transform);
        var x = -7.6f;
        // Buttons are 1.9 wide by default, so a step of 2.15 leaves a gap of 0.25. The five
        // centres are -7.6, -5.45, -3.3, -1.15 and 1.0.
        const float step = 2.15f;
        Button<UIButtonClick>(group, "Click", new Vector2(x, 2.6f));
        // The argument advances x before the call and keeps the new value, so the buttons' places
        // depend on the order of these statements. Moving one line shifts the buttons after it.
        Button<UIButtonSceneManagerClick>(group, "Manager", new Vector2(x += step, 2.6f), b => b.buttonClickAction = GUIModel.GuiActions.Settings);
        Button<UIButtonState>(group, "Toggle", new Vector2(x += step, 2.6f));
        var bubble = Button<UIButtonStateBubble>(group, "Bubble", new Vector2(x += step, 2.6f));
        // The clip names come from UIButtonStateBubble's constants, so they stay equal to the
        // names that class declares. The first clip overshoots to 1.08 at 0.12 s and settles at
        // 0.9; the second ends at normal size.
        bubble.Node.AddComponent<AnimationPlayer>()
            .AddClip(new AnimationClip(UIButtonStateBubble.BubbleInClip).Scale("", (0f, new Vector3(0.8f)), (0.12f, new Vector3(1.08f)), (0.2f, new Vector3(0.9f))))
            .AddClip(new AnimationClip(UIButtonStateBubble.BubbleOutClip).Scale("", (0f, new Vector3(1.08f)), (0.2f, Vector3.One)));
        var disabled = Button<UIButtonClick>(group, "Disabled", new Vector2(x += step, 2.6f));
        disabled.Node.AddComponent<DisableOnStart>();

        var tickNode = new Node("Vibrations", group.Transform);
        tickNode.Transform.LocalPosition = new Vector3(-7.6f, 1.2f, 0);
        tickNode.AddComponent<ShapeRenderer>(s => { s.Kind = ShapeKind.RoundedRectangle; s.Size = new Vector2(0.8f, 0.8f); s.Color = Panel; s.CornerRadius = 0.12f; });
        var tick = new Node("Tick", tickNode.Transform);
        // The collider is as large as the 0.8 box behind it, not the 0.6 picture, so a tap near
        // the box's border still counts. It sits on the same node as the button component.
        tick.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(0.8f, 0.8f));
        tick.AddComponent<SpriteRenderer>(s => { s.Size = new Vector2(0.6f, 0.6f); s.Color = Accent; s.SortingOrder = 2; });
        tick.AddComponent<UIButtonSettingsTick>(b => { b.settingsValueName = Settings.SettingsValuesNames.Vibrations; b.enabledIcon = GallerySprites.Tick; });
        Text(tickNode, "Label", "Vibrations", new Vector2(1.5f, 0), 0.32f, Ink);

        BuildMenu(group, new Vector2(-4.0f, 1.2f));
        BuildPopUp(group, new Vector2(0.3f, 1.2f));
    }

    /// <summary>
    /// Nests the items two levels down, MenuGroup, Dropdown, MenuItems, so that the animated part
    /// can be folded while the menu button, a sibling of Dropdown, keeps its size and stays active.
    /// </summary>
    private static void BuildMenu(Node parent, Vector2 at)
    {
        var menu = new Node("MenuGroup", parent.Transform);
        menu.Transform.LocalPosition = new Vector3(at, 0);
        var dropdown = new Node("Dropdown", menu.Transform);
        var items = new Node("MenuItems", dropdown.Transform);
        for (var i = 0; i < 3; i++)
        {
            var item = new Node("Item" + i, items.Transform);
            // Items hang below the button at y -0.9, -1.8 and -2.7. Each card is 0.75 high, which
            // leaves 0.15 between neighbours.
            item.Transform.LocalPosition = new Vector3(0, -0.9f * (i + 1), 0);
            item.AddComponent<ShapeRenderer>(s => { s.Kind = ShapeKind.RoundedRectangle; s.Size = new Vector2(1.8f, 0.75f); s.Color = Panel; s.SortingOrder = 3; });
            Text(item, "Label", "Menu item", Vector2.Zero, 0.3f, Ink).GetComponent<TextRenderer>().SortingOrder = 4;
        }
        // The player sits on Dropdown and its tracks act on MenuItems. The clip switches MenuItems
        // off at 0.25 s, the moment its height reaches 0, so a player on that node would be
        // switched off by its own clip.
        dropdown.AddComponent<AnimationPlayer>().AddClip(new AnimationClip("MenuFold")
            .Scale(items, (0f, Vector3.One), (0.25f, new Vector3(1, 0, 1)))
            .Active(items, (0f, true), (0.25f, false)));
        items.SetActive(false);
        // The drop-down starts folded: the clip's end state (scale y 0, inactive).
        items.Transform.LocalScale = new Vector3(1, 0, 1);
        // The button comes after the items are folded and inactive. It gets its action through the
        // configure callback, as the Manager button does.
        Button<UIAnimatedButtonClick>(menu, "Menu", Vector2.Zero, b => b.buttonClickAction = GUIModel.GuiActions.DownMenuButton);
    }

    /// <summary>
    /// Builds an opener button and the hidden panel that belongs to it. The panel uses sorting
    /// orders 10 to 13: card, question, button faces, button labels.
    /// </summary>
    private static void BuildPopUp(Node parent, Vector2 at)
    {
        var opener = Button<UIButtonClick>(parent, "Pop-up", at);
        var popup = new Node("GalleryPopUp", parent.Transform);
        // With the opener at (0.3, 1.2) the panel lands at (3.5, -0.1). The z of -1 brings it
        // nearer to the camera, which stands at z -10, than the buttons at z 0.
        popup.Transform.LocalPosition = new Vector3(at.X + 3.2f, at.Y - 1.3f, -1);
        popup.AddComponent<ShapeRenderer>(s => { s.Kind = ShapeKind.RoundedRectangle; s.Size = new Vector2(4.4f, 2.4f); s.Color = Panel; s.SortingOrder = 10; s.OutlineWidth = 0.04f; s.OutlineColor = Accent; });
        popup.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(4.4f, 2.4f));
        var pop = popup.AddComponent<GalleryPopUp>();
        Text(popup, "Question", "Pop-up text", new Vector2(0, 0.65f), 0.34f, Ink).GetComponent<TextRenderer>().SortingOrder = 11;
        // Centres 1.4 apart and a width of 1.25 leave 0.15 between the three buttons. The outer
        // edges reach 2.025 from the middle, inside the panel's half width of 2.2.
        Button<UIButtonPopUp>(popup, "Yes", new Vector2(-1.4f, -0.4f), size: new Vector2(1.25f, 0.6f), order: 12);
        Button<UIButtonPopUp>(popup, "No", new Vector2(0, -0.4f), size: new Vector2(1.25f, 0.6f), order: 12);
        Button<UICloseButton>(popup, "Close", new Vector2(1.4f, -0.4f), size: new Vector2(1.25f, 0.6f), order: 12);
        // The pop-up holds a reference to its opener; the opener gets none to the pop-up here.
        pop.opener = opener;
        // Hidden as the last step, when the content and the opener reference are in place.
        popup.SetActive(false);
    }

    /// <summary>
    /// Thirty rows of 0.7 need 21 units, while the panel shows 6, which is why the rows go under a
    /// list view instead of being placed by hand.
    /// </summary>
    private static void BuildList(Node root)
    {
        var listNode = new Node("GalleryList", root.Transform);
        listNode.Transform.LocalPosition = new Vector3(6.3f, -0.6f, 0);
        listNode.AddComponent<ShapeRenderer>(s => { s.Size = new Vector2(3.6f, 6f); s.Color = Panel; s.SortingLayerName = "Background"; s.SortingOrder = 1; });
        listNode.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(3.6f, 6f));
        var rows = new Node("Rows", listNode.Transform);
        for (var i = 0; i < RowCount; i++)
        {
            // This calls the longer overload so that the node name and the text can differ: the
            // node is "Row 1", the text id is the shared word "Row", and " 1" is added as a
            // suffix. One translation therefore serves all rows.
            Button<UIButtonClick>(rows, $"Row {i + 1}", Vector2.Zero, null, new Vector2(3.2f, 0.7f), 0, "Row", $" {i + 1}");
        }
        // Added after the rows exist. The rows were all created at the same point, and the start
        // height and spacing for laying them out are given here.
        listNode.AddComponent<UIListView>(l => { l.startYLocal = 2.6f; l.rowsDifference = 0.12f; l.setupListAt = SetupListAt.OnStart; });
    }

    private static void BuildEdges(Node root)
    {
        var edges = new Node("Edges", root.Transform);
        Edge(edges, "Top left", ScreenRelativePosition.HorizontalEdge.TOP, ScreenRelativePosition.VerticalEdge.LEFT);
        Edge(edges, "Top right", ScreenRelativePosition.HorizontalEdge.TOP, ScreenRelativePosition.VerticalEdge.RIGHT);
        Edge(edges, "Bottom left", ScreenRelativePosition.HorizontalEdge.BOTTOM, ScreenRelativePosition.VerticalEdge.LEFT);
        Edge(edges, "Bottom right", ScreenRelativePosition.HorizontalEdge.BOTTOM, ScreenRelativePosition.VerticalEdge.RIGHT);
    }

    /// <summary>
    /// Makes a label held at a screen corner. Mind the enum names: HorizontalEdge chooses the top
    /// or bottom border, VerticalEdge the left or right one.
    /// </summary>
    private static void Edge(Node parent, string id, ScreenRelativePosition.HorizontalEdge h, ScreenRelativePosition.VerticalEdge v)
    {
        var node = new Node(id, parent.Transform);
        node.AddComponent<ShapeRenderer>(s => { s.Kind = ShapeKind.RoundedRectangle; s.Size = new Vector2(2.2f, 0.5f); s.Color = Accent.WithAlpha(0.85f); s.CornerRadius = 0.1f; });
        // No local position is set on the node, because this component gets the two borders and a
        // margin of 0.15 from each.
        node.AddComponent<ScreenRelativePosition>(p => { p.horizontalEdge = h; p.verticalEdge = v; p.horizontalMargin = 0.15f; p.verticalMargin = 0.15f; p.enabledWhilePlaying = true; });
        // The id serves as node name, as visible text and as the text's resource id.
        Text(node, "Label", id, Vector2.Zero, 0.26f, ButtonInk, bold: true).GetComponent<TextRenderer>().SortingOrder = 1;
    }

    /// <summary>
    /// Builds the screen-space part under a root node of its own, apart from the "Gallery" node.
    /// Sizes here are canvas units, measured from the bottom centre of the screen.
    /// </summary>
    private static void BuildCanvas(GalleryController controller)
    {
        var canvas = new Node("GalleryCanvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<DpCanvasScaler>();

        // The pointer button spans x -440 to -60 and the language button 60 to 340, so they stand
        // 120 apart.
        var pointer = CanvasButton(canvas, "PointerButton", "Pointer button", new Vector2(-250, 0), new Vector2(380, 96));
        pointer.clickEvent.AddListener(() => controller.Report("Pointer button"));
        var language = CanvasButton(canvas, "LanguageButton", "Other language", new Vector2(200, 0), new Vector2(280, 96));
        language.clickEvent.AddListener(controller.SwitchLanguage);

        var slider = new Node("Tempo", canvas.Transform);
        // The bar starts at 260 and is 28 high, so its middle is at 274, the same y as the number
        // beside it.
        slider.AddComponent<LayoutRect>(r => { r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 0); r.Pivot = new Vector2(0.5f, 0); r.AnchoredPosition = new Vector2(-60, 260); r.SizeDelta = new Vector2(560, 28); });
        slider.AddComponent<Image>(i => { i.Color = Panel; i.Shape = ShapeKind.RoundedRectangle; });
        var fill = new Node("Fill", slider.Transform);
        fill.AddComponent<LayoutRect>(r => r.Stretch());
        // The fill lies over the bar and must not catch the pointer, so that presses reach the
        // slider's own node.
        var fillImage = fill.AddComponent<Image>(i => { i.Color = Accent; i.RaycastTarget = false; });
        var value = new Node("Value", canvas.Transform);
        value.AddComponent<LayoutRect>(r => { r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 0); r.AnchoredPosition = new Vector2(300, 274); r.SizeDelta = new Vector2(140, 50); });
        var valueLabel = value.AddComponent<Label>(l => { l.FontSize = 34; l.Color = Ink; l.Text = "120"; });
        var tempo = slider.AddComponent<Slider>(s => { s.MinValue = 40; s.MaxValue = 240; s.WholeNumbers = true; s.FillImage = fillImage; });
        // Set without notifying, as the listener that updates the label is added afterwards. The
        // label's first text "120" is a literal, so change both together.
        tempo.SetValueWithoutNotify(120);
        tempo.OnValueChanged.AddListener(v => valueLabel.Text = v.ToString("0"));

        var swipe = new Node("SwipeArea", canvas.Transform);
        swipe.AddComponent<LayoutRect>(r => { r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 0); r.AnchoredPosition = new Vector2(-720, 160); r.SizeDelta = new Vector2(300, 160); });
        swipe.AddComponent<Image>(i => { i.Color = Panel.WithAlpha(0.8f); i.Shape = ShapeKind.RoundedRectangle; });
        var swipeLabel = new Node("Label", swipe.Transform);
        swipeLabel.AddComponent<LayoutRect>(r => r.Stretch());
        swipeLabel.AddComponent<Label>(l => { l.FontSize = 30; l.Color = Ink; l.Text = "Swipe here"; });
        swipeLabel.AddComponent<LocalizedText>(t => t.resourceId = "Swipe here");
        // The direction is joined to the text as it is, so the status shows the name of its value.
        swipe.AddComponent<SwipeGesture>().OnSwipe += d => controller.Report("Swipe " + d);
    }

    /// <summary>
    /// Makes a canvas button whose text id doubles as the first visible text and as the key for
    /// LocalizedText. The caller attaches the click listener to the returned component.
    /// </summary>
    private static UIEventButton CanvasButton(Node canvas, string name, string textId, Vector2 at, Vector2 size)
    {
        var node = new Node(name, canvas.Transform);
        node.AddComponent<LayoutRect>(r => { r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 0); r.Pivot = new Vector2(0.5f, 0); r.AnchoredPosition = new Vector2(at.X, 70); r.SizeDelta = size; });
        // Pointer buttons tint their pictures and return them to white, so the face colour is in the picture.
        node.AddComponent<Image>(i => i.Sprite = GallerySprites.RoundedAccent);
        var label = new Node("Label", node.Transform);
        label.AddComponent<LayoutRect>(r => r.Stretch());
        label.AddComponent<Label>(l => { l.FontSize = 36; l.Bold = true; l.Color = ButtonInk; l.Text = textId; });
        label.AddComponent<LocalizedText>(t => t.resourceId = textId);
        return node.AddComponent<UIEventButton>(b => b.onPressTransformType = UIEventButton.TransformType.Alpha);
    }

    /// <summary>
    /// Short form for callers whose node name equals the text id. It forwards to the longer
    /// overload with textId in both places.
    /// </summary>
    private static T Button<T>(Node parent, string textId, Vector2 at, Action<T> configure = null, Vector2? size = null, int order = 0,
        string suffix = null) where T : UIBaseButton, new() => Button(parent, textId, at, configure, size, order, textId, suffix);

    /// <summary>
    /// Assembles face, collider, button component and label. The face uses the given sorting order
    /// and the label the next one, so something stacked on a button needs at least order + 2.
    /// </summary>
    private static T Button<T>(Node parent, string name, Vector2 at, Action<T> configure, Vector2? size, int order, string textId, string suffix)
        where T : UIBaseButton, new()
    {
        // Without a size the button is 1.9 by 0.8. Picture and collider share this value, so the
        // tap area matches what is drawn.
        var s = size ?? new Vector2(1.9f, 0.8f);
        var node = new Node(name, parent.Transform);
        node.Transform.LocalPosition = new Vector3(at, 0);
        node.AddComponent<SpriteRenderer>(r => { r.Sprite = GallerySprites.Rounded; r.Size = s; r.Color = Accent; r.SortingOrder = order; });
        node.AddComponent<BoxCollider2D>(c => c.Size = s);
        var button = node.AddComponent(configure);
        var label = Text(node, "Label", textId, Vector2.Zero, 0.3f, ButtonInk, bold: true);
        label.GetComponent<TextRenderer>().SortingOrder = order + 1;
        // Relies on Text having added a LocalizedSuffix to the label. With a null suffix the
        // component is left as Text made it.
        if (suffix != null) label.GetComponent<LocalizedSuffix>().suffix = suffix;
        return button;
    }

    /// <summary>
    /// Returns the node, not the renderer, because callers need different components of it: some
    /// raise the renderer's SortingOrder, and Button sets the suffix.
    /// </summary>
    private static Node Text(Node parent, string name, string textId, Vector2 at, float size, Color color, bool bold = false)
    {
        var node = new Node(name, parent.Transform);
        node.Transform.LocalPosition = new Vector3(at, 0);
        node.AddComponent<TextRenderer>(t => { t.Text = textId; t.FontSize = size; t.Color = color; t.Bold = bold; t.SortingLayerName = "UI"; });
        node.AddComponent<LocalizedSuffix>(l => l.resourceId = textId);
        return node;
    }
}
