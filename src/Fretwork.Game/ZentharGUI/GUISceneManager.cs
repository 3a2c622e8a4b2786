using Fretwork.Engine;

namespace ZentharGUI;

public delegate void AutorotationChange(bool value);

/// <summary>The one GUI manager of a scene: scene-manager buttons hand it their clicks to dispatch on their action.</summary>
public abstract class GUISceneManager : Behaviour
{
    /// <summary>The rhythm game's store page, from the deployment settings.</summary>
    public static string PromoLink => Guitar.ConstantsGitIgnore.RhythmGameLink;

    private static readonly RuntimeEvent<AutorotationChange> onAutorotationChange = new();

    public static event AutorotationChange OnAutorotationChange
    {
        add => onAutorotationChange.Add(value);
        remove => onAutorotationChange.Remove(value);
    }

    public static void OnAutorotationChanged(bool value) => onAutorotationChange.Handlers?.Invoke(value);

    /// <summary>A scene-manager button was clicked; <paramref name="sender"/> is the button.</summary>
    public abstract void UIButtonTouchHandler(object sender);
}
