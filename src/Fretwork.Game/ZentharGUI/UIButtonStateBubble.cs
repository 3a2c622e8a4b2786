/*
 * Adds animation to the inherited toggle: TouchDown in the base class calls Toggle, which starts
 * the clip for the coming change and then sets the state.
 */
using Fretwork.Engine.UI;

namespace ZentharGUI;

/// <summary>A toggle that plays "ButtonBubbleIn" when switched on and "ButtonBubbleOut" when switched off.</summary>
public class UIButtonStateBubble : UIButtonState
{
    public const string BubbleInClip = "ButtonBubbleIn";
    public const string BubbleOutClip = "ButtonBubbleOut";

    public AnimationPlayer animatorButton;

    protected override void Awake()
    {
        base.Awake();
        animatorButton = GetComponent<AnimationPlayer>();
    }

    protected override void Toggle()
    {
        if (state == BUTTON_STATE.ENABLE)
        {
            // Play is skipped when Awake found no AnimationPlayer, but the state still flips.
            animatorButton?.Play(BubbleOutClip);
            state = BUTTON_STATE.NORMAL;
        }
        else
        {
            animatorButton?.Play(BubbleInClip);
            state = BUTTON_STATE.ENABLE;
        }
    }
}
