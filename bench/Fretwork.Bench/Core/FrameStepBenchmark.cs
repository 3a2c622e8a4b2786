using BenchmarkDotNet.Attributes;
using Fretwork.Engine;

namespace Fretwork.Bench.Core;

/// <summary>One frame step of a scene of 1,000 nodes, each with a behaviour that does a little work in Update.</summary>
[MemoryDiagnoser]
public class FrameStepBenchmark
{
    private const int NodeCount = 1000;
    private HeadlessHost host;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        host.Runtime.Scenes.Register("Bench", _ =>
        {
            for (var i = 0; i < NodeCount; i++) new Node("Node" + i).AddComponent<Spinner>();
        });
        host.Runtime.Scenes.LoadScene("Bench");
        host.Step(2);
    }

    [Benchmark]
    public void Step() => host.Runtime.Step(1 / 60.0);

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    private sealed class Spinner : Behaviour
    {
        protected override void Update() => Transform.LocalRotation += 90f * Time.DeltaTime;
    }
}
