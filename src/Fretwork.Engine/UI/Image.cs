/*
 * Draws a rectangle through two renderers kept on the same node, with the sprite renderer on while
 * a sprite is set and the shape renderer on otherwise. Both are found or added together, by Awake
 * or by the first Sprite assignment, whichever comes first. Fill and shape settings are held in
 * fields here and pushed to both renderers by SyncGeometry, which the base class also runs on
 * enable and in each late update. That late update is what carries a changed layout size or
 * BottomColor to the renderers.
 */
using System.Numerics;

namespace Fretwork.Engine.UI;

/// <summary>
/// A picture filling its rectangle: a sprite (through a <see cref="SpriteRenderer"/>) or, without one, a
/// coloured shape (through a <see cref="ShapeRenderer"/>). Partial fills (horizontal, vertical, radial)
/// use the renderers' fill. Colour and sprite live in the renderer, so code that colours the node's
/// renderers directly and code that colours the image agree.
/// </summary>
public sealed class Image : Graphic
{
    private SpriteRenderer spriteRenderer;
    private ShapeRenderer shapeRenderer;
    /// <summary>
    /// Holds a colour set before the renderers exist; EnsureRenderers copies it into both.
    /// </summary>
    private Color color = Color.White;
    private FillMethod fillMethod;
    private float fillAmount = 1f;
    private bool fillFromEnd;
    private ShapeKind shape = ShapeKind.Rectangle;
    private float cornerRadius = 8f;

    public Sprite Sprite
    {
        get => spriteRenderer?.Sprite;
        set
        {
            // A sprite may be assigned before Awake has run, so the renderers are created on
            // demand.
            EnsureRenderers();
            spriteRenderer.Sprite = value;
            ShowRightRenderer();
        }
    }

    public override Color Color
    {
        // Reads the active renderer first, so a colour written directly to it is seen here; the
        // field answers only while there is no renderer.
        get => ActiveRenderer?.Color ?? color;
        set
        {
            color = value;
            // Both renderers get the colour, so it survives a switch between sprite and shape.
            if (spriteRenderer != null) spriteRenderer.Color = value;
            if (shapeRenderer != null) shapeRenderer.Color = value;
        }
    }

    public FillMethod FillMethod { get => fillMethod; set { fillMethod = value; SyncGeometry(); } }
    public float FillAmount { get => fillAmount; set { fillAmount = Math.Clamp(value, 0f, 1f); SyncGeometry(); } }
    public bool FillFromEnd { get => fillFromEnd; set { fillFromEnd = value; SyncGeometry(); } }
    public ShapeKind Shape { get => shape; set { shape = value; SyncGeometry(); } }
    public float CornerRadius { get => cornerRadius; set { cornerRadius = value; SyncGeometry(); } }

    /// <summary>Optional gradient end for shapes.</summary>
    public Color? BottomColor { get; set; }

    public SpriteRenderer SpriteRenderer => spriteRenderer;
    public ShapeRenderer ShapeRenderer => shapeRenderer;

    protected override Renderer ActiveRenderer => Sprite != null ? spriteRenderer : shapeRenderer;

    protected override void Awake()
    {
        EnsureRenderers();
        ShowRightRenderer();
    }

    /// <summary>Sizes the rectangle to the sprite's own pixels at the canvas's reference density.</summary>
    public void SetNativeSize()
    {
        if (Sprite == null) return;
        var canvas = Canvas.Of(Node);
        // Sprite pixels per canvas unit: a 300x100 sprite at 200 pixels per unit on a canvas with
        // reference 100 gives 2, hence a size of 150x50. Without a canvas the ratio is 1 and the
        // size equals the pixel size.
        var perUnit = Sprite.PixelsPerUnit / (canvas?.ReferencePixelsPerUnit ?? Sprite.PixelsPerUnit);
        Size = new Vector2(Sprite.Source.Width, Sprite.Source.Height) / perUnit;
    }

    public override void SyncGeometry()
    {
        // Setters may run before the renderers exist; their values wait in the fields until
        // EnsureRenderers calls this again.
        if (spriteRenderer == null) return;
        var s = Size;
        spriteRenderer.Size = s;
        spriteRenderer.FillMethod = fillMethod;
        spriteRenderer.FillAmount = fillAmount;
        spriteRenderer.FillFromEnd = fillFromEnd;
        shapeRenderer.Size = s;
        shapeRenderer.Kind = shape;
        shapeRenderer.CornerRadius = cornerRadius;
        shapeRenderer.FillMethod = fillMethod;
        shapeRenderer.FillAmount = fillAmount;
        shapeRenderer.FillFromEnd = fillFromEnd;
        shapeRenderer.BottomColor = BottomColor;
    }

    protected override void SetRenderersEnabled(bool on)
    {
        if (spriteRenderer == null) return;
        if (on) ShowRightRenderer();
        else
        {
            spriteRenderer.Enabled = false;
            shapeRenderer.Enabled = false;
        }
    }

    private void EnsureRenderers()
    {
        // This one field stands for both renderers, because they are only ever assigned together
        // below.
        if (spriteRenderer != null) return;
        spriteRenderer = GetComponent<SpriteRenderer>() ?? AddComponent<SpriteRenderer>();
        shapeRenderer = GetComponent<ShapeRenderer>() ?? AddComponent<ShapeRenderer>();
        spriteRenderer.Color = color;
        shapeRenderer.Color = color;
        SyncGeometry();
    }

    private void ShowRightRenderer()
    {
        // Giving a disabled image a sprite must not make it visible, so both renderers stay off
        // until OnEnable comes back here through SetRenderersEnabled.
        var on = Enabled;
        spriteRenderer.Enabled = on && spriteRenderer.Sprite != null;
        shapeRenderer.Enabled = on && spriteRenderer.Sprite == null;
        SyncGeometry();
    }
}
