/*
 * Builds a whole title-card scene in code: a main camera, then a root node holding the gradient
 * backdrop, an accent rule, the texts and a centred row of buttons. The camera is a node of its
 * own beside the root, so moving or removing the returned node does not touch it. Build and
 * AddButton both place their texts through AddText, which decides whether a text follows the
 * language. Positions are in units around the origin, where the camera looks.
 */
using System.Numerics;
using Fretwork.Engine;
using Utils.Localization;

namespace Fretwork.Game.Scenes;

/// <summary>
/// Builds a title-card screen: a main camera, a warm backdrop, a title, a line of text and a row of
/// buttons. Screens whose full content is still to come use it so the whole scene flow can be walked.
/// </summary>
public static class TitleCard
{
    public static readonly Color Accent = Color.FromBytes(247, 148, 30);
    public static readonly Color Ink = Color.FromBytes(245, 238, 228);
    private static readonly Color Backdrop = Color.FromBytes(38, 28, 24);
    private static readonly Color BackdropBottom = Color.FromBytes(14, 11, 10);

    /// <summary>A button: its label (also the text id of the label), what it does and its key.</summary>
    public record ButtonSpec(string Label, Action Clicked, string Key = null);

    /// <summary>Builds the card; the title is its own text id, the subtitle's id is given.</summary>
    public static Node Build(string title, string subtitleId, string subtitle, params ButtonSpec[] buttons)
    {
        var cameraNode = new Node("Main Camera") { Tag = "MainCamera" };
        cameraNode.Transform.LocalPosition = new Vector3(0, 0, -10);
        cameraNode.AddComponent<Camera>(c => { c.OrthographicSize = 5f; c.BackgroundColor = BackdropBottom; });

        var root = new Node("TitleCard");
        var backdrop = new Node("Backdrop", root.Transform);
        backdrop.AddComponent<ShapeRenderer>(s =>
        {
            // The camera's orthographic size of 5 shows ten units from top to bottom, so a height
            // of 10 just fills the view, and 40 is wide enough for a screen up to four times as
            // wide as it is tall.
            s.Size = new Vector2(40f, 10f);
            s.Color = Backdrop;
            s.BottomColor = BackdropBottom;
            s.SortingLayerName = "Background";
        });

        var rule = new Node("Rule", root.Transform);
        rule.Transform.LocalPosition = new Vector3(0, 1.05f, 0);
        rule.AddComponent<ShapeRenderer>(s => { s.Size = new Vector2(3.2f, 0.06f); s.Color = Accent; });

        AddText(root, "Title", title, new Vector2(0, 2.0f), 1.2f, Ink, bold: true, resourceId: title);
        AddText(root, "Subtitle", subtitle, new Vector2(0, 0.3f), 0.42f, Ink.WithAlpha(0.8f), resourceId: subtitleId);

        var width = 3.4f;
        var gap = 0.35f;
        var total = buttons.Length * width + (buttons.Length - 1) * gap;
        for (var i = 0; i < buttons.Length; i++)
        {
            // Centres the row on x = 0 whatever the number of buttons. With three, total is 3 *
            // 3.4 + 2 * 0.35 = 10.9, so the centres fall at -3.75, 0 and 3.75. With none, total is
            // negative but the loop does not run.
            var x = -total / 2 + width / 2 + i * (width + gap);
            AddButton(root, buttons[i], new Vector2(x, -1.9f), new Vector2(width, 1.0f));
        }

        AddText(root, "Brand", "Fretwork", new Vector2(0, -4.3f), 0.3f, Accent.WithAlpha(0.9f), bold: true);
        return root;
    }

    public static TextRenderer AddText(Node parent, string name, string text, Vector2 at, float size, Color color, bool bold = false, string resourceId = null)
    {
        var node = new Node(name, parent.Transform);
        node.Transform.LocalPosition = new Vector3(at, 0);
        var label = node.AddComponent<TextRenderer>(t =>
        {
            t.Text = text;
            t.FontSize = size;
            t.Color = color;
            t.Bold = bold;
            t.WrapWidth = 14f;
            t.SortingLayerName = "UI";
        });
        // Without an id no LocalizedText is attached, so the text stays as given; the brand line
        // and the key hints rely on this.
        if (resourceId != null) node.AddComponent<LocalizedText>(l => l.resourceId = resourceId);
        return label;
    }

    private static void AddButton(Node parent, ButtonSpec spec, Vector2 at, Vector2 size)
    {
        var node = new Node("Button " + spec.Label, parent.Transform);
        node.Transform.LocalPosition = new Vector3(at, 0);
        node.AddComponent<ShapeRenderer>(s =>
        {
            s.Kind = ShapeKind.RoundedRectangle;
            s.Size = size;
            s.CornerRadius = 0.22f;
            s.Color = Accent;
            s.BottomColor = Accent * new Color(0.78f, 0.7f, 0.62f);
            s.SortingLayerName = "UI";
        });
        node.AddComponent<BoxCollider2D>(c => c.Size = size);
        node.AddComponent<TitleCardButton>(b => { b.Clicked = spec.Clicked; b.Key = spec.Key; });
        var ink = Color.FromBytes(30, 20, 12);
        var label = AddText(node, "Label", spec.Label, Vector2.Zero, 0.34f, ink, bold: true, resourceId: spec.Label);
        label.SortingOrder = 1;
        if (spec.Key == null) return;
        // Placed relative to the button's centre: for a 3.4 by 1.0 button this is (1.4, -0.33),
        // the lower right corner, clear of the centred label.
        var hint = AddText(node, "KeyHint", spec.Key, new Vector2(size.X / 2 - 0.3f, -size.Y / 2 + 0.17f), 0.17f, ink.WithAlpha(0.65f));
        hint.SortingOrder = 1;
    }
}
