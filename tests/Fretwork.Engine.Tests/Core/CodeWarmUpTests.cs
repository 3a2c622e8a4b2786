/*
 * Checks that after CodeWarmUp.Start has finished for this assembly, using a List of a private
 * struct compiles nothing on the calling thread.
 */
using System.Runtime;
using Fretwork.Engine;

namespace Fretwork.Engine.Tests.Core;

public class CodeWarmUpTests
{
    private readonly record struct Probe(int Key, float Weight);

    /// <summary>A framework generic type over this assembly's own struct: no ahead-of-time code exists for it.</summary>
    private static float Weights(int count)
    {
        var list = new List<Probe>();
        for (var i = 0; i < count; i++) list.Add(new Probe(i, i * 0.5f));   // grows a few times
        // Drops the entry of weight 0, so the sum for 40 stays 0.5 * 780 = 390.
        list.RemoveAt(0);
        var sum = 0f;
        for (var i = 0; i < list.Count; i++) sum += list[i].Weight;
        return sum;
    }

    [Fact]
    public async Task After_the_warm_up_a_generic_type_the_assembly_constructs_over_its_own_types_runs_without_compiling_on_the_caller()
    {
        await CodeWarmUp.Start(typeof(CodeWarmUpTests).Assembly);

        // The counter is per thread, so no await may come between the two readings, and the
        // asserts wait until after the second.
        var before = JitInfo.GetCompiledMethodCount(currentThread: true);
        var result = Weights(40);
        var compiled = JitInfo.GetCompiledMethodCount(currentThread: true) - before;

        Assert.Equal(390f, result);
        Assert.Equal(0, compiled);
    }
}
