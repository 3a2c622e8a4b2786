using Fretwork.Engine;
using Fretwork.Game.Scenes.SoloMode;
using Guitar.Art;
using Guitar.SoloMode;
using ZentharGUI;
using ZentharGUI.Kit;

namespace Fretwork.Game.Scenes.SharedWindows;

/// <summary>Menu rows both guitar modes' menus share.</summary>
public static class GuitarMenuRows
{
    /// <summary>
    /// The auto-rotation row: its icon follows the setting; on a machine without an orientation sensor
    /// (a computer) the row is shown as unavailable, with a hint, and ignores taps.
    /// </summary>
    public static void AutoRotation(Widgets.Row<UIButtonSceneManagerClick> row, ScreenIcons icons)
    {
        row.Icon.Node.AddComponent<AutorotationButtonController>(a => { a.OnSprite = icons.Rotate; a.OffSprite = icons.RotateOff; });
        if (Runtime.Current.Platform.Device.HasOrientationSensor) return;
        Widgets.MarkUnavailable(row.Button, row.Button.Node, row.Label, SettingsPanelTemplate.NotOnComputerHint, SettingsPanelTemplate.NotOnComputerHint,
            0.08f, Theme.Fonts.MenuHint);
    }
}
