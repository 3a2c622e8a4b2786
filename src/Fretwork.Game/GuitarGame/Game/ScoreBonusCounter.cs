/*
 * Displays the score multiplier of a game model and reacts to its events. SetGameModel subscribes
 * to progress, multiplier and state changes; UpdateProgress fills the bar, UpdateCounter picks
 * text, background and sparkle, and OnGameStateChange shows the sparkle in the Run state alone. A
 * growing multiplier also starts a short pulse of the container. currentBgIndex and lastMultiplier
 * remember what was shown last, so that a change can be told from a repeat.
 */
using System.Collections;
using System.Numerics;
using Fretwork.Engine;

namespace GuitarGame.Game;

/// <summary>
/// Shows the score multiplier ("x2" .. "x5"), a bar filling toward the next one and a background that
/// changes with it; a sparkle marks the top multiplier while the game runs.
/// </summary>
public sealed class ScoreBonusCounter : Behaviour
{
    public const float MULTIPLIER_UP_SECONDS = 0.4f;

    public ShapeRenderer bonusBar;
    public ShapeRenderer bgImage;
    public NoteArt[] bonusBg = Array.Empty<NoteArt>();
    public TextRenderer counterText;
    public Node coverIcon;
    public Node particle;
    public int currentBgIndex;
    /// <summary>
    /// Multiplier seen by the last UpdateCounter. It follows drops too, so climbing again after a
    /// reset plays the clip again.
    /// </summary>
    public int lastMultiplier = 1;
    public bool isParticleEnabled;
    public GameModel gameModel;

    private Routine clip;
    private ModelAction onProgress, onCounter, onState;

    /// <summary>Times the multiplier-up clip has started (it plays only when the multiplier grows).</summary>
    public int MultiplierUpPlays { get; private set; }

    protected override void Awake()
    {
        bonusBar = Node.Find("Container/BonusBar")?.GetComponent<ShapeRenderer>();
        bgImage = Node.Find("Container/Bg")?.GetComponent<ShapeRenderer>();
        coverIcon = Node.Find("Container/CoverIcon");
        particle = Node.Find("Container/Particle");
        counterText ??= Node.Find("Container/CounterText")?.GetComponent<TextRenderer>();
        particle?.SetActive(false);
        currentBgIndex = 0;
        // Applied directly, because SetBgBarForIndex would skip index 0 as the one already
        // current.
        if (bonusBg.Length > 0) bonusBg[0].Apply(bgImage);
        onProgress = UpdateProgress;
        onCounter = UpdateCounter;
        onState = OnGameStateChange;
    }

    protected override void Start()
    {
        // On a big screen the widget's layout rectangle moves up; one placed in the world keeps its place.
        var rect = Node.GetComponent<Fretwork.Engine.UI.LayoutRect>();
        if (GameManager.Instance.IsBigScreen && rect != null) rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, -50);
        UpdateCounter();
    }

    protected override void OnDisable() => Unsubscribe();

    public void SetGameModel(GameModel model)
    {
        // Leaves the old model first, so the widget never listens to two. OnDisable unsubscribes
        // as well but keeps the model, so after disabling, the events return with the next call of
        // this method. A null model just detaches the widget.
        Unsubscribe();
        gameModel = model;
        if (gameModel == null) return;
        gameModel.OnScoreBonusProgressChange += onProgress;
        gameModel.OnScoreBonusChange += onCounter;
        gameModel.OnGameStateChange += onState;
    }

    private void Unsubscribe()
    {
        if (gameModel == null) return;
        gameModel.OnScoreBonusProgressChange -= onProgress;
        gameModel.OnScoreBonusChange -= onCounter;
        gameModel.OnGameStateChange -= onState;
    }

    public string Shown => counterText?.Text ?? "";
    public bool SparkleShown => particle?.ActiveSelf ?? false;
    public float BarFill => bonusBar?.FillAmount ?? 0;

    public void UpdateCounter()
    {
        if (gameModel == null)
        {
            Log.Warning("gameModel == null");
            return;
        }
        var m = gameModel.ScoreBonusMultiplier;
        // Going from 2 to 3 plays the clip; falling from 3 to 2 or repeating 3 does not.
        if (m > 1 && m > lastMultiplier) PlayMultiplierUp();
        lastMultiplier = m;
        // At a multiplier of 1 there is no bonus to announce: the text is emptied and the first
        // background returns.
        if (m <= 1)
        {
            SetBgBarForIndex(0);
            isParticleEnabled = false;
            particle?.SetActive(false);
            if (counterText != null) counterText.Text = "";
            return;
        }
        var n = bonusBg.Length;
        // Backgrounds are indexed by multiplier minus one and capped at the last. With four of
        // them, x2 takes index 1 and x4 index 3; x5 stays at 3 and adds the sparkle. With none,
        // the index is -1, which SetBgBarForIndex ignores.
        if (m - 1 >= n)
        {
            SetBgBarForIndex(n - 1);
            isParticleEnabled = true;
            particle?.SetActive(true);
        }
        else
        {
            SetBgBarForIndex(m - 1);
            isParticleEnabled = false;
            particle?.SetActive(false);
        }
        if (counterText != null) counterText.Text = "x" + m.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void SetBgBarForIndex(int index)
    {
        // Repeats and indexes outside the array leave the background as it is.
        if (index == currentBgIndex || index < 0 || index >= bonusBg.Length) return;
        currentBgIndex = index;
        bonusBg[index].Apply(bgImage);
    }

    public void UpdateProgress()
    {
        if (bonusBar != null) bonusBar.FillAmount = gameModel.ScoreBonusProgress;
    }

    /// <summary>
    /// isParticleEnabled remembers that the top multiplier is reached, so the sparkle hidden by
    /// another state comes back when the game runs again.
    /// </summary>
    public void OnGameStateChange() =>
        particle?.SetActive(gameModel.GameState == GameModel.GameStates.Run && isParticleEnabled);

    private void PlayMultiplierUp()
    {
        MultiplierUpPlays++;
        coverIcon?.SetActive(true);
        // A clip still running is stopped first; two at once would both write the container's
        // scale.
        StopRoutine(clip);
        clip = IsActiveAndEnabled ? StartRoutine(MultiplierUp()) : null;
    }

    private IEnumerator MultiplierUp()
    {
        var container = Node.Find("Container")?.Transform;
        for (var t = 0f; t < MULTIPLIER_UP_SECONDS; t += Time.DeltaTime)
        {
            // Half a sine wave: the scale is 1 at the start, peaks at 1.3 after 0.2 s and returns
            // to 1 at 0.4 s.
            var s = 1 + 0.3f * MathF.Sin(MathF.PI * t / MULTIPLIER_UP_SECONDS);
            if (container != null) container.LocalScale = new Vector3(s, s, 1);
            yield return null;
        }
        // The last frame ends a little before the wave does, so the scale is put back to exactly
        // 1.
        if (container != null) container.LocalScale = Vector3.One;
        AnimatorDisableAnimation();
    }

    public void AnimatorDisableAnimation()
    {
        StopRoutine(clip);
        coverIcon?.SetActive(false);
    }

    public void Show() { }

    public void Hide() { }
}
