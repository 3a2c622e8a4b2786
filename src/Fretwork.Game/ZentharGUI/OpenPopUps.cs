using Fretwork.Engine;

namespace ZentharGUI;

/// <summary>
/// The pop-up windows open in the current runtime, in the order they opened. Windows register while
/// they are active, so screens ask here instead of searching the scene every frame.
/// </summary>
public static class OpenPopUps
{
    private static readonly RuntimeLocal<List<IPopUpInterface>> open = new(() => new List<IPopUpInterface>());

    public static int Count => open.Value?.Count ?? 0;

    /// <summary>The window opened last, or null.</summary>
    public static IPopUpInterface Top => open.Value is { Count: > 0 } list ? list[^1] : null;

    public static void Register(IPopUpInterface popUp)
    {
        var list = open.Value;
        if (list != null && !list.Contains(popUp)) list.Add(popUp);
    }

    public static void Unregister(IPopUpInterface popUp) => open.Value?.Remove(popUp);

    /// <summary>The most recently opened window of the kind, or null.</summary>
    public static T Find<T>() where T : class, IPopUpInterface
    {
        var list = open.Value;
        if (list == null) return null;
        for (var i = list.Count - 1; i >= 0; i--)
            if (list[i] is T found) return found;
        return null;
    }

    public static bool Any<T>() where T : class, IPopUpInterface => Find<T>() != null;
}
