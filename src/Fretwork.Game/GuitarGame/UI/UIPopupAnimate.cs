using System.Collections;
using Fretwork.Engine;
using Fretwork.Engine.Audio;
using Fretwork.Engine.UI;
using GuitarGame.Game;

namespace GuitarGame.UI;

/// <summary>
/// A banner with show and hide clips. Left alone it hides itself after <see cref="AUTO_HIDE_SECONDS"/>
/// of real time (also while the game's time is frozen); the hide clip ends by calling
/// <see cref="AnimatorEdnHideAnimation"/>, which reports the popup hidden.
/// </summary>
public class UIPopupAnimate : UIPopup
{
    public const float AUTO_HIDE_SECONDS = 5f;
    public const string ShowAnimationName = "ShowAnimation";
    public const string HideAnimationName = "HideAnimation";

    public AudioClip slideSound;
    public AudioClip riffSound;

    /// <summary>The banner's clips, set by its builder; none hides at once.</summary>
    public AnimationPlayer animator;

    private Routine autoHide;
    private bool listening;

    public bool IsHiding { get; private set; }

    public override void Show()
    {
        base.Show();
        Log.Info("Popup shown: " + Node.Name);
        Listen();
        IsHiding = false;
        animator?.Play(ShowAnimationName);
        StopRoutine(autoHide);
        autoHide = StartRoutine(HideLater());
    }

    public override void Hide()
    {
        StopRoutine(autoHide);
        autoHide = null;
        StartHideAnimation();
    }

    public virtual void StartHideAnimation()
    {
        if (IsHiding || !Node.ActiveSelf) return;
        IsHiding = true;
        var playing = animator != null && animator.Play(HideAnimationName);
        SendWillHideEvent();
        if (!playing) AnimatorEdnHideAnimation();
    }

    /// <summary>The end of the hide clip: the popup is hidden.</summary>
    public void AnimatorEdnHideAnimation()
    {
        IsHiding = false;
        SendHideEvent();
        Node.SetActive(false);
    }

    public void PlaySlideSound()
    {
        var audio = AudioUtils.Instance;
        audio?.PlayOneShotFxSound(slideSound);
        audio?.PlayFxSound(riffSound);
    }

    public void PlayLightningSound() => AudioUtils.Instance?.PlayOneShotLightningSound();

    private IEnumerator HideLater()
    {
        yield return Wait.RealSeconds(AUTO_HIDE_SECONDS);
        autoHide = null;
        Hide();
    }

    private void Listen()
    {
        if (listening || animator == null) return;
        listening = true;
        animator.EventFired += OnAnimationEvent;
    }

    /// <summary>Events placed in the clips by name.</summary>
    protected virtual void OnAnimationEvent(string name)
    {
        switch (name)
        {
            case nameof(PlaySlideSound): PlaySlideSound(); break;
            case nameof(PlayLightningSound): PlayLightningSound(); break;
            case nameof(AnimatorEdnHideAnimation): AnimatorEdnHideAnimation(); break;
        }
    }
}
