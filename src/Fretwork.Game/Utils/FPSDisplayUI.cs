using System.Globalization;
using Fretwork.Engine;

namespace Utils;

/// <summary>Shows the smoothed frame time and frame rate, e.g. "16.7 ms (60 fps)".</summary>
public sealed class FPSDisplayUI : Behaviour
{
    private const string Format = "{0:0.0} ms ({1:0.} fps)";
    private const float Smoothing = 0.1f;

    public TextRenderer fpsLabel;
    private float deltaTime;
    private float msec;
    private float fps;

    protected override void Awake() => fpsLabel ??= GetComponent<TextRenderer>();

    protected override void Update()
    {
        if (Time.TimeScale <= 0f) return;
        // Unscaled: the label reports how fast frames are drawn, not how fast game time runs.
        deltaTime += (Time.UnscaledDeltaTime - deltaTime) * Smoothing;
        msec = deltaTime * 1000f;
        fps = 1f / deltaTime;
        if (fpsLabel != null) fpsLabel.Text = string.Format(CultureInfo.InvariantCulture, Format, msec, fps);
    }
}
