using System.Collections;
using Fretwork.Engine;

namespace GuitarGame.Game;

/// <summary>
/// The rhythm game's entry splash: shows its icon for a moment, then opens the game, or, on the way
/// out of the game, the guitar mode it was entered from.
/// </summary>
public class DemoSplashController : Behaviour
{
    private static readonly RuntimeLocal<bool> backToBaseScene = new();

    public Node icon;

    /// <summary>While set (a calibration opened from the splash), the splash waits before opening the next scene.</summary>
    public bool isHeld;

    /// <summary>Set when the game is left, cleared when the guitar application opens the game.</summary>
    public static bool isBackToBaseScene
    {
        get => backToBaseScene.Value;
        set => backToBaseScene.Value = value;
    }

    protected override void Awake()
    {
        if (isBackToBaseScene) Guitar.GameManager.Instance?.CheckAutoRotation();
        else Screen.Orientation = ScreenOrientation.Portrait;
    }

    protected override void Start() => StartRoutine(Open());

    private IEnumerator Open()
    {
        yield return Wait.Seconds(0.1f);
        icon?.SetActive(true);
        yield return Wait.Seconds(0.9f);
        while (isHeld) yield return null;
        var next = isBackToBaseScene ? GameManager.Instance.baseSceneName : Constants.SceneNames.DemoGuitar;
        Node.Runtime.Scenes.LoadScene(next);
    }
}
