/*
 * Creates the solo-mode interface in code and returns only its manager; the other controls stay
 * reachable through the node tree. Build fills a normal and a full-screen branch, then adds the
 * toggle and the promotion beside them on the root. Each of these hangs from an anchor tied to the
 * top edge, and the helpers place controls relative to it. Names matter here: animation clips
 * address nodes by path, and the mode button's label and icon are looked up by name. The strip and
 * the drum button come before the promotion, which needs their colliders.
 */
using System.Numerics;
using Fretwork.Engine;
using Fretwork.Engine.UI;
using Fretwork.Game.Templates;
using Guitar;
using Guitar.Art;
using Guitar.SoloMode;
using ZentharGUI;

namespace Fretwork.Game.Scenes;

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
    /// Half of this is each anchor's margin, and the drop-down, the rule and the shadow are placed
    /// from the same half, so the lower edge stays consistent when it changes.
    /// </summary>
    public const float BarHeight = 0.98f;
    public const float StripScale = 4.3f;

    /// <summary>
    /// Buttons at the outermost positions, ±5.67, reach ±5.97 with this size, which leaves 0.23 to
    /// the end of the 12.4-wide bar.
    /// </summary>
    private const float ButtonSize = 0.6f;
    private const float ArrowSize = 0.5f;
    /// <summary>
    /// Arrow centres from the middle of the bar, negated for the left side. Their difference, 0.54,
    /// must stay above ArrowSize, or the step and jump buttons overlap.
    /// </summary>
    private const float SingleStepX = 2.16f;
    private const float BigJumpX = 2.7f;
    private const float DrumX = -5.01f;
    private const float PromoX = -3.83f;
    private const float ModeX = 4.3f;
    private const float MenuX = -5.67f;
    private const float ToggleX = 5.67f;

    /// <summary>
    /// The order matters where a later control uses an earlier one: the strip and the drum button
    /// are kept in locals for the promotion's set-up. The manager is added to the root last, when
    /// both layout branches are in place.
    /// </summary>
    public static SoloModeGUIManager Build(SoloModeCamera camera, GuitarModel model)
    {
        var icons = ScreenIcons.ForCurrentRuntime();
        var root = new Node(RootName);
        root.AddComponent<UIEscapeAction>();

        var normal = new Node(SoloModeGUIManager.NormalUIName, root.Transform);
        var bar = Anchor(normal, "TopBar");
        BuildBarBackground(bar);
        var drum = BuildDrumButton(bar, icons);
        BuildArrows(bar, icons, ArrowSize, 1f, SingleStepX, BigJumpX, -SingleStepX, -BigJumpX);
        var strip = BuildStrip(bar, camera, model);
        // At 4.3 and 1.9 wide the pill covers 3.35 to 5.25. That clears the right jump arrow,
        // which ends at 2.95, and the toggle, which begins at 5.37.
        var mode = ScreenParts.PillButton<PlayModeButton>(bar, "PlayModeButton", null, "Chord Mode", new Vector2(ModeX, 0), new Vector2(1.9f, 0.56f), 10,
            primary: false, icons.ChordGrid, b => b.buttonClickAction = GUIModel.GuiActions.ChangePlayMode, fontSize: 0.2f);
        // These lookups depend on PillButton naming its children Label and Icon; renaming them
        // there breaks this wiring without a compile error.
        mode.title = mode.Node.Find("Label").GetComponent<TextRenderer>();
        mode.icon = mode.Node.Find("Icon").GetComponent<SpriteRenderer>();
        mode.chordModeSprite = icons.ChordGrid;
        mode.soloModeSprite = icons.SoloNeck;
        BuildMenu(bar, icons);

        var fullScreen = new Node(SoloModeGUIManager.FullScreenUIName, root.Transform);
        var fullScreenBar = Anchor(fullScreen, "FullScreenBar");
        // Right step 4.37, right jump 5.01, left step -5.03, left jump -5.67. The right pair stops
        // short of the toggle, which stays at 5.67 in this layout, and the left jump uses the spot
        // the menu button has in the normal one.
        BuildArrows(fullScreenBar, icons, 0.5f, 0.6f, ToggleX - 1.3f, ToggleX - 0.66f, MenuX + 0.64f, MenuX);

        // A child of the root rather than of a layout branch, because the control that switches
        // layouts has to remain when either branch is hidden.
        var toggleAnchor = Anchor(root, "FullScreenToggleAnchor");
        BuildFullScreenToggle(toggleAnchor, icons);

        var promoAnchor = Anchor(root, SoloModeGUIManager.PromoButtonName);
        var promo = ScreenParts.PillButton<PromoButton>(promoAnchor, "Button", null, "Riff Quest", new Vector2(PromoX, 0), new Vector2(1.62f, 0.56f), 10,
            primary: true, icons.Star, b => b.buttonClickAction = GUIModel.GuiActions.Promo, fontSize: 0.2f);
        promo.smallGuitarCollider = strip.GetComponent<BoxCollider2D>();
        promo.drumButtonCollider = drum.GetComponent<BoxCollider2D>();
        // Room beside the strip up to the jump arrow's outer edge, 2.7 + 0.25 = 2.95, plus 0.1.
        // The collider's width is unscaled, so it is multiplied by StripScale and halved, as the
        // strip is centred. A width of 0.8 would give 2.95 - 1.72 + 0.1 = 1.33.
        promo.besideStripWidth = BigJumpX + ArrowSize / 2f - strip.GetComponent<BoxCollider2D>().Size.X * StripScale / 2f + 0.1f;
        promo.soloModeCamera = camera;

        return root.AddComponent<SoloModeGUIManager>(m => m.soloModeCamera = camera);
    }

    /// <summary>A node kept at the top edge, below the banner (its origin half a bar below it), and scaled with the view.</summary>
    private static Node Anchor(Node parent, string name)
    {
        // Callers get a node whose origin is the bar's centre line, 0.49 from the top edge at
        // scale 1, so children at y = 0 are centred on the bar. Four nodes are anchored this way
        // on their own, and they align only while they share these settings.
        var node = new Node(name, parent.Transform);
        node.AddComponent<Utils.ScreenRelativePosition>(p =>
        {
            p.horizontalEdge = Utils.ScreenRelativePosition.HorizontalEdge.TOP;
            p.verticalEdge = Utils.ScreenRelativePosition.VerticalEdge.CENTER;
            p.horizontalMargin = BarHeight / 2f;
            p.enabledWhilePlaying = true;
            p.moveWithBannerActive = true;
        });
        node.AddComponent<ScaleToCamera>();
        return node;
    }

    private static void BuildBarBackground(Node bar)
    {
        // One width for the band, its collider, the rule and the shadow, so what is drawn and what
        // catches touches end at the same x.
        var width = 12.4f;
        var background = Shape(bar, "Background", Vector2.Zero, new Vector2(width, BarHeight), ScreenParts.Raised.WithAlpha(0.97f), ScreenParts.Sunken.WithAlpha(0.97f), ScreenParts.BarOrder);
        // Touches on the bar between its buttons stay off the strings below.
        background.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(width, BarHeight));
        Shape(bar, "Rule", new Vector2(0, -BarHeight / 2f), new Vector2(width, 0.03f), ScreenParts.Accent.WithAlpha(0.55f), null, ScreenParts.BarOrder + 1);
        // Centred 0.62 below the bar's middle and 0.24 high, it runs from -0.50 to -0.74, just
        // under the bar's edge at -0.49, and fades from 0.38 opacity to nothing.
        Shape(bar, "Shadow", new Vector2(0, -BarHeight / 2f - 0.13f), new Vector2(width, 0.24f), new Color(0, 0, 0, 0.38f), new Color(0, 0, 0, 0f), ScreenParts.BarOrder);
    }

    /// <summary>
    /// Returns the node rather than the component, since Build needs only its collider. The lookup
    /// there relies on RoundButton having put a BoxCollider2D on this same node.
    /// </summary>
    private static Node BuildDrumButton(Node bar, ScreenIcons icons)
    {
        var drum = ScreenParts.RoundButton<PlayDrumSoloMode>(bar, "PlayDrum", icons.Drum, new Vector2(DrumX, 0), ButtonSize, 10,
            b => b.buttonClickAction = GUIModel.GuiActions.PlayDrums);
        // Order 12 puts the slash over the button at 10, and the notes below use 13 to pass in
        // front of both.
        ScreenParts.Icon(drum.Node, PlayDrumSoloMode.OffName, icons.Slash, Vector2.Zero, ButtonSize * 0.8f, Color.FromBytes(236, 96, 58), 12);
        var notes = new Node(PlayDrumSoloMode.NotesEffectName, drum.Transform);
        notes.Transform.LocalPosition = new Vector3(0.12f, 0.15f, 0);
        notes.AddComponent<ParticleSystem>(p =>
        {
            p.ParticleSprite = icons.Note;
            p.Additive = false;
            p.MaxParticles = 24;
            // With lifetimes up to 1.3 seconds this keeps about three notes alive, far under
            // MaxParticles. Raising the rate or the lifetime a lot would make the cap start to
            // matter.
            p.EmissionRate = 2.5f;
            p.StartLifetime = new FloatRange(0.9f, 1.3f);
            p.StartSpeed = new FloatRange(0.35f, 0.6f);
            p.StartSize = new FloatRange(0.16f, 0.24f);
            p.StartRotation = new FloatRange(-20f, 20f);
            p.EmitAngle = 70f;
            p.SpreadAngle = 50f;
            p.StartColorMin = ScreenParts.Accent;
            p.StartColorMax = Color.FromBytes(255, 214, 150);
            p.LifetimeEndColor = ScreenParts.Accent.WithAlpha(0f);
            // Notes are simulated relative to the button, so they move and scale with the anchored
            // bar instead of trailing behind it.
            p.SimulationSpace = ParticleSimulationSpace.Local;
            p.SortingLayerName = "UI";
            p.SortingOrder = 13;
        });
        return drum.Node;
    }

    /// <summary>Arrow buttons: single steps nearer the centre, jumps outside them.</summary>
    private static void BuildArrows(Node parent, ScreenIcons icons, float size, float alpha, float rightStep, float rightJump, float leftStep, float leftJump)
    {
        // The local function captures parent, size and alpha, so the four calls below state only
        // what differs between the arrows.
        void Arrow(string name, Sprite glyph, float x, SoloModeCamera.CameraMovesTypes type, SoloModeCamera.CameraMoveDirection direction)
        {
            ScreenParts.RoundButton<MoveCameraButton>(parent, name, glyph, new Vector2(x, 0), size, 10, b =>
            {
                b.cameraMovesType = type;
                // The ink is kept 0.3 more opaque than the alpha asked for, up to 1: with 0.6 the
                // face gets 0.57 and the glyph 0.9, with 1 they get 0.95 and 1.
                b.cameraMoveDirection = direction;
            }, ScreenParts.Face.WithAlpha(alpha * 0.95f), ScreenParts.Ink.WithAlpha(MathF.Min(1f, alpha + 0.3f)));
        }
        Arrow("BigJumpLeft", icons.DoubleLeft, leftJump, SoloModeCamera.CameraMovesTypes.BigJump, SoloModeCamera.CameraMoveDirection.Left);
        Arrow("StepLeft", icons.ChevronLeft, leftStep, SoloModeCamera.CameraMovesTypes.SingleStep, SoloModeCamera.CameraMoveDirection.Left);
        Arrow("StepRight", icons.ChevronRight, rightStep, SoloModeCamera.CameraMovesTypes.SingleStep, SoloModeCamera.CameraMoveDirection.Right);
        Arrow("BigJumpRight", icons.DoubleRight, rightJump, SoloModeCamera.CameraMovesTypes.BigJump, SoloModeCamera.CameraMoveDirection.Right);
    }

    // --- overview strip ----------------------------------------------------------------------------

    private static SoloModeSmallGuitarPanel BuildStrip(Node bar, SoloModeCamera camera, GuitarModel model)
    {
        // Ratio of strip height to neck height. Using it for the width as well keeps the neck's
        // proportions, so the model's soloModeSmallGuitarHeight alone decides the size of the
        // strip.
        var k = model.soloModeSmallGuitarHeight / SoloModeCamera.backgroundHeight;
        var size = new Vector2(SoloModeCamera.backgroundWidth * k, model.soloModeSmallGuitarHeight);
        var strip = new Node("SmallGuitar", bar.Transform);
        strip.Transform.LocalScale = new Vector3(StripScale, StripScale, 1f);
        strip.AddComponent<BoxCollider2D>(c => c.Size = size);

        var picture = new Node("Picture", strip.Transform);
        // Only the picture is scaled by k, as it is built in neck units. The strip's own scale
        // multiplies on top, so a neck unit ends up k * 4.3 bar units long.
        picture.Transform.LocalScale = new Vector3(k, k, 1f);
        SmallGuitarPicture.Build(picture, model, NeckTextures.ForCurrentRuntime());

        // Side of the square shade, used for the drawn shape and again for the panel's shadeSizeX;
        // the two must match for the panel's idea of the shade to fit the picture.
        var shadeSize = model.soloModeSmallGuitarHeight;
        var shade = new Node(SoloModeSmallGuitarPanel.ShadeName, strip.Transform);
        shade.AddComponent<ShapeRenderer>(s =>
        {
            s.Size = new Vector2(shadeSize, shadeSize);
            s.Color = ScreenParts.Accent.WithAlpha(0.2f);
            s.OutlineWidth = shadeSize * 0.05f;
            s.OutlineColor = ScreenParts.Accent;
            s.SortingLayerName = "UI";
            s.SortingOrder = 40;
        });
        // The strip draws its own frame, so its touch area ranks as a drawn one.
        strip.AddComponent<ShapeRenderer>(s =>
        {
            s.Kind = ShapeKind.RoundedRectangle;
            // The frame is 0.006 larger than the touch area on each side, so its line surrounds
            // the picture instead of covering its rim.
            s.Size = size + new Vector2(0.012f, 0.012f);
            s.CornerRadius = 0.012f;
            s.Color = new Color(0, 0, 0, 0);
            s.OutlineWidth = 0.004f;
            s.OutlineColor = ScreenParts.Ink.WithAlpha(0.22f);
            s.SortingLayerName = "UI";
            s.SortingOrder = 41;
        });
        return strip.AddComponent<SoloModeSmallGuitarPanel>(p =>
        {
            p.shadeSizeX = shadeSize;
            p.soloModeCamera = camera;
            p.guitarModel = model;
        });
    }

    // --- drop-down menu ----------------------------------------------------------------------------

    private static readonly (string Name, string Text, GUIModel.GuiActions Action)[] MenuEntries =
    {
        ("Settings", "Settings", GUIModel.GuiActions.Settings),
        ("FretNumbers", "Fret numbers", GUIModel.GuiActions.ShowHideFretNumbers),
        ("AutoRotation", "Auto-rotation", GUIModel.GuiActions.AutoRotation),
        ("RhythmGame", "Rhythm Game", GUIModel.GuiActions.Survey),
        ("Credits", "Credits", GUIModel.GuiActions.AboutUs),
        ("MoreApps", "More Apps", GUIModel.GuiActions.MoreApps),
    };

    private static void BuildMenu(Node bar, ScreenIcons icons)
    {
        const float rowHeight = 0.58f;
        const float width = 3.0f;
        var group = new Node("MenuGroup", bar.Transform);
        group.Transform.LocalPosition = new Vector3(MenuX, 0, 0);
        var entries = new Node(UIDownMenuButton.MenuButtonsName, group.Transform);
        // x is 1.5 - 0.3 = 1.2, which puts the list's left edge at -5.97 in bar units, flush with
        // the button's. y is -0.55, 0.06 under the bar, and marks the list's top, the line it
        // folds towards.
        entries.Transform.LocalPosition = new Vector3(width / 2f - ButtonSize / 2f, -BarHeight / 2f - 0.06f, 0);

        // Rows take 6 * 0.58 = 3.48, and the extra 0.2 is split into 0.1 above and 0.1 below them.
        var listHeight = MenuEntries.Length * rowHeight + 0.2f;
        var background = Shape(entries, "Background", new Vector2(0, -listHeight / 2f), new Vector2(width, listHeight), ScreenParts.Raised, ScreenParts.Sunken, ScreenParts.MenuOrder);
        var bgShape = background.GetComponent<ShapeRenderer>();
        bgShape.Kind = ShapeKind.RoundedRectangle;
        bgShape.CornerRadius = 0.18f;
        bgShape.OutlineWidth = 0.025f;
        bgShape.OutlineColor = ScreenParts.Accent.WithAlpha(0.4f);
        background.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(width, listHeight));

        // Matched to MenuEntries by index, so adding, removing or reordering an entry needs the
        // same change here. Too few glyphs would throw an index error while the menu is built.
        var glyphs = new[] { icons.Gear, icons.Numbers, icons.Rotate, icons.Gamepad, icons.Info, icons.Apps };
        // Tracks name their targets by path, starting below the group node that carries the
        // player. The entries node and its rows must keep these names and this nesting. Time 0 is
        // the open list and 0.16 the folded one.
        var clip = new Fretwork.Engine.UI.AnimationClip("MenuFold").Scale(UIDownMenuButton.MenuButtonsName, (0f, Vector3.One), (0.16f, new Vector3(1f, 0f, 1f)));
        clip.Active(UIDownMenuButton.MenuButtonsName + "/Background", (0f, true), (0.16f, false));
        for (var i = 0; i < MenuEntries.Length; i++)
        {
            var (name, text, action) = MenuEntries[i];
            // Centre of the row, counted down from the list's top: the first is at -0.1 - 0.29 =
            // -0.39 and the sixth at -3.29.
            var y = -0.1f - rowHeight * (i + 0.5f);
            var entry = new Node(name, entries.Transform);
            entry.Transform.LocalPosition = new Vector3(0, y, 0);
            // Drawn and touchable size, 2.8 × 0.52. It is smaller than the row's pitch, so 0.06
            // stays free between rows, and a touch there meets the background's collider.
            var rowSize = new Vector2(width - 0.2f, rowHeight - 0.06f);
            entry.AddComponent<SpriteRenderer>(s => { s.Sprite = icons.Pill; s.Size = rowSize; s.Color = ScreenParts.Face.WithAlpha(0.55f); s.SortingLayerName = "UI"; s.SortingOrder = ScreenParts.MenuOrder + 1; });
            entry.AddComponent<BoxCollider2D>(c => c.Size = rowSize);
            entry.AddComponent<UIButtonSceneManagerClick>(b => b.buttonClickAction = action);
            var icon = ScreenParts.Icon(entry, "Icon", glyphs[i], new Vector2(-width / 2f + 0.42f, 0), 0.4f, ScreenParts.Accent, ScreenParts.MenuOrder + 2);
            // This row's icon shows a state, so it gets a controller with a sprite for on and one
            // for off; the other rows keep a fixed glyph.
            if (action == GUIModel.GuiActions.AutoRotation)
                icon.AddComponent<AutorotationButtonController>(a => { a.OnSprite = icons.Rotate; a.OffSprite = icons.RotateOff; });
            ScreenParts.Text(entry, "Label", text, text, new Vector2(-width / 2f + 0.8f, 0), 0.24f, ScreenParts.Ink, ScreenParts.MenuOrder + 2, align: TextAlignment.Left);
            clip.Active(UIDownMenuButton.MenuButtonsName + "/" + name, (0f, true), (0.16f, false));
        }
        // Laid out at the folded scale, the value of the clip's final key, so the list has no
        // height until it is unfolded.
        entries.Transform.LocalScale = new Vector3(1f, 0f, 1f);
        group.AddComponent<AnimationPlayer>(p => { p.AddClip(clip); p.DefaultClip = clip.Name; });
        ScreenParts.RoundButton<UIDownMenuButton>(group, "UIDownMenuButton", icons.Menu, Vector2.Zero, ButtonSize, 10,
            b => b.buttonClickAction = GUIModel.GuiActions.DownMenuButton);
    }

    /// <summary>
    /// The button gets a null glyph because the two icons below take its place, both centred and
    /// 0.6 * 0.72 = 0.432 in size.
    /// </summary>
    private static void BuildFullScreenToggle(Node anchor, ScreenIcons icons)
    {
        var group = new Node("FullScreenToggle", anchor.Transform);
        group.Transform.LocalPosition = new Vector3(ToggleX, 0, 0);
        var button = ScreenParts.RoundButton<ChangeSoloModeGUIStateButton>(group, "ChangeSoloModeGUIState", null, Vector2.Zero, ButtonSize, 10,
            b => b.buttonClickAction = GUIModel.GuiActions.ChangeUIMode);
        var expand = ScreenParts.Icon(button.Node, "Expand", icons.Expand, Vector2.Zero, ButtonSize * 0.72f, ScreenParts.Ink, 11);
        ScreenParts.Icon(button.Node, "Collapse", icons.Collapse, Vector2.Zero, ButtonSize * 0.72f, ScreenParts.Accent, 11);
        // Laid out in the full-screen look (the clip's end); the clip's start is the normal look.
        expand.SetActive(false);
        // The paths repeat the button's node name and the two icon names as text, so a rename
        // above has to be made here too. Both tracks change at 0.12, which keeps exactly one icon
        // active at either end of the clip.
        var clip = new Fretwork.Engine.UI.AnimationClip("Swap")
            .Active("ChangeSoloModeGUIState/Expand", (0f, true), (0.12f, false))
            .Active("ChangeSoloModeGUIState/Collapse", (0f, false), (0.12f, true));
        group.AddComponent<AnimationPlayer>(p => { p.AddClip(clip); p.DefaultClip = clip.Name; });
    }

    /// <summary>
    /// Fixes the sorting layer to UI for this screen's plain shapes, so callers choose only the
    /// order within it. A null bottom colour is passed on unchanged.
    /// </summary>
    private static Node Shape(Node parent, string name, Vector2 at, Vector2 size, Color top, Color? bottom, int order) =>
        SceneParts.Shape(parent, name, at, size, top, bottom, "UI", order);
}
