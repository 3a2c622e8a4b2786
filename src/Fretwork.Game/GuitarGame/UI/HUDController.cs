/*
 * Draws a game model's score, hit rate and progress by subscribing to its change events and
 * reading the current value again in each handler. SetGameModel may come before or after Start,
 * since both redraw all three values and the update methods skip a missing model or widget.
 * HUDTextContainer has no model: it only fits its own node to the screen in Start, sharing the
 * constants and the canvas check of HUDController.
 */
using System.Globalization;
using Fretwork.Engine;
using Fretwork.Engine.UI;
using GuitarGame.Game;

namespace GuitarGame.UI;

/// <summary>The heads-up display: score, hit rate and the song's progress, following the game model's events.</summary>
public class HUDController : Behaviour
{
    /// <summary>
    /// Measured in screen pixels and converted to the parent's units where used: with a parent 800
    /// high on a 2400 pixel screen, 132 * 800 / 2400 gives 44.
    /// </summary>
    public const float NOTCH_OFFSET = 132f;
    public const float BIG_SCREEN_SCALE = 0.6f;

    public Label scoreLabel;
    public Label hitRateLabel;
    public Image progressBar;
    public GameModel gameModel;

    /// <summary>
    /// A bar that is already assigned wins; the path lookup runs only when the field is null.
    /// </summary>
    protected override void Awake() => progressBar ??= Node.Find("CanvasUpdate/ProgressBar")?.GetComponent<Image>();

    protected override void Start()
    {
        var manager = GameManager.Existing;
        var rect = GetComponent<LayoutRect>();
        var parent = Transform.Parent?.Node.GetComponent<LayoutRect>();
        if (manager?.IsIPhoneX == true && rect != null && parent != null)
            rect.AnchoredPosition = new System.Numerics.Vector2(0, -NOTCH_OFFSET * parent.Height / Screen.Height);
        if (manager?.IsBigScreen == true && rect != null && !ScalesWithScreen(Node))
        {
            // Only the height shrinks, so 50 becomes 30 while the width stays. The factor
            // multiplies the current size, so applying it twice would leave 0.36 of the height.
            rect.SizeDelta = rect.SizeDelta with { Y = rect.SizeDelta.Y * BIG_SCREEN_SCALE };
            foreach (var path in new[] { "ProgressBarBg", "CanvasUpdate/ProgressBar" })
            {
                var child = Node.Find(path)?.GetComponent<LayoutRect>();
                if (child != null) child.SizeDelta = child.SizeDelta with { Y = child.SizeDelta.Y * BIG_SCREEN_SCALE };
            }
        }
        UpdateScore();
        UpdateHitRate();
        UpdateProgress();
    }

    protected override void OnDisable() => Unlisten();

    /// <summary>
    /// A canvas that scales with the window already draws bigger on a big screen; the big-screen
    /// shrink is for canvases of constant pixel size.
    /// </summary>
    public static bool ScalesWithScreen(Node node) =>
        Canvas.Of(node)?.GetComponent<CanvasScaler>() is { ScaleMode: CanvasScaleMode.ScaleWithScreenSize };

    public void SetGameModel(GameModel model)
    {
        // Detaching first keeps a repeated call with the same model from subscribing the handlers
        // twice. Passing null only detaches, and the labels keep their last values.
        Unlisten();
        gameModel = model;
        if (gameModel == null) return;
        gameModel.OnScoreChange += UpdateScore;
        gameModel.OnHitRateChange += UpdateHitRate;
        gameModel.OnProgressChange += UpdateProgress;
        UpdateScore();
        UpdateHitRate();
        UpdateProgress();
    }

    public void UpdateScore()
    {
        if (scoreLabel != null && gameModel != null) scoreLabel.Text = gameModel.Score.ToString(CultureInfo.InvariantCulture);
    }

    public void UpdateHitRate()
    {
        if (hitRateLabel != null && gameModel != null) hitRateLabel.Text = WinView.FormatHitRate(gameModel.HitRate);
    }

    public void UpdateProgress()
    {
        if (progressBar != null && gameModel != null) progressBar.FillAmount = gameModel.Progress;
    }

    private void Unlisten()
    {
        if (gameModel == null) return;
        gameModel.OnScoreChange -= UpdateScore;
        gameModel.OnHitRateChange -= UpdateHitRate;
        gameModel.OnProgressChange -= UpdateProgress;
    }
}

/// <summary>Keeps a group of heads-up labels clear of a notch and smaller on a big screen.</summary>
public class HUDTextContainer : Behaviour
{
    protected override void Start()
    {
        var manager = GameManager.Existing;
        var rect = GetComponent<LayoutRect>();
        var parent = Transform.Parent?.Node.GetComponent<LayoutRect>();
        if (manager?.IsIPhoneX == true && rect != null && parent != null)
            rect.AnchoredPosition = new System.Numerics.Vector2(0, -HUDController.NOTCH_OFFSET * parent.Height / Screen.Height);
        // Scales the whole node, children included, instead of resizing a rect, so no LayoutRect
        // is needed here.
        if (manager?.IsBigScreen == true && !HUDController.ScalesWithScreen(Node))
            Transform.LocalScale = new System.Numerics.Vector3(Transform.LocalScale.X * HUDController.BIG_SCREEN_SCALE, Transform.LocalScale.Y * HUDController.BIG_SCREEN_SCALE, 1);
    }
}
