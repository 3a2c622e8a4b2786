using Fretwork.Engine;

namespace ZentharGUI;

/// <summary>
/// Keeps a text on one line where it fits <see cref="maxWidth"/> and in even lines where it does not,
/// broken at <see cref="separator"/> (see <see cref="EvenLines"/>): measured with the font the window
/// draws it with, again whenever the text (a new language), its size or its boldness changes. Until the
/// font's metrics are read the renderer wraps the text at the width itself.
/// </summary>
public class UIEvenText : Behaviour
{
    public TextRenderer text;
    /// <summary>Widest line, in the text's local units.</summary>
    public float maxWidth;
    public string separator = " ";

    private string source, shown;
    private (float Size, bool Bold, float Width) shownFor;

    protected override void Awake() => ZentharGUI.Kit.Wiring.Require(this, text, nameof(text));

    protected override void OnEnable() => Refresh();

    protected override void LateUpdate() => Refresh();

    /// <summary>Breaks the text again when it or its look changed since it was last broken.</summary>
    public void Refresh()
    {
        if (text == null) return;
        var look = (text.FontSize, text.Bold, maxWidth);
        if (text.Text == shown && look == shownFor) return;
        // A text set since is new; the one shown is broken again from what it was before its breaks.
        if (text.Text != shown) source = text.Text;
        text.WrapWidth = maxWidth;
        var font = FontMetrics.Shared(Node.Runtime.Resources, text.Bold);
        if (font == null || text.FontSize <= 0) return;
        var size = text.FontSize;
        shown = EvenLines.Break(source, maxWidth, line => font.Width(line) * size, separator);
        shownFor = look;
        text.Text = shown;
    }
}
