using Fretwork.Engine;

namespace Guitar;

/// <summary>The exit window of the guitar modes: quit, stay, or go rate the application (the window stays).</summary>
public class ExitPopUp : PopUpWindow
{
    public const string PREFAB_PATH = "ExitPopUp";
    public const float PROJECTED_CAMERA_SCALE = 4.0f;

    protected override float ProjectedCameraScale => PROJECTED_CAMERA_SCALE;

    /// <summary>Closes the open exit window, if any; false when none was open (the back key then opens one).</summary>
    public static bool CloseOpen()
    {
        var open = ZentharGUI.OpenPopUps.Find<ExitPopUp>();
        open?.Close();
        return open != null;
    }

    public override void ButtonTextClick(string name)
    {
        Log.Info(name);
        switch (name)
        {
            case "Yes":
                Runtime.Current.Quit();
                break;
            case "No":
                Close();
                break;
            case "RateUs":
                RateUsManager.Click(RateUsManager.PopUpStates.RateDone);
                break;
        }
    }
}
