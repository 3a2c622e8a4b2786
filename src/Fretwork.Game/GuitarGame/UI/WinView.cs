/*
 * Presents a finished run and triggers its saving. Show switches the screen on and calls
 * UpdateView, which reads the current game model, fills the labels, compares the run with the
 * level's stored best and starts the badge routine. Only then is the save callback invoked, so the
 * comparisons still see the old best. The flag isHide holds the visible state for Show, Hide and
 * Awake.
 */
using System.Collections;
using System.Globalization;
using Fretwork.Engine;
using Fretwork.Engine.Audio;
using Fretwork.Engine.UI;
using GuitarGame.Game;

namespace GuitarGame.UI;

/// <summary>
/// The result screen: the run's numbers, the badges it earned (those owned before light at once, the
/// new ones are revealed one by one) and the buttons to go on. Showing it records the run.
/// </summary>
public class WinView : Behaviour
{
    public const float FIRST_BADGE_DELAY = 0.5f;
    public const float BADGE_INTERVAL = 0.7f;

    public Label scoreLabel;
    public Label maxComboLabel;
    public Label hitRateLabel;
    public Label perfectHitLabel;
    public Label greatHitLabel;
    public Label goodHitLabel;
    public Label badHitLabel;
    public Label missHitLabel;
    public Node multiplierScoreLabel;
    public Node score1Fx;
    public Node score2Fx;
    public Node combo1Fx;
    public Node combo2Fx;
    public Node hitRate1Fx;
    public Node hitRate2Fx;
    public BadgeView[] badges = Array.Empty<BadgeView>();
    public Node nextLvlBtn;
    public AudioClip slideSound;
    public AudioClip riffSound;
    public bool isHide = true;

    /// <summary>Stores the run (the game controller's save), wired when the game view is connected.</summary>
    public Action saveCurrentGameProgress;

    /// <summary>
    /// Kept so that a second UpdateView can stop a reveal still under way instead of running two
    /// over the same badges.
    /// </summary>
    private Routine badgeSequence;

    protected override void Awake()
    {
        if (isHide) Node.SetActive(false);
        combo1Fx?.SetActive(false);
        combo2Fx?.SetActive(false);
        hitRate1Fx?.SetActive(false);
        hitRate2Fx?.SetActive(false);
    }

    public void Show()
    {
        // A call while the screen is up skips the sounds but still refreshes the view and invokes
        // the save callback again.
        if (isHide)
        {
            var audio = AudioUtils.Instance;
            audio?.PlayOneShotFxSound(slideSound);
            audio?.PlayFxSound(riffSound);
            isHide = false;
            Node.SetActive(true);
        }
        UpdateView();
    }

    public void Hide()
    {
        if (isHide) return;
        isHide = true;
        Node.SetActive(false);
    }

    public void UpdateView()
    {
        var manager = GameManager.Instance;
        var model = manager?.currentGameModel;
        var level = model?.LevelModel;
        if (model == null || level == null)
        {
            Log.Warning("WinView: no game model to show");
            return;
        }
        SetText(scoreLabel, Number(model.Score));
        SetText(maxComboLabel, Number(model.StreakInRowMaxCount));
        SetText(hitRateLabel, FormatHitRate(model.HitRate));
        SetText(perfectHitLabel, Number(model.HitQualityPerfectCount));
        SetText(greatHitLabel, Number(model.HitQualityGreatCount));
        SetText(goodHitLabel, Number(model.HitQualityGoodCount));
        SetText(badHitLabel, Number(model.HitQualityOkCount));
        SetText(missHitLabel, Number(model.MissHitCount));
        multiplierScoreLabel?.SetActive(model.DifficultyLevel == GameModel.DifficultyLevels.Hard);

        // Read before the save below, which may replace the stored best with this run. The
        // comparison is strict, so equalling the best is not a new record.
        var isNew = level.BestScore < model.Score;
        score1Fx?.SetActive(isNew);
        score2Fx?.SetActive(isNew);

        // A perfect run counts as one badge beyond the stars: 3 stars and perfect give 4. The
        // stored best is counted the same way, which makes the two comparable.
        var currentStars = model.GetCurrentStarsNo() + (model.IsPerfect ? 1 : 0);
        var bestStarsNo = level.Stars + (level.IsPerfect ? 1 : 0);
        StopRoutine(badgeSequence);
        badgeSequence = StartRoutine(BadgeSequence(currentStars, bestStarsNo));
        Log.Info($"Result shown: {Math.Min(currentStars, badges.Length)} badges, score {model.Score}");

        saveCurrentGameProgress?.Invoke();
        nextLvlBtn?.SetActive(manager.GameProgress?.GetNextLevel(level) != null);
    }

    /// <summary>Hit rate in whole percent, rounded down: 0.999 shows 99%.</summary>
    public static string FormatHitRate(float hitRate) =>
        Number((int)Math.Floor(hitRate * 100 + 1e-4f)) + "%";

    /// <summary>
    /// Counts badges from 1 and the array from 0. With a best of 2 and 4 earned now, badges 1 and 2
    /// light at once, badge 3 after 0.5 s and badge 4 another 0.7 s later. If the run earned no
    /// more than the best, the second loop does nothing. Counts beyond the array light nothing.
    /// </summary>
    private IEnumerator BadgeSequence(int currentStars, int bestStarsNo)
    {
        foreach (var badge in badges) badge.SetActive(false, false);
        for (var i = 0; i < bestStarsNo && i < badges.Length; i++) badges[i].SetActive(true, false);
        yield return Wait.RealSeconds(FIRST_BADGE_DELAY);
        for (var k = Math.Max(1, bestStarsNo + 1); k <= currentStars; k++)
        {
            if (k <= badges.Length) badges[k - 1].SetActive(true, true);
            yield return Wait.RealSeconds(BADGE_INTERVAL);
        }
        badgeSequence = null;
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static void SetText(Label label, string text)
    {
        if (label != null) label.Text = text;
    }
}
