/*
 * Builds the message box as a template and connects its parts to the UIAlert component. Register
 * files Build under UIAlert's own path. Build creates an active root with the component and an
 * inactive canvas with everything visible, then stores the nodes, labels and pictures in the
 * component's fields and attaches its click methods to the three buttons.
 */
using System.Numerics;
using Fretwork.Engine;
using Fretwork.Engine.UI;
using GuitarGame.UI;
using static Fretwork.Game.Scenes.RhythmGame.GameUi;

namespace Fretwork.Game.Scenes.RhythmGame;

/// <summary>The message box template "UI/UIAlert": a dimmed background, a panel with picture, message, switch and two answer buttons.</summary>
public static class AlertBuilder
{
    /// <summary>
    /// Higher than the calibration overlay's 40, so a message sorts above that screen.
    /// </summary>
    public const int CanvasOrder = 60;
    private const float PanelInset = 56f;

    public static void Register(TemplateRegistry templates) => templates.Register(UIAlert.PREFAB_PATH, Build);

    private static Node Build()
    {
        var root = new Node("UIAlert");
        var canvas = Canvas("Canvas", CanvasOrder, root.Transform);
        // Just the canvas is switched off. The root stays active, and with it the UIAlert
        // component that holds the canvas reference.
        canvas.SetActive(false);
        var alert = root.AddComponent<UIAlert>();
        alert.canvas = canvas;
        // The dimmer's colour is read from the component, so UIAlert must be added before this
        // line.
        alert.bg = Dimmer(canvas, "Background", alert.bgBaseColor);

        var panel = new Node("Panel", canvas.Transform);
        alert.panelTrans = panel.AddComponent<LayoutRect>(r =>
        {
            r.AnchorMin = new Vector2(0, 0.5f);
            r.AnchorMax = new Vector2(1, 0.5f);
            // The anchors span the full width, so the x value is a difference: the canvas width
            // minus 112, which leaves 56 on each side. The y anchors coincide, so 400 is the real
            // height.
            r.SizeDelta = new Vector2(-2 * PanelInset, 400);
        });
        Panel(panel);
        Box(panel, "Rule", new Vector2(0.5f, 1), new Vector2(0, -34), new Vector2(110, 6)).AddComponent<Image>(i => i.Color = Accent);

        var picture = Box(panel, "Image", new Vector2(0.5f, 1), new Vector2(0, -120), new Vector2(128, 128));
        alert.image = picture.AddComponent<Image>();
        var text = new Node("Text", panel.Transform);
        text.AddComponent<LayoutRect>(r => r.Stretch(44, 150, 44, 70));
        alert.label = text.AddComponent<Label>(l => { l.FontSize = BodySize + 2; l.Color = Ink; });

        alert.toggleRow = Box(panel, "ToggleRow", new Vector2(0.5f, 0), new Vector2(0, 190), new Vector2(520, 56));
        var box = Box(alert.toggleRow, "Toggle", new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(48, 48));
        Fill(box, Face, shape: ShapeKind.RoundedRectangle, corner: 10, outline: 2, outlineColor: Accent);
        var tick = Box(box, "Checkmark", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(34, 34));
        tick.AddComponent<Image>(i => { i.Sprite = Guitar.Art.ScreenIcons.ForCurrentRuntime().Tick; i.Color = Accent; });
        // Toggle gets the tick's node, not its picture, so the tick has to be created first.
        alert.toggle = box.AddComponent<Toggle>(t => t.Checkmark = tick);
        alert.toggleLabel = TextBox(alert.toggleRow, "Label", "", new Vector2(0, 0.5f), new Vector2(84, 0), new Vector2(420, 48), BodySize, Ink, align: TextAlignment.Left);

        alert.buttons = Box(panel, "Buttons", new Vector2(0.5f, 0), new Vector2(0, 90), new Vector2(560, ButtonHeight));
        // Anchors at a quarter and three quarters of the 560 wide row put the buttons 280 apart;
        // at 250 wide they leave a gap of 30. The null means no action is passed here; the
        // listener is added to clickEvent on the next line.
        var defaultButton = Button(alert.buttons, "DefaultBtn", "OK", new Vector2(0.25f, 0.5f), Vector2.Zero, new Vector2(250, ButtonHeight * 0.9f), false, null, clickSound: false, localize: false);
        defaultButton.clickEvent.AddListener(alert.DefaultBtnClick);
        alert.defaultBtn = defaultButton.Node;
        // Looks up the child by the name "Label", so this depends on how GameUi's Button names its
        // text node. The caption is not localized here, and the label is kept so that UIAlert can
        // reach it.
        alert.defaultBtnLabel = defaultButton.Node.Find("Label").GetComponent<Label>();
        var confirmButton = Button(alert.buttons, "ConfirmBtn", "Yes", new Vector2(0.75f, 0.5f), Vector2.Zero, new Vector2(250, ButtonHeight * 0.9f), true, null, clickSound: false, localize: false);
        confirmButton.clickEvent.AddListener(alert.ConfirmBtnClick);
        alert.confirmBtn = confirmButton.Node;
        alert.confirmBtnLabel = confirmButton.Node.Find("Label").GetComponent<Label>();

        var close = Button(panel, "Close", "×", new Vector2(1, 1), new Vector2(-46, -46), new Vector2(64, 64), false, null, clickSound: false, localize: false);
        close.clickEvent.AddListener(alert.CloseBtnClicl);
        return root;
    }
}
