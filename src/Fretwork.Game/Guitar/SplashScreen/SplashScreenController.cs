using Fretwork.Engine;

namespace Guitar.SplashScreen;

/// <summary>First code of the application: brings up the advertising layer and the shell, then opens the last mode.</summary>
public class SplashScreenController : Behaviour
{
    public const float AdsMaxWaitSeconds = 7.0f;
    public const float MinSecondsBetweenInterstitials = 60.0f;

    /// <summary>The splash picture; it stays over the first mode while that loads.</summary>
    public SplashCurtain curtain;

    protected override void Start()
    {
        var ads = Node.Runtime.Platform.Advertising;
        _ = GameManager.Instance;
        if (curtain != null) curtain.KeepOverNextScene(Node.Scene.Name);
        ads.InitializeForSplash(AfterSplash, AdsMaxWaitSeconds, false, MinSecondsBetweenInterstitials, false);
    }

    public static void AfterSplash()
    {
        var shell = GameManager.Instance;
        if (shell == null) return;
        shell.GuitarAudioManager.PlayRandomJingle();
        GuitarAudioManager.LoadSounds();
        // The splash itself is the loading picture of the first mode: the overlay would cover the logo.
        shell.LoadLastOpenModeScene(false);
    }
}
