using Fretwork.Engine;

namespace GuitarGame.UI;

/// <summary>Opens the full game's store page.</summary>
public class DownloadFullVersionButton : Behaviour
{
    /// <summary>The store page of the full game, a deployment setting.</summary>
    public string fullVersionUrl = Guitar.ConstantsGitIgnore.RhythmGameLink;

    public void OpenFullVersionPage() => Guitar.GameManager.OpenUrl(fullVersionUrl);
}
