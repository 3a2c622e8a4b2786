/*
 * Assembles the playable scene from code and returns its main parts as a DemoGuitarScene record.
 * Build works from the bottom up: camera and stage picture, note pool, neck and field, heads-up
 * widgets, and then the game controller that takes references to them. Links that point back to
 * the controller are set afterwards, because it does not exist earlier. PlayFieldTemplates
 * supplies the shapes and note templates, and GameViewBuilder the overlay. Widgets laid out in
 * overlay units hang under anchors scaled to 0.01.
 */
using System.Numerics;
using Fretwork.Engine;
using Fretwork.Engine.Audio;
using Fretwork.Game.Scenes.Shell;
using GuitarGame.Game;
using GuitarGame.UI;
using Guitar.Art;
using ZentharGUI;
using ZentharGUI.Kit;

namespace Fretwork.Game.Scenes.RhythmGame;

/// <summary>What the rhythm game's scene builder made, for the code and tests that drive it.</summary>
public sealed record DemoGuitarScene(GameController Controller, GuitarController Field, NotesPool Pool, StreakCounter Streak,
    ScoreBonusCounter Multiplier, PowerUpsController PowerUps, GameView View, AutoplayBot Bot, Camera Camera);

/// <summary>
/// The rhythm game's scene, portrait: a wooden neck standing upright with four strings, their buttons at
/// the hit line near the bottom, the notes' reserves, the streak and multiplier widgets at the top, the
/// power-up queue, the overlay with the count-in and result line, and the game controller that runs it.
/// </summary>
public static class DemoGuitarSceneBuilder
{
    /// <summary>
    /// Half the visible height. With CameraY 4.5 the view runs from y -6.4 to 15.4, which holds the
    /// widgets placed between 10 and 12.3.
    /// </summary>
    public const float CameraSize = 10.9f;
    public const float CameraY = 4.5f;
    /// <summary>
    /// Slightly more than the visible height of 21.8.
    /// </summary>
    public const float NeckLength = 22f;

    private static readonly Color Ink = Theme.Ink;
    private static readonly Color Accent = Theme.Accent;

    /// <summary>
    /// Creates the parts in order of dependence, since most components receive their partners by
    /// reference while they are being added.
    /// </summary>
    public static DemoGuitarScene Build()
    {
        Screen.Orientation = ScreenOrientation.Portrait;
        // May be null; BuildNeck then leaves the wood without a sprite.
        var art = NeckTextures.ForCurrentRuntime();

        var cameraNode = new Node("Main Camera") { Tag = "MainCamera" };
        cameraNode.Transform.LocalPosition = new Vector3(0, CameraY, -10);
        var camera = cameraNode.AddComponent<Camera>(c =>
        {
            c.OrthographicSize = CameraSize;
            c.BackgroundColor = Theme.NeckBackground;
        });
        var shake = cameraNode.AddComponent<ShakeGameObject>();
        // The visible width in portrait: 10.9 * 2 * 9 / 16, about 12.26 units. It follows
        // CameraSize, so zooming needs no second change.
        cameraNode.AddComponent<CameraController>(c => { c.mainCamera = camera; c.fieldWidth = CameraSize * 2 * PortraitAspect; });
        var stage = StageBackground(camera);

        // One ring is shared by the four note templates below.
        var bonusRing = PlayFieldTemplates.BonusRing();
        var poolNode = new Node("NotesPool");
        // The pool has to exist before the field, whose set-up stores a reference to it.
        var pool = poolNode.AddComponent<NotesPool>(p => p.pooledObjects = new[]
        {
            new NotePoolElement(PlayFieldTemplates.SingleNote(bonusRing), 24),
            new NotePoolElement(PlayFieldTemplates.LongNote(bonusRing), 8),
            new NotePoolElement(PlayFieldTemplates.JumpStartNote(bonusRing), 2),
            new NotePoolElement(PlayFieldTemplates.JumpEndNote(bonusRing), 2),
        });

        var fieldNode = new Node("Guitar");
        BuildNeck(fieldNode, art);
        var swipe = new Node("Swipe", fieldNode.Transform);
        swipe.Transform.LocalPosition = new Vector3(0, 3.5f, 0);
        // Centred at y 3.5 in the field and 12 high, so swipes are caught from y -2.5 to 9.5.
        swipe.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(8, 12));
        swipe.AddComponent<SwipeGesture>();
        var field = fieldNode.AddComponent<GuitarController>(g =>
        {
            g.stringViewPrefab = PlayFieldTemplates.String(art, PlayFieldTemplates.HitForce());
            // Notes and string buttons take the same art list, so a string's button and its notes
            // match in colour.
            g.noteSprites = PlayFieldTemplates.NoteArts;
            g.btnSprites = PlayFieldTemplates.NoteArts;
            g.btnShadowSprites = PlayFieldTemplates.ButtonShadows;
            g.notePool = pool;
        });

        var hud = new Node("HUD");
        var streak = BuildStreak(hud);
        var multiplier = BuildMultiplier(hud);
        var powerUps = BuildPowerUps(hud);
        var overlay = BuildOverlay(hud);
        var view = overlay.View;
        var hudController = overlay.Hud;

        var gameNode = new Node("GameController");
        // Comes after every part it refers to; each value copied in here must already be set.
        var controller = gameNode.AddComponent<GameController>(c =>
        {
            c.gameView = view;
            c.hudController = hudController;
            c.powerUpsController = powerUps;
            c.streakCounter = streak;
            c.scoreBonusCounter = multiplier;
            c.guitarController = field;
            c.cameraShake = shake;
            c.backgroundController = stage;
            // Runs inside the set-up and puts the sound component on this same node.
            c.soundFxController = GameAudioTemplates.AddSoundFx(gameNode);
        });
        // The controller and these parts refer to each other. One direction is set while the
        // controller is made, and this one can follow only now.
        powerUps.gameController = controller;
        // Opens the calibration overlay on demand and passes ReloadLatencyOffsets as its closing
        // callback, so the game takes up changed offsets as soon as the player leaves that screen.
        view.openCalibration = () => CalibrationScreenBuilder.Open(controller.ReloadLatencyOffsets);
        view.powerUpsPicker.gameController = controller;
        gameNode.AddComponent<KeyboardLanes>(k => { k.gameController = controller; k.guitarController = field; });
        var bot = gameNode.AddComponent<AutoplayBot>(b => b.gameController = controller);
        gameNode.AddComponent<UIEscapeAction>();
        return new DemoGuitarScene(controller, field, pool, streak, multiplier, powerUps, view, bot, camera);
    }

    /// <summary>
    /// Width divided by height, 0.5625.
    /// </summary>
    private const float PortraitAspect = 9f / 16f;

    /// <summary>
    /// The song's stage picture behind the neck, dimmed so the notes stay readable, drifting slowly
    /// (upright pictures) or panning across (wide ones).
    /// </summary>
    private static BackgroundController StageBackground(Camera camera)
    {
        var node = new Node("StageBackground");
        // Centred on the camera's height. The clips move the child "Picture" instead, so this node
        // keeps its place while the picture drifts.
        node.Transform.LocalPosition = new Vector3(0, CameraY, 0);
        var picture = new Node("Picture", node.Transform).AddComponent<SpriteRenderer>(s =>
        {
            s.Color = new Color(0.62f, 0.6f, 0.66f);
            s.SortingLayerName = "Background";
            // Far below the neck's orders of 0 to 3 in the same layer, so the neck covers it.
            s.SortingOrder = -100;
        });
        var animator = node.AddComponent<Fretwork.Engine.UI.AnimationPlayer>();
        // The clip is named after the enum member, so renaming the member renames the clip too.
        // The track finds its target by the name "Picture". First and last keys are equal, so the
        // loop has no jump.
        animator.AddClip(new Fretwork.Engine.UI.AnimationClip(nameof(BackgroundController.BgAnimations.BackgroundIdle)) { Wrap = Fretwork.Engine.UI.AnimationWrap.Loop }
            .Position("Picture", (0f, Vector3.Zero), (8f, new Vector3(0, 0.12f, 0)), (16f, Vector3.Zero)));
        // Pans from -2 to 2 in 15 seconds and back by 30, again ending where it began.
        animator.AddClip(new Fretwork.Engine.UI.AnimationClip(nameof(BackgroundController.BgAnimations.BackgroundHorizontalIdle)) { Wrap = Fretwork.Engine.UI.AnimationWrap.Loop }
            .Position("Picture", (0f, new Vector3(-2f, 0, 0)), (15f, new Vector3(2f, 0, 0)), (30f, new Vector3(-2f, 0, 0))));
        return node.AddComponent<BackgroundController>(b => { b.bgSprite = picture; b.gameCamera = camera; b.animator = animator; });
    }

    /// <summary>The neck: rosewood standing upright with metal frets and a dark band under the buttons.</summary>
    private static void BuildNeck(Node field, NeckTextures art)
    {
        var background = new Node("Background", field.Transform);
        // This node carries the wood, frets and edges, which are all drawn for a neck one unit
        // wide. Scaling it in x therefore widens them together.
        background.Transform.LocalPosition = new Vector3(0, GuitarController.STRINGS_Y + 1.3f, 0);
        // Scaled in x by the field to the strings' width plus one.
        var wood = new Node("Wood", background.Transform);
        // The picture is drawn lying down, 22 long and 1 high; the quarter turn stands it upright.
        wood.Transform.LocalRotation = 90;
        wood.AddComponent<SpriteRenderer>(s =>
        {
            // Guards the case where no neck textures are available; the renderer is still created,
            // with a null sprite.
            s.Sprite = art == null ? null : NeckTextures.SpriteOf(art.Fingerboard);
            s.Size = new Vector2(NeckLength, 1);
            s.Color = new Color(0.8f, 0.78f, 0.76f);
            s.SortingLayerName = "Background";
        });
        for (var k = 0; k < 7; k++)
        {
            // Places the frets from the neck's lower end: -8.8, -5.7, -2.6, 0.5, 3.6, 6.7 and 9.8,
            // all within the half length of 11.
            var y = -NeckLength / 2 + 2.2f + k * 3.1f;
            PlayFieldTemplates.Shape(background, "Fret" + k, new Vector2(0, y), new Vector2(1, 0.12f), Color.FromBytes(196, 190, 178), Color.FromBytes(120, 114, 104), "Background", 1);
        }
        // Takes the two values -1 and 1, for borders at x -0.5 and 0.5. The edge width of 0.012
        // grows with the parent's x scale as well.
        for (var edge = -1; edge <= 1; edge += 2)
            PlayFieldTemplates.Shape(background, edge < 0 ? "EdgeLeft" : "EdgeRight", new Vector2(edge * 0.5f, 0), new Vector2(0.012f, NeckLength), Color.FromBytes(236, 224, 196), null, "Background", 2);
        var bar = new Node("BgBar", field.Transform);
        // Centred on the hit line by the same constants the game uses, so the band follows if they
        // change. It reaches 1.3 above and below.
        bar.Transform.LocalPosition = new Vector3(0, GuitarController.STRINGS_Y + NoteController.HIT_LINE_Y, 0);
        PlayFieldTemplates.Shape(bar, "Band", Vector2.Zero, new Vector2(1, 2.6f), new Color(0, 0, 0, 0.45f), new Color(0, 0, 0, 0.2f), "Background", 3);
    }

    /// <summary>
    /// Hands the counter its three flash effects by reference. The text nodes are not passed on, so
    /// keep their names and nesting when editing.
    /// </summary>
    private static StreakCounter BuildStreak(Node hud)
    {
        var node = new Node("StreakCounter", hud.Transform);
        node.Transform.LocalPosition = new Vector3(-3.1f, 12.0f, 0);
        var container = new Node("Container", node.Transform);
        Text(container, "StreakText", "0", new Vector2(0, 0.25f), 1.1f, Ink, bold: true);
        Text(container, "HitText", "HITS", new Vector2(0, -0.65f), 0.34f, Accent, bold: true);
        Text(container, "ComboText", "IN A ROW", new Vector2(0, -1.05f), 0.26f, Ink.WithAlpha(0.75f));
        for (var i = 0; i < 2; i++)
        {
            // The two bolts mirror each other: x -1.1 tilted by 15 degrees, and x 1.1 tilted by
            // -15.
            var bolt = PlayFieldTemplates.Shape(node, i == 0 ? "Bolt" : "Bolt2", new Vector2(i == 0 ? -1.1f : 1.1f, 0), new Vector2(0.18f, 2.2f), new Color(0.8f, 0.92f, 1f, 0.9f), null, "UI", 3);
            bolt.Transform.LocalRotation = i == 0 ? 15 : -15;
            bolt.AddComponent<FlashEffect>(f => f.duration = 0.4f);
            bolt.SetActive(false);
        }
        var thunder = PlayFieldTemplates.Shape(node, "Thunder", Vector2.Zero, new Vector2(3, 3), new Color(1f, 0.85f, 0.4f, 0.3f), null, "UI", 0, ShapeKind.Ellipse);
        thunder.AddComponent<FlashEffect>(f => f.duration = 0.5f);
        thunder.SetActive(false);
        return node.AddComponent<StreakCounter>(s =>
        {
            // Fetches the bolts by the names given in the loop above. They are inactive by now, so
            // the lookup has to include inactive children.
            s.electricityBoltFx = node.Find("Bolt").GetComponent<FlashEffect>();
            s.electricityBoltFx2 = node.Find("Bolt2").GetComponent<FlashEffect>();
            s.thunderFx = thunder.GetComponent<FlashEffect>();
        });
    }

    /// <summary>
    /// Builds the multiplier badge with a progress bar under it. Sorting orders decide the
    /// stacking, not the order of creation: the track is made after the bar but drawn behind it, 1
    /// against 2.
    /// </summary>
    private static ScoreBonusCounter BuildMultiplier(Node hud)
    {
        var node = new Node("ScoreBonusCounter", hud.Transform);
        node.Transform.LocalPosition = new Vector3(3.1f, 12.3f, 0);
        var container = new Node("Container", node.Transform);
        PlayFieldTemplates.Shape(container, "Bg", Vector2.Zero, new Vector2(2.6f, 1.6f), Color.White, Color.White, "UI", 0, ShapeKind.RoundedRectangle, outline: 0.06f);
        var bar = PlayFieldTemplates.Shape(container, "BonusBar", new Vector2(0, -1.1f), new Vector2(2.6f, 0.22f), Accent, Color.FromBytes(200, 90, 20), "UI", 2, ShapeKind.RoundedRectangle);
        bar.GetComponent<ShapeRenderer>().FillMethod = FillMethod.Horizontal;
        // With horizontal filling, an amount of 0 starts the bar empty, so just the track shows.
        bar.GetComponent<ShapeRenderer>().FillAmount = 0;
        PlayFieldTemplates.Shape(container, "BarTrack", new Vector2(0, -1.1f), new Vector2(2.6f, 0.22f), new Color(1, 1, 1, 0.15f), null, "UI", 1, ShapeKind.RoundedRectangle);
        var cover = PlayFieldTemplates.Shape(container, "CoverIcon", Vector2.Zero, new Vector2(2.9f, 1.9f), new Color(1, 1, 1, 0.35f), null, "UI", 4, ShapeKind.RoundedRectangle);
        cover.SetActive(false);
        var sparkle = PlayFieldTemplates.Shape(container, "Particle", Vector2.Zero, new Vector2(3.4f, 2.4f), new Color(1f, 0.9f, 0.4f, 0.25f), null, "UI", 0, ShapeKind.Ellipse);
        var label = Text(container, "CounterText", "", Vector2.Zero, 0.8f, Ink, bold: true);
        // One above CoverIcon's 4, so the number stays readable when the cover is shown.
        label.SortingOrder = 5;
        _ = sparkle;
        return node.AddComponent<ScoreBonusCounter>(s => s.bonusBg = new[]
        {
            new NoteArt(new Color(0.16f, 0.12f, 0.1f, 0.8f), new Color(0.26f, 0.2f, 0.16f, 0.8f), new Color(1, 1, 1, 0.2f)),
            new NoteArt(Color.FromBytes(58, 120, 70), Color.FromBytes(90, 170, 100), Color.FromBytes(180, 240, 190)),
            new NoteArt(Color.FromBytes(50, 90, 170), Color.FromBytes(80, 130, 220), Color.FromBytes(180, 210, 255)),
            new NoteArt(Color.FromBytes(150, 60, 170), Color.FromBytes(200, 100, 220), Color.FromBytes(240, 200, 255)),
        });
    }

    /// <summary>The power-up queue sits under the multiplier; its layout runs in overlay units, a hundredth of a world unit.</summary>
    private static PowerUpsController BuildPowerUps(Node hud)
    {
        var anchor = new Node("PowerUpsAnchor", hud.Transform);
        anchor.Transform.LocalPosition = new Vector3(3.1f, 10.2f, 0);
        anchor.Transform.LocalScale = new Vector3(0.01f, 0.01f, 1);
        var node = new Node("PowerUps", anchor.Transform);
        new Node("Container", node.Transform);
        // The template receives the builder method, not a finished node, so icons can be made when
        // they are needed.
        var icon = new Template("RhythmGame/PowerUpIcon", BuildPowerUpIcon);
        var fx = new FlashEffect[3];
        for (var i = 0; i < 3; i++)
        {
            // Parented to the HUD and not to the scaled anchor, so 11 by 20 are world units and
            // nearly fill the screen. The index follows PowerUpArts: 0 slow time, 1 clear way, 2
            // double score.
            var flash = PlayFieldTemplates.Shape(hud, "PowerUpFx" + i, new Vector2(0, 4), new Vector2(11, 20), PowerUpArts[i].Fill.WithAlpha(0.18f), null, "Effects", 10);
            fx[i] = flash.AddComponent<FlashEffect>(f => f.duration = 0.6f);
            flash.SetActive(false);
        }
        return node.AddComponent<PowerUpsController>(p =>
        {
            p.iconTemplate = icon;
            // Comes to 252 overlay units, or 2.52 world units under the anchor's scale.
            p.parentHeight = 2 * (186f - 60f);
            p.slowTimeFX = fx[0];
            p.clearWayFX = fx[1];
            p.doubleScoreFX = fx[2];
        });
    }

    /// <summary>Slow time blue, clear way white-gold, double score green.</summary>
    private static readonly NoteArt[] PowerUpArts =
    {
        new(Color.FromBytes(60, 130, 230), Color.FromBytes(150, 200, 255), Color.White),
        new(Color.FromBytes(230, 190, 60), Color.FromBytes(255, 240, 180), Color.White),
        new(Color.FromBytes(60, 190, 100), Color.FromBytes(170, 240, 190), Color.White),
    };

    /// <summary>
    /// Makes one queue icon in overlay units, so 120 means 1.2 world units under the anchor.
    /// PowerUpIcon sits on the parent and the tap handler on the child "Icon".
    /// </summary>
    private static Node BuildPowerUpIcon()
    {
        var node = new Node("PowerUpIcon");
        PlayFieldTemplates.Shape(node, "Bg", Vector2.Zero, new Vector2(120, 120), Color.White, null, "UI", 6, ShapeKind.Ellipse);
        var icon = PlayFieldTemplates.Shape(node, "Icon", Vector2.Zero, new Vector2(110, 110), Color.White, Color.White, "UI", 7, ShapeKind.Ellipse, outline: 6);
        // Lets the icon be drawn as a sector around its centre; the amount is not set here.
        icon.GetComponent<ShapeRenderer>().FillMethod = FillMethod.Radial360;
        // As wide as the backdrop of 120, a little more than the icon's 110, so the rim can be
        // tapped too.
        icon.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(120, 120));
        icon.AddComponent<PowerUpButton>();
        node.AddComponent<PowerUpIcon>(p =>
        {
            // The entries must stay in PowerUpArts order, as the flashes and the picker switches
            // read the same array by index.
            p.SlowTimeSprite = PowerUpArts[0];
            p.ClearWaySprite = PowerUpArts[1];
            p.DoubleScoreSprite = PowerUpArts[2];
        });
        return node;
    }

    /// <summary>The overlay canvas (heads-up bar, count-in, pause panel, banners, result) over the world-space power-up picker.</summary>
    private static GameOverlay BuildOverlay(Node hud)
    {
        var overlay = new Node("Overlay", hud.Transform);
        // The picker is built first, as an argument, because GameViewBuilder takes it in and
        // returns the view with its HUD controller.
        return GameViewBuilder.Build(BuildPicker(overlay));
    }

    /// <summary>Three switches in a row, one per power-up kind, tapped to allow or forbid it.</summary>
    private static PowerUpsPicker BuildPicker(Node parent)
    {
        var anchor = new Node("PickerAnchor", parent.Transform);
        anchor.Transform.LocalPosition = new Vector3(0, 2.4f, 0);
        // The same scale as the power-up queue's anchor, so a switch of 150 units is 1.5 world
        // units wide.
        anchor.Transform.LocalScale = new Vector3(0.01f, 0.01f, 1);
        var node = new Node("PowerUpsPicker", anchor.Transform);
        var buttons = new ShapeRenderer[3];
        for (var i = 0; i < 3; i++)
        {
            var b = PlayFieldTemplates.Shape(node, "Switch" + i, Vector2.Zero, new Vector2(150, 150), PowerUpArts[i].Highlight, PowerUpArts[i].Fill, "UI", 8, ShapeKind.Ellipse, outline: 6);
            b.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(150, 150));
            // A for loop has one i shared by every closure made in it. The copy gives each switch
            // a number of its own, whenever the callback runs.
            var kind = i;
            b.AddComponent<PickerSwitch>(s => s.kind = kind);
            buttons[i] = b.GetComponent<ShapeRenderer>();
        }
        return node.AddComponent<PowerUpsPicker>(p =>
        {
            // This order must agree with the kind numbers that OnPointerClick tests: 0 slow time,
            // 1 clear way, 2 double score.
            p.slowTimeBtn = buttons[0];
            p.clearWayBtn = buttons[1];
            p.doubleScoreBtn = buttons[2];
        });
    }

    /// <summary>A tap on one of the picker's switches.</summary>
    private sealed class PickerSwitch : Behaviour, Fretwork.Engine.UI.IPointerClickHandler
    {
        /// <summary>
        /// Set by BuildPicker to 0, 1 or 2.
        /// </summary>
        public int kind;

        public void OnPointerClick(Fretwork.Engine.UI.PointerEventData eventData)
        {
            // Found by walking up from the tapped switch, so switches have to stay below the
            // picker's node.
            var picker = Node.GetComponentInParent<PowerUpsPicker>();
            // Any value other than 0 and 1 ends at double score, so a fourth kind would need a
            // branch of its own.
            if (kind == 0) picker.SlowTimeToggle();
            else if (kind == 1) picker.ClearWayToggle();
            else picker.DoubleScoreToggle();
        }
    }

    /// <summary>
    /// Returns the renderer, so a caller can still adjust it, as BuildMultiplier does with
    /// SortingOrder.
    /// </summary>
    private static TextRenderer Text(Node parent, string name, string text, Vector2 at, float size, Color color, bool bold = false) =>
        Widgets.Text(parent, name, null, text, at, size, color, 4, bold);
}
