/*
 * Shifts one texture offset, shared by the wound strings' line renderers, as the view slides.
 * Awake collects the striped strings and measures the window; OnEnable or the camera's start event
 * then launches a routine that checks the view each frame. The stop event only clears a flag, so
 * the routine checks the resting place once more before it ends.
 */
using System.Collections;
using System.Numerics;
using Fretwork.Engine;

namespace Guitar.SoloMode;

/// <summary>
/// Keeps the winding texture of the wound strings under the view: the texture covers a window a
/// third of the string long, and while the view moves the window is re-centred on it whenever the
/// view comes near the window's edge.
/// </summary>
public class SoloModeBassStripes : Behaviour
{
    public const float lineTextureWidth = 20.48f;
    private static readonly Vector2 StripesTextureScale = new(3f, 1f);

    private readonly List<LineRenderer> lines = new();
    private ImageSource sharedTexture;
    private float lineStartX;
    private float lineEndX;
    private float lineStripesLength;
    private float lineStripesCenterX;
    private Vector2 textureOffset = new(-1f, 0f);
    private bool updating;
    private bool isCameraMoving;
    private SoloModeCamera soloModeCamera;

    public IReadOnlyList<LineRenderer> Lines => lines;
    public Vector2 TextureOffset => textureOffset;
    public float LineStripesLength => lineStripesLength;

    protected override void Awake()
    {
        soloModeCamera = Node.Runtime.Scenes.FindObjectOfType<SoloModeCamera>(includeInactive: true);
        foreach (var s in Node.Runtime.Scenes.FindObjectsOfType<GuitarString>(includeInactive: true))
        {
            if (!s.hasStripes) continue;
            var line = s.Line ?? s.GetComponent<LineRenderer>();
            if (line == null) continue;
            if (lines.Count == 0)
            {
                // The first striped string that has a renderer supplies the texture and both ends
                // for the whole set.
                sharedTexture = line.Texture;
                lineStartX = s.startPosition.X;
                lineEndX = s.endPosition.X;
            }
            lines.Add(line);
        }
        // A string as long as the playfield, 61.42, gets a window of 20.48. With no striped string
        // this is 0, and the count check in StartUpdating keeps it from becoming a divisor.
        lineStripesLength = (lineEndX - lineStartX) / SoloModeCamera.backgroundWidth * lineTextureWidth;
        ApplyMaterial();
    }

    protected override void OnEnable()
    {
        SoloModeCamera.OnCameraStartMoving += StartUpdating;
        SoloModeCamera.OnCameraStopMoving += StopCameraMoving;
        updating = false;
        StartUpdating();
    }

    protected override void OnDisable()
    {
        SoloModeCamera.OnCameraStartMoving -= StartUpdating;
        SoloModeCamera.OnCameraStopMoving -= StopCameraMoving;
        updating = false;
    }

    private void StopCameraMoving() => isCameraMoving = false;

    private void StartUpdating()
    {
        if (updating || lines.Count == 0 || soloModeCamera == null || !IsActiveAndEnabled) return;
        updating = true;
        StartRoutine(UpdateStripes());
    }

    private IEnumerator UpdateStripes()
    {
        isCameraMoving = true;
        while (true)
        {
            var viewX = soloModeCamera.Transform.Position.X;
            var w = soloModeCamera.HalfWidth;
            // The centre may drift until the view's edge meets the window's: a window of 20.48 and
            // a half width of 6.07 allow about 4.17. A view wider than the window re-centres on
            // every pass.
            if (MathF.Abs(viewX - lineStripesCenterX) >= (lineStripesLength - 2f * w) / 2f)
            {
                // The window's left edge measured from the string's start, in window lengths and
                // negated: a start of -30.71 and a view at 0 give -(30.71 - 10.24) / 20.48, about
                // -1, matching the initial offset.
                textureOffset = new Vector2(-(viewX - lineStartX - lineStripesLength / 2f) / lineStripesLength, 0f);
                ApplyMaterial();
                lineStripesCenterX = viewX;
            }
            if (!isCameraMoving) break;
            yield return null;
        }
        updating = false;
    }

    /// <summary>Every striped string shares one texture with the same placement.</summary>
    private void ApplyMaterial()
    {
        foreach (var line in lines)
        {
            line.Texture = sharedTexture;
            line.TextureScale = StripesTextureScale;
            line.TextureOffset = textureOffset;
        }
    }
}
