/*
 * Enabling and each frame's update run Handle, which picks a scale factor and a reference
 * pixels-per-unit from the canvas's render mode and hands them to two setters. The setters compare
 * with the last value they sent, not with the canvas, so a change made directly on the canvas goes
 * unnoticed. Disabling sends 1 and 100 through the same setters, which lets the next enable apply
 * the computed values again.
 */
using Fretwork.Engine;
using Fretwork.Engine.UI;

namespace ZentharGUI;

/// <summary>
/// Makes one unit of a screen-space canvas one density-independent pixel (1/160 inch): the scale factor
/// is the screen's dots per inch over 160. A world-space canvas gets the dynamic pixels per unit. Values
/// reach the canvas only when they change.
/// </summary>
public class DpCanvasScaler : Behaviour
{
    public const float DensityIndependentDpi = 160f;

    public float m_ReferencePixelsPerUnit = 100f;
    public float m_FallbackScreenDPI = 96f;
    public float m_DefaultSpriteDPI = 96f;
    public float m_DynamicPixelsPerUnit = 1f;
    /// <summary>
    /// Starting at 1 and 100 means a first value equal to these is never sent; the canvas is taken
    /// to hold them already.
    /// </summary>
    public float m_PrevScaleFactor = 1f;
    public float m_PrevReferencePixelsPerUnit = 100f;

    private Canvas canvas;
    /// <summary>
    /// NaN differs from every number, so the first density read is logged too.
    /// </summary>
    private float lastLoggedDpi = float.NaN;

    public float referencePixelsPerUnit { get => m_ReferencePixelsPerUnit; set => m_ReferencePixelsPerUnit = value; }
    public float fallbackScreenDPI { get => m_FallbackScreenDPI; set => m_FallbackScreenDPI = value; }
    public float defaultSpriteDPI { get => m_DefaultSpriteDPI; set => m_DefaultSpriteDPI = value; }
    public float dynamicPixelsPerUnit { get => m_DynamicPixelsPerUnit; set => m_DynamicPixelsPerUnit = value; }

    protected override void OnEnable()
    {
        // Replaces anything assigned to the fallback before enabling, so a custom value has to be
        // set after this runs.
        m_FallbackScreenDPI = ScreenDpi.FallbackScreenDPI;
        canvas = GetComponent<Canvas>();
        if (canvas == null) Log.Error("DpCanvasScaler needs a Canvas on " + Node.Name);
        Handle();
    }

    protected override void Update() => Handle();

    protected override void OnDisable()
    {
        SetScaleFactor(1f);
        SetReferencePixelsPerUnit(100f);
    }

    public virtual void Handle()
    {
        if (canvas == null || !canvas.IsRootCanvas) return;
        if (canvas.RenderMode == CanvasRenderMode.WorldSpace)
        {
            SetScaleFactor(m_DynamicPixelsPerUnit);
            SetReferencePixelsPerUnit(m_ReferencePixelsPerUnit);
            return;
        }
        var dpi = Screen.Dpi == 0 ? m_FallbackScreenDPI : Screen.Dpi;
        // Logged when the density changes rather than every frame.
        if (dpi != lastLoggedDpi)
        {
            Log.Info("DpCanvasScaler dpi" + dpi);
            lastLoggedDpi = dpi;
        }
        // A 320 dpi screen gives 2. The reference value below does not depend on density: with the
        // default fields it is 100 * 160 / 96, about 166.7.
        SetScaleFactor(dpi / DensityIndependentDpi);
        SetReferencePixelsPerUnit(m_ReferencePixelsPerUnit * DensityIndependentDpi / m_DefaultSpriteDPI);
    }

    protected void SetScaleFactor(float scaleFactor)
    {
        if (scaleFactor == m_PrevScaleFactor || canvas == null) return;
        canvas.ScaleFactor = scaleFactor;
        m_PrevScaleFactor = scaleFactor;
    }

    protected void SetReferencePixelsPerUnit(float value)
    {
        if (value == m_PrevReferencePixelsPerUnit || canvas == null) return;
        canvas.ReferencePixelsPerUnit = value;
        m_PrevReferencePixelsPerUnit = value;
    }
}
