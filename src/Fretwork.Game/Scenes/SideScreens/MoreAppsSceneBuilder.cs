/*
 * Builds the more-apps screen in two separate steps. Build makes the frame, an intro line and the
 * manager, while the card list is a registered template that is created when someone instantiates
 * it. The list lays out one card per configured app in a centred two-column grid, and Card
 * composes the visuals and the button of one entry. Row count and positions follow from the number
 * of apps, so the table can grow without layout edits, though the grid then extends further up and
 * down.
 */
using System.Numerics;
using Fretwork.Engine;
using Fretwork.Engine.UI;
using Guitar;
using Guitar.Art;
using ZentharGUI;
using ZentharGUI.Kit;
using static ZentharGUI.Kit.Widgets;

namespace Fretwork.Game.Scenes.SideScreens;

/// <summary>
/// The more-apps screen: the frame and its manager, which instantiates the list of the maker's other
/// apps ("MoreAppsGUIAndroid"): one card per entry of the deployment table, two to a row.
/// </summary>
public static class MoreAppsSceneBuilder
{
    public static readonly Vector2 CardSize = new(7.6f, 3.2f);
    private const float CardGap = 0.4f;

    /// <summary>
    /// Only the root is handed to the registry; the card list in the record is for callers that use
    /// BuildAppsList directly.
    /// </summary>
    public static void Register(TemplateRegistry templates) =>
        templates.Register(MoreAppsGUIManager.AndroidListTemplate, () => BuildAppsList().Root);

    public static MoreAppsGUIManager Build()
    {
        var icons = ScreenIcons.ForCurrentRuntime();
        // Two cards and the gap reach 7.8 from the centre, so a half width of 8.4 keeps 0.6 free
        // at either side.
        var frame = SideScreenFrame.Build("MoreAppsGUI", "More Apps", "More Apps", icons.Apps, minHalfWidth: 8.4f);
        Text(frame.Root, "Intro", "More apps text", "More instruments from the Fretwork workshop.", new Vector2(0, 3.35f), Theme.Fonts.Body,
            Theme.Ink.WithAlpha(0.75f), Theme.Orders.Bar);
        return frame.Root.AddComponent<MoreAppsGUIManager>();
    }

    /// <summary>What the list is made of.</summary>
    public sealed record AppsList(Node Root, IReadOnlyList<UIButtonClick> Cards);

    public static AppsList BuildAppsList()
    {
        var icons = ScreenIcons.ForCurrentRuntime();
        Sprite[] glyphs = { icons.Gamepad, icons.SoloNeck, icons.ChordGrid, icons.Note };
        var root = new Node(MoreAppsGUIManager.AndroidListTemplate);
        var apps = ConstantsGitIgnore.OtherApps;
        // Rounds up, so an odd last app gets a row of its own: five apps make three rows. With no
        // apps the list is an empty root.
        var rows = (apps.Count + 1) / 2;
        var cards = new List<UIButtonClick>();
        for (var i = 0; i < apps.Count; i++)
        {
            var column = i % 2;
            var row = i / 2;
            // Four apps give x = -4 and 4, and y = 1.45 for the upper row and -2.15 for the lower.
            // The -0.35 lowers the grid to clear the intro at 3.35: the upper cards then end at
            // 3.05.
            var at = new Vector2((column - 0.5f) * (CardSize.X + CardGap), ((rows - 1) / 2f - row) * (CardSize.Y + CardGap) - 0.35f);
            // Glyphs repeat from the start when there are more apps than glyphs. Only the first
            // app is featured.
            cards.Add(Card(root, apps[i], glyphs[i % glyphs.Length], at, i == 0));
        }
        return new AppsList(root, cards);
    }

    /// <summary>A card: a raised face with the app's round icon, title, line about it and a store pill; the whole card is the button.</summary>
    private static UIButtonClick Card(Node parent, ConstantsGitIgnore.OtherApp app, Sprite glyph, Vector2 at, bool featured)
    {
        var icons = ScreenIcons.ForCurrentRuntime();
        const int o = Theme.Orders.Panel;
        // The node takes its name from the table entry, so that name must match whatever the
        // button is looked up by.
        var card = Child(parent, app.ButtonName, at);
        RaisedPanel(card, CardSize, 0.3f, featured ? 0.05f : 0.03f, featured ? 0.9f : 0.35f, o);
        // The collider has the card's full size, which makes the store pill below pure decoration:
        // it has neither a collider nor a button.
        card.AddComponent<BoxCollider2D>(c => c.Size = CardSize);
        var button = card.AddComponent<UIButtonClick>(b => b.scaleDown = true);

        var iconAt = new Vector2(-CardSize.X / 2f + 1.35f, 0.15f);
        Icon(card, "IconFace", icons.Circle, iconAt, 1.7f, featured ? Theme.Accent : Theme.Face, o + 1);
        Icon(card, "Icon", glyph, iconAt, 1.1f, featured ? Theme.DarkInk : Theme.Accent, o + 2);

        // The text starts at -1.25, clear of the icon's face, which ends at -1.6.
        var textX = -CardSize.X / 2f + 2.55f;
        Text(card, "Title", null, app.Title, new Vector2(textX, 0.75f), Theme.Fonts.WindowTitle, Theme.Ink, o + 2, bold: true, align: TextAlignment.Left);
        var about = Text(card, "About", null, app.Description, new Vector2(textX, 0.05f), Theme.Fonts.Row, Theme.Ink.WithAlpha(0.78f), o + 2, align: TextAlignment.Left);
        // The text may be 4.7 wide, from -1.25 to 3.45, and so ends 0.35 before the card's right
        // edge at 3.8.
        about.WrapWidth = CardSize.X - 2.9f;
        about.VerticalPivot = 0.2f;

        var pill = Child(card, "Store", new Vector2(CardSize.X / 2f - 1.25f, -CardSize.Y / 2f + 0.55f));
        pill.AddComponent<SpriteRenderer>(s =>
        {
            s.Sprite = icons.Pill;
            s.Size = new Vector2(1.9f, Theme.Sizes.PillHeight);
            s.Color = featured ? Theme.Accent : Theme.Control;
            s.SortingLayerName = Theme.Layers.UI;
            s.SortingOrder = o + 2;
        });
        Text(pill, "Label", "Get it", "Get it", Vector2.Zero, Theme.Fonts.Button, featured ? Theme.DarkInk : Theme.Ink, o + 3, bold: true);
        return button;
    }
}
