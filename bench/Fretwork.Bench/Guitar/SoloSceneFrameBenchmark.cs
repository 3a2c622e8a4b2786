using System.Numerics;
using BenchmarkDotNet.Attributes;
using Fretwork.Engine;
using Fretwork.Game;
using Guitar;
using Guitar.SoloMode;

namespace Fretwork.Bench.Guitar;

/// <summary>
/// One frame of the solo-mode scene with all six strings vibrating and their sparks running: the
/// strings are struck again whenever their vibration is about to end, so every measured frame does
/// the full per-string work.
/// </summary>
[MemoryDiagnoser]
public class SoloSceneFrameBenchmark
{
    private const double Frame = 1.0 / 60.0;

    private HeadlessHost host;
    private GuitarString[] strings;
    private SoloModeCamera camera;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        GameSetup.Install(host.Runtime);
        host.Runtime.Scenes.LoadScene(GameSetup.FirstScene);
        host.Step(3, Frame);
        GameManager.Instance.LoadScene(GameManager.Scenes.SoloModeScene, false);
        host.Step(60, Frame);
        camera = host.Runtime.Scenes.FindObjectOfType<SoloModeCamera>();
        strings = host.Runtime.Scenes.FindObjectsOfType<GuitarString>();
        StrikeAll();
        host.Step(1, Frame);
    }

    [Benchmark]
    public void FrameWithSixVibratingStrings()
    {
        if (++frame % 120 == 0) StrikeAll();
        host.Step(1, Frame);
    }

    private void StrikeAll()
    {
        var x = camera.Transform.Position.X;
        foreach (var s in strings) s.SoloModeTouch(new Vector2(x, s.RestY(x)));
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
