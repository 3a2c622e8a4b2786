/*
 * Builds the exit and rating pop-ups and the solo-mode settings panel as node trees, and registers
 * their builders under the paths by which they are asked for. Both pop-ups start from Window,
 * which makes the shade, the frame and the texts, and then add their own buttons. The panel is put
 * together from SliderRow and Tick, each of which ties one control to one settings value.
 * ScreenParts holds the colours, the base draw orders and the text, icon and button builders that
 * all of these share. Everything goes on the UI layer, so the order numbers alone decide what
 * covers what.
 */
using System.Numerics;
using Fretwork.Engine;
using Fretwork.Engine.UI;
using Guitar;
using Guitar.Art;
using Guitar.SoloMode;
using Utils;
using Utils.Localization;
using ZentharGUI;

namespace Fretwork.Game.Templates;

/// <summary>Templates of the guitar modes' windows and of the solo-mode settings panel.</summary>
public static class SoloModeScreenTemplates
{
    public static void Register(TemplateRegistry templates)
    {
        // Only the methods are handed over. Nodes and icons are made when a builder runs, so
        // ScreenIcons.ForCurrentRuntime is asked at build time and not at registration.
        templates.Register(ExitPopUp.PREFAB_PATH, BuildExitPopUp);
        templates.Register(RateUsManager.PREFAB_PATH, BuildRateUsPopUp);
        templates.Register(SettingsPanel.SoloModeTemplatePath, BuildSoloModeSettingsPanel);
    }

    // --- windows ---------------------------------------------------------------------------------

    private static Node BuildExitPopUp()
    {
        var root = Window<ExitPopUp>("ExitPopUp", "Exit title", "Leaving so soon?", "Exit text", "Do you want to quit Fretwork?");
        var icons = ScreenIcons.ForCurrentRuntime();
        // Positions are centres, so a change of width means moving the neighbours too. The three
        // buttons span -2.7 to -0.9, -0.7 to 0.9 and 1.1 to 2.7: gaps of 0.2, and the row as a
        // whole is centred in the window.
        ScreenParts.PopUpButton(root, "RateUs", "Rate us", new Vector2(-1.8f, -0.85f), 1.8f, primary: false, icons.Star);
        ScreenParts.PopUpButton(root, "No", "No", new Vector2(0.1f, -0.85f), 1.6f, primary: false);
        ScreenParts.PopUpButton(root, "Yes", "Yes", new Vector2(1.9f, -0.85f), 1.6f, primary: true);
        return root;
    }

    private static Node BuildRateUsPopUp()
    {
        var root = Window<RateUsPopUp>("RateUsPopUp", "Rate us title", "Enjoying Fretwork?", "Rate us text", "A rating helps other guitarists find us.");
        var icons = ScreenIcons.ForCurrentRuntime();
        // The wide button is on the right here, so the centres differ from the exit window's, but
        // the row again runs from -2.7 to 2.7 with gaps of 0.2.
        ScreenParts.PopUpButton(root, "RateUsDont", "Never", new Vector2(-1.9f, -0.85f), 1.6f, primary: false);
        ScreenParts.PopUpButton(root, "RateUsNo", "Later", new Vector2(-0.1f, -0.85f), 1.6f, primary: false);
        ScreenParts.PopUpButton(root, "RateUsYes", "Rate now", new Vector2(1.8f, -0.85f), 1.8f, primary: true, icons.Star);
        return root;
    }

    /// <summary>
    /// Makes the common part of a pop-up with T as its controller. Each text comes as a pair: the
    /// id used for translation and the wording set at first.
    /// </summary>
    private static Node Window<T>(string name, string titleId, string title, string textId, string text) where T : PopUpWindow, new()
    {
        var root = new Node(name);
        var dim = new Node("Dim", root.Transform);
        dim.AddComponent<ShapeRenderer>(s => { s.Size = new Vector2(60f, 30f); s.Color = new Color(0.02f, 0.015f, 0.01f, 0.62f); s.SortingLayerName = "UI"; s.SortingOrder = ScreenParts.WindowOrder; });
        // Matches the shade in size, so the area around the 6.4 by 3.5 frame is a touch target as
        // well and not just the window.
        dim.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(60f, 30f));
        var window = new Node("Window", root.Transform);
        window.AddComponent<ShapeRenderer>(s =>
        {
            s.Kind = ShapeKind.RoundedRectangle;
            s.Size = new Vector2(6.4f, 3.5f);
            s.CornerRadius = 0.32f;
            s.Color = ScreenParts.Raised;
            s.BottomColor = ScreenParts.Sunken;
            s.OutlineWidth = 0.035f;
            s.OutlineColor = ScreenParts.Accent.WithAlpha(0.55f);
            s.SortingLayerName = "UI";
            // From back to front a window uses WindowOrder for the shade, +1 for the frame, +2 for
            // the rule and texts, +3 for button faces and +4 for their glyphs and labels.
            s.SortingOrder = ScreenParts.WindowOrder + 1;
        });
        var accent = new Node("AccentRule", root.Transform);
        accent.Transform.LocalPosition = new Vector3(0, 0.62f, 0);
        accent.AddComponent<ShapeRenderer>(s => { s.Kind = ShapeKind.RoundedRectangle; s.CornerRadius = 0.02f; s.Size = new Vector2(0.9f, 0.05f); s.Color = ScreenParts.Accent; s.SortingLayerName = "UI"; s.SortingOrder = ScreenParts.WindowOrder + 2; });
        ScreenParts.Text(root, "Title", titleId, title, new Vector2(0, 1.08f), 0.42f, ScreenParts.Ink, ScreenParts.WindowOrder + 2, bold: true);
        ScreenParts.Text(root, "Text", textId, text, new Vector2(0, 0.15f), 0.27f, ScreenParts.Ink.WithAlpha(0.82f), ScreenParts.WindowOrder + 2);
        // Attached once the shade, frame and texts exist, but before the caller adds its buttons,
        // so T cannot count on finding buttons at this moment.
        root.AddComponent<T>();
        return root;
    }

    // --- settings panel --------------------------------------------------------------------------

    private static Node BuildSoloModeSettingsPanel()
    {
        var icons = ScreenIcons.ForCurrentRuntime();
        // The root's origin is the panel's centre, so with a height of 7.9 the content has to stay
        // between y = -3.95 and 3.95. The same size serves the drawn frame and the collider.
        var size = new Vector2(SettingsPanel.width, 7.9f);
        var root = new Node("SoloModeSettingsPanel");
        const int o = ScreenParts.PanelOrder;
        root.AddComponent<ShapeRenderer>(s =>
        {
            s.Kind = ShapeKind.RoundedRectangle;
            s.Size = size;
            s.CornerRadius = 0.3f;
            s.Color = ScreenParts.Raised;
            s.BottomColor = ScreenParts.Sunken;
            s.OutlineWidth = 0.03f;
            s.OutlineColor = ScreenParts.Accent.WithAlpha(0.35f);
            s.SortingLayerName = "UI";
            s.SortingOrder = o;
        });
        root.AddComponent<BoxCollider2D>(c => c.Size = size);
        root.AddComponent<ScreenRelativePosition>(p =>
        {
            p.horizontalEdge = ScreenRelativePosition.HorizontalEdge.CENTER;
            p.verticalEdge = ScreenRelativePosition.VerticalEdge.LEFT;
            // The margin is the negated panel width, taken from the same constant as the frame, so
            // changing SettingsPanel.width shifts the panel's placement along with its size.
            p.verticalMargin = -SettingsPanel.width;
            p.enabledWhilePlaying = true;
        });

        var gear = ScreenParts.Icon(root, "TitleIcon", icons.Gear, new Vector2(-2.95f, 3.38f), 0.5f, ScreenParts.Accent, o + 2);
        gear.Name = "TitleIcon";
        ScreenParts.Text(root, "Title", "Settings", "Settings", new Vector2(-2.55f, 3.38f), 0.44f, ScreenParts.Ink, o + 2, bold: true, align: TextAlignment.Left);
        var close = ScreenParts.RoundButton<UICloseButton>(root, "Close", icons.Cross, new Vector2(2.95f, 3.38f), 0.62f, o + 2);
        close.scaleDown = true;

        ScreenParts.Text(root, "SoundSection", "Sound", "Sound", new Vector2(-3.0f, 2.76f), 0.22f, ScreenParts.Accent, o + 2, bold: true, align: TextAlignment.Left);
        // Slider rows are 0.96 apart (2.18, 1.22, 0.26). Both volumes run from -30 to 6 dB in
        // fractional steps, while the tempo takes whole numbers only.
        SliderRow(root, "MasterVolume", "Master volume", Settings.SettingsValuesNames.MasterVolume, -30f, 6f, false, "dB", 2.18f);
        SliderRow(root, "GuitarVolume", "Guitar volume", Settings.SettingsValuesNames.GuitarVolume, -30f, 6f, false, "dB", 1.22f);
        SliderRow(root, "Tempo", "Tempo", Settings.SettingsValuesNames.Tempo, 40f, 240f, true, "BPM", 0.26f);

        ScreenParts.Text(root, "PlaySection", "Playing", "Playing", new Vector2(-3.0f, -0.62f), 0.22f, ScreenParts.Accent, o + 2, bold: true, align: TextAlignment.Left);
        // The ticks form two columns, starting at x = -3.0 and x = 0.25, with rows 0.68 apart.
        // That step has to stay above the 0.6 height of a tick's touch area, or neighbouring rows
        // would overlap.
        Tick(root, "Vibrations", "Vibrations", Settings.SettingsValuesNames.Vibrations, new Vector2(-3.0f, -1.18f));
        Tick(root, "StringPull", "String pull", Settings.SettingsValuesNames.StringPull, new Vector2(-3.0f, -1.86f));
        Tick(root, "FretNames", "Fret names", Settings.SettingsValuesNames.FretSoundNames, new Vector2(-3.0f, -2.54f));
        Tick(root, "SlideSounds", "Slide sounds", Settings.SettingsValuesNames.StringSlideSounds, new Vector2(0.25f, -1.18f));
        Tick(root, "SpecialEffects", "Special effects", Settings.SettingsValuesNames.SpecialEffects, new Vector2(0.25f, -1.86f));

        // Fills the free third place of the right column. Unlike a tick, its position is the
        // centre of the pill and not its left end.
        var fx = new Node("FxLevel", root.Transform);
        fx.Transform.LocalPosition = new Vector3(1.66f, -2.54f, 0);
        var fxSize = new Vector2(3.25f, 0.56f);
        fx.AddComponent<SpriteRenderer>(s => { s.Sprite = icons.Pill; s.Size = fxSize; s.Color = ScreenParts.Control; s.SortingLayerName = "UI"; s.SortingOrder = o + 2; });
        fx.AddComponent<BoxCollider2D>(c => c.Size = fxSize);
        // The null id keeps LocalizedText off this node, so no translation component competes with
        // FxTextSettings, which is handed the renderer below.
        var fxText = ScreenParts.Text(fx, FxTextSettings.TextName, null, "Special effects: All Enabled", Vector2.Zero, 0.2f, ScreenParts.Ink, o + 3);
        fx.AddComponent<FxTextSettings>(f => f.text = fxText);

        ScreenParts.Text(root, "Footer", "Settings footer", "Changes are kept when the panel closes.", new Vector2(0, -3.45f), 0.2f, ScreenParts.Ink.WithAlpha(0.5f), o + 2);
        // Comes last, when all the rows and controls are already in place under the root.
        root.AddComponent<SettingsPanel>();
        return root;
    }

    /// <summary>
    /// Builds one labelled slider bound to a settings value. The label's id doubles as its first
    /// wording, the value text stands right-aligned at the other end, and y is the row's height
    /// within the panel.
    /// </summary>
    private static void SliderRow(Node panel, string name, string labelId, Settings.SettingsValuesNames setting, float min, float max, bool whole, string unit, float y)
    {
        const int o = ScreenParts.PanelOrder;
        var row = new Node(name, panel.Transform);
        row.Transform.LocalPosition = new Vector3(0, y, 0);
        ScreenParts.Text(row, "Label", labelId, labelId, new Vector2(-3.0f, 0.16f), 0.27f, ScreenParts.Ink, o + 2, align: TextAlignment.Left);
        // Starts empty and without an id: the number is not a translated text, and SliderSettings
        // receives this renderer together with the unit.
        var info = ScreenParts.Text(row, "Value", null, "", new Vector2(3.0f, 0.16f), 0.27f, ScreenParts.Accent, o + 2, bold: true, align: TextAlignment.Right);

        var holder = new Node(name + "Slider", row.Transform);
        var sliderNode = new Node("Slider", holder.Transform);
        var width = 6.0f;
        sliderNode.AddComponent<LayoutRect>(r => { r.SizeDelta = new Vector2(width, 0.5f); r.AnchoredPosition = new Vector2(0, -0.28f); });
        // Fully transparent, yet it covers the whole 6.0 by 0.5 strip as the pointer target. The
        // track, fill and handle turn RaycastTarget off, so a press on any of them reaches this
        // image on the slider's own node.
        var hit = sliderNode.AddComponent<Image>(i => i.Color = new Color(1, 1, 1, 0f));
        ScreenParts.SortImage(hit, o + 2);

        var track = new Node("Track", sliderNode.Transform);
        // Insets of 0.18 above and below leave a bar 0.14 high out of 0.5, and the corner radius
        // of 0.07 is half of that, which rounds the ends fully. The fill uses the same numbers so
        // that it lies exactly over the track.
        track.AddComponent<LayoutRect>(r => r.Stretch(0, 0.18f, 0, 0.18f));
        var trackImage = track.AddComponent<Image>(i => { i.Color = ScreenParts.Control; i.Shape = ShapeKind.RoundedRectangle; i.CornerRadius = 0.07f; i.RaycastTarget = false; });
        ScreenParts.SortImage(trackImage, o + 3);
        var fill = new Node("Fill", sliderNode.Transform);
        fill.AddComponent<LayoutRect>(r => r.Stretch(0, 0.18f, 0, 0.18f));
        var fillImage = fill.AddComponent<Image>(i => { i.Color = ScreenParts.Accent; i.Shape = ShapeKind.RoundedRectangle; i.CornerRadius = 0.07f; i.RaycastTarget = false; });
        ScreenParts.SortImage(fillImage, o + 4);
        var handle = new Node("Handle", sliderNode.Transform);
        var handleRect = handle.AddComponent<LayoutRect>(r => r.SizeDelta = new Vector2(0.38f, 0.38f));
        var handleImage = handle.AddComponent<Image>(i => { i.Color = ScreenParts.Ink; i.Shape = ShapeKind.Ellipse; i.RaycastTarget = false; });
        ScreenParts.SortImage(handleImage, o + 5);

        // Needs the fill image and the handle's rect, so it is added after both, and
        // SliderSettings in turn needs the finished slider. Range and step are fixed here, before
        // the setting is tied to it.
        var slider = sliderNode.AddComponent<Slider>(s => { s.MinValue = min; s.MaxValue = max; s.WholeNumbers = whole; s.FillImage = fillImage; s.Handle = handleRect; });
        row.AddComponent<SliderSettings>(s => { s.settingsValueName = setting; s.slider = slider; s.infoText = info; s.valueUnit = unit; });
    }

    /// <summary>
    /// Builds one on/off row. The given position is the row's left end at mid-height; the box, the
    /// mark and the label are laid out to the right of it.
    /// </summary>
    private static void Tick(Node panel, string name, string labelId, Settings.SettingsValuesNames setting, Vector2 at)
    {
        const int o = ScreenParts.PanelOrder;
        var icons = ScreenIcons.ForCurrentRuntime();
        var row = new Node(name, panel.Transform);
        row.Transform.LocalPosition = new Vector3(at, 0);
        var box = new Node("Box", row.Transform);
        box.Transform.LocalPosition = new Vector3(0.26f, 0, 0);
        box.AddComponent<SpriteRenderer>(s => { s.Sprite = icons.Rounded; s.Size = new Vector2(0.5f, 0.5f); s.Color = ScreenParts.Control; s.SortingLayerName = "UI"; s.SortingOrder = o + 2; });
        ScreenParts.Text(row, "Label", labelId, labelId, new Vector2(0.68f, 0), 0.25f, ScreenParts.Ink, o + 2, align: TextAlignment.Left);
        var tick = new Node("Tick", row.Transform);
        tick.Transform.LocalPosition = new Vector3(0.26f, 0, 0);
        // No sprite is set here: the mark's icon goes to the button below as enabledIcon, while
        // the box behind it is always drawn.
        tick.AddComponent<SpriteRenderer>(s => { s.Size = new Vector2(0.46f, 0.46f); s.Color = ScreenParts.Accent; s.SortingLayerName = "UI"; s.SortingOrder = o + 3; });
        // The touch area takes in the label too. Its centre lies at 0.26 + 1.29 = 1.55 from the
        // row's left end, so a width of 3.1 covers 0 to 3.1. If the mark is moved, the offset has
        // to change with it.
        tick.AddComponent<BoxCollider2D>(c => { c.Size = new Vector2(3.1f, 0.6f); c.Offset = new Vector2(1.29f, 0); });
        tick.AddComponent<UIButtonSettingsTick>(b => { b.settingsValueName = setting; b.enabledIcon = icons.Tick; b.scaleDown = false; });
    }
}

/// <summary>The look shared by the guitar modes' screens: palette, draw orders and small builders.</summary>
public static class ScreenParts
{
    /// <summary>
    /// TitleCard and HouseAdBannerTemplate hold this same colour in fields of their own, so a
    /// change here does not reach them.
    /// </summary>
    public static readonly Color Accent = Color.FromBytes(247, 148, 30);
    public static readonly Color Ink = Color.FromBytes(245, 238, 228);
    public static readonly Color DarkInk = Color.FromBytes(34, 22, 12);
    public static readonly Color Raised = Color.FromBytes(46, 35, 29);
    public static readonly Color Sunken = Color.FromBytes(26, 20, 17);
    public static readonly Color Control = Color.FromBytes(70, 54, 44);
    public static readonly Color Face = Color.FromBytes(58, 45, 37);

    /// <summary>
    /// Each value is the base of a band, and parts add small offsets to it. The settings panel goes
    /// up to +5 (105) and the windows up to +4 (204), so a window covers an open panel; a larger
    /// offset must not run into the next band.
    /// </summary>
    public const int BarOrder = 0;
    public const int MenuOrder = 60;
    public const int PanelOrder = 100;
    public const int WindowOrder = 200;

    public static TextRenderer Text(Node parent, string name, string textId, string fallback, Vector2 at, float size, Color color, int order,
        bool bold = false, TextAlignment align = TextAlignment.Center)
    {
        var node = new Node(name, parent.Transform);
        node.Transform.LocalPosition = new Vector3(at, 0);
        var text = node.AddComponent<TextRenderer>(t =>
        {
            t.Text = fallback;
            t.FontSize = size;
            t.Color = color;
            t.Bold = bold;
            t.Alignment = align;
            t.SortingLayerName = "UI";
            t.SortingOrder = order;
        });
        // A null id leaves the text entirely to the caller; with an id, the fallback is only what
        // the renderer is given at first.
        if (textId != null) node.AddComponent<LocalizedText>(l => l.resourceId = textId);
        return text;
    }

    public static Node Icon(Node parent, string name, Sprite glyph, Vector2 at, float size, Color color, int order)
    {
        var node = new Node(name, parent.Transform);
        node.Transform.LocalPosition = new Vector3(at, 0);
        node.AddComponent<SpriteRenderer>(s => { s.Sprite = glyph; s.Size = new Vector2(size, size); s.Color = color; s.SortingLayerName = "UI"; s.SortingOrder = order; });
        return node;
    }

    /// <summary>A round button: a tinted disc face with a glyph on it.</summary>
    public static T RoundButton<T>(Node parent, string name, Sprite glyph, Vector2 at, float size, int order, Action<T> configure = null,
        Color? face = null, Color? ink = null) where T : UIBaseButton, new()
    {
        var icons = ScreenIcons.ForCurrentRuntime();
        var node = new Node(name, parent.Transform);
        node.Transform.LocalPosition = new Vector3(at, 0);
        node.AddComponent<SpriteRenderer>(s => { s.Sprite = icons.Circle; s.Size = new Vector2(size, size); s.Color = face ?? Face; s.SortingLayerName = "UI"; s.SortingOrder = order; });
        // The touch area is a square a tenth larger than the disc: the close button, 0.62 across,
        // reacts over 0.682.
        node.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(size, size) * 1.1f);
        // T is inferred from configure. The face and the collider are already on the node when the
        // button is added, but the glyph child is not.
        var button = node.AddComponent(configure);
        if (glyph != null) Icon(node, "Icon", glyph, Vector2.Zero, size * 0.72f, ink ?? Ink, order + 1);
        return button;
    }

    /// <summary>A capsule button with an optional glyph before its label.</summary>
    public static T PillButton<T>(Node parent, string name, string textId, string fallback, Vector2 at, Vector2 size, int order, bool primary,
        Sprite glyph = null, Action<T> configure = null, float fontSize = 0.26f) where T : UIBaseButton, new()
    {
        var icons = ScreenIcons.ForCurrentRuntime();
        var node = new Node(name, parent.Transform);
        node.Transform.LocalPosition = new Vector3(at, 0);
        node.AddComponent<SpriteRenderer>(s => { s.Sprite = icons.Pill; s.Size = size; s.Color = primary ? Accent : Face; s.SortingLayerName = "UI"; s.SortingOrder = order; });
        node.AddComponent<BoxCollider2D>(c => c.Size = size);
        var button = node.AddComponent(configure);
        // Dark ink goes on the bright accent face and light ink on the dark one; glyph and label
        // share it.
        var ink = primary ? DarkInk : Ink;
        if (glyph == null)
        {
            Text(node, "Label", textId, fallback, Vector2.Zero, fontSize, ink, order + 1, bold: true);
            return button;
        }
        // Glyph at the left end, the label left-aligned after it.
        var iconX = -size.X / 2f + size.Y * 0.52f;
        // For a button of 1.8 by 0.66, iconX is -0.9 + 0.343 = -0.557. The glyph, 0.409 wide, ends
        // at about -0.352 and the label starts at -0.253, leaving a gap of about 0.1. These
        // distances follow the height, so a wider button gains its room on the right.
        Icon(node, "Icon", glyph, new Vector2(iconX, 0), size.Y * 0.62f, ink, order + 1);
        Text(node, "Label", textId, fallback, new Vector2(iconX + size.Y * 0.46f, 0), fontSize, ink, order + 1, bold: true, align: TextAlignment.Left);
        return button;
    }

    /// <summary>
    /// The wording passed in also serves as the text id, so rewording a button changes which
    /// translation is looked up.
    /// </summary>
    public static UIButtonPopUp PopUpButton(Node window, string name, string fallback, Vector2 at, float width, bool primary, Sprite glyph = null) =>
        PillButton<UIButtonPopUp>(window, name, fallback, fallback, at, new Vector2(width, 0.66f), WindowOrder + 3, primary, glyph, fontSize: 0.27f);

    /// <summary>Interface images drawn by the scene cameras go on the interface layer at a chosen order.</summary>
    public static void SortImage(Image image, int order)
    {
        var node = image.Node;
        // The image adopts renderers already on its node, so they can be sorted before it wakes.
        if (node.GetComponent<SpriteRenderer>() == null) node.AddComponent<SpriteRenderer>();
        // An image may show a sprite or a plain shape, so both renderers are made sure of, each
        // only if missing.
        if (node.GetComponent<ShapeRenderer>() == null) node.AddComponent<ShapeRenderer>();
        // Going through the base type gives the sprite and the shape renderer the same order,
        // whichever of them does the drawing.
        foreach (var r in node.GetComponents<Renderer>())
        {
            r.SortingLayerName = "UI";
            r.SortingOrder = order;
        }
    }
}
