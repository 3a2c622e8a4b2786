using Fretwork.Engine.UI;

namespace ZentharGUI;

/// <summary>
/// A scene-manager button that also opens and closes a drop-down by playing one clip of the first
/// animation player under its parent: backwards from the end to open, forwards to close.
/// </summary>
public class UIAnimatedButtonClick : UIButtonSceneManagerClick
{
    public AnimationPlayer animation;
    public bool played;

    /// <summary>The clip to play; the player's default clip when empty.</summary>
    public string clipName;

    public bool IsOpen => played;

    protected override void OnEnable()
    {
        base.OnEnable();
        animation = Transform.Parent?.Node.GetComponentInChildren<AnimationPlayer>();
        gestures.Press.Pressed += Pressed;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        gestures.Press.Pressed -= Pressed;
    }

    public virtual void Pressed(object sender, EventArgs args) => PlayAnimation();

    private string Clip => string.IsNullOrEmpty(clipName) ? animation?.DefaultClip : clipName;

    private void PlayAnimation()
    {
        if (played) PlayForwards();
        else PlayBackwards();
    }

    public virtual void RewindAnimation()
    {
        if (played) PlayForwards();
    }

    public virtual void Show()
    {
        if (!played) PlayBackwards();
    }

    private void PlayForwards()
    {
        animation?.Play(Clip, 1f, 0f);
        played = false;
    }

    private void PlayBackwards()
    {
        var state = animation?[Clip];
        animation?.Play(Clip, -1f, state?.Length ?? 0f);
        played = true;
    }
}
