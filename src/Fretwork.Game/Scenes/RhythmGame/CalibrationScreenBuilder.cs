/*
 * Builds the overlay for measuring audio and video delay and offers Open to show it. Open creates
 * an instance from the registered template and sets what happens on closing, so Register has to
 * run first. Build assembles the tree while the root is inactive, fills the view's fields and ties
 * the buttons to the view's methods. The steps themselves, from intro through measuring to result,
 * are run by LatencyCalibrationView.
 */
using System.Numerics;
using Fretwork.Engine;
using Fretwork.Engine.Audio;
using Fretwork.Engine.UI;
using Fretwork.Game.Scenes.Shell;
using GuitarGame.UI;
using static Fretwork.Game.Scenes.RhythmGame.GameUi;

namespace Fretwork.Game.Scenes.RhythmGame;

/// <summary>The latency calibration overlay: beat marker, beat dots, the two measured values with nudge buttons and the step buttons.</summary>
public static class CalibrationScreenBuilder
{
    public const string PREFAB_PATH = "UI/LatencyCalibration";
    public const int CanvasOrder = 40;
    private const string MetronomeClick = "Audio/Metronome/ClassMet";
    private const string MetronomeAccent = "Audio/Metronome/AkcentMClass";

    public static void Register(TemplateRegistry templates) => templates.Register(PREFAB_PATH, Build);

    /// <summary>Opens the overlay over the current scene; <paramref name="closed"/> runs when the player leaves it.</summary>
    public static LatencyCalibrationView Open(Action closed)
    {
        // Yields null when no instance is made or it lacks the view component. Open then returns
        // null and closed is not called, so a caller must not wait for it.
        var view = Runtime.Current.Templates.Instantiate(PREFAB_PATH)?.GetComponent<LatencyCalibrationView>();
        if (view == null) return null;
        view.closeCallback = () =>
        {
            // The overlay is given up for destruction before closed runs, so the callback should
            // not use the view. A null callback is allowed.
            Node.Destroy(view.Node);
            closed?.Invoke();
        };
        return view;
    }

    private static Node Build()
    {
        var root = Canvas("LatencyCalibration", CanvasOrder);
        // Kept inactive until the end of Build, so the view first becomes active when its clips,
        // sources, labels and panels are assigned.
        root.SetActive(false);
        var view = root.AddComponent<LatencyCalibrationView>(v =>
        {
            v.clickClip = GameAudioTemplates.Load(MetronomeClick);
            v.accentClip = GameAudioTemplates.Load(MetronomeAccent);
        });
        // ToArray runs the query exactly once. Left lazy, each pass over it would add four more
        // audio sources to the root.
        view.clickSources = Enumerable.Range(0, 4).Select(_ => root.AddComponent<AudioSource>(s =>
        {
            s.PlayOnAwake = false;
            // The pause panel opens this screen while the game's audio is paused.
            s.IgnoreGlobalPause = true;
        })).ToArray();

        Dimmer(root, "Background", Sunken.WithAlpha(0.97f));
        var panel = Stretch(root, "Panel", 36, 36, 36, 36);
        Panel(panel, 0.35f);

        view.titleLabel = TextBox(panel, "Title", "Latency calibration", new Vector2(0.5f, 1), new Vector2(0, -80), new Vector2(600, 70), TitleSize * 0.8f, Ink, bold: true);
        Box(panel, "Rule", new Vector2(0.5f, 1), new Vector2(0, -130), new Vector2(120, 6)).AddComponent<Image>(i => i.Color = Accent);
        view.infoLabel = TextBox(panel, "Info", "", new Vector2(0.5f, 1), new Vector2(0, -215), new Vector2(580, 130), BodySize, MutedInk);

        var ring = Box(panel, "MarkerRing", new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(260, 260));
        Fill(ring, Accent.WithAlpha(0.25f), shape: ShapeKind.Ellipse);
        // Shares the ring's centre; 210 against 260 leaves a rim of 25 all round.
        view.marker = Box(panel, "Marker", new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(210, 210));
        Fill(view.marker, Gold, Accent.WithAlpha(0.18f), ShapeKind.Ellipse).Alpha = 0.18f;
        view.tryLabel = TextBox(panel, "TryResult", "", new Vector2(0.5f, 0.62f), new Vector2(0, -175), new Vector2(600, 60), HeadingSize, Gold, bold: true);

        var dots = new Node[LatencyCalibrationView.COUNTED_BEATS];
        for (var i = 0; i < dots.Length; i++)
        {
            // Centres the row of dots for any count. Four dots, for example, would stand at -51,
            // -17, 17 and 51. Dividing by 2f keeps the half step that integer division would drop
            // for an even count.
            dots[i] = Box(panel, "Beat" + i, new Vector2(0.5f, 0.45f), new Vector2((i - (dots.Length - 1) / 2f) * 34, 0), new Vector2(20, 20));
            Fill(dots[i], Accent, shape: ShapeKind.Ellipse).Alpha = 0.25f;
        }
        view.beatDots = dots;

        // The intro, measuring and result panels are stretched over the same area and none is
        // hidden here, so showing one at a time is up to the view.
        view.introPanel = Stretch(panel, "Intro");
        Button(view.introPanel, "Start", "Start", new Vector2(0.5f, 0.26f), Vector2.Zero, new Vector2(420, ButtonHeight), true, view.StartAudioStep);
        Button(view.introPanel, "Skip", "Not now", new Vector2(0.5f, 0.15f), Vector2.Zero, new Vector2(320, ButtonHeight * 0.8f), false, view.Close);

        view.measurePanel = Stretch(panel, "Measuring");
        // Cancel leads to the result step and does not close the overlay; leaving is done with
        // "Not now" or "Done".
        Button(view.measurePanel, "Cancel", "Cancel", new Vector2(0.5f, 0.07f), Vector2.Zero, new Vector2(280, ButtonHeight * 0.75f), false, view.ShowResult);

        view.resultPanel = Stretch(panel, "Result");
        view.audioValueLabel = OffsetRow(view.resultPanel, "AudioRow", "Audio + input", 0.37f, view.NudgeAudio);
        view.videoValueLabel = OffsetRow(view.resultPanel, "VideoRow", "Video", 0.29f, view.NudgeVideo);
        Button(view.resultPanel, "Again", "Measure again", new Vector2(0.5f, 0.185f), new Vector2(-160, 0), new Vector2(290, ButtonHeight * 0.85f), false, view.StartAudioStep);
        Button(view.resultPanel, "Try", "Try it", new Vector2(0.5f, 0.185f), new Vector2(160, 0), new Vector2(290, ButtonHeight * 0.85f), false, view.StartTry);
        Button(view.resultPanel, "Done", "Done", new Vector2(0.5f, 0.075f), Vector2.Zero, new Vector2(420, ButtonHeight), true, view.Close);
        root.SetActive(true);
        return root;
    }

    /// <summary>
    /// Builds one row for a measured value and returns its number label, which the view keeps for
    /// updating. The "0 ms" text is just the starting content.
    /// </summary>
    private static Label OffsetRow(Node parent, string name, string caption, float y, Action<int> nudge)
    {
        var row = Box(parent, name, new Vector2(0.5f, y), Vector2.Zero, new Vector2(620, 84));
        Fill(row, Face.WithAlpha(0.55f), shape: ShapeKind.RoundedRectangle, corner: 20);
        TextBox(row, "Caption", caption, new Vector2(0, 0.5f), new Vector2(24, 16), new Vector2(300, 36), SmallSize, MutedInk, align: TextAlignment.Left, textId: caption);
        var value = TextBox(row, "Value", "0 ms", new Vector2(0, 0.5f), new Vector2(24, -16), new Vector2(320, 44), BodySize + 2, Ink, bold: true, align: TextAlignment.Left);
        // The buttons pass a direction, -1 or 1, and not milliseconds; the size of a step is
        // decided by the nudge method. Their captions are signs, so localization is off.
        Button(row, "Earlier", "–", new Vector2(1, 0.5f), new Vector2(-130, 0), new Vector2(80, 64), false, () => nudge(-1), localize: false);
        Button(row, "Later", "+", new Vector2(1, 0.5f), new Vector2(-45, 0), new Vector2(80, 64), false, () => nudge(1), localize: false);
        return value;
    }
}
