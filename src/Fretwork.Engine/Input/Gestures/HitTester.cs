using System.Numerics;

namespace Fretwork.Engine.Gestures;

/// <summary>A touch area other than a 2D collider (interface graphics take part in hit tests through this).</summary>
public interface IRaycastTarget
{
    Node Node { get; }
    bool IsRaycastTarget { get; }
    bool ContainsWorldPoint(Vector2 world);
}

/// <summary>
/// Finds the topmost touch area under a screen point. Cameras are tried from the highest depth down
/// (a camera drawn later covers earlier ones); within a camera the area drawn on top wins: areas whose
/// node has its own renderer rank by that renderer's sorting layer and order, above areas that draw
/// nothing themselves; ties go to the deeper node in the hierarchy, then to the one nearer the camera
/// (lower z). Inactive nodes, disabled areas and points outside a renderer's clip rectangle are skipped.
/// </summary>
public static class HitTester
{
    /// <param name="throughModals">Looks through the open modal windows, as if they were closed (for rehearsal presses).</param>
    public static TouchHit Raycast(Vector2 screen, bool throughModals = false)
    {
        var runtime = Runtime.Current;
        UI.Canvas.RefreshAll();
        var areas = CollectAreas(runtime, throughModals);
        foreach (var camera in Camera.AllEnabled().Reverse())
        {
            if (!camera.ContainsScreenPoint(screen)) continue;
            var world = camera.ScreenToWorld(screen);
            TouchHit best = null;
            RankKey bestKey = default;
            foreach (var (node, area, contains) in areas)
            {
                if (!camera.Draws(node) || !contains(world) || ClippedAway(node, world)) continue;
                var key = RankKey.Of(node);
                if (best == null || key.CompareTo(bestKey) > 0)
                {
                    best = new TouchHit(node, area, world, camera);
                    bestKey = key;
                }
            }
            if (best != null) return best;
        }
        return null;
    }

    /// <summary>The camera that sees <paramref name="node"/> at the screen point: the topmost by depth whose viewport holds the point.</summary>
    public static Camera CameraFor(Node node, Vector2 screen)
    {
        Camera fallback = null;
        foreach (var camera in Camera.AllEnabled().Reverse())
        {
            if (!camera.Draws(node)) continue;
            if (camera.ContainsScreenPoint(screen)) return camera;
            fallback ??= camera;
        }
        return fallback;
    }

    /// <summary>The screen point in world units as the camera that sees the node maps it.</summary>
    public static Vector2 ScreenToWorld(Node node, Vector2 screen)
    {
        var camera = CameraFor(node, screen);
        return camera == null ? screen : camera.ScreenToWorld(screen);
    }

    /// <summary>A touch area whose drawing is clipped (a row scrolled out of its list) cannot be hit outside the clip.</summary>
    private static bool ClippedAway(Node node, Vector2 world)
    {
        foreach (var r in node.GetComponents<Renderer>())
            if (r.ClipRect is { } clip && !clip.Contains(world)) return true;
        return false;
    }

    /// <summary>Inside the topmost modal window; or, looking through the modal windows, outside all of them.</summary>
    private static bool Reachable(ModalStack modals, Node node, bool throughModals) =>
        throughModals ? !modals.Holds(node) : modals.Admits(node);

    /// <summary>Every touchable area; while a modal window is open, only those inside it.</summary>
    private static List<(Node Node, Component Area, Func<Vector2, bool> Contains)> CollectAreas(Runtime runtime, bool throughModals)
    {
        var list = new List<(Node, Component, Func<Vector2, bool>)>();
        var modals = runtime.Input.Modals;
        foreach (var collider in runtime.Lifecycle.Live<BoxCollider2D>())
            if (collider.IsActiveAndEnabled && Reachable(modals, collider.Node, throughModals)) list.Add((collider.Node, collider, collider.OverlapPoint));
        foreach (var target in runtime.Lifecycle.Live<IRaycastTarget>())
            if (target is Behaviour b && b.IsActiveAndEnabled && target.IsRaycastTarget && Reachable(modals, target.Node, throughModals))
                list.Add((target.Node, b, target.ContainsWorldPoint));
        return list;
    }

    private readonly struct RankKey : IComparable<RankKey>
    {
        private readonly bool draws;
        private readonly int layer;
        private readonly int order;
        private readonly int depth;
        private readonly float z;
        private readonly long serial;

        private RankKey(bool draws, int layer, int order, int depth, float z, long serial)
        {
            this.draws = draws; this.layer = layer; this.order = order; this.depth = depth; this.z = z; this.serial = serial;
        }

        public static RankKey Of(Node node)
        {
            var depth = 0;
            for (var t = node.Transform.Parent; t != null; t = t.Parent) depth++;
            var renderer = node.GetComponents<Renderer>().Where(r => r.IsActiveAndEnabled).OrderByDescending(r => r.SortKey).FirstOrDefault();
            return renderer == null
                ? new RankKey(false, 0, 0, depth, node.Transform.Position.Z, 0)
                : new RankKey(true, renderer.SortKey.Layer, renderer.SortKey.Order, depth, node.Transform.Position.Z, renderer.SortKey.Serial);
        }

        public int CompareTo(RankKey other)
        {
            var c = draws.CompareTo(other.draws);
            if (c != 0) return c;
            if (draws)
            {
                c = layer.CompareTo(other.layer);
                if (c != 0) return c;
                c = order.CompareTo(other.order);
                if (c != 0) return c;
            }
            c = depth.CompareTo(other.depth);
            if (c != 0) return c;
            c = other.z.CompareTo(z);
            if (c != 0) return c;
            return serial.CompareTo(other.serial);
        }
    }
}
