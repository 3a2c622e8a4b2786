namespace ZentharGUI;

/// <summary>A pop-up panel: its buttons report to the nearest one above them.</summary>
public interface IPopUpInterface
{
    void Show();
    void Close();

    /// <summary>A pop-up button was clicked; <paramref name="name"/> is the button object's name.</summary>
    void ButtonTextClick(string name);
}
