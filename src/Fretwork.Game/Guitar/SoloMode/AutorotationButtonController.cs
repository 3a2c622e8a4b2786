/*
 * Swaps the sprite on its node's renderer: OnEnable reads the stored setting once, then
 * GUISceneManager's event passes each new state to Show until OnDisable unsubscribes.
 */
using Fretwork.Engine;
using ZentharGUI;

namespace Guitar.SoloMode;

/// <summary>The auto-rotation icon: on or off as the setting is, following every change while enabled.</summary>
public class AutorotationButtonController : Behaviour
{
    public Sprite OffSprite;
    public Sprite OnSprite;

    private SpriteRenderer picture;

    protected override void OnEnable()
    {
        var settings = Settings.Instance;
        Show(settings != null && settings.GetBoolValue(Settings.SettingsValuesNames.AutoRotation));
        GUISceneManager.OnAutorotationChange += Show;
    }

    protected override void OnDisable() => GUISceneManager.OnAutorotationChange -= Show;

    private void Show(bool on)
    {
        // Without a renderer nothing is drawn, and the next call looks for one again.
        picture ??= GetComponent<SpriteRenderer>();
        if (picture != null) picture.Sprite = on ? OnSprite : OffSprite;
    }
}
