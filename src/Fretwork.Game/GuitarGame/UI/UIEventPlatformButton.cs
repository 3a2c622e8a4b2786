using Fretwork.Engine;
using ZentharGUI;

namespace GuitarGame.UI;

/// <summary>A button whose picture follows the platform: the desktop shows the Android one.</summary>
public class UIEventPlatformButton : UIEventButton
{
    public Sprite androidIcon;
    public Sprite iOSIcon;

    protected override void Awake()
    {
        var picture = GetComponentInChildren<SpriteRenderer>(true);
        if (picture != null && androidIcon != null) picture.Sprite = androidIcon;
    }
}
