using Fretwork.Engine;

namespace Guitar;

/// <summary>
/// The one-time hint of the chord-mode screen: "Yes" opens solo mode behind the loading overlay, "No"
/// closes it. It only informs, so the playing keys keep working behind it (a held pattern key is let
/// go as usual).
/// </summary>
public class InfoPopup : PopUpWindow
{
    public const string PREFAB_PATH = "InfoPopup";
    public const float PROJECTED_CAMERA_SCALE = 5.0f;

    protected override float ProjectedCameraScale => PROJECTED_CAMERA_SCALE;

    protected override string[] PassedKeys => ChordModeKeys.PlayingKeys;

    public override void ButtonTextClick(string name)
    {
        switch (name)
        {
            case "Yes":
                if (Node.Runtime.Scenes.FindObjectOfType<ChordModeGUIManager>() != null)
                    GameManager.Instance?.LoadScene(GameManager.Scenes.SoloModeScene, true);
                break;
            case "No":
                Close();
                break;
        }
    }
}
