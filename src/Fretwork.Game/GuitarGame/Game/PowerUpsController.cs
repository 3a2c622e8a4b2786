/*
 * Keeps earned power-ups in a queue and runs the one at its head. AddPowerUp spawns an icon and
 * lines it up; a use arrives from UsePowerUp or from the icon's tap, and OnUsePowerUp starts the
 * effect. Timed kinds run Countdown and end in PowerUpreachEnd, while ClearWay goes straight to
 * its hide fade. When that fade finishes, OnHidePowerUpIcon removes the head and moves the others
 * up.
 */
using System.Collections;
using System.Numerics;
using Fretwork.Engine;
using Utils;

namespace GuitarGame.Game;

/// <summary>
/// The queue of earned power-ups as icons on screen: the head is spent by a swipe, a tap or Space, a
/// timed power-up counts down in game time and ends, and the queue then moves up. One runs at a time.
/// </summary>
public sealed class PowerUpsController : Behaviour
{
    public const float BASE_ICON_MARGIN = 75f;
    private const float NotchOffset = 132f;

    public Template iconTemplate;
    public FlashEffect slowTimeFX, clearWayFX, doubleScoreFX;
    public readonly Queue<PowerUpIcon> powerUpsQueue = new();
    public PowerUpIcon powerUpIconInUse;
    /// <summary>
    /// Stays true from the use until the icon's hide fade is over, which is longer than the effect
    /// itself.
    /// </summary>
    public bool isPowerUpActive;
    public float iconMargin = BASE_ICON_MARGIN;
    public float topYPos;
    public float tmpDuration;
    public Transform containerTransform;
    public GameController gameController;

    /// <summary>Height of the overlay the icons are laid out in, in its own units.</summary>
    public float parentHeight = 1920f;

    private Routine countdown;
    private PowerUpIconAction onUse;
    private Action onHide;

    protected override void Awake()
    {
        containerTransform = Node.Find("Container")?.Transform ?? Transform;
        gameController ??= Node.Runtime.Scenes.FindObjectOfType<GameController>();
        onUse = OnUsePowerUp;
        onHide = OnHidePowerUpIcon;
    }

    protected override void Start()
    {
        var manager = GameManager.Instance;
        // Converts the notch height from screen pixels to overlay units: on a screen 2400 high,
        // 132 * 1920 / 2400 gives 105.6. Max guards against a height of zero.
        var offset = manager.IsIPhoneX ? NotchOffset * parentHeight / Math.Max(1, Screen.Height) : 0;
        // The queue's own layout rectangle, when it has one, moves up on a big screen.
        var rect = Node.GetComponent<Fretwork.Engine.UI.LayoutRect>();
        var anchoredY = rect?.AnchoredPosition.Y ?? 0;
        if (manager.IsBigScreen)
        {
            iconMargin *= 0.6f;
            if (rect != null) rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, anchoredY = -50);
            offset += 111.6f;
        }
        else
        {
            offset += 186f;
        }
        // Measured from the overlay's centre, with the widget's own shift taken out again. Without
        // a notch, a big screen or a shifted rectangle this is 960 - 186 = 774.
        topYPos = parentHeight * 0.5f - offset - anchoredY;
    }

    public void AddPowerUp(GameModel.PowerUpType powerUpType)
    {
        var n = powerUpsQueue.Count;
        var isFirst = n == 0;
        // n is the number of icons already queued. The head sits in the centre, so the second icon
        // takes the first waiting slot at x = 0, the third -75 and the fourth -150 at the base
        // margin.
        var start = isFirst ? new Vector3(0, topYPos, 0) : new Vector3(-iconMargin * (n - 1), topYPos, 0);
        var icon = ObjectPool.Spawn<PowerUpIcon>(iconTemplate, containerTransform);
        powerUpsQueue.Enqueue(icon);
        // The callbacks are set on every spawn because the icon drops them when it is disabled.
        // Type has to come before AppearAnimation, which reads it.
        icon.OnHide = onHide;
        icon.OnUsePowerUp = onUse;
        icon.Type = powerUpType;
        icon.SetProgress(1);
        icon.AppearAnimation(start, isFirst);
    }

    public void UsePowerUp()
    {
        if (powerUpsQueue.Count == 0 || isPowerUpActive) return;
        // The icon is peeked, not dequeued: it stays at the head, showing its time, until its hide
        // fade has ended.
        OnUsePowerUp(powerUpsQueue.Peek());
    }

    public void OnUsePowerUp(PowerUpIcon powerUpIcon)
    {
        isPowerUpActive = true;
        powerUpIcon.UsePowerUp();
        powerUpIconInUse = powerUpIcon;
        if (GameManager.Instance.currentGameModel is { } model) model.usedPowerupsCount++;
        switch (powerUpIcon.Type)
        {
            case GameModel.PowerUpType.SlowTime:
                slowTimeFX?.Play();
                gameController?.SetTimeSlow(true, true);
                RunCountdown(GameModel.SLOWTIME_DURATION);
                break;
            case GameModel.PowerUpType.DoubleScore:
                doubleScoreFX?.Play();
                gameController?.SetDoubleScorePowerUp(true);
                RunCountdown(GameModel.DOUBLESCORE_DURATION);
                break;
            case GameModel.PowerUpType.ClearWay:
                clearWayFX?.Play();
                gameController?.UseClearWayPowerUp();
                // This kind acts at once and has no time to run down, so its icon starts to fade
                // immediately.
                powerUpIcon.HideAnimation();
                break;
        }
    }

    private void RunCountdown(float duration)
    {
        StopRoutine(countdown);
        countdown = StartRoutine(Countdown(duration));
    }

    private IEnumerator Countdown(float duration)
    {
        tmpDuration = duration;
        // The fill is the share of time left: with 4 of 10 seconds gone it is 0.6. A duration of
        // zero skips the loop and so also the division.
        while (tmpDuration > 0)
        {
            tmpDuration -= Time.DeltaTime;
            powerUpIconInUse?.SetProgress(tmpDuration / duration);
            yield return null;
        }
        // Cleared before the end is handled, so IsCountingDown is already false for code that runs
        // from there.
        countdown = null;
        PowerUpreachEnd();
    }

    public bool IsCountingDown => countdown?.IsRunning == true;

    /// <summary>
    /// Takes back the timed effect right away, while the icon is still fading; the queue moves up
    /// later, in OnHidePowerUpIcon. Without an icon in use it does nothing.
    /// </summary>
    public void PowerUpreachEnd()
    {
        var icon = powerUpIconInUse;
        if (icon == null) return;
        icon.HideAnimation();
        if (icon.Type == GameModel.PowerUpType.SlowTime) gameController?.SetTimeSlow(false, true);
        else if (icon.Type == GameModel.PowerUpType.DoubleScore) gameController?.SetDoubleScorePowerUp(false);
        powerUpIconInUse = null;
    }

    public void OnHidePowerUpIcon()
    {
        // The icon that has just faded is the head of the queue. It must leave before the shift,
        // or it would be laid out as the head again.
        if (powerUpsQueue.Count > 0) ObjectPool.Recycle(powerUpsQueue.Dequeue().Node);
        ShiftPowerUps();
        isPowerUpActive = false;
    }

    public void ShiftPowerUps()
    {
        // Starts at -1 for the head, so the waiting icons get slots 0, 1, 2 and line up with the
        // positions AddPowerUp uses.
        var k = -1;
        foreach (var icon in powerUpsQueue)
        {
            if (k < 0) icon.ShiftAnimation(Vector3.Zero, true);
            else icon.ShiftAnimation(new Vector3(-iconMargin * k, topYPos, 0), false);
            k++;
        }
    }

    /// <summary>
    /// Empties the queue without waiting for fades. The countdown is stopped first so that it
    /// cannot end a power-up that is being cleared here.
    /// </summary>
    public void ClearPowerUps()
    {
        StopRoutine(countdown);
        countdown = null;
        if (powerUpIconInUse != null)
        {
            var fx = powerUpIconInUse.Type switch
            {
                GameModel.PowerUpType.SlowTime => slowTimeFX,
                GameModel.PowerUpType.ClearWay => clearWayFX,
                _ => doubleScoreFX,
            };
            if (fx != null)
            {
                fx.Node.SetActive(false);
                fx.Node.SetActive(true);
            }
            // Slow time and double score change the game's state and must be undone; clear way has
            // no lasting state to take back.
            if (powerUpIconInUse.Type == GameModel.PowerUpType.SlowTime) gameController?.SetTimeSlow(false, false);
            else if (powerUpIconInUse.Type == GameModel.PowerUpType.DoubleScore) gameController?.SetDoubleScorePowerUp(false);
        }
        powerUpIconInUse = null;
        while (powerUpsQueue.Count > 0) ObjectPool.Recycle(powerUpsQueue.Dequeue().Node);
        isPowerUpActive = false;
    }
}
