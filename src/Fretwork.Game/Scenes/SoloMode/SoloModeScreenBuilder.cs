/*
 * Builds the solo-mode interface as a node tree under one root and returns handles to its pieces.
 * Build makes two layout branches, normal and full-screen, and hangs the full-screen toggle and
 * the promotion on the root, outside both. Pieces at the top edge sit on anchor nodes, so their
 * controls need only an offset from the anchor. Wiring follows construction: the promotion reads
 * the colliders of the strip and the drum button, and the manager takes the menu's and the
 * toggle's buttons, so those must exist first.
 */
using System.Numerics;
using Fretwork.Engine;
using Fretwork.Engine.UI;
using Guitar;
using Guitar.Art;
using Guitar.SoloMode;
using ZentharGUI;
using ZentharGUI.Kit;
using static ZentharGUI.Kit.Widgets;

namespace Fretwork.Game.Scenes.SoloMode;

/// <summary>
/// The solo-mode screen over the neck: in the normal layout a top bar with the drum loop, the
/// promotion, the arrow buttons around the overview strip, the mode switch and the drop-down menu;
/// in the full-screen layout only small arrows. The full-screen toggle shows in both. Positions are
/// in bar units at the reference view width; the bar keeps to the top edge and scales with the view.
/// </summary>
public static class SoloModeScreenBuilder
{
    public const string RootName = "SoloModeGUI";
    /// <summary>
    /// Also sets the anchors' margin, the drop-down's offset, the bar's touch area and the height
    /// given to the camera, so a change here moves them together.
    /// </summary>
    public const float BarHeight = 0.98f;
    /// <summary>
    /// Scale of the strip's node. Sizes stored on the strip, such as its collider's, are taken
    /// before this scale, so comparing them with bar positions means multiplying by it, as Build
    /// does for the promotion.
    /// </summary>
    public const float StripScale = 4.3f;

    private const float ButtonSize = Theme.Sizes.RoundButton;
    private const float ArrowSize = 0.5f;
    private const float BarWidth = 12.4f;
    /// <summary>
    /// Positions are button centres measured from the middle of the bar; the left arrows use the
    /// negated values. With arrows 0.5 wide, a step covers 1.91 to 2.41 and a jump 2.45 to 2.95, a
    /// gap of only 0.04, so a larger ArrowSize soon makes them overlap.
    /// </summary>
    private const float SingleStepX = 2.16f;
    private const float BigJumpX = 2.7f;
    private const float DrumX = -5.01f;
    private const float PromoX = -3.83f;
    private const float ModeX = 4.2f;
    private const float MenuX = -5.67f;
    private const float ToggleX = 5.67f;
    /// <summary>
    /// Base sorting order of the controls. Overlays add to it: the toggle's glyphs use +1, the
    /// drum's slash +2 and its notes +3, so moving the base keeps their stacking.
    /// </summary>
    private const int Buttons = Theme.Orders.BarButtons;

    /// <summary>What the screen is made of.</summary>
    public sealed record Parts(Node Root, SoloModeGUIManager Manager, Node NormalUI, Node FullScreenUI, Node PromoAnchor, PromoButton Promo,
        PlayDrumSoloMode Drum, PlayModeButton Mode, SoloModeSmallGuitarPanel Strip, Menu Menu, Toggle Toggle,
        IReadOnlyList<MoveCameraButton> BarArrows, IReadOnlyList<MoveCameraButton> FullScreenArrows);

    /// <summary>The drop-down menu: its button, the folding list and the clip that folds it.</summary>
    public sealed record Menu(Node Group, Node Entries, UIDownMenuButton Button, AnimationPlayer Player, IReadOnlyList<UIButtonSceneManagerClick> Rows);

    /// <summary>The full-screen toggle: its button, its two glyphs and the clip that swaps them.</summary>
    public sealed record Toggle(Node Group, ChangeSoloModeGUIStateButton Button, SpriteRenderer Expand, SpriteRenderer Collapse, AnimationPlayer Player);

    /// <summary>
    /// Assembles the tree first and then connects the controls that need one another. Parts holds
    /// the same instances that are wired here, so a caller can reach a control without searching
    /// the tree by name.
    /// </summary>
    public static Parts Build(SoloModeCamera camera, GuitarModel model)
    {
        var icons = ScreenIcons.ForCurrentRuntime();
        var root = new Node(RootName);
        root.AddComponent<UIEscapeAction>();
        camera.topBarHeight = BarHeight;

        var normal = Child(root, SoloModeGUIManager.NormalUIName);
        var bar = Anchor(normal, "TopBar", camera);
        BuildBarBackground(bar);
        var drum = BuildDrumButton(bar, icons);
        var barArrows = BuildArrows(bar, camera, new ArrowRow(ArrowSize, 1f, SingleStepX, BigJumpX, -SingleStepX, -BigJumpX));
        var strip = BuildStrip(bar, camera, model);
        var mode = PillButton<PlayModeButton>(bar, "PlayModeButton", null, "Chord Mode", new Vector2(ModeX, 0), new Vector2(2.1f, Theme.Sizes.PillHeight), Buttons,
            primary: false, icons.ChordGrid, b => b.buttonClickAction = GUIModel.GuiActions.ChangePlayMode, fontSize: Theme.Fonts.Caption);
        // PillButton creates the label and the icon, and they are handed to the mode button here.
        // Both sprites go along because the pill itself is created with ChordGrid only.
        mode.Button.title = mode.Label;
        mode.Button.icon = mode.Icon;
        mode.Button.chordModeSprite = icons.ChordGrid;
        mode.Button.soloModeSprite = icons.SoloNeck;
        var menu = BuildMenu(bar, icons);

        var fullScreen = Child(root, SoloModeGUIManager.FullScreenUIName);
        var fullScreenBar = Anchor(fullScreen, "FullScreenBar", camera);
        // These arrows sit near the view's sides: steps at 4.37 and -5.03, jumps at 5.01 and
        // -5.67. The right pair is pushed inwards because the toggle keeps 5.67 in both layouts,
        // while the left jump can take the menu's place, as the menu belongs to the normal branch.
        var fullScreenArrows = BuildArrows(fullScreenBar, camera, new ArrowRow(0.5f, 0.6f, ToggleX - 1.3f, ToggleX - 0.66f, MenuX + 0.64f, MenuX));

        var toggle = BuildFullScreenToggle(Anchor(root, "FullScreenToggleAnchor", camera), icons);

        // Anchored on the root, so switching off either layout branch does not take the promotion
        // with it.
        var promoAnchor = Anchor(root, SoloModeGUIManager.PromoButtonName, camera);
        var promo = PillButton<PromoButton>(promoAnchor, "Button", null, "Riff Quest", new Vector2(PromoX, 0), new Vector2(1.62f, Theme.Sizes.PillHeight), Buttons,
            primary: true, icons.Star, b => b.buttonClickAction = GUIModel.GuiActions.Promo, fontSize: Theme.Fonts.Caption).Button;
        var stripArea = strip.GetComponent<BoxCollider2D>();
        promo.smallGuitarCollider = stripArea;
        promo.drumButtonCollider = drum.GetComponent<BoxCollider2D>();
        // Distance from the strip's edge to the outer edge of the jump arrow, plus a 0.1 gap. The
        // arrow ends at 2.7 + 0.25 = 2.95, and the strip, centred on the bar, reaches half its
        // scaled width. A collider 0.9 wide would give 2.95 - 0.9 * 4.3 / 2 + 0.1 = 1.115.
        promo.besideStripWidth = BigJumpX + ArrowSize / 2f - stripArea.Size.X * StripScale / 2f + 0.1f;
        promo.soloModeCamera = camera;

        var manager = root.AddComponent<SoloModeGUIManager>(m =>
        {
            m.soloModeCamera = camera;
            m.guitarModel = model;
            m.downMenuButton = menu.Button;
            m.fullScreenButton = toggle.Button;
        });
        // The manager and this button refer to each other. The button had to exist before the
        // manager could be given it, so this direction is set last.
        toggle.Button.manager = manager;
        return new Parts(root, manager, normal, fullScreen, promoAnchor, promo, drum, mode.Button, strip, menu, toggle, barArrows, fullScreenArrows);
    }

    /// <summary>A node kept at the top edge, below the banner (its origin half a bar below it), and scaled with the view.</summary>
    private static Node Anchor(Node parent, string name, SoloModeCamera camera)
    {
        // Every anchor carries its own positioning and scaling components, so the bar, the toggle
        // and the promotion line up only because they share these settings. The field called
        // horizontalMargin is the offset from the TOP edge: 0.98 / 2 = 0.49 brings the upper side
        // of a bar centred on the node level with that edge at scale 1.
        var node = Child(parent, name);
        node.AddComponent<Utils.ScreenRelativePosition>(p =>
        {
            p.horizontalEdge = Utils.ScreenRelativePosition.HorizontalEdge.TOP;
            p.verticalEdge = Utils.ScreenRelativePosition.VerticalEdge.CENTER;
            p.horizontalMargin = BarHeight / 2f;
            p.enabledWhilePlaying = true;
            p.moveWithBannerActive = true;
        });
        node.AddComponent<ScaleToCamera>(s => s.soloModeCamera = camera);
        return node;
    }

    /// <summary>The bar's band runs far past its buttons, so that it spans windows wider than 16:9 too.</summary>
    private static void BuildBarBackground(Node bar)
    {
        // The local constant hides the class's BarWidth, so the class name is needed to reach the
        // outer one. The result is 12.4 * 3 = 37.2, used for the band, its touch area, the rule
        // and the shadow alike.
        const float BarWidth = SoloModeScreenBuilder.BarWidth * 3f;
        var background = Shape(bar, "Background", Vector2.Zero, new Vector2(BarWidth, BarHeight), Theme.Raised.WithAlpha(0.97f), Theme.Sunken.WithAlpha(0.97f),
            Theme.Layers.UI, Theme.Orders.Bar);
        // Touches on the bar between its buttons stay off the strings below.
        background.Node.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(BarWidth, BarHeight));
        Shape(bar, "Rule", new Vector2(0, -BarHeight / 2f), new Vector2(BarWidth, 0.03f), Theme.Accent.WithAlpha(0.55f), null, Theme.Layers.UI, Theme.Orders.Bar + 1);
        // The shadow's centre is 0.13 under the bar's lower edge and its height 0.24, so it runs
        // from 0.01 to 0.25 below that edge and fades to transparent. It hangs outside the
        // collider and takes no touches from the neck.
        Shape(bar, "Shadow", new Vector2(0, -BarHeight / 2f - 0.13f), new Vector2(BarWidth, 0.24f), Theme.Shadow, Theme.Transparent, Theme.Layers.UI, Theme.Orders.Bar);
    }

    /// <summary>
    /// The names of the slash, the gate and the notes come from PlayDrumSoloMode's constants, not
    /// from literals, so the tree and that component keep agreeing on them.
    /// </summary>
    private static PlayDrumSoloMode BuildDrumButton(Node bar, ScreenIcons icons)
    {
        var drum = RoundButton<PlayDrumSoloMode>(bar, "PlayDrum", icons.Drum, new Vector2(DrumX, 0), ButtonSize, Buttons,
            b => b.buttonClickAction = GUIModel.GuiActions.PlayDrums);
        Icon(drum.Node, PlayDrumSoloMode.OffName, icons.Slash, Vector2.Zero, ButtonSize * 0.8f, Theme.Off, Buttons + 2);
        // The flying notes are an interface effect: the effect level shows or hides their holder.
        var gate = Child(drum.Node, PlayDrumSoloMode.NotesEffectGateName);
        gate.AddComponent<FxManager>(f => f.fxType = FxSettingsManager.FxTypes.Gui);
        var notes = Child(gate, PlayDrumSoloMode.NotesEffectName, new Vector2(0.12f, 0.15f));
        notes.AddComponent<ParticleSystem>(p =>
        {
            p.ParticleSprite = icons.Note;
            p.Additive = false;
            p.MaxParticles = 24;
            // At 2.5 notes a second living at most 1.3 seconds, only about three are alive at
            // once, so the cap of 24 is not what limits them.
            p.EmissionRate = 2.5f;
            p.StartLifetime = new FloatRange(0.9f, 1.3f);
            p.StartSpeed = new FloatRange(0.35f, 0.6f);
            p.StartSize = new FloatRange(0.16f, 0.24f);
            p.StartRotation = new FloatRange(-20f, 20f);
            p.EmitAngle = 70f;
            p.SpreadAngle = 50f;
            p.StartColorMin = Theme.Accent;
            p.StartColorMax = Theme.AccentLight;
            p.LifetimeEndColor = Theme.Accent.WithAlpha(0f);
            // Local space makes notes already in flight follow the button when its anchor moves or
            // rescales.
            p.SimulationSpace = ParticleSimulationSpace.Local;
            p.SortingLayerName = Theme.Layers.UI;
            p.SortingOrder = Buttons + 3;
        });
        return drum;
    }

    /// <summary>A row of arrow buttons: their size, opacity and where the single steps and jumps sit.</summary>
    private sealed record ArrowRow(float Size, float Alpha, float RightStep, float RightJump, float LeftStep, float LeftJump);

    /// <summary>Arrow buttons: single steps nearer the centre, jumps outside them.</summary>
    private static MoveCameraButton[] BuildArrows(Node parent, SoloModeCamera camera, ArrowRow row)
    {
        // Listed from left to right, and the returned array keeps that order. The positions in the
        // row are signed, so the left ones must arrive negative.
        var icons = ScreenIcons.ForCurrentRuntime();
        (string Name, Sprite Glyph, float X, SoloModeCamera.CameraMovesTypes Type, SoloModeCamera.CameraMoveDirection Direction)[] arrows =
        {
            ("BigJumpLeft", icons.DoubleLeft, row.LeftJump, SoloModeCamera.CameraMovesTypes.BigJump, SoloModeCamera.CameraMoveDirection.Left),
            ("StepLeft", icons.ChevronLeft, row.LeftStep, SoloModeCamera.CameraMovesTypes.SingleStep, SoloModeCamera.CameraMoveDirection.Left),
            ("StepRight", icons.ChevronRight, row.RightStep, SoloModeCamera.CameraMovesTypes.SingleStep, SoloModeCamera.CameraMoveDirection.Right),
            ("BigJumpRight", icons.DoubleRight, row.RightJump, SoloModeCamera.CameraMovesTypes.BigJump, SoloModeCamera.CameraMoveDirection.Right),
        };
        // The glyph stays more solid than the face, so a faint arrow can still be read: an alpha
        // of 0.6 gives 0.57 for the face and 0.9 for the ink. At 1 the ink would reach 1.3, hence
        // the cap.
        var face = Theme.Face.WithAlpha(row.Alpha * 0.95f);
        var ink = Theme.Ink.WithAlpha(MathF.Min(1f, row.Alpha + 0.3f));
        // Select is lazy, so ToArray is what actually creates the buttons, once. Returning the
        // bare query would build none until it was enumerated, and another set on each further
        // pass.
        return arrows.Select(a => RoundButton<MoveCameraButton>(parent, a.Name, a.Glyph, new Vector2(a.X, 0), row.Size, Buttons, b =>
        {
            b.cameraMovesType = a.Type;
            b.cameraMoveDirection = a.Direction;
            b.soloModeCamera = camera;
        }, face, ink)).ToArray();
    }

    // --- overview strip ----------------------------------------------------------------------------

    private static SoloModeSmallGuitarPanel BuildStrip(Node bar, SoloModeCamera camera, GuitarModel model)
    {
        // Factor that shrinks the full neck to the strip's height; the width follows from it, so
        // the proportions hold. On a 61.42 × 6.83 playfield a height of 0.1 would give k of about
        // 0.0146 and a width of about 0.9, before StripScale.
        var k = model.soloModeSmallGuitarHeight / SoloModeCamera.backgroundHeight;
        var size = new Vector2(SoloModeCamera.backgroundWidth * k, model.soloModeSmallGuitarHeight);
        var strip = Child(bar, "SmallGuitar");
        strip.Transform.LocalScale = new Vector3(StripScale, StripScale, 1f);
        strip.AddComponent<BoxCollider2D>(c => c.Size = size);

        var picture = Child(strip, "Picture");
        // The picture is drawn in full neck units, so it needs k, while the collider, shade and
        // frame are already in strip units and must stay outside this node.
        picture.Transform.LocalScale = new Vector3(k, k, 1f);
        SmallGuitarPicture.Build(picture, model, NeckTextures.ForCurrentRuntime());

        // The shade is a square as high as the strip. The same value goes to the panel as
        // shadeSizeX, so the drawn width and the width the panel works with stay equal.
        var shadeSize = model.soloModeSmallGuitarHeight;
        var shade = Child(strip, SoloModeSmallGuitarPanel.ShadeName);
        shade.AddComponent<ShapeRenderer>(s =>
        {
            s.Size = new Vector2(shadeSize, shadeSize);
            s.Color = Theme.Accent.WithAlpha(0.2f);
            s.OutlineWidth = shadeSize * 0.05f;
            s.OutlineColor = Theme.Accent;
            s.SortingLayerName = Theme.Layers.UI;
            s.SortingOrder = Theme.Orders.StripShade;
        });
        // The strip draws its own frame, so its touch area ranks as a drawn one.
        strip.AddComponent<ShapeRenderer>(s =>
        {
            s.Kind = ShapeKind.RoundedRectangle;
            s.Size = size + new Vector2(0.012f, 0.012f);
            s.CornerRadius = 0.012f;
            s.Color = Theme.Transparent;
            s.OutlineWidth = 0.004f;
            s.OutlineColor = Theme.Ink.WithAlpha(0.22f);
            s.SortingLayerName = Theme.Layers.UI;
            s.SortingOrder = Theme.Orders.StripShade + 1;
        });
        return strip.AddComponent<SoloModeSmallGuitarPanel>(p =>
        {
            p.shadeSizeX = shadeSize;
            p.soloModeCamera = camera;
            p.guitarModel = model;
        });
    }

    // --- drop-down menu ----------------------------------------------------------------------------

    private sealed record MenuEntry(string Name, string Text, GUIModel.GuiActions Action, Func<ScreenIcons, Sprite> Glyph);

    /// <summary>
    /// Array order is the order on screen, from the top down, and the list's height follows from
    /// the length. Glyphs are functions because this static table exists apart from the icon set,
    /// which is only passed in when the menu is built.
    /// </summary>
    private static readonly MenuEntry[] MenuEntries =
    {
        new("Settings", "Settings", GUIModel.GuiActions.Settings, i => i.Gear),
        new("FretNumbers", "Fret numbers", GUIModel.GuiActions.ShowHideFretNumbers, i => i.Numbers),
        new("AutoRotation", "Auto-rotation", GUIModel.GuiActions.AutoRotation, i => i.Rotate),
        new("RhythmGame", "Rhythm Game", GUIModel.GuiActions.Survey, i => i.Gamepad),
        new("Credits", "Credits", GUIModel.GuiActions.AboutUs, i => i.Info),
        new("MoreApps", "More Apps", GUIModel.GuiActions.MoreApps, i => i.Apps),
    };

    private static Menu BuildMenu(Node bar, ScreenIcons icons)
    {
        const float rowHeight = 0.58f;
        const float width = 3.0f;
        const float foldTime = 0.16f;
        var group = Child(bar, "MenuGroup", new Vector2(MenuX, 0));
        // Half the list's width less half the button's lines up their left edges. The node's
        // origin is the top of the list, so scaling y to zero folds the list up towards the bar.
        var entries = Child(group, UIDownMenuButton.MenuButtonsName, new Vector2(width / 2f - ButtonSize / 2f, -BarHeight / 2f - 0.06f));

        // Six rows give 6 * 0.58 + 0.2 = 3.68, which leaves 0.1 above the first row and 0.1 below
        // the last.
        var listHeight = MenuEntries.Length * rowHeight + 0.2f;
        var background = Child(entries, "Background", new Vector2(0, -listHeight / 2f));
        RaisedPanel(background, new Vector2(width, listHeight), 0.18f, 0.025f, 0.4f, Theme.Orders.Menu);
        background.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(width, listHeight));

        // The clip runs from open to folded. Besides the scale, it switches off the background and
        // the rows at the last key, so tracks added for new content should end at foldTime too.
        var clip = new AnimationClip("MenuFold").Scale(entries, (0f, Vector3.One), (foldTime, new Vector3(1f, 0f, 1f)));
        clip.Active(background, (0f, true), (foldTime, false));
        var rows = new List<UIButtonSceneManagerClick>();
        for (var i = 0; i < MenuEntries.Length; i++)
        {
            // Declared inside the loop so that each row's callback captures its own entry.
            var entry = MenuEntries[i];
            var row = ListRow<UIButtonSceneManagerClick>(entries, entry.Name, entry.Text, entry.Glyph(icons), -0.1f - rowHeight * (i + 0.5f), width, rowHeight,
                Theme.Orders.Menu + 1, b => b.buttonClickAction = entry.Action);
            if (entry.Action == GUIModel.GuiActions.AutoRotation) SharedWindows.GuitarMenuRows.AutoRotation(row, icons);
            clip.Active(row.Button.Node, (0f, true), (foldTime, false));
            rows.Add(row.Button);
        }
        // Starts folded, at the same scale as the clip's last key.
        entries.Transform.LocalScale = new Vector3(1f, 0f, 1f);
        var player = group.AddComponent<AnimationPlayer>(p => { p.AddClip(clip); p.DefaultClip = clip.Name; });
        var button = RoundButton<UIDownMenuButton>(group, "UIDownMenuButton", icons.Menu, Vector2.Zero, ButtonSize, Buttons,
            b => b.buttonClickAction = GUIModel.GuiActions.DownMenuButton);
        return new Menu(group, entries, button, player, rows);
    }

    /// <summary>
    /// The button is made without a glyph of its own, since two icons share its centre and the clip
    /// decides which one is active.
    /// </summary>
    private static Toggle BuildFullScreenToggle(Node anchor, ScreenIcons icons)
    {
        const float swapTime = 0.12f;
        var group = Child(anchor, "FullScreenToggle", new Vector2(ToggleX, 0));
        var button = RoundButton<ChangeSoloModeGUIStateButton>(group, "ChangeSoloModeGUIState", null, Vector2.Zero, ButtonSize, Buttons,
            b => b.buttonClickAction = GUIModel.GuiActions.ChangeUIMode);
        var expand = Icon(button.Node, "Expand", icons.Expand, Vector2.Zero, ButtonSize * Theme.Sizes.Glyph, Theme.Ink, Buttons + 1);
        var collapse = Icon(button.Node, "Collapse", icons.Collapse, Vector2.Zero, ButtonSize * Theme.Sizes.Glyph, Theme.Accent, Buttons + 1);
        // Laid out in the full-screen look (the clip's end); the clip's start is the normal look.
        expand.Node.SetActive(false);
        // Both tracks switch at the same key, so one glyph replaces the other with no moment of
        // both or neither.
        var clip = new AnimationClip("Swap")
            .Active(expand.Node, (0f, true), (swapTime, false))
            .Active(collapse.Node, (0f, false), (swapTime, true));
        var player = group.AddComponent<AnimationPlayer>(p => { p.AddClip(clip); p.DefaultClip = clip.Name; });
        return new Toggle(group, button, expand, collapse, player);
    }
}
