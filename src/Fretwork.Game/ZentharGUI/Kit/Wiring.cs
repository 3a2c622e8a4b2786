using Fretwork.Engine;

namespace ZentharGUI.Kit;

/// <summary>
/// The one place where names looked up as strings and references set by builders are checked. A
/// missing child or an unset reference is logged as an error naming the owner, so a renamed node
/// fails the scene check instead of leaving a silently broken screen.
/// </summary>
public static class Wiring
{
    /// <summary>The child of <paramref name="owner"/> at <paramref name="path"/>, or null with an error logged.</summary>
    public static Node Require(Node owner, string path)
    {
        var found = owner?.Find(path);
        if (found == null) Log.Error($"Wiring: \"{owner?.Name}\" has no child \"{path}\"");
        return found;
    }

    /// <summary>The component of the child at <paramref name="path"/>, or null with an error logged.</summary>
    public static T Require<T>(Node owner, string path) where T : Component
    {
        var node = Require(owner, path);
        if (node == null) return null;
        var component = node.GetComponent<T>();
        if (component == null) Log.Error($"Wiring: \"{owner.Name}/{path}\" has no {typeof(T).Name}");
        return component;
    }

    /// <summary>Whether a reference a builder should have set is set; logs an error naming it otherwise.</summary>
    public static bool Require(Component owner, object reference, string name)
    {
        if (reference != null) return true;
        Log.Error($"Wiring: {owner?.GetType().Name} on \"{owner?.Node?.Name}\" has no {name}");
        return false;
    }

    /// <summary>Checks several references at once; true when all are set.</summary>
    public static bool RequireAll(Component owner, params (object Reference, string Name)[] references)
    {
        var all = true;
        foreach (var (reference, name) in references) all &= Require(owner, reference, name);
        return all;
    }
}
