using ZentharGUI;

namespace Guitar.SoloMode;

/// <summary>The drop-down menu button: the menu's entries (sibling "DownMenuButtons") start hidden.</summary>
public class UIDownMenuButton : UIAnimatedButtonClick
{
    public const string MenuButtonsName = "DownMenuButtons";

    protected override void Awake()
    {
        base.Awake();
        var entries = Transform.Parent?.Find(MenuButtonsName);
        if (entries == null) return;
        foreach (var child in entries.Children) child.Node.SetActive(false);
    }

    /// <summary>Closes the menu if it is open.</summary>
    public void Close() => RewindAnimation();
}
