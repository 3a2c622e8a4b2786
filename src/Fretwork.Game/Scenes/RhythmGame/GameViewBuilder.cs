/*
 * Builds the node tree of the rhythm game's overlay and returns the pieces that other code drives.
 * Build makes the canvas and the heads-up bar, then the title, count-in, pause panel, result
 * screen and banners under "CanvasTop", then the pause button, and adds the GameView to the root
 * at the end. Button callbacks share one local variable that is filled only by that last step.
 * BuildHud and BuildCounter wire their labels, images, clip and sound into the controllers they
 * return.
 */
using System.Numerics;
using Fretwork.Engine;
using Fretwork.Engine.Audio;
using Fretwork.Engine.UI;
using Fretwork.Game.Scenes.Shell;
using GuitarGame.Game;
using GuitarGame.UI;
using ZentharGUI;
using static Fretwork.Game.Scenes.RhythmGame.GameUi;

namespace Fretwork.Game.Scenes.RhythmGame;

/// <summary>What the overlay builder made.</summary>
public sealed record GameOverlay(GameView View, HUDController Hud, StartCounterController Counter, WinView Result, Node Pause,
    UIPopupAnimate Perfect, NewRecordView NewRecord, Node PauseButton);

/// <summary>
/// The rhythm game's overlay canvas: the heads-up bar (score, hit rate, song progress) and pause
/// button, and over it "CanvasTop" with the level title, the count-in, the pause panel, the result
/// screen and the two banners.
/// </summary>
public static class GameViewBuilder
{
    /// <summary>
    /// Higher than the splash canvas, which is made with sort order 0.
    /// </summary>
    public const int CanvasOrder = 10;
    private static readonly Vector2 Top = new(0.5f, 1);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static GameOverlay Build(PowerUpsPicker picker)
    {
        var root = new Node("GameView");
        var canvas = Canvas("Canvas", CanvasOrder, root.Transform);
        var hud = BuildHud(canvas);
        var top = Stretch(canvas, "CanvasTop");

        var title = Box(top, "Title", Centre, new Vector2(0, 80), new Vector2(620, 120));
        // Starts empty; the label is handed to the GameView below as its levelText.
        var levelText = Text(title, "Text", "", HeadingSize, Ink, bold: true);

        var counter = BuildCounter(top);
        // The view is added last (it finds its panels by path); the buttons reach it through this variable.
        GameView view = null;
        // The lambdas capture the variable, not its present null, so each reads the view at click
        // time. Calling one before the view is assigned below would throw.
        var actions = new ResultScreenActions
        {
            Continue = () => view.ContinueGameBtnClick(),
            Restart = () => view.RestartBtnClick(),
            NextLevel = () => view.NextLvlBtnClick(),
            Back = () => view.BackToMenuBtnClick(),
            Calibrate = () => view.CalibrateBtnClick(),
        };
        // The view plays the click sound before calling the controller, so the screens do not.
        var pause = ResultScreensBuilder.Pause(top, actions, clickSound: false);
        var result = ResultScreensBuilder.Result(top, actions, clickSound: false);
        var record = ResultScreensBuilder.Banner<NewRecordView>(top, "NewRecordView", "NEW RECORD", "Your best score");
        var perfect = ResultScreensBuilder.Banner<UIPopupAnimate>(top, "PerfectView", "PERFECT!", "Not a single miss");
        // Centred 58 units in from the top right corner and 80 wide, so 18 units stay free at both
        // edges. "II" is drawn as a symbol; without localize: false it would also be used as a
        // text id.
        var pauseButton = Button(canvas, "PauseButton", "II", new Vector2(1, 1), new Vector2(-58, -58), new Vector2(80, 80), false, () => view.PauseBtnClick(),
            clickSound: false, localize: false).Node;

        // Must follow the panels, banners and pause button, because the view looks some of them up
        // and is given others here.
        view = root.AddComponent<GameView>(v =>
        {
            v.powerUpsPicker = picker;
            v.levelText = levelText;
            v.menuMusic = GameAudioTemplates.Load(GameSoundPaths.MenuMusic);
            v.pauseButton = pauseButton;
        });
        return new GameOverlay(view, hud, counter, result, pause, perfect, record, pauseButton);
    }

    /// <summary>Score on the left, hit rate on the right, the song's progress as a thin bar under them.</summary>
    private static HUDController BuildHud(Node canvas)
    {
        // Anchored by its centre to the top edge: 62 down with a height of 110 covers 7 to 117
        // units below the edge. The width equals the 720-unit reference width.
        var hud = Box(canvas, "HUD", Top, new Vector2(0, -62), new Vector2(720, 110));
        Fill(hud, Theme_Bar, Theme_BarBottom);
        var container = Stretch(hud, "CanvasUpdate");
        var score = TextBox(container, "Score", "0", new Vector2(0, 0.5f), new Vector2(36, 14), new Vector2(300, 56), HeadingSize + 6, Gold, bold: true, align: TextAlignment.Left);
        TextBox(container, "ScoreCaption", "Score", new Vector2(0, 0.5f), new Vector2(36, -26), new Vector2(200, 26), SmallSize - 2, MutedInk, align: TextAlignment.Left, textId: "Score");
        // The right edge sits 130 units in, which clears the pause button; at the reference width
        // that button covers 18 to 98 units from the right.
        var rate = TextBox(container, "HitRate", "0%", new Vector2(1, 0.5f), new Vector2(-130, 14), new Vector2(200, 50), HeadingSize - 2, Ink, bold: true, align: TextAlignment.Right);
        TextBox(container, "HitRateCaption", "Hit rate", new Vector2(1, 0.5f), new Vector2(-130, -26), new Vector2(200, 26), SmallSize - 2, MutedInk, align: TextAlignment.Right, textId: "Hit rate");
        var barBg = Box(hud, "ProgressBarBg", new Vector2(0.5f, 0), new Vector2(0, 6), new Vector2(648, 10));
        Fill(barBg, Sunken, shape: ShapeKind.RoundedRectangle, corner: 5);
        // The container stretches over the whole bar without margins, so the same anchor, position
        // and size as the track put this fill exactly on it. Change both together.
        var bar = Box(container, "ProgressBar", new Vector2(0.5f, 0), new Vector2(0, 6), new Vector2(648, 10));
        var fill = Fill(bar, Accent, shape: ShapeKind.RoundedRectangle, corner: 5);
        fill.FillMethod = FillMethod.Horizontal;
        // Starts empty; the HUDController receives this image as its progressBar. The corner of 5
        // is half the height of 10, which rounds the ends fully.
        fill.FillAmount = 0;
        container.AddComponent<HUDTextContainer>();
        return hud.AddComponent<HUDController>(h => { h.scoreLabel = score; h.hitRateLabel = rate; h.progressBar = fill; });
    }

    /// <summary>
    /// Top and bottom colours of the heads-up bar, both partly transparent so that the play field
    /// shows through.
    /// </summary>
    private static readonly Color Theme_Bar = ZentharGUI.Kit.Theme.BannerStrip.WithAlpha(0.88f);
    private static readonly Color Theme_BarBottom = ZentharGUI.Kit.Theme.BannerStripBottom.WithAlpha(0.6f);

    /// <summary>The count-in: a big number in a ring over a dimmed field; the hide clip fades it out.</summary>
    private static StartCounterController BuildCounter(Node top)
    {
        var node = Stretch(top, "StartCounterView");
        var bg = Dimmer(node, "Bg", new Color(0, 0, 0, 0.35f));
        var ring = Box(node, "Ring", Centre, new Vector2(0, 250), new Vector2(300, 300));
        Fill(ring, Raised.WithAlpha(0.85f), Sunken.WithAlpha(0.85f), ShapeKind.Ellipse, outline: 6, outlineColor: Accent);
        var label = TextBox(node, "Label", "", Centre, new Vector2(0, 254), new Vector2(300, 200), 170, Gold, bold: true);
        // The tracks name the child nodes "Bg" and "Ring", so renaming a node means renaming its
        // track. The first keys repeat the alphas set above, 0.35 and 0.85, so the fade starts
        // without a jump. The event fires at 0.3, together with the last keys, and tells the
        // controller that hiding has ended.
        var hide = new AnimationClip(StartCounterController.HideAnimationName)
            .Alpha("Bg", (0f, 0.35f), (0.3f, 0f))
            .Scale("Ring", (0f, Vector3.One), (0.3f, new Vector3(1.6f, 1.6f, 1)))
            .Alpha("Ring", (0f, 0.85f), (0.3f, 0f))
            .Event(0.3f, nameof(StartCounterController.AnimatorEndHideAnimation));
        // Unscaled time lets the hide clip run even while the game's time scale is zero.
        var player = node.AddComponent<AnimationPlayer>(p => p.UnscaledTime = true);
        player.AddClip(hide);
        // With PlayOnAwake off the count-in sound stays silent until it is started; the controller
        // gets the source for that.
        var sound = node.AddComponent<AudioSource>(s => { s.PlayOnAwake = false; s.Clip = GameAudioTemplates.Load(GameSoundPaths.CountIn); });
        return node.AddComponent<StartCounterController>(c =>
        {
            c.label = label;
            c.bg = bg;
            c.anim = player;
            c.audioSource = sound;
            // The controller begins in its hidden state.
            c.isHide = true;
        });
    }
}
