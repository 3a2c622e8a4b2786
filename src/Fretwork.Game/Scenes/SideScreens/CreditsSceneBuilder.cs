/*
 * Builds the credits screen on the shared side-screen frame: two text columns that hang below the
 * top bar, a bottom bar with link buttons, and a manager that is told how tall the text is. Each
 * column is a single string whose first line becomes the heading and whose remaining lines become
 * the body. The same strings are split again to count lines for the scroll height, so editing the
 * texts adjusts the scrolling without further changes. The text sorts below both bars and slides
 * under them.
 */
using System.Numerics;
using Fretwork.Engine;
using Fretwork.Engine.UI;
using Guitar;
using Guitar.Art;
using Utils;
using ZentharGUI;
using ZentharGUI.Kit;
using static ZentharGUI.Kit.Widgets;

namespace Fretwork.Game.Scenes.SideScreens;

/// <summary>
/// The credits screen: the project and the people in one column, the components it is built on with
/// their licences in the other; both scroll together with a drag. The links sit in a bottom bar.
/// </summary>
public static class CreditsSceneBuilder
{
    public const float TextSize = 0.28f;
    public const float HeadingSize = 0.34f;
    /// <summary>Line advance of the credit texts as a share of their size.</summary>
    public const float LineAdvance = 1.3f;
    /// <summary>
    /// Measured from the top edge of the view; it must exceed the top bar's height of 0.98, and
    /// leaves 0.52 between bar and heading.
    /// </summary>
    private const float TextTopMargin = 1.5f;
    private const float ColumnX = 4.3f;
    private const float BottomBarHeight = 1.0f;

    /// <summary>
    /// Keep "\n" as the separator: CreditText and the line count in Build split on it. The first
    /// entry is drawn as the heading.
    /// </summary>
    public static readonly string ProjectCredits = string.Join("\n",
        "Fretwork " + GameManager.VERSION_STRING,
        "A virtual guitar with a small rhythm game inside it.",
        "",
        "Made by the Fretwork developers.",
        "© 2026 The Fretwork developers. All rights reserved.",
        "",
        "Sounds",
        "Every guitar note, slide, strum, drum loop and jingle",
        "is rendered from the FluidR3 GM SoundFont by our",
        "own sample tool, then mixed live by our own mixer",
        "with voices, fades, chokes and bends per string.",
        "",
        "Chords",
        "768 chord shapes found by our fingering search:",
        "two voicings for each of 32 chords on 12 keynotes.",

        "",
        "Thank you for playing!");

    /// <summary>
    /// The longer of the two columns, with 26 lines, so it sets the scroll height. Blank entries
    /// count as full lines.
    /// </summary>
    public static readonly string ComponentCredits = string.Join("\n",
        "Built with",
        "",
        "FluidR3 GM SoundFont",
        "   by Frank Wen and contributors — MIT licence",
        "DejaVu Sans font",
        "   Bitstream Vera licence, DejaVu changes in the public domain",
        "raylib",
        "   by Ramon Santamaria and contributors — zlib licence",
        "Raylib-cs, raylib for C#",
        "   by Chris Dill and contributors — zlib licence",
        "NVorbis, the Ogg Vorbis decoder",
        "   by Andrew Ward and contributors — MIT licence",
        ".NET runtime and libraries",
        "   by the .NET Foundation — MIT licence",
        "",
        "",
        "Used to make and test it",
        "MeltySynth, which renders the SoundFont",
        "   by Nobuaki Tanaka — MIT licence",
        "oggenc of vorbis-tools, at build time only",
        "   by Xiph.Org — GNU GPL 2 licence",
        "xUnit.net and BenchmarkDotNet",
        "   by their contributors — Apache 2.0 and MIT licences",
        "",
        "The full licence texts of the sounds and fonts",
        "ship next to them in the resources folder.");

    /// <summary>What the screen is made of.</summary>
    public sealed record Parts(CreditsGUIManager Manager, TextRenderer Credits, TextRenderer Credits2, IReadOnlyList<UIButtonClick> Buttons);

    /// <summary>
    /// The glyph is a function because this static table can't hold icons of a runtime that is only
    /// known when Build runs.
    /// </summary>
    private static readonly (string Name, string Label, Func<ScreenIcons, Sprite> Glyph, bool Primary)[] Links =
    {
        ("UIZentharButton", "Our website", i => i.Info, false),
        ("UIFacebookButton", "Facebook", i => i.Apps, false),
        ("UIRateUsButton", "Rate us", i => i.Star, true),
        ("UIResetAdsPreferences", "Reset ad choices", i => i.Rotate, false),
    };

    public static Parts Build()
    {
        var icons = ScreenIcons.ForCurrentRuntime();
        // The half width of 9.3 has to hold the row of link buttons, which reaches 7.05 to either
        // side of the centre.
        var frame = SideScreenFrame.Build("CreditsGUI", "Credits", "Credits", icons.Info, minHalfWidth: 9.3f);
        var root = frame.Root;

        var credits = CreditText(root, CreditsGUIManager.CreditsTextName, ProjectCredits, -ColumnX);
        var credits2 = CreditText(root, CreditsGUIManager.Credits2TextName, ComponentCredits, ColumnX);

        var bottom = Child(root, "BottomBar");
        bottom.AddComponent<ScreenRelativePosition>(p =>
        {
            p.horizontalEdge = ScreenRelativePosition.HorizontalEdge.BOTTOM;
            p.verticalEdge = ScreenRelativePosition.VerticalEdge.CENTER;
            // Half the bar's height places its centre so that the lower edge meets the bottom of
            // the view.
            p.horizontalMargin = BottomBarHeight / 2f;
            p.enabledWhilePlaying = true;
        });
        // The bar's orders lie above the text's order of Bar - 1, which hides credits scrolled
        // behind it.
        Shape(bottom, "Background", Vector2.Zero, new Vector2(80f, BottomBarHeight), Theme.Raised, Theme.Sunken, Theme.Layers.UI, Theme.Orders.Bar + 2);
        Shape(bottom, "Rule", new Vector2(0, BottomBarHeight / 2f), new Vector2(80f, 0.03f), Theme.Accent.WithAlpha(0.55f), null, Theme.Layers.UI, Theme.Orders.Bar + 3);
        // The frame's back button comes first, so the returned list covers the top bar as well as
        // the links.
        var buttons = new List<UIButtonClick> { frame.Back };
        const float width = 3.3f, gap = 0.3f;
        // Centre of the first button in a centred row: four widths and three gaps make 14.1, so
        // -7.05 + 1.65 = -5.4. With a step of 3.6 the others follow at -1.8, 1.8 and 5.4.
        var start = -(Links.Length * width + (Links.Length - 1) * gap) / 2f + width / 2f;
        for (var i = 0; i < Links.Length; i++)
        {
            var (name, label, glyph, primary) = Links[i];
            buttons.Add(PillButton<UIButtonClick>(bottom, name, label, label, new Vector2(start + i * (width + gap), 0), new Vector2(width, Theme.Sizes.PillHeight + 0.04f),
                Theme.Orders.BarButtons, primary, glyph(icons)).Button);
        }

        // The scroll area: the whole view between the bars.
        root.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(80f, 40f));
        // The columns scroll together, so the longer one decides how far.
        var lines = Math.Max(ProjectCredits.Split('\n').Length, ComponentCredits.Split('\n').Length);
        var manager = root.AddComponent<CreditsGUIManager>(m =>
        {
            // With 26 lines this is 0.476 + 26 × 0.364 = 9.94. The heading line is counted among
            // the lines too, which leaves one line of slack at the end.
            m.contentHeight = HeadingSize * 1.4f + lines * TextSize * LineAdvance;
            // The height of the view that isn't free for text: 1.5 above, 1.0 for the bottom bar
            // and 0.4 of air, 2.9 in all.
            m.framedHeight = TextTopMargin + BottomBarHeight + 0.4f;
        });
        return new Parts(manager, credits, credits2, buttons);
    }

    /// <summary>A column of credits hanging from below the top bar; its first line is a heading.</summary>
    private static TextRenderer CreditText(Node root, string name, string text, float x)
    {
        var node = Child(root, name, new Vector2(x, 0));
        node.AddComponent<ScreenRelativePosition>(p =>
        {
            p.horizontalEdge = ScreenRelativePosition.HorizontalEdge.TOP;
            p.verticalEdge = ScreenRelativePosition.VerticalEdge.CENTER;
            // With the CENTER edge this is the offset from the middle, so it repeats the node's
            // own x and a negative value gives the left column.
            p.verticalMargin = x;
            p.horizontalMargin = TextTopMargin;
            p.enabledWhilePlaying = true;
        });
        var lines = text.Split('\n');
        Widgets.Text(node, "Heading", null, lines[0], Vector2.Zero, HeadingSize, Theme.Accent, Theme.Orders.Bar - 1, bold: true).VerticalPivot = 0f;
        var body = Widgets.Text(node, "Body", null, string.Join("\n", lines.Skip(1)), new Vector2(0, -HeadingSize * 1.4f), TextSize, Theme.Ink, Theme.Orders.Bar - 1);
        body.VerticalPivot = 0f;
        return body;
    }
}
