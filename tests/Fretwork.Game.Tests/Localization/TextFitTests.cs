/*
 * Walks through the guitar screens in both languages and several window shapes and collects texts
 * that leave their face, run into another text or button, or end in a lone word. Each test boots
 * the game, sets the screen size, loads a mode, opens views and lets the frames settle before it
 * calls Problems. Problems takes the visible UI renderers, sorts them into bands by sorting order
 * and measures the texts with TextExtent. Findings are gathered as readable lines and asserted at
 * the end, so one run reports them all.
 */
using Fretwork.Engine;
using Guitar;
using Guitar.SoloMode;
using ZentharGUI;
using static Guitar.GameManager.Scenes;

namespace Fretwork.Game.Tests.Localization;

/// <summary>
/// Every text of the guitar screens, in every language, measured with the real font: inside the face it
/// sits on (a button, a menu row, a panel, a window) with a margin at each side, and over no other text
/// or button. The face of a text is the smallest drawn surface of its layer band under its anchor.
/// </summary>
public class TextFitTests
{
    /// <summary>
    /// In the text's own units; Problems multiplies it by the text's world scale before comparing.
    /// </summary>
    private const float MarginPerSide = 0.1f;

    /// <summary>
    /// The default value, with a null Renderer, stands for "no face" and is tested for in Problems.
    /// </summary>
    private readonly record struct Face(Renderer Renderer, WorldRect Rect, int Band);

    [Theory]
    [InlineData(SystemLanguage.English, 1280, 720)]
    [InlineData(SystemLanguage.German, 1280, 720)]
    [InlineData(SystemLanguage.English, 720, 1280)]
    [InlineData(SystemLanguage.German, 720, 1280)]
    public void Every_guitar_screen_text_fits_its_face_and_overlaps_nothing(SystemLanguage language, int width, int height)
    {
        using var host = GameHarness.Boot();
        // The size is set before a mode is loaded, so the scenes are laid out for this window from
        // the start.
        host.Runtime.Platform.Screen.SetSize(width, height);
        GameManager.Instance.ChangeLanguage(language);
        var problems = new List<string>();
        // Steps 30 frames so that a menu or window just opened has come to rest, then adds the
        // findings under the view's name. It does not assert, so a bad view does not hide the ones
        // after it.
        void Check(string view)
        {
            host.Step(30);
            problems.AddRange(Problems(host.Runtime).Select(p => view + ": " + p));
        }

        foreach (var mode in new[] { SoloModeScene, ChordModeScene })
        {
            GameManager.Instance.LoadScene(mode, false);
            host.Step(40);
            Check(mode + " bar");
            var menu = host.Runtime.Scenes.FindObjectOfType<UIDownMenuButton>();
            menu.Show();
            Check(mode + " menu");
            // The menu is folded again so that its texts are not measured along with the next
            // view.
            menu.RewindAnimation();
            // The lookup may find nothing in a mode without this menu, hence the null-conditional
            // calls; the view is measured in chord mode only.
            host.Runtime.Scenes.FindObjectOfType<global::Guitar.UIStrummingMenuButton>()?.Show();
            if (mode == ChordModeScene) Check(mode + " pattern menu");
            host.Runtime.Scenes.FindObjectOfType<global::Guitar.UIStrummingMenuButton>()?.RewindAnimation();
            var library = host.Runtime.Scenes.FindObjectOfType<global::Guitar.ChordsPanel>();
            if (library != null)
            {
                library.Show();
                Check(mode + " library");
                library.Close();
            }
            var panel = SettingsPanel.Instance;
            panel.Show();
            // The panel slides, so it is measured once it stops moving, and after Hide the test
            // waits until its node is inactive before opening windows. Both waits end after 300
            // steps at the latest.
            host.StepUntil(() => !panel.moving, 300);
            Check(mode + " settings");
            panel.Hide();
            host.StepUntil(() => !panel.Node.ActiveSelf, 300);
            foreach (var window in new[] { ExitPopUp.PREFAB_PATH, RateUsManager.PREFAB_PATH, InfoPopup.PREFAB_PATH, LinkPopUp.PREFAB_PATH })
            {
                var node = host.Runtime.Templates.Instantiate(window);
                // The link is filled in by hand, so that the window is measured with a long
                // unbroken text in it.
                if (window == LinkPopUp.PREFAB_PATH) node.GetComponent<LinkPopUp>().linkText.Text = "market://details?id=" + ConstantsGitIgnore.GameStoreId;
                Check(mode + " " + window);
                // The window is removed and a frame is run before the next one opens, otherwise
                // two windows in the same band would be reported as running into each other.
                Node.Destroy(node);
                host.Step();
            }
        }
        Assert.True(problems.Count == 0, $"{language} at {width}×{height}:\n" + string.Join("\n", problems.Distinct()));
    }

    /// <summary>The banner along the top of both guitar modes holds one line: 4:3 to 21:9, portrait, the smallest window.</summary>
    [Theory]
    [InlineData(800, 600)]
    [InlineData(1024, 768)]
    [InlineData(1280, 800)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    [InlineData(720, 1280)]
    [InlineData(540, 1200)]
    public void The_banner_texts_fit_the_bar_at_every_window_shape(int width, int height)
    {
        using var host = GameHarness.Boot();
        host.Runtime.Platform.Screen.SetSize(width, height);
        GameManager.Instance.LoadScene(SoloModeScene, false);
        host.Step(40);
        var banner = host.Runtime.Scenes.FindObjectOfType<HouseAdBanner>();
        var problems = new List<string>();
        foreach (var language in new[] { SystemLanguage.English, SystemLanguage.German })
        {
            GameManager.Instance.ChangeLanguage(language);
            host.Step(2);
            Assert.True(banner.pitch.IsActiveAndEnabled, "the banner is shown");
            // Wrapping is checked on its own because a text broken into two lines could still lie
            // inside its face and pass Problems.
            foreach (var text in new[] { banner.pitch, banner.playLabel }.Where(t => TextExtent.LineCount(t) > 1))
                problems.Add($"{language}: \"{text.Text}\" takes {TextExtent.LineCount(text)} lines of the one the bar holds");
            // Findings are picked by the node path printed in them, so this name has to match the
            // banner's node in the scene.
            problems.AddRange(Problems(host.Runtime).Where(p => p.Contains("HouseAdBanner")).Select(p => $"{language}: {p}"));
        }
        Assert.True(problems.Count == 0, $"{width}×{height}:\n" + string.Join("\n", problems));
    }

    /// <summary>
    /// Chord mode's hint window and its key hints, in both languages, from 4:3 to 21:9 and portrait: inside
    /// their faces, no lone word on a last line, the hints in one line or two.
    /// </summary>
    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    [InlineData(720, 1280)]
    [InlineData(540, 1200)]
    public void The_hint_window_and_the_key_hints_read_well_at_every_window_shape(int width, int height)
    {
        using var host = GameHarness.Boot();
        host.Runtime.Platform.Screen.SetSize(width, height);
        GameManager.Instance.LoadScene(ChordModeScene, false);
        host.Step(40);
        // Looked up once and used for both languages, as a language change alters the text of the
        // same renderer.
        var hints = host.Runtime.Scenes.Find(global::Fretwork.Game.Scenes.ChordMode.ChordModeScreenBuilder.RootName)
            .Find("BottomBar/KeyHints").GetComponent<TextRenderer>();
        var problems = new List<string>();
        foreach (var language in new[] { SystemLanguage.English, SystemLanguage.German })
        {
            GameManager.Instance.ChangeLanguage(language);
            // Made after the language change and destroyed at the end of the round, so each
            // language gets a fresh window.
            var window = host.Runtime.Templates.Instantiate(InfoPopup.PREFAB_PATH);
            host.Step(2);
            if (TextExtent.LineCount(hints) > 2) problems.Add($"{language}: the key hints take {TextExtent.LineCount(hints)} lines");
            problems.AddRange(Problems(host.Runtime).Where(p => p.Contains("KeyHints") || p.Contains(InfoPopup.PREFAB_PATH)).Select(p => $"{language}: {p}"));
            Node.Destroy(window);
            host.Step();
        }
        Assert.True(problems.Count == 0, $"{width}×{height}:\n" + string.Join("\n", problems.Distinct()));
    }

    /// <summary>Orders of a band: the bars, the menus, the panels, the windows.</summary>
    private static int Band(Renderer r) => r.SortingOrder switch { < 60 => 0, < 100 => 1, < 200 => 2, _ => 3 };

    /// <summary>
    /// Renderers that are nearly transparent, with alpha of 0.05 or less, count as hidden, so a
    /// text that has faded out cannot collide with anything.
    /// </summary>
    private static bool Shows(Renderer r) => r.IsActiveAndEnabled && r.Color.A > 0.05f && r.SortingLayerName == "UI";

    /// <summary>
    /// This is an iterator: nothing is measured until it is enumerated. The callers do that at once
    /// through AddRange, before the scene moves on.
    /// </summary>
    private static IEnumerable<string> Problems(Runtime runtime)
    {
        // Distinct keeps a node that both lists return from being reported as overlapping itself
        // through a second entry.
        var renderers = runtime.Scenes.AllNodes().Concat(runtime.Scenes.PersistentScene.AllNodes()).Distinct()
            .SelectMany(n => n.GetComponents<Renderer>()).Where(Shows).ToList();
        var texts = renderers.OfType<TextRenderer>().Where(t => !string.IsNullOrWhiteSpace(t.Text)).ToList();
        // Renderers without bounds become the default Face and are dropped by the null test.
        // Surfaces of 0.05 units or less in either direction, such as thin lines, are too small to
        // hold a text and are dropped too.
        var faces = renderers.Where(r => r is ShapeRenderer || r is SpriteRenderer { Sprite: not null })
            .Select(r => RendererBounds.TryGet(r, out var b) ? new Face(r, b, Band(r)) : default)
            .Where(f => f.Renderer != null && f.Rect.Width > 0.05f && f.Rect.Height > 0.05f).ToList();
        // Taken from the faces, so a button counts only if the UIBaseButton sits on the same node
        // as a drawn surface.
        var buttons = faces.Where(f => f.Renderer.GetComponent<UIBaseButton>() != null).ToList();

        foreach (var text in texts)
        {
            var rect = TextExtent.Of(text);
            var band = Band(text);
            // The anchor is the text's position, not the middle of its drawn area, so an overlong
            // text is still matched to the surface it was placed on.
            var anchor = new System.Numerics.Vector2(text.Transform.Position.X, text.Transform.Position.Y);
            // The smallest area wins: a label on a button inside a panel is held against the
            // button, not the panel. If no surface lies under the anchor, the face checks are
            // skipped and only the overlap checks run.
            var face = faces.Where(f => f.Band == band && f.Rect.Contains(anchor) && SameCamera(f.Renderer, text))
                .OrderBy(f => f.Rect.Width * f.Rect.Height).FirstOrDefault();
            var name = $"\"{text.Text}\" ({Path(text.Node)})";
            // The window may draw from any atlas size, and each wraps a little differently.
            foreach (var lines in TextExtent.RasterSizes.Prepend(0).Select(size => TextExtent.Lines(text, size)))
                if (lines.Count > 1 && !lines[^1].Trim().Contains(' '))
                {
                    // A last line without a space is a single word: "Play the" / "demo" is
                    // reported, "Play" / "the demo" is not. The break limits this to one report
                    // per text, however many atlas sizes show it.
                    yield return $"{name} leaves \"{lines[^1]}\" alone on its last line";
                    break;
                }
            if (face.Renderer != null)
            {
                // At a world scale of 0.5 the margin is 0.1 × 0.5 = 0.05 units at either side. Abs
                // keeps it positive for a mirrored text.
                var margin = MarginPerSide * MathF.Abs(text.Transform.LossyScale.X);
                if (rect.X < face.Rect.X + margin || rect.X + rect.Width > face.Rect.X + face.Rect.Width - margin)
                    yield return $"{name} spans {rect.X:0.00}..{rect.X + rect.Width:0.00} on {Path(face.Renderer.Node)} {face.Rect.X:0.00}..{face.Rect.X + face.Rect.Width:0.00}";
                // Up and down no margin is asked for; the text's line box may even stick out by up
                // to 0.01 units, which absorbs rounding.
                if (rect.Y < face.Rect.Y - 0.01f || rect.Y + rect.Height > face.Rect.Y + face.Rect.Height + 0.01f)
                    yield return $"{name} spans {rect.Y:0.00}..{rect.Y + rect.Height:0.00} high on {Path(face.Renderer.Node)} {face.Rect.Y:0.00}..{face.Rect.Y + face.Rect.Height:0.00}";
            }
            // An overlapping pair is reported from both sides, once for each text, with the names
            // swapped.
            foreach (var other in texts.Where(o => o != text && Band(o) == band && SameCamera(o, text)))
                if (Overlap(rect, TextExtent.Of(other)))
                    yield return $"{name} runs into \"{other.Text}\" ({Path(other.Node)})";
            // The text's own face and the buttons it sits under in the node tree are left out,
            // since a label is meant to lie on its button.
            foreach (var button in buttons.Where(b => b.Band == band && b.Renderer != face.Renderer && SameCamera(b.Renderer, text)
                                                      && !Under(text.Node, b.Renderer.Node)))
                if (Overlap(rect, button.Rect))
                    yield return $"{name} runs into the button {Path(button.Renderer.Node)}";
        }
    }

    /// <summary>
    /// A node counts as being under itself, so a text on the button's own node is covered as well.
    /// The recursion ends with false at a node without a parent.
    /// </summary>
    private static bool Under(Node node, Node ancestor) => node == ancestor || (node.Transform.Parent != null && Under(node.Transform.Parent.Node, ancestor));

    /// <summary>
    /// Positions are compared only between nodes of the same layer, which is taken here as being
    /// drawn by the same camera.
    /// </summary>
    private static bool SameCamera(Renderer a, Renderer b) => a.Node.Layer == b.Node.Layer;

    /// <summary>
    /// Areas that touch or overlap by no more than 0.01 do not count: if a ends at 2 and b starts
    /// at 1.995, then 1.995 &lt; 1.99 is false and there is no overlap.
    /// </summary>
    private static bool Overlap(WorldRect a, WorldRect b) =>
        a.X < b.X + b.Width - 0.01f && b.X < a.X + a.Width - 0.01f && a.Y < b.Y + b.Height - 0.01f && b.Y < a.Y + a.Height - 0.01f;

    /// <summary>
    /// Names from the root down, joined by slashes. The tests filter findings on these paths, so a
    /// change of format affects them too.
    /// </summary>
    private static string Path(Node node) => node.Transform.Parent == null ? node.Name : Path(node.Transform.Parent.Node) + "/" + node.Name;
}
