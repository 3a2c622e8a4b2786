using BenchmarkDotNet.Attributes;
using Fretwork.Engine;
using Guitar.Art;

namespace Fretwork.Bench.Guitar;

/// <summary>Making every generated picture of the solo-mode neck, as the first solo-mode scene of a run does.</summary>
[MemoryDiagnoser]
public class NeckArtBenchmark
{
    [Benchmark]
    public NeckTextures GenerateNeckTextures()
    {
        using var runtime = new Runtime(new RuntimeOptions { StateFolder = null });
        return NeckTextures.ForCurrentRuntime();
    }
}
