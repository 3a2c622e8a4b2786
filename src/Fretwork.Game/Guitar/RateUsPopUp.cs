namespace Guitar;

/// <summary>The rate-us window: rate now, never ask again, or later; it closes on any answer.</summary>
public class RateUsPopUp : PopUpWindow
{
    public const float PROJECTED_CAMERA_SCALE = 5.12f;

    protected override float ProjectedCameraScale => PROJECTED_CAMERA_SCALE;

    public override void ButtonTextClick(string name)
    {
        switch (name)
        {
            case "RateUsYes": RateUsManager.Click(RateUsManager.PopUpStates.RateDone); break;
            case "RateUsDont": RateUsManager.Click(RateUsManager.PopUpStates.DontShowAgain); break;
            case "RateUsNo": RateUsManager.Click(RateUsManager.PopUpStates.ShowAgain); break;
        }
        Close();
    }
}
