/*
 * Checks the manager that runs the rhythm game in two respects: what it measures at start-up and
 * how it stays the only one across scenes. Each test opens a headless host from the fixture,
 * prepares that host's platform or scenes, and then reads the static `Instance`. The platform
 * values have to be set before that first read, since the measured flags are compared straight
 * after it.
 */
using Fretwork.Engine;
using RhythmGameManager = GuitarGame.GameManager;

namespace Fretwork.Game.Tests.RhythmGame;

public class RhythmGameManagerTests : IDisposable
{
    private readonly GameDataFixture data = new();

    public void Dispose() => data.Dispose();

    [Theory]
    [InlineData(1080, 1920, 400, ScreenOrientation.Portrait, 4096, false, false, false)]
    [InlineData(480, 800, 300, ScreenOrientation.Portrait, 4096, false, true, true)]
    [InlineData(2048, 1536, 264, ScreenOrientation.LandscapeLeft, 4096, true, false, false)]
    [InlineData(800, 480, 300, ScreenOrientation.LandscapeLeft, 4096, false, true, true)]
    [InlineData(1280, 720, 0, ScreenOrientation.LandscapeLeft, 512, true, false, true)]
    [InlineData(100, 100, 300, ScreenOrientation.LandscapeRight, 4096, true, false, true)]
    public void StartUpMeasuresTheScreenAndTheDevice(int width, int height, float dpi, ScreenOrientation orientation, int memoryMb, bool big, bool small, bool lowQuality)
    {
        using var host = data.NewHost();
        host.Runtime.Platform.Screen.SetSize(width, height);
        host.Runtime.Platform.Screen.Dpi = dpi;
        host.Runtime.Platform.Screen.Orientation = orientation;
        host.Runtime.Platform.Device.SystemMemoryMb = memoryMb;

        var manager = RhythmGameManager.Instance;

        // Low memory is expected strictly below 700 MB, so only the 512 MB row sets it.
        Assert.Equal((big, small, lowQuality, memoryMb < 700), (manager.IsBigScreen, manager.IsSmallScreen, manager.LowQuality, manager.LowMemory));
        var quality = host.Runtime.Platform.Quality;
        Assert.Equal((lowQuality ? 1 : 0, 0, 60), (quality.TextureMipLimit, quality.AntiAliasing, quality.TargetFrameRate));
        Assert.Contains(host.LogLines, l => l.Text == "is lowQuality: " + (lowQuality ? "True" : "False"));
    }

    [Fact]
    public void OneManagerLivesAcrossScenesAndASecondCopyRemovesItself()
    {
        using var host = data.NewHost();
        var manager = RhythmGameManager.Instance;
        Assert.Equal("SplashScreen", manager.PrevScene);
        host.Runtime.Scenes.Register("Elsewhere", _ => { });
        // The load is followed by a step before the manager is compared, so the check covers a
        // completed frame after the scene change.
        host.Runtime.Scenes.LoadScene("Elsewhere");
        host.Step();
        Assert.Same(manager, RhythmGameManager.Instance);
        // `PrevScene` is read with no step in between, so the call itself must record the scene
        // being left, here "Elsewhere".
        manager.LoadScene("Anything");
        Assert.Equal("Elsewhere", manager.PrevScene);

        // The newcomer must be the one that goes: after one step it is destroyed and `Instance`
        // still returns the first manager.
        var copy = new Node("GameManager").AddComponent<RhythmGameManager>();
        host.Step();
        Assert.True(copy.IsDestroyed);
        Assert.Same(manager, RhythmGameManager.Instance);
    }
}
