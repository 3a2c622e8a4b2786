using System.Numerics;
using Fretwork.Engine;
using Utils;
using ZentharGUI;

namespace Guitar;

/// <summary>
/// The credits screen: two credit texts that follow a drag across the screen, the back button and
/// the links to the maker's pages, the store page and the reset of the player's ad choices.
/// </summary>
public class CreditsGUIManager : Behaviour
{
    public const string CreditsTextName = "UICreditsText";
    public const string Credits2TextName = "UICredits2Text";

    public ScreenRelativePosition creditsPosition;
    public ScreenRelativePosition credits2Position;
    public float lastMouseTouchY;
    public bool reset = true;
    public float scrollSpeed = 1f;

    /// <summary>Height of the longer text, and of what frames the texts above and below.</summary>
    public float contentHeight;
    public float framedHeight;

    /// <summary>How far the texts may be dragged up from where they start: what of the longer text does not fit.</summary>
    public float MaxScroll => MathF.Max(0f, contentHeight - ((Camera.Main?.ViewHeight ?? 0f) - framedHeight));

    private BoxCollider2D screenCollider;
    private float startMargin;
    private int? draggingPointer;

    protected override void Awake()
    {
        creditsPosition = Node.Find(CreditsTextName)?.GetComponent<ScreenRelativePosition>();
        credits2Position = Node.Find(Credits2TextName)?.GetComponent<ScreenRelativePosition>();
        screenCollider = GetComponent<BoxCollider2D>();
        startMargin = creditsPosition?.horizontalMargin ?? 0f;
    }

    protected override void OnEnable()
    {
        UIBaseButton.ButtonClicked += UIButtonTouchHandler;
        UIEscapeAction.OnEscape += Escape;
    }

    protected override void OnDisable()
    {
        UIBaseButton.ButtonClicked -= UIButtonTouchHandler;
        UIEscapeAction.OnEscape -= Escape;
    }

    protected override void Update()
    {
        var camera = Camera.Main;
        if (camera == null) return;
        foreach (var e in Node.Runtime.Input.FramePointerEvents)
        {
            var world = camera.ScreenToWorld(e.Position);
            switch (e.Phase)
            {
                case PointerPhase.Down when draggingPointer == null:
                    draggingPointer = e.Id;
                    reset = true;
                    TouchEffect(out _, world);
                    break;
                case PointerPhase.Move when draggingPointer == e.Id:
                    TouchEffect(out _, world);
                    break;
                case PointerPhase.Up when draggingPointer == e.Id:
                    draggingPointer = null;
                    break;
            }
        }
    }

    public void UIButtonTouchHandler(object sender, EventArgs eventArgs)
    {
        if (sender is not UIBaseButton button) return;
        var shell = GameManager.Instance;
        switch (button.Node.Name)
        {
            case "UIBackButton":
                shell?.LoadLastOpenModeScene(true);
                break;
            case "UIZentharButton":
                GameManager.OpenUrl(ConstantsGitIgnore.MakerWebPage);
                break;
            case "UIFacebookButton":
                GameManager.OpenUrl(ConstantsGitIgnore.MakerSocialPage);
                break;
            case "UIRateUsButton":
                GameManager.OpenUrl(ConstantsGitIgnore.RateUsLink);
                break;
            case "UIResetAdsPreferences":
                Node.Runtime.Platform.Advertising.ResetConsent(Node.Runtime.Preferences);
                Log.Info("Ad choices reset");
                break;
        }
    }

    public void Escape() => GameManager.Instance?.LoadLastOpenModeScene(true);

    /// <summary>
    /// Moves both texts by the finger's vertical travel since the last touch, while the touch is on the
    /// screen's scroll area; the texts stay between their start and the end of the longer one.
    /// </summary>
    public void TouchEffect(out bool scrolling, Vector2 touchPos)
    {
        scrolling = false;
        if (reset)
        {
            reset = false;
            lastMouseTouchY = touchPos.Y;
        }
        if (screenCollider == null || !screenCollider.OverlapPoint(touchPos)) return;
        var delta = (touchPos.Y - lastMouseTouchY) * scrollSpeed;
        lastMouseTouchY = touchPos.Y;
        if (delta == 0f || creditsPosition == null) return;
        // A top-edge margin grows downwards, so the finger's rise lowers it.
        var margin = Math.Clamp(creditsPosition.horizontalMargin - delta, startMargin - MaxScroll, startMargin);
        foreach (var text in new[] { creditsPosition, credits2Position })
        {
            if (text == null) continue;
            text.horizontalMargin = margin;
            text.RefreshPosition();
        }
        scrolling = true;
    }
}
