/*
 * Writes the current run's score into the banner's label when it is shown, leaving clips, sounds
 * and timed hiding to the base class.
 */
using Fretwork.Engine.UI;

namespace GuitarGame.UI;

/// <summary>The new-record banner: shows the run's score.</summary>
public class NewRecordView : UIPopupAnimate
{
    public Label scoreText;

    public override void Show()
    {
        base.Show();
        var model = GameManager.Instance?.currentGameModel;
        if (scoreText != null && model != null) scoreText.Text = model.Score.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
