/*
 * Listens to a GameModel's streak changes and picks one of three reactions: fade out at zero, fade
 * in on an ordinary count, or play the burst on a multiple of the bonus step. Fades and burst run
 * as separate routines, and both write the label tint through SetLabels. isHide and
 * isBonusAnimating decide which requests are ignored. Awake has to run before SetGameModel, since
 * it finds the labels and creates the handler that gets subscribed.
 */
using System.Collections;
using System.Numerics;
using Fretwork.Engine;

namespace GuitarGame.Game;

/// <summary>
/// Shows the player's run of hits: the number fades in with the first hit and out at a miss, and every
/// bonus step of the streak plays a burst (the number swells, bolts flash). While the burst runs,
/// streak changes are not shown; the next change after it is.
/// </summary>
public sealed class StreakCounter : Behaviour
{
    public const float BONUS_ANIMATION_SECONDS = 0.6f;
    private const float NotchOffset = 132f;

    public TextRenderer streakText, hitText, comboText;
    public Transform containerTransform;
    public FlashEffect electricityBoltFx, electricityBoltFx2, thunderFx;
    public GameModel gameModel;
    /// <summary>
    /// The state being headed for, not the visible one: already true while a fade-out is still
    /// running. It starts false so that Awake's Hide call passes its guard.
    /// </summary>
    public bool isHide;
    public bool isBonusAnimating;
    public Color showColor = new(1, 1, 1, 1);
    public Color hideColor = new(1, 1, 1, 0);
    public Color startColor, tmpColor;
    public float timeColor;

    /// <summary>Height of the overlay the widget sits in, in its own units.</summary>
    public float parentHeight = 1920f;

    private Routine colorFade;
    private Routine bonusClip;
    private ModelAction onStreakChange;
    /// <summary>
    /// Tint last applied, before each label's own colour is multiplied in; a new fade starts from
    /// it.
    /// </summary>
    private Color labelColor = new(1, 1, 1, 1);
    private readonly Dictionary<TextRenderer, Color> baseColors = new();

    protected override void Awake()
    {
        streakText = Node.Find("Container/StreakText")?.GetComponent<TextRenderer>();
        hitText = Node.Find("Container/HitText")?.GetComponent<TextRenderer>();
        comboText = Node.Find("Container/ComboText")?.GetComponent<TextRenderer>();
        containerTransform = Node.Find("Container")?.Transform;
        foreach (var t in new[] { streakText, hitText, comboText })
            if (t != null) baseColors[t] = t.Color;
        onStreakChange = UpdateCounter;
        // Must follow the filling of baseColors, because SetLabels reaches the labels only through
        // that dictionary.
        Hide(false);
    }

    /// <summary>
    /// Screen adjustments of the widget's layout rectangle, called once by the game controller; a
    /// widget placed in the world without one keeps its place.
    /// </summary>
    public void Init()
    {
        var rect = Node.GetComponent<Fretwork.Engine.UI.LayoutRect>();
        if (rect == null) return;
        var manager = GameManager.Instance;
        // Converts the offset from screen pixels to overlay units: on a screen 1920 high with
        // parentHeight 1920, Y = -200 becomes -332. A big screen then scales that result, giving
        // -249.
        if (manager.IsIPhoneX) rect.AnchoredPosition = new Vector2(0, rect.AnchoredPosition.Y - NotchOffset * parentHeight / Math.Max(1, Screen.Height));
        if (manager.IsBigScreen) rect.AnchoredPosition = new Vector2(0, 0.75f * rect.AnchoredPosition.Y);
    }

    /// <summary>
    /// Unsubscribes from the previous model first, so the counter follows one model at a time; null
    /// just detaches it.
    /// </summary>
    public void SetGameModel(GameModel model)
    {
        if (gameModel != null) gameModel.OnStreakChange -= onStreakChange;
        gameModel = model;
        if (gameModel != null) gameModel.OnStreakChange += onStreakChange;
    }

    public string Shown => streakText?.Text ?? "";
    public float Opacity => labelColor.A;

    public void UpdateCounter()
    {
        if (isBonusAnimating) return;
        var streak = gameModel.StreakCount;
        if (streak == 0)
        {
            // Returns before the text is written, so the last number stays readable while it fades
            // out.
            Hide(true);
            return;
        }
        if (streak % GameModel.BONUS_STREAK != 0)
        {
            Show(true);
        }
        else
        {
            // A fade left running would overwrite the full opacity that the burst sets.
            StopRoutine(colorFade);
            PlayBonusAnimation();
        }
        if (streakText != null) streakText.Text = streak.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private void PlayBonusAnimation()
    {
        isBonusAnimating = true;
        isHide = false;
        SetLabels(showColor);
        StopRoutine(bonusClip);
        bonusClip = StartRoutine(BonusClip());
        electricityBoltFx?.Play();
        electricityBoltFx2?.Play();
        thunderFx?.Play();
    }

    /// <summary>The burst: the number swells and settles, then the clip's end releases the counter.</summary>
    private IEnumerator BonusClip()
    {
        for (var t = 0f; t < BONUS_ANIMATION_SECONDS; t += Time.DeltaTime)
        {
            // Half a sine wave: scale 1 at t = 0, 1.45 at 0.3 s, and back near 1 at 0.6 s.
            var swell = 1 + 0.45f * MathF.Sin(MathF.PI * t / BONUS_ANIMATION_SECONDS);
            if (containerTransform != null) containerTransform.LocalScale = new Vector3(swell, swell, 1);
            yield return null;
        }
        // Stops this very routine, yet the body runs on to its end, so the next call still clears
        // the flag.
        AnimatorDisableAnimation();
        AnimatorEndBonusAnimation();
    }

    public void Show(bool animate)
    {
        if (!isHide) return;
        isHide = false;
        StopRoutine(colorFade);
        if (animate) colorFade = StartRoutine(Fade(showColor));
        else SetLabels(showColor);
    }

    public void Hide(bool animate)
    {
        // Repeated requests leave a running fade alone instead of restarting it.
        if (isHide) return;
        isHide = true;
        StopRoutine(colorFade);
        if (animate && IsActiveAndEnabled) colorFade = StartRoutine(Fade(hideColor));
        else SetLabels(hideColor);
    }

    private IEnumerator Fade(Color target)
    {
        timeColor = 0;
        // Starting from the current tint lets a fade that interrupts another continue without a
        // jump.
        startColor = labelColor;
        while (timeColor <= 1)
        {
            tmpColor = startColor + (target - startColor) * timeColor;
            SetLabels(tmpColor);
            // Five per second makes a fade last about 0.2 s.
            timeColor += Time.DeltaTime * 5;
            yield return null;
        }
        // The last step in the loop can fall short of 1, so the exact target is set here.
        SetLabels(target);
    }

    private void SetLabels(Color color)
    {
        labelColor = color;
        foreach (var (label, baseColor) in baseColors) label.Color = baseColor * color;
    }

    public void StopBonusAnimation()
    {
        isBonusAnimating = false;
        StopRoutine(bonusClip);
        AnimatorDisableAnimation();
        // Catches up with streak changes that were skipped during the burst.
        if (streakText != null && gameModel != null) streakText.Text = gameModel.StreakCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void AnimatorEndBonusAnimation() => isBonusAnimating = false;

    public void AnimatorDisableAnimation()
    {
        StopRoutine(bonusClip);
        if (containerTransform != null) containerTransform.LocalScale = Vector3.One;
    }
}
