using System.Numerics;
using Fretwork.Engine;
using Fretwork.Engine.UI;
using GuitarGame.Game;
using Utils.Localization;
using ZentharGUI;
using ZentharGUI.Kit;

namespace Fretwork.Game.Scenes.RhythmGame;

/// <summary>
/// Building blocks of the rhythm game's screen-space interface: a canvas laid out for a portrait
/// phone (720 × 1280 canvas units at a 720-pixel-wide window, scaled with the window), rectangles,
/// panels, labels and buttons in the guitar modes' palette (<see cref="Theme"/>) plus the game's
/// own gold and deep orange. Sizes here are canvas units, not the world units of the theme.
/// </summary>
public static class GameUi
{
    public static readonly Vector2 ReferenceResolution = new(720, 1280);

    public static readonly Color Accent = Theme.Accent;
    public static readonly Color AccentDeep = Color.FromBytes(196, 98, 14);
    public static readonly Color Ink = Theme.Ink;
    public static readonly Color MutedInk = Theme.Ink.WithAlpha(0.67f);
    public static readonly Color DarkInk = Theme.DarkInk;
    public static readonly Color Raised = Theme.Raised;
    public static readonly Color Sunken = Theme.Sunken;
    public static readonly Color Face = Theme.Control;
    public static readonly Color Gold = Color.FromBytes(255, 214, 92);
    public static readonly Color Dim = new(0, 0, 0, 0.6666667f);

    public const float TitleSize = 54f;
    public const float HeadingSize = 38f;
    public const float BodySize = 28f;
    public const float SmallSize = 22f;
    public const float ButtonHeight = 92f;
    public const float Corner = 26f;

    public static Node Canvas(string name, int sortOrder, Transform parent = null)
    {
        var node = new Node(name, parent);
        node.AddComponent<Canvas>(c => c.SortOrder = sortOrder);
        node.AddComponent<CanvasScaler>(s =>
        {
            s.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
            s.ReferenceResolution = ReferenceResolution;
            s.MatchWidthOrHeight = 0.5f;
        });
        return node;
    }

    /// <summary>A node whose rectangle stretches over its parent's, inset by the given margins.</summary>
    public static Node Stretch(Node parent, string name, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        var node = new Node(name, parent.Transform);
        node.AddComponent<LayoutRect>(r => r.Stretch(left, bottom, right, top));
        return node;
    }

    /// <summary>A node of a fixed size anchored at a point of its parent (0–1 fractions).</summary>
    public static Node Box(Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var node = new Node(name, parent.Transform);
        node.AddComponent<LayoutRect>(r =>
        {
            r.AnchorMin = r.AnchorMax = anchor;
            r.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
            r.AnchoredPosition = position;
            r.SizeDelta = size;
        });
        return node;
    }

    public static Image Fill(Node node, Color color, Color? bottom = null, ShapeKind shape = ShapeKind.Rectangle, float corner = Corner,
        float outline = 0, Color? outlineColor = null)
    {
        // The image adopts a shape renderer already on its node, so the outline can be set before it wakes.
        if (outline > 0) node.AddComponent<ShapeRenderer>(r => { r.OutlineWidth = outline; r.OutlineColor = outlineColor ?? Accent; });
        return node.AddComponent<Image>(i =>
        {
            i.Color = color;
            i.BottomColor = bottom;
            i.Shape = shape;
            i.CornerRadius = corner;
        });
    }

    /// <summary>A raised rounded panel with a thin accent outline.</summary>
    public static Image Panel(Node node, float outlineAlpha = 0.5f)
    {
        return Fill(node, Raised, Sunken, ShapeKind.RoundedRectangle, outline: 3f, outlineColor: Accent.WithAlpha(outlineAlpha));
    }

    public static Label Text(Node parent, string name, string text, float size, Color color, bool bold = false,
        TextAlignment align = TextAlignment.Center, string textId = null)
    {
        var node = Stretch(parent, name);
        var label = node.AddComponent<Label>(l =>
        {
            l.Text = text;
            l.FontSize = size;
            l.Color = color;
            l.Bold = bold;
            l.Alignment = align;
        });
        if (textId != null) node.AddComponent<LocalizedText>(t => t.resourceId = textId);
        return label;
    }

    public static Label TextBox(Node parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Color color,
        bool bold = false, TextAlignment align = TextAlignment.Center, string textId = null)
    {
        // A left- or right-aligned label is placed by that edge of its rectangle.
        var pivot = align switch { TextAlignment.Left => new Vector2(0, 0.5f), TextAlignment.Right => new Vector2(1, 0.5f), _ => new Vector2(0.5f, 0.5f) };
        var box = Box(parent, name, anchor, position, size, pivot);
        var label = box.AddComponent<Label>(l =>
        {
            l.Text = text;
            l.FontSize = fontSize;
            l.Color = color;
            l.Bold = bold;
            l.Alignment = align;
        });
        if (textId != null) box.AddComponent<LocalizedText>(t => t.resourceId = textId);
        return label;
    }

    /// <summary>A capsule button; a primary one is filled with the accent colour. Clicking plays the click sound first.</summary>
    public static UIEventButton Button(Node parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, bool primary, Action clicked,
        bool clickSound = true, bool localize = true)
    {
        var node = Box(parent, name, anchor, position, size);
        Fill(node, primary ? Accent : Face, primary ? AccentDeep : Raised, ShapeKind.RoundedRectangle, size.Y / 2,
            outline: 2f, outlineColor: primary ? Gold.WithAlpha(0.8f) : Accent.WithAlpha(0.45f));
        Text(node, "Label", text, Math.Min(BodySize + 4, size.Y * 0.38f), primary ? DarkInk : Ink, bold: true, textId: localize ? text : null);
        var button = node.AddComponent<UIEventButton>();
        button.clickEvent.AddListener(() =>
        {
            if (clickSound) AudioUtils.Instance?.PlayBtnClickSound();
            clicked?.Invoke();
        });
        return button;
    }

    /// <summary>A full-window dimming layer that also keeps touches from reaching what lies beneath.</summary>
    public static Image Dimmer(Node parent, string name, Color color)
    {
        var node = Stretch(parent, name);
        var image = Fill(node, color);
        image.RaycastTarget = true;
        return image;
    }
}
