namespace ZentharGUI;

/// <summary>A click button inside a pop-up: raises <c>ButtonClicked</c>, then tells the pop-up its object's name.</summary>
public class UIButtonPopUp : UIButtonClick
{
    public IPopUpInterface popUpManager;

    public override void ButtonClick()
    {
        base.ButtonClick();
        popUpManager ??= Node.GetComponentInParent<IPopUpInterface>();
        popUpManager?.ButtonTextClick(Node.Name);
    }
}
