using Fretwork.Engine;
using Fretwork.Engine.Audio;
using Fretwork.Engine.UI;
using GuitarGame.Game;

namespace GuitarGame.UI;

/// <summary>The start title; its clip calls <see cref="PlayLightningSound"/>.</summary>
public class TitleView : Behaviour
{
    public AudioClip startGameSound;
    public AnimationPlayer animator;

    protected override void Awake()
    {
        if (animator != null) animator.EventFired += name => { if (name == nameof(PlayLightningSound)) PlayLightningSound(); };
    }

    public void PlayLightningSound() => AudioUtils.Instance?.PlayOneShotFxSound(startGameSound);
}

/// <summary>Marks the pause panel; the game view shows and hides it and its buttons call the game controller.</summary>
public class PauseView : Behaviour
{
}
