namespace ZentharGUI;

/// <summary>A click button that closes the pop-up it sits in.</summary>
public class UICloseButton : UIButtonClick
{
    public IPopUpInterface popUp;

    protected override void Awake()
    {
        base.Awake();
        popUp = Node.GetComponentInParent<IPopUpInterface>();
    }

    public override void ButtonClick() => popUp?.Close();
}
