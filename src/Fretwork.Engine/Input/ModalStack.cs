namespace Fretwork.Engine;

/// <summary>
/// The modal windows open in one runtime, topmost last. While one is open it takes every touch and
/// key: hit tests only find objects inside the topmost window, and key queries only answer for the
/// back key (unless the window takes that too) and the keys the window claims for itself. A window
/// drawn above everything (the start-up picture) stays topmost: windows opened while it is up go beneath it.
/// </summary>
public sealed class ModalStack
{
    public const string BackKey = "Escape";

    private readonly List<(Node Root, string[] Keys, bool BackKey, bool AboveAll)> open = new();

    public int Count => open.Count;

    /// <summary>The topmost modal window's root, or null when none is open.</summary>
    public Node Top => open.Count == 0 ? null : open[^1].Root;

    /// <summary>Makes <paramref name="root"/> the topmost modal window; <paramref name="keys"/> are keys it handles itself.</summary>
    public void Open(Node root, params string[] keys) => Open(root, true, keys);

    /// <param name="admitsBackKey">False for a window that takes the back key too.</param>
    public void Open(Node root, bool admitsBackKey, params string[] keys)
    {
        ArgumentNullException.ThrowIfNull(root);
        Close(root);
        DropDestroyed();
        var beneathAboveAll = open.FindIndex(m => m.AboveAll);
        open.Insert(beneathAboveAll < 0 ? open.Count : beneathAboveAll, (root, keys ?? Array.Empty<string>(), admitsBackKey, false));
    }

    /// <summary>
    /// Makes <paramref name="root"/> the topmost modal window for as long as it is open, taking every key
    /// (the back key too): a window drawn over every scene, which nothing under it may answer or close.
    /// </summary>
    public void OpenAboveAll(Node root)
    {
        ArgumentNullException.ThrowIfNull(root);
        Close(root);
        open.Add((root, Array.Empty<string>(), false, true));
    }

    public void Close(Node root) => open.RemoveAll(m => m.Root == root);

    /// <summary>Whether a touch may reach <paramref name="node"/>: no window is open, or the node is inside the topmost one.</summary>
    public bool Admits(Node node)
    {
        DropDestroyed();
        if (open.Count == 0) return true;
        var top = open[^1].Root.Transform;
        for (var t = node.Transform; t != null; t = t.Parent)
            if (t == top) return true;
        return false;
    }

    /// <summary>Whether <paramref name="node"/> belongs to one of the open modal windows.</summary>
    public bool Holds(Node node)
    {
        DropDestroyed();
        foreach (var (root, _, _, _) in open)
            for (var t = node.Transform; t != null; t = t.Parent)
                if (t == root.Transform) return true;
        return false;
    }

    /// <summary>Whether key queries answer for <paramref name="key"/>.</summary>
    public bool AdmitsKey(string key)
    {
        DropDestroyed();
        if (open.Count == 0) return true;
        var top = open[^1];
        if (top.BackKey && string.Equals(key, BackKey, StringComparison.OrdinalIgnoreCase)) return true;
        foreach (var k in top.Keys)
            if (string.Equals(k, key, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>A window destroyed with its scene never gets to close itself; it stops counting then.</summary>
    private void DropDestroyed() => open.RemoveAll(m => m.Root.IsDestroyed);
}
