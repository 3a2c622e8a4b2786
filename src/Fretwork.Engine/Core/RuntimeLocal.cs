using System.Runtime.CompilerServices;

namespace Fretwork.Engine;

/// <summary>
/// A value kept per runtime. Class-wide state of the game (singletons, class-wide events) lives in
/// these so that several runtimes in one process (tests, tools) never see each other's objects.
/// </summary>
public sealed class RuntimeLocal<T>
{
    private readonly ConditionalWeakTable<Runtime, Box> values = new();
    private readonly ConditionalWeakTable<Runtime, Box>.CreateValueCallback create;

    public RuntimeLocal(Func<T> initial = null) =>
        create = initial == null ? _ => new Box() : _ => new Box { Value = initial() };

    private sealed class Box
    {
        public T Value;
    }

    public T Value
    {
        get
        {
            var runtime = Runtime.Current;
            return runtime == null ? default : values.GetValue(runtime, create).Value;
        }
        set
        {
            var runtime = Runtime.Current ?? throw new InvalidOperationException("No runtime is running.");
            values.GetValue(runtime, static _ => new Box()).Value = value;
        }
    }
}

/// <summary>A class-wide event whose listener list belongs to the current runtime.</summary>
public sealed class RuntimeEvent<TDelegate> where TDelegate : Delegate
{
    private readonly RuntimeLocal<TDelegate> handlers = new();

    public void Add(TDelegate handler) => handlers.Value = (TDelegate)Delegate.Combine(handlers.Value, handler);

    public void Remove(TDelegate handler) => handlers.Value = (TDelegate)Delegate.Remove(handlers.Value, handler);

    /// <summary>The current listeners, or null when there are none.</summary>
    public TDelegate Handlers => handlers.Value;

    public void Clear() => handlers.Value = null;
}
