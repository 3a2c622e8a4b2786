using Fretwork.Engine;
using Fretwork.Engine.Audio;
using Fretwork.Engine.UI;

namespace GuitarGame.UI;

/// <summary>
/// One badge slot of the result screen: dimmed while not earned; earned, it lights its "FX" child
/// and, when asked to animate, plays its reveal clip (which calls <see cref="PlayBadgeSound"/>).
/// </summary>
public class BadgeView : Behaviour
{
    public const string FxName = "FX";
    public const string RevealAnimationName = "BadgeReveal";

    private static readonly Color deactive = new(1, 1, 1, 0.4f);

    public Node particle;
    public Image icon;
    public AudioClip badgeSound;

    /// <summary>The badge's own picture; coloured white when earned, dimmed otherwise.</summary>
    public Image image;
    public AnimationPlayer animator;

    public static Color deactiveColor => deactive;

    protected override void Awake()
    {
        particle = Node.Find(FxName);
        if (animator != null) animator.EventFired += OnAnimationEvent;
    }

    public virtual void SetActive(bool value, bool animate)
    {
        particle ??= Node.Find(FxName);
        particle?.SetActive(value);
        if (value)
        {
            if (animate && animator != null) PlayReveal();
            if (image != null) image.Color = Color.White;
            return;
        }
        StopReveal();
        if (image != null) image.Color = deactiveColor;
        if (icon != null) icon.Color = new Color(1, 1, 1, 0);
    }

    public void PlayBadgeSound()
    {
        if (badgeSound != null) Game.AudioUtils.Instance?.PlayOneShotFxSound(badgeSound);
    }

    protected void PlayReveal()
    {
        animator.Enabled = true;
        animator.Play(RevealAnimationName);
    }

    protected void StopReveal()
    {
        if (animator == null) return;
        animator.Stop();
        animator.Enabled = false;
    }

    protected virtual void OnAnimationEvent(string name)
    {
        if (name == nameof(PlayBadgeSound)) PlayBadgeSound();
    }
}

/// <summary>
/// The perfect badge: revealed, it slides the three star badges aside to make room for itself
/// (its clip does that when animating; otherwise they move at once).
/// </summary>
public class PerfectBadgeView : BadgeView
{
    public const float StarSpacing = 135f;
    public const float MakeRoomShift = 68f;

    public LayoutRect[] badges = Array.Empty<LayoutRect>();
    public System.Numerics.Vector2[] badgesBasePos = Array.Empty<System.Numerics.Vector2>();
    public System.Numerics.Vector2[] badgesTargetPos = Array.Empty<System.Numerics.Vector2>();

    protected override void Awake()
    {
        base.Awake();
        badgesBasePos = new System.Numerics.Vector2[badges.Length];
        badgesTargetPos = new System.Numerics.Vector2[badges.Length];
        for (var i = 0; i < badges.Length; i++)
        {
            badgesBasePos[i] = badges[i].AnchoredPosition with { X = -StarSpacing + StarSpacing * i };
            badgesTargetPos[i] = badgesBasePos[i] with { X = badgesBasePos[i].X - MakeRoomShift };
        }
    }

    public override void SetActive(bool value, bool animate)
    {
        particle ??= Node.Find(FxName);
        particle?.SetActive(value);
        if (value)
        {
            if (animate && animator != null)
            {
                PlayReveal();
                SetImageShown(false);
            }
            else
            {
                SetImageShown(true);
                MoveStars(badgesTargetPos);
            }
            if (image != null) image.Color = Color.White;
            return;
        }
        StopReveal();
        SetImageShown(false);
        if (image != null) image.Color = deactiveColor;
        if (icon != null) icon.Color = new Color(1, 1, 1, 0);
        MoveStars(badgesBasePos);
    }

    public void PlayLightningSound() => Game.AudioUtils.Instance?.PlayOneShotLightningSound();

    /// <summary>Event of the reveal clip at the moment the medal itself appears.</summary>
    public const string ShowImageEvent = "ShowBadgeImage";

    protected override void OnAnimationEvent(string name)
    {
        if (name == nameof(PlayLightningSound)) PlayLightningSound();
        else if (name == ShowImageEvent) SetImageShown(true);
        else base.OnAnimationEvent(name);
    }

    private void SetImageShown(bool shown)
    {
        if (image != null) image.Enabled = shown;
    }

    private void MoveStars(System.Numerics.Vector2[] positions)
    {
        for (var i = 0; i < badges.Length && i < positions.Length; i++) badges[i].AnchoredPosition = positions[i];
    }
}
