using System.Reflection;
using System.Reflection.Metadata.Ecma335;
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
        var instances = PrepareInstantiations(assembly);
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Code warm-up: {count} methods and {instances} generic instantiations of {assembly.GetName().Name} compiled ahead in {clock.Elapsed.TotalSeconds:0.00} s"));
    }

    /// <summary>
    /// The generic code the assembly calls with its own type arguments (List&lt;Vector3&gt;, a LINQ query over
    /// one of its structs) has no ahead-of-time code: it lives in another assembly and is compiled for the
    /// arguments at first use. Every generic method instance the assembly calls, and every method of each
    /// generic type it constructs (so List&lt;T&gt;.Add finds its growing helpers ready too), is compiled here
    /// instead. Generic types only the framework constructs inside such calls are still compiled at first use.
    /// </summary>
    private static int PrepareInstantiations(Assembly assembly)
    {
        var module = assembly.ManifestModule;
        var types = new HashSet<Type>();
        var count = 0;
        foreach (var token in Tokens(assembly))
        {
            MethodBase method;
            try { method = module.ResolveMethod(token); }
            catch (Exception) { continue; }   // a field, or a member of a type that cannot load
            if (method == null || method.ContainsGenericParameters) continue;
            var type = method.DeclaringType;
            if (type is { IsConstructedGenericType: true } && types.Add(type))
                count += PrepareAll(type);
            else if (method.IsGenericMethod) count += Prepare(method) ? 1 : 0;
        }
        return count;
    }

    /// <summary>The member references and generic method instances the assembly's code names, as tokens.</summary>
    private static IEnumerable<int> Tokens(Assembly assembly)
    {
        unsafe
        {
            if (!System.Reflection.Metadata.AssemblyExtensions.TryGetRawMetadata(assembly, out var blob, out var length)) return Array.Empty<int>();
            var reader = new System.Reflection.Metadata.MetadataReader(blob, length);
            var memberRefs = reader.GetTableRowCount(TableIndex.MemberRef);
            var methodSpecs = reader.GetTableRowCount(TableIndex.MethodSpec);
            return Enumerable.Range(1, memberRefs).Select(row => 0x0A000000 | row)
                .Concat(Enumerable.Range(1, methodSpecs).Select(row => 0x2B000000 | row)).ToArray();
        }
    }

    private static int PrepareAll(Type type)
    {
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var count = 0;
        foreach (var method in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
            if (!method.IsAbstract && !method.ContainsGenericParameters && Prepare(method)) count++;
        return count;
    }

    private static bool Prepare(MethodBase method)
    {
        try
        {
            var type = method.DeclaringType;
            var arguments = (type is { IsConstructedGenericType: true } ? type.GetGenericArguments() : Type.EmptyTypes)
                .Concat(method.IsGenericMethod ? method.GetGenericArguments() : Type.EmptyTypes)
                .Select(t => t.TypeHandle).ToArray();
            RuntimeHelpers.PrepareMethod(method.MethodHandle, arguments);
            return true;
        }
        catch (Exception) { return false; }
    }

    private static IEnumerable<Type> Types(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t != null); }
    }
}
