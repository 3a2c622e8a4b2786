namespace ZentharGUI;

/// <summary>A click button whose click goes to the scene's GUI manager, which dispatches on <c>buttonClickAction</c>.</summary>
public class UIButtonSceneManagerClick : UIButtonClick
{
    public GUISceneManager guiSceneManager;

    protected override void OnEnable()
    {
        base.OnEnable();
        guiSceneManager = Guitar.GameManager.Instance?.GuiInstance;
    }

    public override void ButtonClick() => guiSceneManager?.UIButtonTouchHandler(this);
}
