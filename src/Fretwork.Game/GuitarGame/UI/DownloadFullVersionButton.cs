using Fretwork.Engine;

namespace GuitarGame.UI;

/// <summary>Opens the full game's store page.</summary>
public class DownloadFullVersionButton : Behaviour
{
    public const string StoreIdentifier = "com.fretwork.riffquest";

    public string fullVersionUrl = "market://details?id=" + StoreIdentifier;

    public void OpenFullVersionPage() => Guitar.GameManager.OpenUrl(fullVersionUrl);
}
