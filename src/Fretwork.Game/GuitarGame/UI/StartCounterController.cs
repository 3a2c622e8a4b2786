using Fretwork.Engine;
using Fretwork.Engine.Audio;
using Fretwork.Engine.UI;

namespace GuitarGame.UI;

/// <summary>
/// The count-in display: a big number over a dimmed field that blocks touches while it shows. Its
/// sound keeps playing while all other audio is paused; the hide clip ends with <see cref="AnimatorEndHideAnimation"/>.
/// </summary>
public class StartCounterController : Behaviour
{
    public const string HideAnimationName = "HideAnimation";
    public const float TOP_OFFSET = 136f;
    public const float BIG_SCREEN_TOP_OFFSET = 81.6f;

    public Label label;
    public Image bg;
    public Color bgBaseColor;
    public AudioSource audioSource;
    public AnimationPlayer anim;
    public bool isHide = true;

    protected override void Awake()
    {
        if (audioSource != null) audioSource.IgnoreGlobalPause = true;
        if (bg != null) bgBaseColor = bg.Color;
        if (anim != null) anim.EventFired += name => { if (name == nameof(AnimatorEndHideAnimation)) AnimatorEndHideAnimation(); };
        if (isHide) Hide(false);
    }

    protected override void Start()
    {
        var manager = GameManager.Existing;
        var rect = GetComponent<LayoutRect>();
        var parent = Transform.Parent?.Node.GetComponent<LayoutRect>();
        if (rect == null) return;
        var notch = manager?.IsIPhoneX == true && parent != null ? HUDController.NOTCH_OFFSET * parent.Height / Screen.Height : 0f;
        var top = notch + (manager?.IsBigScreen == true ? BIG_SCREEN_TOP_OFFSET : TOP_OFFSET);
        rect.OffsetMax = rect.OffsetMax with { Y = -top };
    }

    /// <summary>Shows the display and plays the count-in; the argument is not used.</summary>
    public void Show(bool animate)
    {
        Node.SetActive(true);
        audioSource?.Play();
        if (anim != null)
        {
            // Back to the clip's first pose: the last hide left everything faded out.
            anim.Sample(HideAnimationName, 0);
            anim.Stop();
            anim.Enabled = false;
        }
        if (bg != null)
        {
            bg.Color = bgBaseColor;
            bg.RaycastTarget = true;
        }
        if (label != null) label.Alpha = 1f;
    }

    public void Hide(bool animate)
    {
        if (bg != null) bg.RaycastTarget = false;
        if (animate && anim != null)
        {
            anim.Enabled = true;
            anim.Play(HideAnimationName);
            return;
        }
        if (anim != null) anim.Enabled = false;
        Node.SetActive(false);
    }

    public void SetLabelTest(string text)
    {
        if (label != null) label.Text = text ?? "";
    }

    public void AnimatorEndHideAnimation() => Node.SetActive(false);
}
