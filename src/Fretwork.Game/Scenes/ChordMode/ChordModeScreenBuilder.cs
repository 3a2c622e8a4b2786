/*
 * Assembles the chord-mode screen as a tree of nodes and returns its main parts in a record. Build
 * makes the neck picture, the chord panel with its library, the bottom bar and the message
 * template, then adds the layout and the manager, which need references to the earlier parts.
 * Meanwhile Place collects a landscape and a tall position for the bar's items in one list for the
 * layout. Only geometry, looks and references are set here; the added components do the reacting.
 * Node names matter, because clips and lookups find nodes by them.
 */
using System.Numerics;
using Fretwork.Engine;
using Fretwork.Engine.UI;
using Guitar;
using Guitar.Art;
using Guitar.SoloMode;
using Utils;
using ZentharGUI;
using ZentharGUI.Kit;
using static ZentharGUI.Kit.Widgets;

namespace Fretwork.Game.Scenes.ChordMode;

/// <summary>
/// The chord-mode screen over the strings: the small neck with the chord's fingering along the top,
/// the player's chords in one or two columns at the right edge, the library window, and a bottom bar
/// with the menu, the library and settings buttons, the pattern menu, the key hints, the promotion of
/// the full rhythm game and the mode switch. Every group keeps to its screen edge and below the banner;
/// <see cref="ChordModeLayout"/> moves them for a tall window (see each bar slot's second place).
/// </summary>
public static class ChordModeScreenBuilder
{
    public const string RootName = "ChordModeGUI";
    public const float BarHeight = 0.98f;
    /// <summary>
    /// Applied to the holder of the chord buttons, so a button of 1.8 by 1.45 shows at about 1.40
    /// by 1.13.
    /// </summary>
    public const float ChordButtonsScale = 0.78f;
    public const float SmallGuitarScale = 0.34f;
    public const float TallSmallGuitarScale = 0.42f;
    public const float SmallGuitarMargin = 1.0f;
    /// <summary>How far the bar's second row (key hints, promotion) stands above its buttons in a tall window.</summary>
    public const float TallBarRow = 0.86f;
    /// <summary>
    /// Fits the gap between the neighbours in landscape: centred on 1.45 the hints reach from -2.1
    /// to 5.0, with the pattern pill ending at -2.3 and the promotion starting at 5.2.
    /// </summary>
    public const float KeyHintsWidth = 7.1f;
    public const float MessageFontSize = 0.36f;
    public static readonly Vector2 ChordButtonSize = new(1.8f, 1.45f);
    public static readonly Vector2 LibrarySize = new(9.4f, 8.5f);

    private const int Buttons = Theme.Orders.BarButtons;
    private const float ButtonSize = Theme.Sizes.RoundButton;
    private static readonly Vector2 BarPill = new(2.1f, Theme.Sizes.PillHeight);
    /// <summary>The settings pill is wider: its label is long in some languages ("Einstellungen").</summary>
    private static readonly Vector2 SettingsPill = new(2.4f, Theme.Sizes.PillHeight);

    /// <summary>Where a bar item stands, relative to the bar's middle: in landscape, and in a tall window (within the narrowest view).</summary>
    private sealed record Slot(Vector2 Landscape, Vector2 Tall);

    /// <summary>
    /// Items are placed by their middles, so widths and positions must be changed together. In
    /// landscape the library pill covers -9.15 to -7.05 and the settings pill -6.9 to -4.5. In a
    /// tall window they cover -4.5 to -2.4 and -2.2 to 0.2, and only the hints and the promotion
    /// move to the second row, which makes room for the rest in the first.
    /// </summary>
    private static readonly Slot MenuSlot = new(new(-9.85f, 0), new(-4.95f, 0));
    private static readonly Slot LibrarySlot = new(new(-8.1f, 0), new(-3.45f, 0));
    private static readonly Slot SettingsSlot = new(new(-5.7f, 0), new(-1.0f, 0));
    private static readonly Slot PatternsSlot = new(new(-3.35f, 0), new(1.4f, 0));
    private static readonly Slot HintsSlot = new(new(1.45f, 0), new(-1.1f, TallBarRow));
    private static readonly Slot PromoSlot = new(new(6.1f, 0), new(4.2f, TallBarRow));
    private static readonly Slot ModeSlot = new(new(8.95f, 0), new(4.35f, 0));

    /// <summary>
    /// The first item becomes the node's name and part of the fold clip's path. The key letter is
    /// only drawn on the button, so changing it here does not change which key plays the pattern;
    /// the key hints in Build name the same letters.
    /// </summary>
    private static readonly (string Name, string Label, string Key)[] PatternButtons =
    {
        (StrummingController.Strumming1Button, "Strum", "Z"),
        (StrummingController.Strumming2Button, "Rhythm", "X"),
        (StrummingController.Strumming3Button, "Picking", "C"),
        (StrummingController.Strumming4Button, "Mute", "V"),
    };

    /// <summary>What the screen is made of.</summary>
    public sealed record Parts(Node Root, ChordModeGUIManager Manager, ChordsPanel Panel, IReadOnlyList<ChordButton> ChordButtons,
        ChordLibraryUIList Keys, ChordLibraryUIList Names, ChordLibraryEditButton Add, ChordLibraryEditButton Delete,
        ChordsModeSmallGuitar SmallGuitar, UIDownMenuButton Menu, UIStrummingMenuButton PatternMenu, PlayModeButton Mode,
        UIButtonSceneManagerClick Promo, ChordModeLayout Layout);

    /// <summary>
    /// Expects the camera node to carry its ChordModeCamera already, as the scene builder arranges;
    /// the layout looks it up near the end.
    /// </summary>
    public static Parts Build(Camera camera, GuitarModel model, StrummingController strumming)
    {
        var icons = ScreenIcons.ForCurrentRuntime();
        var root = new Node(RootName);
        root.AddComponent<UIEscapeAction>();

        var small = BuildSmallGuitar(root, model);
        var panel = BuildChordsPanel(root, icons, out var chordButtons, out var keys, out var names, out var add, out var delete);

        var placements = new List<ChordModeLayout.Placement>();
        // The margin is half the bar's height, so this node marks the bar's middle, and the slots
        // and the band are measured from there.
        var bottom = Anchor(root, "BottomBar", ScreenRelativePosition.HorizontalEdge.BOTTOM, BarHeight / 2f);
        BarBackground(bottom, placements);
        var menu = BuildMenu(bottom, icons, placements);
        var library = PillButton<UIButtonSceneManagerClick>(bottom, "LibraryButton", "Library", "Library", LibrarySlot.Landscape, BarPill,
            Buttons, primary: true, icons.ChordGrid, b => b.buttonClickAction = GUIModel.GuiActions.ChordsLibrary);
        Place(placements, library.Button.Node, LibrarySlot);
        var settings = PillButton<UIButtonSceneManagerClick>(bottom, "SettingsButton", "Settings", "Settings", SettingsSlot.Landscape, SettingsPill,
            Buttons, primary: false, icons.Gear, b => b.buttonClickAction = GUIModel.GuiActions.Settings);
        Place(placements, settings.Button.Node, SettingsSlot);
        var patternMenu = BuildPatternMenu(bottom, icons, strumming, placements);
        var hints = Text(bottom, "KeyHints", "Chord mode keys", "Space strum · 1–6 strings · ↑↓ chord · ZXCV patterns · L library · S settings",
            HintsSlot.Landscape, Theme.Fonts.Caption, Theme.Ink.WithAlpha(0.72f), Buttons);
        // Too long for one line (German), the hints take two even lines, broken between two of them.
        BreakEvenly(hints, KeyHintsWidth, " · ");
        Place(placements, hints.Node, HintsSlot);
        var promo = PillButton<UIButtonSceneManagerClick>(bottom, "UIPromoButton", null, "Riff Quest", PromoSlot.Landscape, new Vector2(1.8f, Theme.Sizes.PillHeight),
            Buttons, primary: false, icons.Star, b => b.buttonClickAction = GUIModel.GuiActions.Promo, fontSize: Theme.Fonts.Caption);
        promo.Icon.Color = Theme.Accent;
        Place(placements, promo.Button.Node, PromoSlot);
        var mode = PillButton<PlayModeButton>(bottom, "PlayModeButton", null, "Solo Mode", ModeSlot.Landscape, BarPill, Buttons,
            primary: false, icons.SoloNeck, b => b.buttonClickAction = GUIModel.GuiActions.ChangePlayMode, fontSize: Theme.Fonts.Caption);
        // The button gets its own label and icon and the pictures for both modes. It starts with
        // the name and picture of solo mode, the mode it leads to from this screen.
        mode.Button.title = mode.Label;
        mode.Button.icon = mode.Icon;
        mode.Button.chordModeSprite = icons.ChordGrid;
        mode.Button.soloModeSprite = icons.SoloNeck;
        Place(placements, mode.Button.Node, ModeSlot);

        // Library messages appear over the strings, left of the chord buttons.
        var container = Child(camera.Node, UIMessage.ContainerName);
        // The container hangs on the camera, which the scene builder puts at (0, -2, -100). A
        // depth of 100 brings it back to the strings' plane, at (-2.3, -2.2, 0) in the scene, and
        // it follows the camera when that moves.
        container.Transform.LocalPosition = new Vector3(-2.3f, -0.2f, 100f);
        // Hands over the recipe and not a finished node: BuildMessage runs when the template is
        // instantiated.
        model.messageInfo = new Template("Guitar/UIMessage", BuildMessage);

        // Comes after the whole bar is built, since the list of placements is turned into an array
        // here and a later Place call would not reach the layout.
        var layout = root.AddComponent<ChordModeLayout>(l =>
        {
            l.chordModeCamera = camera.Node.GetComponent<ChordModeCamera>();
            l.chordsPanel = panel;
            l.bandTop = ChordModeSceneBuilder.BandTop;
            l.bandBottom = ChordModeSceneBuilder.BandBottom;
            // The neck picture hangs under an anchor node. The layout gets both: the anchor that
            // holds the place at the screen's edge, and the picture whose scale differs between
            // the two window shapes.
            l.smallGuitarAnchor = small.Transform.Parent.Node.GetComponent<ScreenRelativePosition>();
            l.smallGuitar = small.Transform;
            // Height taken by one row of chord buttons on screen: button plus gap, both shrunk by
            // the holder's scale. It has to follow any change to the button size or the scale.
            l.chordRowsHeight = (ChordButtonSize.Y + ChordsPanel.buttonsDistance) * ChordButtonsScale;
            l.smallGuitarHalfHeight = MiniNeck.HalfHeight;
            l.smallGuitarMargin = SmallGuitarMargin;
            l.smallGuitarScale = SmallGuitarScale;
            l.tallSmallGuitarScale = TallSmallGuitarScale;
            l.library = panel.Node.Find(ChordsPanel.LibraryPanelName).GetComponent<ScreenRelativePosition>();
            l.messageContainer = container.Transform;
            l.barHeight = BarHeight;
            l.tallBarHeight = BarHeight + TallBarRow;
            l.placements = placements.ToArray();
        });
        var manager = root.AddComponent<ChordModeGUIManager>(m => { m.chordsPanel = panel; m.guitarModel = model; });
        return new Parts(root, manager, panel, chordButtons, keys, names, add, delete, small, menu, patternMenu, mode.Button, promo.Button, layout);
    }

    private static void Place(List<ChordModeLayout.Placement> placements, Node node, Slot slot) =>
        Place(placements, node, slot.Landscape, slot.Tall);

    /// <summary>
    /// Takes depth and scale from the node as it stands, so the node must have its final scale and
    /// depth before this call. The landscape position comes from the argument, which should match
    /// where the node was built. The height factor changes only the tall scale's Y; the default of
    /// 1 keeps the size.
    /// </summary>
    private static void Place(List<ChordModeLayout.Placement> placements, Node node, Vector2 landscape, Vector2 tall, float tallHeightScale = 1f) =>
        placements.Add(new ChordModeLayout.Placement
        {
            target = node.Transform,
            landscape = new Vector3(landscape, node.Transform.LocalPosition.Z),
            tall = new Vector3(tall, node.Transform.LocalPosition.Z),
            landscapeScale = node.Transform.LocalScale,
            tallScale = node.Transform.LocalScale * new Vector3(1f, tallHeightScale, 1f),
        });

    /// <summary>
    /// Makes an empty node held at the middle of the top or bottom edge, and children are placed
    /// relative to it. HorizontalEdge names the edges that run horizontally, top and bottom, so
    /// horizontalMargin is a vertical distance.
    /// </summary>
    private static Node Anchor(Node parent, string name, ScreenRelativePosition.HorizontalEdge edge, float margin)
    {
        var node = Child(parent, name);
        node.AddComponent<ScreenRelativePosition>(p =>
        {
            p.horizontalEdge = edge;
            p.verticalEdge = ScreenRelativePosition.VerticalEdge.CENTER;
            p.horizontalMargin = margin;
            p.enabledWhilePlaying = true;
            // True for the top anchor and false for the bottom bar, which stays where it is when a
            // banner shows.
            p.moveWithBannerActive = edge != ScreenRelativePosition.HorizontalEdge.BOTTOM;
        });
        return node;
    }

    /// <summary>The bar's band; in a tall window it grows upwards by its second row.</summary>
    private static void BarBackground(Node bar, List<ChordModeLayout.Placement> placements)
    {
        // Far wider than the playfield's 20.48, so the band runs past both sides in wide windows
        // too.
        const float width = 60f;
        var background = Shape(bar, "Background", Vector2.Zero, new Vector2(width, BarHeight), Theme.Raised.WithAlpha(0.97f), Theme.Sunken.WithAlpha(0.97f),
            Theme.Layers.UI, Theme.Orders.Bar);
        // Touches on the bar between its buttons stay off the strings.
        background.Node.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(width, BarHeight));
        // Stretching works from the middle, so the band is also raised by half the added row. Its
        // height goes from 0.98 to 1.84 and its middle to 0.43: the lower edge stays at -0.49
        // while the upper one moves from 0.49 to 1.35.
        Place(placements, background.Node, Vector2.Zero, new Vector2(0, TallBarRow / 2f), (BarHeight + TallBarRow) / BarHeight);
        // The accent line and the shadow below keep their thickness and only move up with the
        // band's upper edge, by one TallBarRow.
        var rule = Shape(bar, "Rule", new Vector2(0, BarHeight / 2f), new Vector2(width, 0.03f), Theme.Accent.WithAlpha(0.55f), null, Theme.Layers.UI, Theme.Orders.Bar + 1);
        Place(placements, rule.Node, new Vector2(0, BarHeight / 2f), new Vector2(0, BarHeight / 2f + TallBarRow));
        var shadow = Shape(bar, "Shadow", new Vector2(0, BarHeight / 2f + 0.13f), new Vector2(width, 0.24f), Theme.Transparent, Theme.Shadow, Theme.Layers.UI, Theme.Orders.Bar);
        Place(placements, shadow.Node, new Vector2(0, BarHeight / 2f + 0.13f), new Vector2(0, BarHeight / 2f + 0.13f + TallBarRow));
    }

    // --- small neck ------------------------------------------------------------------------------

    private static ChordsModeSmallGuitar BuildSmallGuitar(Node root, GuitarModel model)
    {
        var anchor = Anchor(root, "SmallGuitarAnchor", ScreenRelativePosition.HorizontalEdge.TOP, SmallGuitarMargin);
        var picture = Child(anchor, "ChordsModeSmallGuitar");
        picture.Transform.LocalScale = new Vector3(SmallGuitarScale, SmallGuitarScale, 1f);
        MiniNeck.Build(picture, model);
        var fingers = Child(picture, ChordsModeSmallGuitar.FingersName);
        // One marker for each string, made up front and hidden, so showing a chord needs only to
        // switch and move them. The array's order is the order ChordsModeSmallGuitar receives.
        var markers = new FingerPosition[Chord.StringsCount];
        for (var r = 0; r < markers.Length; r++)
        {
            var finger = Child(fingers, "Finger" + r);
            finger.AddComponent<ShapeRenderer>(s =>
            {
                s.Kind = ShapeKind.Ellipse;
                // Measured in the neck's own units: with the picture's scale of 0.34 a marker is
                // about 0.36 wide on screen, and about 0.44 at the tall scale.
                s.Size = new Vector2(1.05f, 1.05f);
                s.Color = Theme.Accent;
                s.OutlineWidth = 0.1f;
                s.OutlineColor = Theme.DarkInk;
                s.SortingLayerName = Theme.Layers.UI;
                s.SortingOrder = MiniNeck.Order + 6;
            });
            markers[r] = finger.AddComponent<FingerPosition>();
            finger.SetActive(false);
        }
        return picture.AddComponent<ChordsModeSmallGuitar>(g => { g.fingers = markers; g.guitarModel = model; });
    }

    // --- chord panel and library -----------------------------------------------------------------

    private static ChordsPanel BuildChordsPanel(Node root, ScreenIcons icons, out IReadOnlyList<ChordButton> buttons, out ChordLibraryUIList keys,
        out ChordLibraryUIList names, out ChordLibraryEditButton add, out ChordLibraryEditButton delete)
    {
        var node = Child(root, "ChordsPanel");
        node.AddComponent<ScreenRelativePosition>(p =>
        {
            p.horizontalEdge = ScreenRelativePosition.HorizontalEdge.CENTER;
            p.verticalEdge = ScreenRelativePosition.VerticalEdge.RIGHT;
            p.horizontalMargin = 0.05f;
            p.verticalMargin = 2.5f;
            p.enabledWhilePlaying = true;
            p.moveWithBannerActive = true;
        });
        var holder = Child(node, "ChordButtons");
        holder.Transform.LocalScale = new Vector3(ChordButtonsScale, ChordButtonsScale, 1f);
        var made = new List<ChordButton>();
        // The full number of buttons is created once. They get no position here, so they start
        // together at the holder's origin and it is left to the panel to spread them out.
        for (var i = 0; i < ChordsPanel.MAX_CHORD_BUTTONS_COUNT; i++) made.Add(ChordButtonAt(holder, i, icons));
        buttons = made;

        var library = Child(node, ChordsPanel.LibraryPanelName);
        BuildLibrary(library, icons, out keys, out names, out add, out delete);
        var panel = node.AddComponent<ChordsPanel>();
        // The buttons, lists and pick label are built before the panel component exists, so their
        // link to it is filled in afterwards. A new part that talks to the panel has to be linked
        // here as well.
        add.chordsPanel = delete.chordsPanel = panel;
        keys.chordsPanel = names.chordsPanel = panel;
        foreach (var b in made) b.chordsPanel = panel;
        // Found by name because BuildLibrary does not hand it out; the name there and here must
        // stay the same, as a missing node would make the next line throw.
        var choice = library.Find("Choice");
        choice.GetComponent<LibraryChoiceLabel>().chordsPanel = panel;
        return panel;
    }

    private static ChordButton ChordButtonAt(Node holder, int i, ScreenIcons icons)
    {
        var node = Child(holder, "ChordButton" + i);
        node.AddComponent<SpriteRenderer>(s =>
        {
            s.Sprite = icons.Rounded;
            s.Size = ChordButtonSize;
            s.Color = Theme.Face;
            s.SortingLayerName = Theme.Layers.UI;
            s.SortingOrder = Buttons;
        });
        node.AddComponent<BoxCollider2D>(c => c.Size = ChordButtonSize);
        // Drawn one order below the face and 0.08 larger in both directions, which leaves a rim of
        // 0.04 all round.
        Shape(node, "Edge", Vector2.Zero, ChordButtonSize + new Vector2(0.08f, 0.08f), Theme.Sunken, null, Theme.Layers.UI, Buttons - 1, ShapeKind.RoundedRectangle, 0.26f);
        var label = Text(node, "Label", null, "", Vector2.Zero, 0.56f, Theme.Ink, Buttons + 1, bold: true);
        return node.AddComponent<ChordButton>(b => { b.text = label; b.scaleDown = false; });
    }

    private static void BuildLibrary(Node library, ScreenIcons icons, out ChordLibraryUIList keys, out ChordLibraryUIList names,
        out ChordLibraryEditButton add, out ChordLibraryEditButton delete)
    {
        const int o = Theme.Orders.Panel;
        library.AddComponent<ScreenRelativePosition>(p =>
        {
            p.horizontalEdge = ScreenRelativePosition.HorizontalEdge.CENTER;
            p.verticalEdge = ScreenRelativePosition.VerticalEdge.CENTER;
            p.horizontalMargin = -0.45f;
            p.verticalMargin = -2.2f;
            p.enabledWhilePlaying = true;
            p.moveWithBannerActive = true;
        });
        RaisedPanel(library, LibrarySize, 0.32f, 0.035f, 0.5f, o);
        library.AddComponent<BoxCollider2D>(c => c.Size = LibrarySize);
        // Measured from the panel's middle: half of 8.5 less 0.55 puts the title line at 3.7. The
        // side positions are taken from the panel's width likewise, so the title row follows
        // LibrarySize, while the columns below use fixed numbers.
        var top = LibrarySize.Y / 2f - 0.55f;
        Icon(library, "TitleIcon", icons.ChordGrid, new Vector2(-LibrarySize.X / 2f + 0.6f, top), 0.5f, Theme.Accent, o + 2);
        Text(library, "Title", "Chord library", "Chord library", new Vector2(-LibrarySize.X / 2f + 1.0f, top), Theme.Fonts.PanelTitle, Theme.Ink, o + 2,
            bold: true, align: TextAlignment.Left);
        // Sends the same DownMenuButton action as the menu's round button, so a change to how that
        // action is handled affects both.
        var close = RoundButton<UIButtonSceneManagerClick>(library, "Close", icons.Cross, new Vector2(LibrarySize.X / 2f - 0.6f, top), 0.62f, o + 2,
            b => b.buttonClickAction = GUIModel.GuiActions.DownMenuButton);
        close.scaleDown = true;

        // The list's middle works out at 2.75 - 2.75 - 0.15 = -0.15, so the wells reach from -2.9
        // up to 2.6, with the headings at 2.8 above them. Across, the keynotes cover -4.15 to
        // -2.25 and the names -1.95 to 0.65, which leaves the right-hand column around 2.85 free
        // for the pick and its buttons.
        const float listTop = 2.75f, listHeight = 5.5f, listY = listTop - listHeight / 2f - 0.15f;
        keys = List(library, ChordsPanel.KeysListName, "Keynote", ChordLibraryUIList.ListTypes.KeyNote, new Vector2(-3.2f, listY), 1.9f, listHeight, listTop, icons);
        names = List(library, ChordsPanel.NamesListName, "Name", ChordLibraryUIList.ListTypes.Name, new Vector2(-0.65f, listY), 2.6f, listHeight, listTop, icons);

        // The pick and what to do with it.
        var choice = Text(library, "Choice", null, "C", new Vector2(2.85f, 1.75f), 1.1f, Theme.Ink, o + 2, bold: true);
        choice.Node.AddComponent<LibraryChoiceLabel>(l => { l.text = choice; l.chosenColor = Theme.Accent; l.pendingColor = Theme.Ink.WithAlpha(0.55f); });
        Text(library, "ChoiceHint", "Library pick", "your pick", new Vector2(2.85f, 0.75f), Theme.Fonts.Caption, Theme.Ink.WithAlpha(0.6f), o + 2);
        add = PillButton<ChordLibraryEditButton>(library, "AddChord", "Add chord", "Add to my chords", new Vector2(2.85f, -0.6f), new Vector2(3.1f, Theme.Sizes.AnswerHeight),
            o + 2, primary: true, icons.Tick, b => b.buttonType = ChordLibraryEditButton.ButtonTypes.Add).Button;
        delete = PillButton<ChordLibraryEditButton>(library, "DeleteChord", "Delete chord", "Delete lit chord", new Vector2(2.85f, -1.5f), new Vector2(3.1f, Theme.Sizes.AnswerHeight),
            o + 2, primary: false, icons.Cross, b => b.buttonType = ChordLibraryEditButton.ButtonTypes.Delete).Button;
        Text(library, "Help", "Library help", "Pick a keynote and a name: a chord in your list lights up; Add puts a new one at the end.",
            new Vector2(2.85f, -2.85f), Theme.Fonts.Caption, Theme.Ink.WithAlpha(0.6f), o + 2).WrapWidth = 3.4f;
    }

    /// <summary>
    /// Builds the heading, the sunken well and the list's touch area, but no rows: the list
    /// component gets MakeButton and creates them itself. Both library columns come from here and
    /// differ in type, place and width.
    /// </summary>
    private static ChordLibraryUIList List(Node library, string name, string heading, ChordLibraryUIList.ListTypes type, Vector2 at, float width, float height,
        float headingY, ScreenIcons icons)
    {
        const int o = Theme.Orders.Panel;
        Text(library, name + "Heading", heading, heading, new Vector2(at.X, headingY + 0.05f), Theme.Fonts.Section, Theme.Accent, o + 2, bold: true);
        var listNode = Child(library, name, at);
        // The well belongs to the library and not to the list node, at the same spot and one order
        // below the rows, so it stays put whatever happens to the list's children.
        Shape(library, name + "Well", at, new Vector2(width, height), Theme.Sunken, null, Theme.Layers.UI, o + 1, ShapeKind.RoundedRectangle, 0.18f);
        listNode.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(width, height));
        var rows = Child(listNode, "Rows");
        // Rows are 0.3 narrower than the well, 0.15 on either side: 1.6 wide for keynotes and 2.3
        // for names.
        var rowSize = new Vector2(width - 0.3f, 0.5f);
        // Closes over the row size and icons of this list, so the buttons made later fit the
        // column they belong to.
        ChordLibraryButton MakeButton(Transform parent)
        {
            var node = new Node("ChordLibraryButton", parent);
            node.AddComponent<SpriteRenderer>(s =>
            {
                s.Sprite = icons.Pill;
                s.Size = rowSize;
                s.Color = Theme.Face;
                s.SortingLayerName = Theme.Layers.UI;
                s.SortingOrder = o + 2;
            });
            node.AddComponent<BoxCollider2D>(c => c.Size = rowSize);
            var label = Text(node, "Label", null, "", Vector2.Zero, Theme.Fonts.Row, Theme.Ink, o + 3, bold: true);
            return node.AddComponent<ChordLibraryButton>(b => { b.text = label; b.scaleDown = false; });
        }
        return listNode.AddComponent<ChordLibraryUIList>(l =>
        {
            l.listType = type;
            l.chordLibaryButton = MakeButton;
            // Relative to the list's middle: 2.75 - 0.4 = 2.35. A row 0.5 high centred there ends
            // at 2.6, which leaves the same 0.15 to the well's upper edge as at the sides.
            l.startYLocal = height / 2f - 0.4f;
            l.rowsDifference = 0.1f;
        });
    }

    // --- menus -----------------------------------------------------------------------------------

    private sealed record MenuEntry(string Name, string Text, GUIModel.GuiActions Action, Func<ScreenIcons, Sprite> Glyph);

    /// <summary>
    /// Listed from top to bottom. The menu's height, row positions and clip tracks follow from this
    /// table, so a new entry needs only a line here. Names become node names and clip paths and
    /// must differ from one another. The glyph is a function because the icons exist only once the
    /// screen is being built, while this table is static.
    /// </summary>
    private static readonly MenuEntry[] MenuEntries =
    {
        new("MoreApps", "More Apps", GUIModel.GuiActions.MoreApps, i => i.Apps),
        new("Credits", "Credits", GUIModel.GuiActions.AboutUs, i => i.Info),
        new("ResetAds", "Reset ad choices", GUIModel.GuiActions.ResetAdsPreferences, i => i.Cross),
        new("RhythmGame", "Rhythm Game", GUIModel.GuiActions.Survey, i => i.Gamepad),
        new("AutoRotation", "Auto-rotation", GUIModel.GuiActions.AutoRotation, i => i.Rotate),
        new("Library", "Chord library", GUIModel.GuiActions.ChordsLibrary, i => i.ChordGrid),
        new("Settings", "Settings", GUIModel.GuiActions.Settings, i => i.Gear),
    };

    /// <summary>The menu opens upwards from the bottom bar, its first entry on top.</summary>
    private static UIDownMenuButton BuildMenu(Node bar, ScreenIcons icons, List<ChordModeLayout.Placement> placements)
    {
        const float rowHeight = 0.58f, width = 3.2f, foldTime = 0.16f;
        var group = Child(bar, "MenuGroup", MenuSlot.Landscape);
        Place(placements, group, MenuSlot);
        // Lines the list's left edge up with the round button's: the middle is half the list's
        // width to the right, less half the button. Its foot stands 0.06 above the bar.
        var entriesAt = new Vector2(width / 2f - ButtonSize / 2f, BarHeight / 2f + 0.06f);
        var entries = Child(group, UIDownMenuButton.MenuButtonsName, entriesAt);
        // Positions are relative to the group, which has its own placement. Only the extra row is
        // added here, so that the list still clears the taller bar.
        Place(placements, entries, entriesAt, entriesAt + new Vector2(0, TallBarRow));
        // Seven rows of 0.58 and 0.1 of padding at either end give 4.26.
        var listHeight = MenuEntries.Length * rowHeight + 0.2f;
        // Raised by half its height, so its lower edge lies on the origin of the entries node.
        // Scaling that node's Y to zero then folds the list down onto the bar instead of into its
        // middle.
        var background = Child(entries, "Background", new Vector2(0, listHeight / 2f));
        RaisedPanel(background, new Vector2(width, listHeight), 0.18f, 0.025f, 0.4f, Theme.Orders.Menu);
        background.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(width, listHeight));
        // Runs from open at time 0 to folded at 0.16 s. The paths start at the group, where the
        // player is added, and the Active tracks switch plate and rows off at the end, so that a
        // folded menu has nothing left to press.
        var clip = new AnimationClip("MenuFold").Scale(UIDownMenuButton.MenuButtonsName, (0f, Vector3.One), (foldTime, new Vector3(1f, 0f, 1f)));
        clip.Active(UIDownMenuButton.MenuButtonsName + "/Background", (0f, true), (foldTime, false));
        for (var i = 0; i < MenuEntries.Length; i++)
        {
            var entry = MenuEntries[i];
            // Rows are counted down from the top padding: the first has its middle at 4.26 - 0.1 -
            // 0.29 = 3.87 and the seventh at 0.39, which leaves 0.1 below it.
            var row = ListRow<UIButtonSceneManagerClick>(entries, entry.Name, entry.Text, entry.Glyph(icons), listHeight - 0.1f - rowHeight * (i + 0.5f), width, rowHeight,
                Theme.Orders.Menu + 1, b => b.buttonClickAction = entry.Action);
            if (entry.Action == GUIModel.GuiActions.AutoRotation) SharedWindows.GuitarMenuRows.AutoRotation(row, icons);
            clip.Active(UIDownMenuButton.MenuButtonsName + "/" + entry.Name, (0f, true), (foldTime, false));
        }
        // Starts flat, with the scale on which the fold clip ends.
        entries.Transform.LocalScale = new Vector3(1f, 0f, 1f);
        group.AddComponent<AnimationPlayer>(p => { p.AddClip(clip); p.DefaultClip = clip.Name; });
        return RoundButton<UIDownMenuButton>(group, "UIDownMenuButton", icons.Menu, Vector2.Zero, ButtonSize, Buttons,
            b => b.buttonClickAction = GUIModel.GuiActions.DownMenuButton);
    }

    /// <summary>The pattern menu: a pill that unfolds the four pattern buttons above the bar (in a tall window, across its middle).</summary>
    private static UIStrummingMenuButton BuildPatternMenu(Node bar, ScreenIcons icons, StrummingController strumming, List<ChordModeLayout.Placement> placements)
    {
        const float foldTime = 0.14f;
        var group = Child(bar, "PatternMenu", PatternsSlot.Landscape);
        Place(placements, group, PatternsSlot);
        // Four steps of 2.2 and 0.3 to spare make the plate 9.1 wide.
        var plateSize = new Vector2(PatternButtons.Length * 2.2f + 0.3f, 0.9f);
        // Puts the plate's left edge at -1.25 from the group, a little left of the pill, whose
        // edge is at -1.05; from there the plate reaches right to 7.85.
        var plateX = plateSize.X / 2f - 1.25f;
        var buttonsAt = new Vector2(0, BarHeight / 2f + 0.55f);
        var buttons = Child(group, UIStrummingMenuButton.ButtonsGroupName, buttonsAt);
        // Takes back the group's own shift and the plate's offset, so the plate is centred on the
        // bar: 1.4 + (-1.4 - 3.3) + 3.3 = 0. Without this it would reach to 9.25, far beyond the
        // mode button at the right end of the tall bar.
        Place(placements, buttons, buttonsAt, new Vector2(-PatternsSlot.Tall.X - plateX, buttonsAt.Y + TallBarRow));
        var plate = Child(buttons, "Plate", new Vector2(plateX, 0));
        RaisedPanel(plate, plateSize, 0.3f, 0.025f, 0.4f, Theme.Orders.Menu);
        plate.AddComponent<BoxCollider2D>(c => c.Size = plateSize);
        // This menu does not shrink; the clip only switches the plate and, through the loop, the
        // buttons off at 0.14 s. A button without its own track would stay visible after folding.
        var clip = new AnimationClip("PatternFold").Active(UIStrummingMenuButton.ButtonsGroupName + "/Plate", (0f, true), (foldTime, false));
        for (var i = 0; i < PatternButtons.Length; i++)
        {
            var (name, label, key) = PatternButtons[i];
            // The first button starts just inside the plate's left edge, and steps of 2.2 leave
            // 0.2 between pills 2.0 wide. The first three use the primary look and the fourth the
            // plain one, and the key letter below takes its ink by the same test, so both must
            // change together.
            var button = PillButton<UIStrummingButton>(buttons, name, label, label, new Vector2(-0.2f + i * 2.2f, 0), new Vector2(2.0f, 0.64f),
                Theme.Orders.Menu + 2, primary: i < 3, configure: b => b.controller = strumming).Button;
            Text(button.Node, "Key", null, key, new Vector2(0.78f, -0.17f), 0.15f, (i < 3 ? Theme.DarkInk : Theme.Ink).WithAlpha(0.7f), Theme.Orders.Menu + 4);
            clip.Active(UIStrummingMenuButton.ButtonsGroupName + "/" + name, (0f, true), (foldTime, false));
        }
        group.AddComponent<AnimationPlayer>(p => { p.AddClip(clip); p.DefaultClip = clip.Name; });
        return PillButton<UIStrummingMenuButton>(group, "UIStrummingMenuButton", "Patterns", "Patterns", Vector2.Zero, new Vector2(2.1f, Theme.Sizes.PillHeight),
            Buttons, primary: false, icons.Note).Button;
    }

    // --- message ---------------------------------------------------------------------------------

    /// <summary>A plate with the text; it rises into place with a small swell as it appears, then fades.</summary>
    private static Node BuildMessage()
    {
        var node = new Node(UIMessage.ObjectName);
        // The empty path animates the message node itself, in place relative to its container. It
        // starts ShowRise too low, has a fifth of that left after 0.1 s, and swells from 0.86 to
        // 1.04 at 0.12 s before it settles at full size. ShowTime has to stay above 0.12 to keep
        // the keys in order.
        var show = new AnimationClip(UIMessage.ShowClipName)
            .Position("", (0f, new Vector3(0, -UIMessage.ShowRise, 0)), (0.1f, new Vector3(0, -UIMessage.ShowRise * 0.2f, 0)), (UIMessage.ShowTime, Vector3.Zero))
            .Scale("", (0f, new Vector3(0.86f, 0.86f, 1f)), (0.12f, new Vector3(1.04f, 1.04f, 1f)), (UIMessage.ShowTime, Vector3.One));
        node.AddComponent<AnimationPlayer>(p => p.AddClip(show));
        // Most messages answer a press in the library window, so they are drawn above it, outlined to stand out from it.
        const int order = Theme.Orders.Panel + 20;
        var size = new Vector2(9.0f, 0.9f);
        var plate = Shape(node, "Plate", Vector2.Zero, size, Theme.Raised, Theme.Sunken, Theme.Layers.UI, order, ShapeKind.RoundedRectangle, 0.3f);
        plate.OutlineWidth = 0.04f;
        plate.OutlineColor = Theme.Accent;
        var text = Text(node, "Text", null, "", Vector2.Zero, MessageFontSize, Theme.Ink, order + 1, bold: true);
        // Leaves 0.25 free on both sides of the 9.0 wide plate; longer texts wrap.
        text.WrapWidth = size.X - 0.5f;
        node.AddComponent<UIMessage>(m => { m.text = text; m.plate = plate; });
        return node;
    }
}
