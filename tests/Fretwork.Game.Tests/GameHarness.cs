using Fretwork.Engine;
using Fretwork.Game;

namespace Fretwork.Game.Tests;

/// <summary>Boots the real game headless: scenes and templates installed, the first scene loaded.</summary>
public static class GameHarness
{
    /// <summary>Boots and steps until the splash has lifted off the first mode (it takes the touches until then).</summary>
    public static HeadlessHost Boot(string prefsFolder = null, Action<HeadlessHost> beforeStart = null, int frames = 3)
    {
        var host = new HeadlessHost(preferencesFolder: prefsFolder);
        GameSetup.Install(host.Runtime);
        beforeStart?.Invoke(host);
        host.Runtime.Scenes.LoadScene(GameSetup.FirstScene);
        host.Step(frames);
        host.StepUntil(() => host.Runtime.Scenes.FindObjectOfType<global::Guitar.SplashScreen.SplashCurtain>() == null);
        return host;
    }
}
