using Fretwork.Engine;
using ZentharGUI;

namespace Guitar.SoloMode;

/// <summary>
/// An arrow button of the solo-mode screen: while enabled its press moves the neck view by a fret or
/// by a jump, in the direction set in the layout.
/// </summary>
public class MoveCameraButton : UIButtonClick
{
    public SoloModeCamera.CameraMovesTypes cameraMovesType;
    public SoloModeCamera.CameraMoveDirection cameraMoveDirection;
    public SoloModeCamera soloModeCamera;

    protected override void Awake()
    {
        base.Awake();
        ZentharGUI.Kit.Wiring.Require(this, soloModeCamera, nameof(soloModeCamera));
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        PressGesture.Pressed += OnPressed;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        PressGesture.Pressed -= OnPressed;
    }

    private void OnPressed(object sender, EventArgs e)
    {
        if (Component.IsAlive(soloModeCamera)) soloModeCamera.MoveCameraButtonHandler(this);
    }
}
