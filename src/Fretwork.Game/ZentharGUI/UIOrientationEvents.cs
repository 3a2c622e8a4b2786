using Fretwork.Engine;

namespace ZentharGUI;

/// <summary>
/// Where the toolkit hears about orientation changes (true = portrait): buttons rebuild and lists lay
/// themselves out again. The screen-orientation watcher forwards its changes through <see cref="Raise"/>.
/// </summary>
public static class UIOrientationEvents
{
    private static readonly RuntimeEvent<Action<bool>> changed = new();

    public static void Subscribe(Action<bool> listener) => changed.Add(listener);

    public static void Unsubscribe(Action<bool> listener) => changed.Remove(listener);

    public static void Raise(bool portrait) => changed.Handlers?.Invoke(portrait);
}
