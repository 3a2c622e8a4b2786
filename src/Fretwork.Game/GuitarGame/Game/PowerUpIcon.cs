/*
 * Animates one power-up icon through its life: it appears, moves up the queue, is spent and fades
 * away. The owner sets the callbacks and Type, then calls AppearAnimation, later ShiftAnimation as
 * the queue moves, and HideAnimation when the power-up is over. Those methods set targets in
 * fields and start routines that step toward them frame by frame. Tints end in Paint, which mixes
 * them with the art of the current type. A tap travels from the button through
 * OnPowerUpButtonClick to OnUsePowerUp, and the end of the hide fade reaches the owner through
 * OnHide.
 */
using System.Collections;
using System.Numerics;
using Fretwork.Engine;
using Utils;

namespace GuitarGame.Game;

public delegate void PowerUpIconAction(PowerUpIcon icon);

/// <summary>
/// One earned power-up in the queue on screen: the kind's picture, filled by the time it has left,
/// its appear, shift and hide animations and the tap target that spends it when it is the head.
/// </summary>
public sealed class PowerUpIcon : Behaviour
{
    public const float colorAnimationSpeed = 0.5f;
    private const float FadeSeconds = 0.5f;

    private static readonly RuntimeLocal<Vector3> initScaleValue = new(() => new Vector3(0.5f, 0.5f, 1));

    public GameModel.PowerUpType type;
    public NoteArt SlowTimeSprite, ClearWaySprite, DoubleScoreSprite;
    public ShapeRenderer iconImage;
    public ShapeRenderer bg;
    public PowerUpButton powerUpButton;
    public PowerUpIconAction OnUsePowerUp;
    public Action OnHide;
    public bool isFirst;
    public Vector3 targetScale = new(1, 1, 1);
    public Color whiteColor = new(1, 1, 1, 1);
    public Color semiTransparentColor = new(1, 1, 1, 0.5f);
    public Color bgBaseColor = new(1, 1, 1, 0.42f);
    public Color initColor = new(1, 1, 1, 0);
    public Color startColor, targetColor;
    public float timeColor;
    public float smoothTime = 0.2f, smoothScaleTime = 0.2f;
    public Vector3 targetPos;
    public Vector2 velocity;
    public float velocityScale;

    /// <summary>
    /// Current tints of the icon and its background; Paint multiplies the art's colours by them, so
    /// fades never change the art itself.
    /// </summary>
    private Color tint = new(1, 1, 1, 0);
    private Color bgTint = new(1, 1, 1, 0);
    private NoteArt art;
    private Routine colorRoutine, moveRoutine, scaleRoutine, hideRoutine;
    private Action onButtonClick;
    private bool startedOnce;

    /// <summary>Scale at which an icon appears (class-wide; smaller once an icon started on a big screen).</summary>
    public static Vector3 initScale
    {
        get => initScaleValue.Value;
        set => initScaleValue.Value = value;
    }

    public GameModel.PowerUpType Type
    {
        get => type;
        // Picks the art and repaints at once with the current tints; a value that is neither
        // SlowTime nor ClearWay gets the double score art.
        set
        {
            type = value;
            art = value switch
            {
                GameModel.PowerUpType.SlowTime => SlowTimeSprite,
                GameModel.PowerUpType.ClearWay => ClearWaySprite,
                _ => DoubleScoreSprite,
            };
            Paint();
        }
    }

    public Color IconColor => tint;
    public Color BgColor => bgTint;
    public bool BgShown => bg?.Node.ActiveSelf ?? false;
    public float Fill => iconImage?.FillAmount ?? 0;
    public bool ButtonEnabled => powerUpButton?.Enabled ?? false;

    protected override void Awake()
    {
        iconImage = Node.Find("Icon")?.GetComponent<ShapeRenderer>();
        bg = Node.Find("Bg")?.GetComponent<ShapeRenderer>();
        powerUpButton = Node.GetComponentInChildren<PowerUpButton>(true);
        onButtonClick = OnPowerUpButtonClick;
    }

    /// <summary>
    /// On a big screen the start scale is lowered for the whole class, while targetScale changes on
    /// this icon alone. The flag keeps this to one run per icon.
    /// </summary>
    protected override void Start()
    {
        if (startedOnce) return;
        startedOnce = true;
        if (!GameManager.Instance.IsBigScreen) return;
        initScale = new Vector3(0.3f, 0.3f, 1);
        targetScale = new Vector3(0.6f, 0.6f, 1);
    }

    protected override void OnEnable()
    {
        // OnDisable clears the button's handlers, so the tap has to be hooked up again whenever
        // the icon is enabled.
        if (powerUpButton != null) powerUpButton.OnClick += onButtonClick;
    }

    /// <summary>
    /// Returns the icon to a neutral state for its next use. Both owner callbacks are dropped, so
    /// whoever takes the icon again must set them anew.
    /// </summary>
    protected override void OnDisable()
    {
        StopAnimations();
        StopRoutine(hideRoutine);
        OnHide = null;
        OnUsePowerUp = null;
        powerUpButton?.ClearClick();
    }

    public void SetProgress(float value)
    {
        if (iconImage != null) iconImage.FillAmount = value;
    }

    /// <summary>
    /// Type must be set before this call, because it decides the background tint. The head glides
    /// from the given position to the local origin, grows and takes taps; a waiting icon stays
    /// where it is put, small and half transparent.
    /// </summary>
    public void AppearAnimation(Vector3 position, bool isFirst)
    {
        this.isFirst = isFirst;
        StopAnimations();
        ShowBg(false);
        // Stored without painting; the first step of ColorFade draws it.
        bgTint = type == GameModel.PowerUpType.ClearWay ? whiteColor : bgBaseColor;
        SetProgress(1);
        Transform.LocalScale = initScale;
        Transform.LocalPosition = position;
        startColor = initColor;
        if (isFirst)
        {
            targetColor = whiteColor;
            targetPos = Vector3.Zero;
            moveRoutine = StartRoutine(SmoothMove());
            scaleRoutine = StartRoutine(SmoothGrowth());
            SetButton(true);
        }
        else
        {
            SetButton(false);
            targetColor = semiTransparentColor;
        }
        colorRoutine = StartRoutine(ColorFade());
    }

    /// <summary>
    /// Moves the icon one place up the queue. The fade starts from the tint the icon has now, so an
    /// interrupted animation continues without a jump in colour. For the head the given position is
    /// ignored, since it goes to the local origin.
    /// </summary>
    public void ShiftAnimation(Vector3 position, bool isFirst)
    {
        this.isFirst = isFirst;
        StopAnimations();
        startColor = tint;
        if (isFirst)
        {
            targetColor = whiteColor;
            targetPos = Vector3.Zero;
            scaleRoutine = StartRoutine(SmoothGrowth());
            SetButton(true);
        }
        else
        {
            targetColor = semiTransparentColor;
            targetPos = position;
            SetButton(false);
        }
        moveRoutine = StartRoutine(SmoothMove());
        colorRoutine = StartRoutine(ColorFade());
    }

    /// <summary>
    /// Fades the background out and then calls Hide, which tells the owner that the icon can leave
    /// the queue. StopAnimations leaves this fade running; OnDisable ends it.
    /// </summary>
    public void HideAnimation()
    {
        StopRoutine(hideRoutine);
        hideRoutine = StartRoutine(HideFade());
    }

    /// <summary>The power-up runs: its picture shows behind the emptying icon.</summary>
    public void UsePowerUp() => ShowBg(true);

    public void Hide() => OnHide?.Invoke();

    public void OnPowerUpButtonClick()
    {
        // Switched off before the callback, so a second tap is ignored by the button while the
        // first is being handled.
        SetButton(false);
        OnUsePowerUp?.Invoke(this);
    }

    private void SetButton(bool on)
    {
        if (powerUpButton != null) powerUpButton.Enabled = on;
    }

    private void ShowBg(bool on) => bg?.Node.SetActive(on);

    private void StopAnimations()
    {
        StopRoutine(colorRoutine);
        StopRoutine(moveRoutine);
        StopRoutine(scaleRoutine);
    }

    private IEnumerator ColorFade()
    {
        // Runs for half a second: at 0.25 s the tint is midway between start and target. The exact
        // target is set afterwards because the last step falls short of it.
        for (timeColor = 0; timeColor <= FadeSeconds; timeColor += Time.DeltaTime)
        {
            SetTint(startColor + (targetColor - startColor) * (timeColor / FadeSeconds));
            yield return null;
        }
        SetTint(targetColor);
    }

    private IEnumerator SmoothMove()
    {
        // Z is never changed but counts in the distance, so the icon and targetPos must share the
        // same Z or the loop would not end. The callers use 0 for both.
        while (Vector3.Distance(Transform.LocalPosition, targetPos) > 0.001f)
        {
            var p = Transform.LocalPosition;
            var dt = Time.DeltaTime;
            // The velocity lives in a field because the damping needs the speed of the frame
            // before; the step reads it and writes it back.
            var x = CriticalDamping.Step(p.X, targetPos.X, ref velocity.X, smoothTime, dt);
            var y = CriticalDamping.Step(p.Y, targetPos.Y, ref velocity.Y, smoothTime, dt);
            Transform.LocalPosition = new Vector3(x, y, p.Z);
            yield return null;
        }
    }

    private IEnumerator SmoothGrowth()
    {
        // Handles growth alone: an icon at or above its target scale ends the loop at once. X
        // stands for both axes, since the scale is kept uniform.
        while (targetScale.X - Transform.LocalScale.X > 0.001f)
        {
            var s = CriticalDamping.Step(Transform.LocalScale.X, targetScale.X, ref velocityScale, smoothScaleTime, Time.DeltaTime);
            Transform.LocalScale = new Vector3(s, s, 1);
            yield return null;
        }
    }

    private IEnumerator HideFade()
    {
        // Starts from the same colour that AppearAnimation gave the background, so the fade begins
        // without a visible step.
        var from = type == GameModel.PowerUpType.ClearWay ? whiteColor : bgBaseColor;
        // Empties the icon itself, leaving the background picture as the part that fades.
        SetProgress(0);
        for (var t = 0f; t <= FadeSeconds; t += Time.DeltaTime)
        {
            SetBgTint(from + (initColor - from) * (t / FadeSeconds));
            yield return null;
        }
        SetBgTint(initColor);
        Hide();
    }

    private void SetTint(Color c)
    {
        tint = c;
        Paint();
    }

    private void SetBgTint(Color c)
    {
        bgTint = c;
        Paint();
    }

    private void Paint()
    {
        // No art is chosen until Type is set, so tints set earlier are kept and show up with the
        // next paint.
        if (art == null) return;
        if (iconImage != null)
        {
            iconImage.Color = art.Highlight * tint;
            iconImage.BottomColor = art.Fill * tint;
            iconImage.OutlineColor = art.Rim * tint;
        }
        if (bg != null) bg.Color = art.Fill * bgTint;
    }
}
