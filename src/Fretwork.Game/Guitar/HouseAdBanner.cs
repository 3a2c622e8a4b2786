using System.Numerics;
using Fretwork.Engine;
using Fretwork.Engine.Gestures;
using Utils.Localization;

namespace Guitar;

/// <summary>
/// The house-ad banner: a strip along the top of the window (where screen-edge layouts leave room
/// for a banner) that promotes the rhythm game while
/// the advertising layer shows a banner. It draws with its own camera in screen pixels, so it keeps
/// its height on any window, and a tap on it opens the rhythm game. Its pitch is one line: the longest
/// of its texts that fits beside the button in the current language.
/// </summary>
public class HouseAdBanner : Behaviour
{
    public const int BannerLayer = 31;

    // Set by the banner's template.
    public Camera bannerCamera;
    public Node content;
    public ShapeRenderer strip;
    public ShapeRenderer accent;
    public ShapeRenderer playButton;
    public TextRenderer playLabel;
    public TextRenderer pitch;
    public BoxCollider2D touchArea;
    public PressGesture press;
    public ReleaseGesture release;

    /// <summary>Text ids of the pitch, longest first.</summary>
    public string[] pitchIds;

    /// <summary>Width of a bold character, in font sizes, when the face's metrics cannot be read: wide enough for most capitals.</summary>
    private const float UnmeasuredCharacterWidth = 0.7f;

    private FontMetrics pitchFont;
    private (float Width, float Height, int Language) laidOut;
    private bool pressed;
    private bool wired;

    protected override void Awake()
    {
        wired = ZentharGUI.Kit.Wiring.RequireAll(this, (bannerCamera, nameof(bannerCamera)), (content, nameof(content)), (strip, nameof(strip)),
            (accent, nameof(accent)), (playButton, nameof(playButton)), (playLabel, nameof(playLabel)), (pitch, nameof(pitch)),
            (touchArea, nameof(touchArea)), (press, nameof(press)), (release, nameof(release)), (pitchIds, nameof(pitchIds)));
        if (!wired) return;
        // Until the face is read (well before the splash ends) the pitch is measured by an estimate.
        FontMetrics.Shared(Node.Runtime.Resources, pitch.Bold);
        press.Pressed += (_, _) => pressed = true;
        release.Released += OnReleased;
    }

    protected override void LateUpdate()
    {
        if (!wired) return;
        var ads = Node.Runtime.Platform.Advertising;
        var height = ads.BannerHeightPixels;
        var shown = height > 0;
        if (content.ActiveSelf != shown) content.SetActive(shown);
        bannerCamera.Enabled = shown;
        if (!shown) return;
        if (pitchFont == null && (pitchFont = FontMetrics.Shared(Node.Runtime.Resources, pitch.Bold)) != null) laidOut = default;
        var key = (Screen.Width, height, LocalizationManager.Instance.LoadCount);
        if (laidOut == key) return;
        laidOut = key;
        Layout(Screen.Width, height);
    }

    /// <summary>Places the strip in pixel units: the camera sees exactly the banner band at the window's top.</summary>
    private void Layout(float width, float height)
    {
        bannerCamera.Viewport = new ViewportRect(0, 0, 1, height / Screen.Height);
        bannerCamera.OrthographicSize = height / 2f;
        strip.Size = new Vector2(width, height);
        accent.Size = new Vector2(width, 2f);
        accent.Transform.LocalPosition = new Vector3(0, -height / 2f + 1f, 0);
        var buttonSize = new Vector2(Math.Min(150f, width * 0.25f), height * 0.64f);
        playButton.Size = buttonSize;
        playButton.CornerRadius = buttonSize.Y / 2f;
        playButton.Transform.LocalPosition = new Vector3(width / 2f - buttonSize.X / 2f - 16f, 0, 0);
        playLabel.FontSize = height * ZentharGUI.Kit.Theme.Fonts.BannerShare;
        pitch.FontSize = height * ZentharGUI.Kit.Theme.Fonts.BannerShare;
        pitch.Transform.LocalPosition = new Vector3(-width / 2f + 20f, 0, 0);
        FitPitch(width - buttonSize.X - 60f);
        touchArea.Size = new Vector2(width, height);
    }

    /// <summary>The longest pitch that fits the room on one line; none at all in a window too narrow for the shortest.</summary>
    private void FitPitch(float room)
    {
        pitch.WrapWidth = 0;
        string shortest = null;
        foreach (var id in pitchIds)
        {
            var line = LocalizationManager.Instance.GetStringFromResources(id);
            if (line == null) continue;
            shortest = line;
            if (LineWidth(line) * pitch.FontSize <= room) break;
        }
        if (shortest != null) pitch.Text = shortest;
        pitch.Enabled = LineWidth(pitch.Text) * pitch.FontSize <= room;
    }

    private float LineWidth(string line) => pitchFont?.Width(line) ?? line.Length * UnmeasuredCharacterWidth;

    private void OnReleased(object sender, EventArgs e)
    {
        if (!pressed) return;
        pressed = false;
        var gesture = (ReleaseGesture)sender;
        var hit = HitTester.Raycast(gesture.ScreenPosition);
        if (hit == null || !hit.IsOnOrUnder(content)) return;
        Log.Info("House banner opened the rhythm game");
        GameManager.Instance?.LoadDemoScene();
    }
}
