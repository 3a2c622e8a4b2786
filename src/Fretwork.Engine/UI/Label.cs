namespace Fretwork.Engine.UI;

/// <summary>
/// Text in its rectangle through a <see cref="TextRenderer"/>; sizes are canvas units, which the canvas
/// camera maps to whole screen pixels, so text is drawn at its real pixel size and stays crisp. Left and
/// right alignment put the node's origin on the rectangle's left or right edge; long lines wrap at the
/// rectangle's width when <see cref="WrapToRect"/>.
/// </summary>
public sealed class Label : Graphic
{
    private TextRenderer textRenderer;

    public Label() => RaycastTarget = false;

    public TextRenderer TextRenderer => textRenderer ??= GetComponent<TextRenderer>() ?? AddComponent<TextRenderer>();

    public string Text
    {
        get => TextRenderer.Text;
        set => TextRenderer.Text = value ?? "";
    }

    public float FontSize
    {
        get => TextRenderer.FontSize;
        set => TextRenderer.FontSize = value;
    }

    public TextAlignment Alignment
    {
        get => TextRenderer.Alignment;
        set
        {
            TextRenderer.Alignment = value;
            SyncGeometry();
        }
    }

    public bool Bold
    {
        get => TextRenderer.Bold;
        set => TextRenderer.Bold = value;
    }

    public bool WrapToRect { get; set; } = true;

    public override Color Color
    {
        get => TextRenderer.Color;
        set => TextRenderer.Color = value;
    }

    protected override Renderer ActiveRenderer => TextRenderer;

    protected override void Awake() => SyncGeometry();

    public override void SyncGeometry()
    {
        var layout = Layout;
        if (layout != null)
        {
            var x = Alignment switch { TextAlignment.Left => 0f, TextAlignment.Right => 1f, _ => 0.5f };
            layout.Origin = new System.Numerics.Vector2(x, 0.5f);
        }
        TextRenderer.VerticalPivot = 0.5f;
        TextRenderer.WrapWidth = WrapToRect && layout != null ? Math.Max(0f, Size.X) : 0f;
    }

    protected override void SetRenderersEnabled(bool on) => TextRenderer.Enabled = on;
}
