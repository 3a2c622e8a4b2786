using System.Reflection;
using System.Runtime.CompilerServices;

namespace Fretwork.Engine;

/// <summary>
/// Compiles the methods of whole assemblies on a background thread, so that code run for the first time
/// on the frame loop (a scene's builder, its components' first calls) finds its machine code ready instead
/// of waiting for the JIT. Compiled code belongs to the process, so this is done once per process.
/// </summary>
public static class CodeWarmUp
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Assembly, Lazy<Task>> started = new();

    /// <summary>The warm-up of each assembly, started on its first call; later calls wait for the same work.</summary>
    public static Task Start(params Assembly[] assemblies) => Task.WhenAll(assemblies.Select(a =>
        started.GetOrAdd(a, assembly => new Lazy<Task>(() => Task.Factory.StartNew(() => Prepare(assembly), TaskCreationOptions.LongRunning))).Value));

    private static void Prepare(Assembly assembly)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var count = 0;
        foreach (var type in Types(assembly))
        {
            if (type.ContainsGenericParameters) continue;
            const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (var method in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
            {
                if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() == null) continue;
                try
                {
                    RuntimeHelpers.PrepareMethod(method.MethodHandle);
                    count++;
                }
                catch (Exception) { /* a method the JIT cannot prepare ahead is compiled when first called, as usual */ }
            }
        }
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Code warm-up: {count} methods of {assembly.GetName().Name} compiled ahead in {clock.Elapsed.TotalSeconds:0.00} s"));
    }

    private static IEnumerable<Type> Types(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t != null); }
    }
}
