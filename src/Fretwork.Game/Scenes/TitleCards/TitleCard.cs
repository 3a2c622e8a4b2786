using System.Numerics;
using Fretwork.Engine;
using ZentharGUI.Kit;

namespace Fretwork.Game.Scenes.TitleCards;

/// <summary>
/// Builds a title-card screen: a main camera, a warm backdrop, a title, a line of text and a row of
/// buttons. Screens whose full content is still to come use it so the whole scene flow can be walked.
/// </summary>
public static class TitleCard
{
    private const float ButtonWidth = 3.4f;
    private const float ButtonGap = 0.35f;
    private static readonly Vector2 ButtonSize = new(ButtonWidth, 1.0f);

    /// <summary>A button: its label (also the text id of the label), what it does and its key.</summary>
    public record ButtonSpec(string Label, Action Clicked, string Key = null);

    /// <summary>What a card is made of.</summary>
    public sealed record Parts(Node Root, Camera Camera, TextRenderer Title, TextRenderer Subtitle, IReadOnlyList<TitleCardButton> Buttons);

    /// <summary>A main camera looking at the origin, ten units tall, clearing to the backdrop's dark end.</summary>
    public static Camera MainCamera()
    {
        var cameraNode = new Node("Main Camera") { Tag = "MainCamera" };
        cameraNode.Transform.LocalPosition = new Vector3(0, 0, -10);
        return cameraNode.AddComponent<Camera>(c => { c.OrthographicSize = 5f; c.BackgroundColor = Theme.BackdropBottom; });
    }

    /// <summary>Builds the card; the title is its own text id, the subtitle's id is given.</summary>
    public static Parts Build(string title, string subtitleId, string subtitle, params ButtonSpec[] buttons)
    {
        var camera = MainCamera();
        var root = new Node("TitleCard");
        Widgets.Shape(root, "Backdrop", Vector2.Zero, new Vector2(40f, 10f), Theme.Backdrop, Theme.BackdropBottom, Theme.Layers.Background, 0);
        Widgets.Shape(root, "Rule", new Vector2(0, 1.05f), new Vector2(3.2f, 0.06f), Theme.Accent, null, Theme.Layers.Default, 0);

        var titleText = AddText(root, "Title", title, new Vector2(0, 2.0f), Theme.Fonts.CardTitle, Theme.Ink, bold: true, resourceId: title);
        var subtitleText = AddText(root, "Subtitle", subtitle, new Vector2(0, 0.3f), Theme.Fonts.CardSubtitle, Theme.Ink.WithAlpha(0.8f), resourceId: subtitleId);

        var total = buttons.Length * ButtonWidth + (buttons.Length - 1) * ButtonGap;
        var made = buttons.Select((spec, i) =>
            AddButton(root, spec, new Vector2(-total / 2 + ButtonWidth / 2 + i * (ButtonWidth + ButtonGap), -1.9f))).ToArray();

        AddText(root, "Brand", "Fretwork", new Vector2(0, -4.3f), Theme.Fonts.CardBrand, Theme.Accent.WithAlpha(0.9f), bold: true);
        return new Parts(root, camera, titleText, subtitleText, made);
    }

    /// <summary>A centred text wrapped to the card's width; with a resource id it follows the language.</summary>
    public static TextRenderer AddText(Node parent, string name, string text, Vector2 at, float size, Color color, bool bold = false, string resourceId = null)
    {
        var label = Widgets.Text(parent, name, resourceId, text, at, size, color, 0, bold);
        label.WrapWidth = Theme.Fonts.CardWrapWidth;
        return label;
    }

    private static TitleCardButton AddButton(Node parent, ButtonSpec spec, Vector2 at)
    {
        var face = Widgets.Shape(parent, "Button " + spec.Label, at, ButtonSize, Theme.Accent, Theme.Accent * Theme.CardButtonShade, Theme.Layers.UI, 0,
            ShapeKind.RoundedRectangle, 0.22f);
        var node = face.Node;
        node.AddComponent<BoxCollider2D>(c => c.Size = ButtonSize);
        var button = node.AddComponent<TitleCardButton>(b => { b.Clicked = spec.Clicked; b.Key = spec.Key; });
        var label = AddText(node, "Label", spec.Label, Vector2.Zero, Theme.Fonts.CardButton, Theme.CardInk, bold: true, resourceId: spec.Label);
        label.SortingOrder = 1;
        if (spec.Key == null) return button;
        var hint = AddText(node, "KeyHint", spec.Key, new Vector2(ButtonSize.X / 2 - 0.3f, -ButtonSize.Y / 2 + 0.17f), Theme.Fonts.CardKeyHint, Theme.CardInk.WithAlpha(0.65f));
        hint.SortingOrder = 1;
        return button;
    }
}
