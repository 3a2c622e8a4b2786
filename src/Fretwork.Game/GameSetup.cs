using Fretwork.Engine;

namespace Fretwork.Game;

/// <summary>Registers the game's scenes and templates with a runtime and names the first scene.</summary>
public static class GameSetup
{
    public const string FirstScene = "SplashScreen";

    public static void Install(Runtime runtime)
    {
        runtime.Scenes.Register(FirstScene, _ => new Node("Splash"));
    }
}
