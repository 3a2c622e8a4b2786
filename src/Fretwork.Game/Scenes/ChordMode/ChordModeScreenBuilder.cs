using System.Numerics;
using Fretwork.Engine;
using Guitar;
using Utils;
using ZentharGUI;
using ZentharGUI.Kit;

namespace Fretwork.Game.Scenes.ChordMode;

/// <summary>
/// The plain chord-mode screen: a bar along the top with the player's chords (the active one lit) and
/// the active chord's name, and along the bottom the four pattern buttons with their keys and a line
/// of key hints. Both bars keep to their screen edges; the top one stays below the banner.
/// </summary>
public static class ChordModeScreenBuilder
{
    public const string RootName = "ChordModeGUI";
    public const float BarHeight = 0.98f;

    private static readonly (string Name, string Label, string Key)[] PatternButtons =
    {
        (StrummingController.Strumming1Button, "Strum", "Z"),
        (StrummingController.Strumming2Button, "Rhythm", "X"),
        (StrummingController.Strumming3Button, "Picking", "C"),
        (StrummingController.Strumming4Button, "Mute", "V"),
    };

    public static ChordModeScreen Build(ChordsModeController controller, StrummingController strumming)
    {
        var root = new Node(RootName);
        root.AddComponent<UIEscapeAction>();

        var top = Anchor(root, "TopBar", ScreenRelativePosition.HorizontalEdge.TOP);
        Bar(top, width: 21f);
        var list = new Node("ChordList", top.Transform);
        var slots = new List<(ShapeRenderer, TextRenderer)>();
        for (var i = 0; i < ChordsManager.CHORDS_MAX_COUNT; i++)
        {
            var slot = new Node("Chord" + i, list.Transform);
            slot.Transform.LocalPosition = new Vector3(-7.9f + i * 1.3f, 0, 0);
            var face = Widgets.Shape(slot, "Face", Vector2.Zero, new Vector2(1.18f, 0.62f), Theme.Face, null, Theme.Layers.UI, Theme.Orders.BarButtons,
                ShapeKind.RoundedRectangle, 0.22f);
            var label = Widgets.Text(slot, "Label", null, "", Vector2.Zero, Theme.Fonts.Body, Theme.Ink, Theme.Orders.BarButtons + 1, bold: true);
            slots.Add((face, label));
        }
        var activeName = Widgets.Text(top, "ActiveChord", null, "", new Vector2(8.9f, 0), Theme.Fonts.PanelTitle, Theme.Accent, Theme.Orders.BarButtons + 1, bold: true);

        var bottom = Anchor(root, "BottomBar", ScreenRelativePosition.HorizontalEdge.BOTTOM);
        Bar(bottom, width: 21f);
        var group = new Node(ChordModeSceneBuilder.PatternButtonsName, bottom.Transform);
        for (var i = 0; i < PatternButtons.Length; i++)
        {
            var (name, label, key) = PatternButtons[i];
            var button = Widgets.PillButton<UIStrummingButton>(group, name, label, label, new Vector2(-7.2f + i * 2.25f, 0), new Vector2(2.05f, 0.64f),
                Theme.Orders.BarButtons, primary: i < 3, configure: b => b.controller = strumming).Button;
            Widgets.Text(button.Node, "Key", null, key, new Vector2(0.78f, -0.17f), 0.15f, (i < 3 ? Theme.DarkInk : Theme.Ink).WithAlpha(0.7f), Theme.Orders.BarButtons + 2);
        }
        var hints = Widgets.Text(bottom, "KeyHints", "Chord mode keys", "Space strum   Shift+Space strum up   1–6 strings   ↑ ↓ chord   M solo mode",
            new Vector2(5.0f, 0), Theme.Fonts.Caption, Theme.Ink.WithAlpha(0.75f), Theme.Orders.BarButtons + 1);
        var message = Widgets.Text(root, "Message", null, "", new Vector2(0, -2f), Theme.Fonts.WindowTitle, Theme.Ink, Theme.Orders.Menu, bold: true);

        return root.AddComponent<ChordModeScreen>(s =>
        {
            s.controller = controller;
            s.chordSlots = slots.ToArray();
            s.activeChordName = activeName;
            s.message = message;
            s.keyHints = hints;
        });
    }

    /// <summary>A node kept at the top or bottom edge (half a bar inside it), the top one below the banner.</summary>
    private static Node Anchor(Node parent, string name, ScreenRelativePosition.HorizontalEdge edge)
    {
        var node = new Node(name, parent.Transform);
        node.AddComponent<ScreenRelativePosition>(p =>
        {
            p.horizontalEdge = edge;
            p.verticalEdge = ScreenRelativePosition.VerticalEdge.CENTER;
            p.horizontalMargin = BarHeight / 2f;
            p.enabledWhilePlaying = true;
            p.moveWithBannerActive = edge == ScreenRelativePosition.HorizontalEdge.TOP;
        });
        return node;
    }

    private static void Bar(Node bar, float width)
    {
        var background = Widgets.Shape(bar, "Background", Vector2.Zero, new Vector2(width, BarHeight), Theme.Raised.WithAlpha(0.96f), Theme.Sunken.WithAlpha(0.96f),
            Theme.Layers.UI, Theme.Orders.Bar);
        // Touches on the bar between its buttons stay off the strings.
        background.Node.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(width, BarHeight));
    }
}
