using Fretwork.Engine;
using Utils.Localization;

namespace Guitar;

/// <summary>
/// Shown when the system could not open a link: the link itself, a button that copies it to the
/// clipboard and one that closes the window.
/// </summary>
public class LinkPopUp : PopUpWindow
{
    public const string PREFAB_PATH = "LinkPopUp";
    public const float PROJECTED_CAMERA_SCALE = 4.0f;
    public const string CopyButton = "Copy";
    public const string CloseButton = "Close";
    public const string CopiedLabel = "Copied";

    public TextRenderer linkText;
    public TextRenderer copyLabel;

    protected override float ProjectedCameraScale => PROJECTED_CAMERA_SCALE;

    public string Link { get; private set; }

    public void ShowLink(string link)
    {
        Link = link;
        if (linkText != null) linkText.Text = link;
        SetCopyLabel(CopyButton);
    }

    /// <summary>The Copy button's label, by resource id, in the current language.</summary>
    private void SetCopyLabel(string resourceId)
    {
        if (copyLabel == null) return;
        copyLabel.Text = resourceId;
        if (copyLabel.GetComponent<LocalizedText>() is { } localized)
        {
            localized.resourceId = resourceId;
            localized.LoadTextFromResources();
        }
    }

    public override void ButtonTextClick(string name)
    {
        switch (name)
        {
            case CopyButton:
                if (Link != null && Node.Runtime.Platform.Clipboard.SetText(Link))
                {
                    Log.Info("Link copied to the clipboard: " + Link);
                    SetCopyLabel(CopiedLabel);
                }
                break;
            case CloseButton:
                Close();
                break;
        }
    }

    /// <summary>Shows <paramref name="link"/> in the open link window, or in a new one.</summary>
    public static LinkPopUp Show(string link)
    {
        var window = ZentharGUI.OpenPopUps.Find<LinkPopUp>();
        if (window == null)
        {
            var node = Runtime.Current.Templates.Instantiate(PREFAB_PATH);
            window = node?.GetComponent<LinkPopUp>();
        }
        window?.ShowLink(link);
        return window;
    }
}
