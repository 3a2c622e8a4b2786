/*
 * Builds the result screen, the pause panel and the banners in code: nodes are placed, components
 * added, animation clips keyed, and the view components given the labels, nodes and players they
 * drive. Result gets its medals from BadgeRow and its figures from StatRow. Clips find their
 * targets by node path and their events by method name, so renaming a node means changing the clip
 * paths too. The delegates in ResultScreenActions are read while the buttons are made, so they
 * must be set before Result or Pause is called. Banner and Pause return inactive trees, while
 * Result leaves its root active.
 */
using System.Numerics;
using Fretwork.Engine;
using Fretwork.Engine.UI;
using Fretwork.Game.Scenes.Shell;
using GuitarGame.Game;
using GuitarGame.UI;
using ZentharGUI;
using static Fretwork.Game.Scenes.RhythmGame.GameUi;

namespace Fretwork.Game.Scenes.RhythmGame;

/// <summary>The buttons of the pause panel and the result screen, as the game view connects them.</summary>
public sealed class ResultScreenActions
{
    /// <summary>
    /// Read by Pause alone, as is Calibrate; the result screen has no button for either.
    /// </summary>
    public Action Continue;
    public Action Restart;
    /// <summary>
    /// Read by Result alone.
    /// </summary>
    public Action NextLevel;
    public Action Back;
    public Action Calibrate;
}

/// <summary>Builds the overlays shown over the play field: the perfect and new-record banners, the result screen and the pause panel.</summary>
public static class ResultScreensBuilder
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    // --- banners ---------------------------------------------------------------------------------

    /// <summary>A banner sweeping in across the screen with lightning either side of its title.</summary>
    public static T Banner<T>(Node parent, string name, string title, string caption) where T : UIPopupAnimate, new()
    {
        var root = Stretch(parent, name);
        var art = GameArt.ForCurrentRuntime();
        var dim = Dimmer(root, "Dim", new Color(0, 0, 0, 0.45f));
        // Takes the dimmer out of pointer hits, so the banner does not block taps meant for what
        // lies beneath it.
        dim.RaycastTarget = false;

        var ribbon = Box(root, "Ribbon", Centre, Vector2.Zero, new Vector2(900, 250));
        Fill(ribbon, Accent, AccentDeep, outline: 4, outlineColor: Gold);
        var glow = Box(ribbon, "Glow", Centre, Vector2.Zero, new Vector2(620, 360));
        glow.AddComponent<Image>(i => { i.Sprite = art.Glow; i.Color = Gold.WithAlpha(0.55f); });
        TextBox(ribbon, "Caption", caption, Centre, new Vector2(0, 72), new Vector2(640, 40), SmallSize + 4, DarkInk.WithAlpha(0.8f), bold: true, textId: caption);
        var titleLabel = TextBox(ribbon, "Title", title, Centre, new Vector2(0, 6), new Vector2(560, 110), 70, Ink, bold: true, textId: title);
        // The bolts are children of the ribbon, so they travel with it and the clips need only key
        // their alpha.
        foreach (var (side, x) in new[] { ("BoltLeft", -310f), ("BoltRight", 310f) })
        {
            var bolt = Box(ribbon, side, Centre, new Vector2(x, 10), new Vector2(90, 180));
            bolt.AddComponent<Image>(i => i.Sprite = art.Lightning);
        }

        // Paths are relative to the root, where the player sits. The ribbon enters from the left,
        // overshoots to x = 36 at 0.28 s and settles at 0 by 0.38 s. The title is held small until
        // 0.3 s, then pops to 1.15 and back to 1. The right bolt flickers 0.02 s after the left,
        // with the thunder at 0.45 s between their first flashes. The dimmer's final 0.45 repeats
        // the alpha it was created with.
        var show = new AnimationClip(UIPopupAnimate.ShowAnimationName)
            .AnchoredPosition("Ribbon", (0f, new Vector2(-980, 0)), (0.28f, new Vector2(36, 0)), (0.38f, Vector2.Zero))
            .Scale("Ribbon/Title", (0f, new Vector3(0.3f, 0.3f, 1)), (0.3f, new Vector3(0.3f, 0.3f, 1)), (0.46f, new Vector3(1.15f, 1.15f, 1)), (0.56f, Vector3.One))
            .Alpha("Ribbon/BoltLeft", (0f, 0f), (0.44f, 0f), (0.47f, 1f), (0.52f, 0.3f), (0.56f, 1f))
            .Alpha("Ribbon/BoltRight", (0f, 0f), (0.46f, 0f), (0.49f, 1f), (0.54f, 0.3f), (0.58f, 1f))
            .Alpha("Dim", (0f, 0f), (0.3f, 0.45f))
            .Event(0.02f, nameof(UIPopupAnimate.PlaySlideSound))
            .Event(0.45f, nameof(UIPopupAnimate.PlayLightningSound));
        // Starts from the values the show clip ends on, so nothing jumps: the ribbon draws back 30
        // to the left, then leaves to the right. The closing event shares the time of the last
        // keys, 0.36 s; if the exit is lengthened, move the event with it or the hide will be
        // reported finished too early.
        var hide = new AnimationClip(UIPopupAnimate.HideAnimationName)
            .AnchoredPosition("Ribbon", (0f, Vector2.Zero), (0.08f, new Vector2(-30, 0)), (0.36f, new Vector2(980, 0)))
            .Alpha("Dim", (0f, 0.45f), (0.36f, 0f))
            .Event(0.36f, nameof(UIPopupAnimate.AnimatorEdnHideAnimation));
        // Unscaled time keeps the banner moving even when game time is slowed or stopped.
        var player = root.AddComponent<AnimationPlayer>(p => p.UnscaledTime = true);
        player.AddClip(show).AddClip(hide);

        var popup = root.AddComponent<T>(p =>
        {
            p.animator = player;
            p.slideSound = GameAudioTemplates.Load(GameSoundPaths.Slide);
            p.riffSound = GameAudioTemplates.Load(GameSoundPaths.Riff);
        });
        // Only the new-record banner shows a score. The title moves up from y = 6 to 20 to make
        // room, and the move lasts because the clips key the title's scale but not its position.
        if (popup is NewRecordView record)
        {
            titleLabel.Node.GetComponent<LayoutRect>().AnchoredPosition = new Vector2(0, 20);
            record.scoreText = TextBox(ribbon, "Score", "0", Centre, new Vector2(0, -74), new Vector2(500, 56), HeadingSize + 6, Gold, bold: true);
        }
        // Done last, once the player, clips and sounds are in place; the banner stays hidden until
        // the returned popup's owner shows it.
        root.SetActive(false);
        return popup;
    }

    // --- result screen ---------------------------------------------------------------------------

    public static WinView Result(Node parent, ResultScreenActions actions, bool clickSound = true)
    {
        var root = Stretch(parent, "WinView");
        var art = GameArt.ForCurrentRuntime();
        Dimmer(root, "Dim", new Color(0.03f, 0.02f, 0.015f, 0.82f));
        var panel = Stretch(root, "Panel", 34, 50, 34, 70);
        Panel(panel);
        // Added before the labels and medals exist, because the lines below store each of them in
        // its fields as they are made.
        var view = root.AddComponent<WinView>(v =>
        {
            v.slideSound = GameAudioTemplates.Load(GameSoundPaths.Slide);
            v.riffSound = GameAudioTemplates.Load(GameSoundPaths.Riff);
        });

        // Offsets count from the top edge with y growing upward, so more negative values lie lower
        // on the panel.
        var top = new Vector2(0.5f, 1);
        TextBox(panel, "Header", "Song complete", top, new Vector2(0, -62), new Vector2(560, 56), HeadingSize, Accent, bold: true, textId: "Song complete");
        Box(panel, "Rule", top, new Vector2(0, -100), new Vector2(120, 6)).AddComponent<Image>(i => i.Color = Accent);

        // Score with its record effects behind and beside it.
        view.score1Fx = Box(panel, "ScoreGlow", top, new Vector2(0, -190), new Vector2(520, 190));
        view.score1Fx.AddComponent<Image>(i => { i.Sprite = art.Glow; i.Color = Gold.WithAlpha(0.45f); });
        TextBox(panel, "ScoreCaption", "Score", top, new Vector2(0, -136), new Vector2(400, 34), SmallSize, MutedInk, textId: "Score");
        view.scoreLabel = TextBox(panel, "ScoreValue", "0", top, new Vector2(0, -196), new Vector2(560, 96), 88, Gold, bold: true);
        view.score2Fx = Box(panel, "NewBest", top, new Vector2(0, -262), new Vector2(210, 44));
        Fill(view.score2Fx, Gold, Accent, ShapeKind.RoundedRectangle, 22);
        Text(view.score2Fx, "Label", "NEW BEST", SmallSize, DarkInk, bold: true, textId: "NEW BEST");
        // The factor is fixed text, not read from the scoring, so it has to be kept in step by
        // hand. The view receives the node rather than the label.
        view.multiplierScoreLabel = TextBox(panel, "HardBonus", "Hard: score × 1.1", top, new Vector2(0, -300), new Vector2(400, 30), SmallSize, Accent, textId: "Hard bonus").Node;

        view.badges = BadgeRow(panel, art);

        // Statistics: two columns of captions and values.
        var stats = Box(panel, "Stats", top, new Vector2(0, -640), new Vector2(580, 300));
        Fill(stats, Sunken.WithAlpha(0.7f), shape: ShapeKind.RoundedRectangle, corner: 22);
        // The last two numbers are column and row, both from zero. Seven figures fill four rows,
        // leaving the right cell of the last row empty.
        view.maxComboLabel = StatRow(stats, "MaxCombo", "Max combo", 0, 0);
        view.hitRateLabel = StatRow(stats, "HitRate", "Hit rate", 1, 0);
        view.perfectHitLabel = StatRow(stats, "Perfect", "Perfect", 0, 1);
        view.greatHitLabel = StatRow(stats, "Great", "Great", 1, 1);
        view.goodHitLabel = StatRow(stats, "Good", "Good", 0, 2);
        view.badHitLabel = StatRow(stats, "Ok", "OK", 1, 2);
        view.missHitLabel = StatRow(stats, "Miss", "Miss", 0, 3);
        // The four effect boxes repeat the anchor, offset and size StatRow gives row 0: the combo
        // pair covers column 0, the hit-rate pair column 1. Change them together with StatRow's
        // layout.
        view.combo1Fx = Box(stats, "ComboFx", new Vector2(0.25f, 1), new Vector2(0, -40), new Vector2(260, 60));
        view.combo2Fx = Box(stats, "ComboFx2", new Vector2(0.25f, 1), new Vector2(0, -40), new Vector2(260, 60));
        view.hitRate1Fx = Box(stats, "HitRateFx", new Vector2(0.75f, 1), new Vector2(0, -40), new Vector2(260, 60));
        view.hitRate2Fx = Box(stats, "HitRateFx2", new Vector2(0.75f, 1), new Vector2(0, -40), new Vector2(260, 60));

        // Offsets now count up from the bottom edge, so the first button made, at 268, is the
        // highest.
        var bottom = new Vector2(0.5f, 0);
        Button(panel, "Restart", "Play again", bottom, new Vector2(0, 268), new Vector2(440, ButtonHeight), true, actions.Restart, clickSound);
        // The one button whose node the view keeps, so the view can act on it separately from the
        // others.
        view.nextLvlBtn = Button(panel, "NextLevel", "Next level", bottom, new Vector2(0, 168), new Vector2(440, ButtonHeight * 0.85f), false, actions.NextLevel, clickSound).Node;
        Button(panel, "Back", "Back to the guitar", bottom, new Vector2(0, 82), new Vector2(440, ButtonHeight * 0.8f), false, actions.Back, clickSound);
        var link = Box(panel, "FullVersion", bottom, new Vector2(0, 26), new Vector2(440, 36));
        Text(link, "Label", "Get the full game: more songs and stages", SmallSize - 2, Accent.WithAlpha(0.85f), textId: "Full version");
        var linkButton = link.AddComponent<DownloadFullVersionButton>();
        // Fully transparent, so it draws nothing, but as a raycast target it makes the whole 440 ×
        // 36 box tappable.
        link.AddComponent<Image>(i => { i.Color = new Color(0, 0, 0, 0); i.RaycastTarget = true; });
        // Wired directly to the component on the same node, so this link uses neither an entry in
        // the actions nor the clickSound setting.
        link.AddComponent<UIEventButton>().clickEvent.AddListener(linkButton.OpenFullVersionPage);
        return view;
    }

    private static Label StatRow(Node stats, string name, string caption, int column, int row)
    {
        // Column 0 is centred on the left quarter, any other value on the right. Rows step down by
        // 68, leaving 8 between cells 60 high: row 2 sits at -40 - 136 = -176, row 3 at -244.
        var cell = Box(stats, name, new Vector2(column == 0 ? 0.25f : 0.75f, 1), new Vector2(0, -40 - row * 68), new Vector2(260, 60));
        TextBox(cell, "Caption", caption, new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(150, 40), SmallSize + 2, MutedInk, align: TextAlignment.Left, textId: caption);
        return TextBox(cell, "Value", "0", new Vector2(1, 0.5f), new Vector2(-16, 0), new Vector2(120, 44), BodySize + 4, Ink, bold: true, align: TextAlignment.Right);
    }

    /// <summary>Three star medals and the perfect medal, which slides them aside when it appears.</summary>
    private static BadgeView[] BadgeRow(Node panel, GameArt art)
    {
        var row = Box(panel, "Badges", new Vector2(0.5f, 1), new Vector2(0, -400), new Vector2(560, 150));
        // The rects go to the perfect medal, which moves the stars. In views, slots 0 to 2 hold
        // the stars from left to right and slot 3 the perfect medal.
        var stars = new LayoutRect[3];
        var views = new BadgeView[4];
        for (var i = 0; i < 3; i++)
        {
            var node = Medal(row, "Star" + i, art.StarMedal, new Vector2(-PerfectBadgeView.StarSpacing + PerfectBadgeView.StarSpacing * i, 0), out var image);
            stars[i] = node.GetComponent<LayoutRect>();
            // The empty path is the medal itself, since the player sits on it. "FX" must match the
            // name Medal gives the glow child through BadgeView.FxName.
            var reveal = new AnimationClip(BadgeView.RevealAnimationName)
                .Scale("", (0f, new Vector3(0.2f, 0.2f, 1)), (0.22f, new Vector3(1.3f, 1.3f, 1)), (0.36f, Vector3.One))
                .Alpha("FX", (0f, 0f), (0.2f, 1f), (0.6f, 0.5f))
                .Event(0.18f, nameof(BadgeView.PlayBadgeSound));
            var player = node.AddComponent<AnimationPlayer>(p => p.UnscaledTime = true);
            player.AddClip(reveal);
            // Disabled so that the reveal waits until the player is enabled, instead of running as
            // soon as the screen appears.
            player.Enabled = false;
            views[i] = node.AddComponent<BadgeView>(b =>
            {
                b.image = image;
                b.animator = player;
                b.badgeSound = GameAudioTemplates.Load(GameSoundPaths.Badge);
            });
        }
        // With spacing S and shift M, the stars end at -S - M, -M and S - M, so 2S - M puts this
        // medal exactly one spacing after the last star.
        var perfect = Medal(row, "Perfect", art.PerfectMedal, new Vector2(PerfectBadgeView.StarSpacing * 2 - PerfectBadgeView.MakeRoomShift, 0), out var perfectImage);
        // Held at a tenth of its size until 0.3 s, when the stars have finished moving aside; only
        // then is the image shown and the medal grown.
        var clip = new AnimationClip(BadgeView.RevealAnimationName)
            .Scale("Perfect", (0f, new Vector3(0.1f, 0.1f, 1)), (0.3f, new Vector3(0.1f, 0.1f, 1)), (0.5f, new Vector3(1.35f, 1.35f, 1)), (0.66f, Vector3.One))
            .Event(0.3f, PerfectBadgeView.ShowImageEvent)
            .Event(0.45f, nameof(PerfectBadgeView.PlayLightningSound));
        for (var i = 0; i < 3; i++)
        {
            // Must equal the position each star was created at, or the stars would jump when the
            // clip starts.
            var x = -PerfectBadgeView.StarSpacing + PerfectBadgeView.StarSpacing * i;
            clip.AnchoredPosition("Star" + i, (0f, new Vector2(x, 0)), (0.3f, new Vector2(x - PerfectBadgeView.MakeRoomShift, 0)));
        }
        // The player sits on the row, not the medal, because its clip moves the stars as well and
        // all four are children of the row.
        var rowPlayer = row.AddComponent<AnimationPlayer>(p => p.UnscaledTime = true);
        rowPlayer.AddClip(clip);
        rowPlayer.Enabled = false;
        views[3] = perfect.AddComponent<PerfectBadgeView>(b =>
        {
            b.image = perfectImage;
            b.animator = rowPlayer;
            b.badges = stars;
            b.badgeSound = GameAudioTemplates.Load(GameSoundPaths.Badge);
        });
        return views;
    }

    private static Node Medal(Node row, string name, Sprite sprite, Vector2 at, out Image image)
    {
        // Returns the node and hands out its image separately, as the badge views need both.
        var node = Box(row, name, new Vector2(0.5f, 0.5f), at, new Vector2(122, 122));
        image = node.AddComponent<Image>(i => i.Sprite = sprite);
        var fx = Box(node, BadgeView.FxName, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(190, 190));
        fx.AddComponent<Image>(i => { i.Sprite = GameArt.ForCurrentRuntime().Glow; i.Color = Gold.WithAlpha(0.5f); });
        return node;
    }

    // --- pause panel -----------------------------------------------------------------------------

    public static Node Pause(Node parent, ResultScreenActions actions, bool clickSound = true)
    {
        var root = Stretch(parent, "PauseView");
        Dimmer(root, "Dim", new Color(0.03f, 0.02f, 0.015f, 0.72f));
        var panel = Box(root, "Panel", new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(560, 640));
        Panel(panel);
        var top = new Vector2(0.5f, 1);
        TextBox(panel, "Title", "Paused", top, new Vector2(0, -70), new Vector2(480, 70), TitleSize, Ink, bold: true, textId: "Paused");
        Box(panel, "Rule", top, new Vector2(0, -118), new Vector2(110, 6)).AddComponent<Image>(i => i.Color = Accent);
        Button(panel, "Continue", "Continue", top, new Vector2(0, -210), new Vector2(420, ButtonHeight), true, actions.Continue, clickSound);
        Button(panel, "Restart", "Restart song", top, new Vector2(0, -320), new Vector2(420, ButtonHeight * 0.85f), false, actions.Restart, clickSound);
        Button(panel, "Calibrate", "Calibrate latency", top, new Vector2(0, -420), new Vector2(420, ButtonHeight * 0.85f), false, actions.Calibrate, clickSound);
        Button(panel, "Back", "Back to the guitar", top, new Vector2(0, -520), new Vector2(420, ButtonHeight * 0.85f), false, actions.Back, clickSound);
        root.AddComponent<PauseView>();
        // Hidden until the caller activates the returned root.
        root.SetActive(false);
        return root;
    }
}
