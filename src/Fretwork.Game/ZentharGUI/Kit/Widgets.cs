using System.Numerics;
using Fretwork.Engine;
using Fretwork.Engine.UI;
using Guitar;
using Guitar.Art;
using Utils.Localization;

namespace ZentharGUI.Kit;

/// <summary>
/// Builders of the widgets every screen is made of: texts, icons, shapes, panels, round and pill
/// buttons, windows with answer buttons, slider rows, ticks and list rows. Each takes its look from
/// <see cref="Theme"/> and returns what it made, so the caller wires it without looking it up.
/// </summary>
public static class Widgets
{
    /// <summary>A child node at <paramref name="at"/>, on its parent's layer (so it shows through the same cameras).</summary>
    public static Node Child(Node parent, string name, Vector2 at = default)
    {
        var node = new Node(name, parent.Transform) { Layer = parent.Layer };
        if (at != default) node.Transform.LocalPosition = new Vector3(at, 0);
        return node;
    }

    /// <summary>A text on the interface layer; with a text id it follows the language.</summary>
    public static TextRenderer Text(Node parent, string name, string textId, string fallback, Vector2 at, float size, Color color, int order,
        bool bold = false, TextAlignment align = TextAlignment.Center)
    {
        var node = Child(parent, name, at);
        var text = node.AddComponent<TextRenderer>(t =>
        {
            t.Text = fallback;
            t.FontSize = size;
            t.Color = color;
            t.Bold = bold;
            t.Alignment = align;
            t.SortingLayerName = Theme.Layers.UI;
            t.SortingOrder = order;
        });
        if (textId != null) node.AddComponent<LocalizedText>(l => l.resourceId = textId);
        return text;
    }

    /// <summary>Keeps <paramref name="text"/> on one line where it fits <paramref name="maxWidth"/>, else in even lines broken at <paramref name="separator"/>.</summary>
    public static UIEvenText BreakEvenly(TextRenderer text, float maxWidth, string separator = " ")
    {
        text.WrapWidth = maxWidth;
        return text.Node.AddComponent<UIEvenText>(e => { e.text = text; e.maxWidth = maxWidth; e.separator = separator; });
    }

    public static SpriteRenderer Icon(Node parent, string name, Sprite glyph, Vector2 at, float size, Color color, int order)
    {
        var node = Child(parent, name, at);
        return node.AddComponent<SpriteRenderer>(s =>
        {
            s.Sprite = glyph;
            s.Size = new Vector2(size, size);
            s.Color = color;
            s.SortingLayerName = Theme.Layers.UI;
            s.SortingOrder = order;
        });
    }

    /// <summary>A child drawing a filled shape (a vertical gradient when <paramref name="bottom"/> is set).</summary>
    public static ShapeRenderer Shape(Node parent, string name, Vector2 at, Vector2 size, Color top, Color? bottom, string layer, int order,
        ShapeKind kind = ShapeKind.Rectangle, float corner = 0.1f)
    {
        var node = Child(parent, name, at);
        return node.AddComponent<ShapeRenderer>(s =>
        {
            s.Kind = kind;
            s.Size = size;
            s.CornerRadius = corner;
            s.Color = top;
            s.BottomColor = bottom;
            s.SortingLayerName = layer;
            s.SortingOrder = order;
        });
    }

    /// <summary>A raised rounded surface with an accent outline, drawn by <paramref name="node"/> itself.</summary>
    public static ShapeRenderer RaisedPanel(Node node, Vector2 size, float corner, float outline, float outlineAlpha, int order) =>
        node.AddComponent<ShapeRenderer>(s =>
        {
            s.Kind = ShapeKind.RoundedRectangle;
            s.Size = size;
            s.CornerRadius = corner;
            s.Color = Theme.Raised;
            s.BottomColor = Theme.Sunken;
            s.OutlineWidth = outline;
            s.OutlineColor = Theme.Accent.WithAlpha(outlineAlpha);
            s.SortingLayerName = Theme.Layers.UI;
            s.SortingOrder = order;
        });

    /// <summary>A round button: a tinted disc face with a glyph on it.</summary>
    public static T RoundButton<T>(Node parent, string name, Sprite glyph, Vector2 at, float size, int order, Action<T> configure = null,
        Color? face = null, Color? ink = null) where T : UIBaseButton, new()
    {
        var icons = ScreenIcons.ForCurrentRuntime();
        var node = Child(parent, name, at);
        node.AddComponent<SpriteRenderer>(s =>
        {
            s.Sprite = icons.Circle;
            s.Size = new Vector2(size, size);
            s.Color = face ?? Theme.Face;
            s.SortingLayerName = Theme.Layers.UI;
            s.SortingOrder = order;
        });
        node.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(size, size) * Theme.Sizes.RoundTouch);
        var button = node.AddComponent(configure);
        if (glyph != null) Icon(node, "Icon", glyph, Vector2.Zero, size * Theme.Sizes.Glyph, ink ?? Theme.Ink, order + 1);
        return button;
    }

    /// <summary>What a pill button is made of.</summary>
    public sealed record Pill<T>(T Button, TextRenderer Label, SpriteRenderer Icon) where T : UIBaseButton;

    /// <summary>A capsule button with an optional glyph before its label; primary ones are accent-coloured.</summary>
    public static Pill<T> PillButton<T>(Node parent, string name, string textId, string fallback, Vector2 at, Vector2 size, int order, bool primary,
        Sprite glyph = null, Action<T> configure = null, float fontSize = Theme.Fonts.Button) where T : UIBaseButton, new()
    {
        var icons = ScreenIcons.ForCurrentRuntime();
        var node = Child(parent, name, at);
        node.AddComponent<SpriteRenderer>(s =>
        {
            s.Sprite = icons.Pill;
            s.Size = size;
            s.Color = primary ? Theme.Accent : Theme.Face;
            s.SortingLayerName = Theme.Layers.UI;
            s.SortingOrder = order;
        });
        node.AddComponent<BoxCollider2D>(c => c.Size = size);
        var button = node.AddComponent(configure);
        var ink = primary ? Theme.DarkInk : Theme.Ink;
        if (glyph == null)
            return new Pill<T>(button, Text(node, "Label", textId, fallback, Vector2.Zero, fontSize, ink, order + 1, bold: true), null);
        // Glyph at the left end, the label left-aligned after it.
        var iconX = -size.X / 2f + size.Y * 0.52f;
        var icon = Icon(node, "Icon", glyph, new Vector2(iconX, 0), size.Y * 0.62f, ink, order + 1);
        var label = Text(node, "Label", textId, fallback, new Vector2(iconX + size.Y * 0.46f, 0), fontSize, ink, order + 1, bold: true, align: TextAlignment.Left);
        return new Pill<T>(button, label, icon);
    }

    /// <summary>
    /// Interface images drawn by the scene cameras go on the interface layer at a chosen order. The
    /// image adopts renderers already on its node, so they are added and sorted before it wakes.
    /// </summary>
    public static Image SortImage(Image image, int order)
    {
        var node = image.Node;
        if (node.GetComponent<SpriteRenderer>() == null) node.AddComponent<SpriteRenderer>();
        if (node.GetComponent<ShapeRenderer>() == null) node.AddComponent<ShapeRenderer>();
        foreach (var r in node.GetComponents<Renderer>())
        {
            r.SortingLayerName = Theme.Layers.UI;
            r.SortingOrder = order;
        }
        return image;
    }

    // --- windows ---------------------------------------------------------------------------------

    /// <summary>One answer button of a window: its fixed name, label, centre x, width, look and glyph.</summary>
    public sealed record Answer(string Name, string Label, float X, float Width, bool Primary, Sprite Glyph = null);

    /// <summary>What a window is made of.</summary>
    public sealed record WindowParts<T>(Node Root, T Controller, TextRenderer Title, TextRenderer Text, IReadOnlyList<UIButtonPopUp> Answers)
        where T : Behaviour;

    private static readonly Vector2 WindowSize = new(6.4f, 3.5f);
    private static readonly Vector2 DimSize = new(60f, 30f);
    private const float AnswerY = -0.85f;

    /// <summary>
    /// A modal window: a dim over everything (which swallows touches), a raised frame with an accent
    /// rule, a title and a text, and a row of answer buttons that report to <typeparamref name="T"/>.
    /// </summary>
    public static WindowParts<T> Window<T>(string name, string titleId, string title, string textId, string text, params Answer[] answers)
        where T : Behaviour, IPopUpInterface, new()
    {
        const int o = Theme.Orders.Window;
        var root = new Node(name);
        var dim = Shape(root, "Dim", Vector2.Zero, DimSize, Theme.WindowDim, null, Theme.Layers.UI, o);
        dim.Node.AddComponent<BoxCollider2D>(c => c.Size = DimSize);
        RaisedPanel(Child(root, "Window"), WindowSize, 0.32f, 0.035f, 0.55f, o + 1);
        Shape(root, "AccentRule", new Vector2(0, 0.62f), new Vector2(0.9f, 0.05f), Theme.Accent, null, Theme.Layers.UI, o + 2, ShapeKind.RoundedRectangle, 0.02f);
        var titleText = Text(root, "Title", titleId, title, new Vector2(0, 1.08f), Theme.Fonts.WindowTitle, Theme.Ink, o + 2, bold: true);
        var bodyText = Text(root, "Text", textId, text, new Vector2(0, 0.15f), Theme.Fonts.Body, Theme.Ink.WithAlpha(0.82f), o + 2);
        BreakEvenly(bodyText, WindowSize.X - 0.8f);
        // The width is set before the window first places itself.
        var controller = root.AddComponent<T>(c => { if (c is PopUpWindow window) window.windowWidth = WindowSize.X; });
        var buttons = answers.Select(a => PillButton<UIButtonPopUp>(root, a.Name, a.Label, a.Label, new Vector2(a.X, AnswerY),
            new Vector2(a.Width, Theme.Sizes.AnswerHeight), o + 3, a.Primary, a.Glyph, fontSize: Theme.Fonts.Body).Button).ToArray();
        return new WindowParts<T>(root, controller, titleText, bodyText, buttons);
    }

    // --- panel rows ------------------------------------------------------------------------------

    /// <summary>What a slider row is made of.</summary>
    public sealed record SliderRowParts(Node Row, TextRenderer Label, TextRenderer Value, Slider Slider);

    /// <summary>
    /// A labelled slider across a panel: the label at the left, the value at the right, the track with
    /// its fill and round handle under them.
    /// </summary>
    public static SliderRowParts SliderRow(Node panel, string name, string labelId, float y, float min, float max, bool whole, int order)
    {
        var row = Child(panel, name, new Vector2(0, y));
        var edge = Theme.Sizes.RowEdge;
        var label = Text(row, "Label", labelId, labelId, new Vector2(-edge, 0.16f), Theme.Fonts.Body, Theme.Ink, order, align: TextAlignment.Left);
        var value = Text(row, "Value", null, "", new Vector2(edge, 0.16f), Theme.Fonts.Body, Theme.Accent, order, bold: true, align: TextAlignment.Right);

        var holder = Child(row, name + "Slider");
        var sliderNode = Child(holder, "Slider");
        sliderNode.AddComponent<LayoutRect>(r => { r.SizeDelta = new Vector2(Theme.Sizes.SliderWidth, 0.5f); r.AnchoredPosition = new Vector2(0, -0.28f); });
        // The handle overhangs the track's ends by half its width: a press there sets the end value.
        SortImage(sliderNode.AddComponent<Image>(i => { i.Color = Theme.HitOnly; i.RaycastPadding = new Vector2(Theme.Sizes.SliderHandle / 2f, 0f); }), order);

        SliderBar(sliderNode, "Track", Theme.Control, order + 1);
        var fill = SliderBar(sliderNode, "Fill", Theme.Accent, order + 2);
        var handle = Child(sliderNode, "Handle");
        var handleRect = handle.AddComponent<LayoutRect>(r => r.SizeDelta = new Vector2(Theme.Sizes.SliderHandle, Theme.Sizes.SliderHandle));
        SortImage(handle.AddComponent<Image>(i => { i.Color = Theme.Ink; i.Shape = ShapeKind.Ellipse; i.RaycastTarget = false; }), order + 3);

        var slider = sliderNode.AddComponent<Slider>(s => { s.MinValue = min; s.MaxValue = max; s.WholeNumbers = whole; s.FillImage = fill; s.Handle = handleRect; });
        return new SliderRowParts(row, label, value, slider);
    }

    private static Image SliderBar(Node slider, string name, Color color, int order)
    {
        var bar = Child(slider, name);
        bar.AddComponent<LayoutRect>(r => r.Stretch(0, 0.18f, 0, 0.18f));
        return SortImage(bar.AddComponent<Image>(i => { i.Color = color; i.Shape = ShapeKind.RoundedRectangle; i.CornerRadius = 0.07f; i.RaycastTarget = false; }), order);
    }

    /// <summary>
    /// A tick box with its label after it, switching a setting. Its touch area covers box and label.
    /// </summary>
    public static UIButtonSettingsTick Tick(Node panel, string name, string labelId, Settings.SettingsValuesNames setting, Vector2 at, int order)
    {
        var icons = ScreenIcons.ForCurrentRuntime();
        var row = Child(panel, name, at);
        var boxAt = new Vector2(0.26f, 0);
        var box = Child(row, "Box", boxAt);
        box.AddComponent<SpriteRenderer>(s =>
        {
            s.Sprite = icons.Rounded;
            s.Size = new Vector2(Theme.Sizes.TickBox, Theme.Sizes.TickBox);
            s.Color = Theme.Control;
            s.SortingLayerName = Theme.Layers.UI;
            s.SortingOrder = order;
        });
        Text(row, "Label", labelId, labelId, new Vector2(0.68f, 0), Theme.Fonts.Tick, Theme.Ink, order, align: TextAlignment.Left);
        var tick = Child(row, "Tick", boxAt);
        tick.AddComponent<SpriteRenderer>(s =>
        {
            s.Size = new Vector2(Theme.Sizes.TickMark, Theme.Sizes.TickMark);
            s.Color = Theme.Accent;
            s.SortingLayerName = Theme.Layers.UI;
            s.SortingOrder = order + 1;
        });
        tick.AddComponent<BoxCollider2D>(c => { c.Size = new Vector2(3.1f, 0.6f); c.Offset = new Vector2(1.29f, 0); });
        return tick.AddComponent<UIButtonSettingsTick>(b => { b.settingsValueName = setting; b.enabledIcon = icons.Tick; b.scaleDown = false; });
    }

    /// <summary>What a choice row is made of: its label and one pill per choice, in the order given.</summary>
    public sealed record ChoiceRowParts<T>(Node Row, TextRenderer Label, IReadOnlyList<Pill<T>> Options) where T : UIBaseButton;

    /// <summary>
    /// A labelled row of pill buttons across a panel, one per choice: the label at the left edge, the
    /// pills side by side ending at the right edge. Choice texts are shown as given (no text id).
    /// </summary>
    public static ChoiceRowParts<T> ChoiceRow<T>(Node panel, string name, string labelId, float y, IReadOnlyList<string> choices, float pillWidth,
        int order, Action<T, int> configure = null) where T : UIBaseButton, new()
    {
        const float gap = 0.12f;
        var row = Child(panel, name, new Vector2(0, y));
        var edge = Theme.Sizes.RowEdge;
        var label = Text(row, "Label", labelId, labelId, new Vector2(-edge, 0), Theme.Fonts.Body, Theme.Ink, order, align: TextAlignment.Left);
        var pills = new List<Pill<T>>();
        for (var i = 0; i < choices.Count; i++)
        {
            var x = edge - pillWidth / 2f - (choices.Count - 1 - i) * (pillWidth + gap);
            var index = i;
            pills.Add(PillButton<T>(row, choices[i], null, choices[i], new Vector2(x, 0), new Vector2(pillWidth, Theme.Sizes.PillHeight), order, primary: false,
                configure: b => configure?.Invoke(b, index), fontSize: Theme.Fonts.Tick));
        }
        return new ChoiceRowParts<T>(row, label, pills);
    }

    /// <summary>
    /// Shows a control this machine cannot honour: everything it draws dimmed and a short hint under its
    /// label (which moves up by <paramref name="lift"/> to make room). Its touch area is left as it is —
    /// a tap on it still lands on it and goes nowhere else — and the button ignores it.
    /// </summary>
    public static TextRenderer MarkUnavailable(UIBaseButton button, Node row, TextRenderer label, string hintId, string hint, float lift, float hintSize)
    {
        button.Unavailable = true;
        foreach (var r in row.GetComponentsInChildren<Renderer>(true)) r.Color = r.Color.WithAlpha(r.Color.A * Theme.UnavailableAlpha);
        var at = label.Transform.LocalPosition;
        label.Transform.LocalPosition = at + new Vector3(0, lift, 0);
        var below = new Vector2(at.X, at.Y + lift - (label.FontSize + hintSize) / 2f - 0.02f);
        return Text(row, "Hint", hintId, hint, below, hintSize, Theme.Ink.WithAlpha(0.62f), label.SortingOrder, align: label.Alignment);
    }

    /// <summary>What a list row is made of.</summary>
    public sealed record Row<T>(T Button, SpriteRenderer Icon, TextRenderer Label) where T : UIBaseButton;

    /// <summary>A row of a drop-down or list: a soft pill face, a glyph at the left and a label after it.</summary>
    public static Row<T> ListRow<T>(Node list, string name, string textId, Sprite glyph, float y, float width, float height, int order,
        Action<T> configure = null) where T : UIBaseButton, new()
    {
        var icons = ScreenIcons.ForCurrentRuntime();
        var entry = Child(list, name, new Vector2(0, y));
        var size = new Vector2(width - 0.2f, height - 0.06f);
        entry.AddComponent<SpriteRenderer>(s =>
        {
            s.Sprite = icons.Pill;
            s.Size = size;
            s.Color = Theme.Face.WithAlpha(0.55f);
            s.SortingLayerName = Theme.Layers.UI;
            s.SortingOrder = order;
        });
        entry.AddComponent<BoxCollider2D>(c => c.Size = size);
        var button = entry.AddComponent(configure);
        var icon = Icon(entry, "Icon", glyph, new Vector2(-width / 2f + 0.42f, 0), 0.4f, Theme.Accent, order + 1);
        var label = Text(entry, "Label", textId, textId, new Vector2(-width / 2f + 0.8f, 0), Theme.Fonts.Row, Theme.Ink, order + 1, align: TextAlignment.Left);
        return new Row<T>(button, icon, label);
    }
}
