using System.Numerics;

namespace Fretwork.Engine.UI;

/// <summary>What a track of a clip drives on its target node.</summary>
public enum AnimatedProperty
{
    /// <summary>Local position (x, y, z).</summary>
    Position,
    /// <summary>Local scale (x, y, z).</summary>
    Scale,
    /// <summary>Anchored position of the node's layout rectangle (x, y).</summary>
    AnchoredPosition,
    /// <summary>Colour (r, g, b, a) of the node's graphic, else of all its renderers.</summary>
    Color,
    /// <summary>Opacity alone (x) of the node's graphic, else of its renderers.</summary>
    Alpha,
    /// <summary>The node's active flag (x ≥ 0.5 is active); steps, never blends.</summary>
    Active,
}

public readonly record struct Keyframe(float Time, Vector4 Value);

/// <summary>
/// One animated property of one node: a node given by the code that built both (bound), or one found by
/// a path from the player's node ("" = the node itself).
/// </summary>
public sealed class AnimationTrack
{
    public AnimationTrack(string path, AnimatedProperty property, IEnumerable<Keyframe> keys)
    {
        Path = path ?? "";
        Property = property;
        Keys = keys.OrderBy(k => k.Time).ToArray();
        if (Keys.Length == 0) throw new ArgumentException("A track needs at least one keyframe.");
    }

    public AnimationTrack(Node target, AnimatedProperty property, IEnumerable<Keyframe> keys)
        : this(target?.Name, property, keys) =>
        Target = target ?? throw new ArgumentNullException(nameof(target));

    public string Path { get; }

    /// <summary>The bound node, or null for a track found by its path.</summary>
    public Node Target { get; }
    public AnimatedProperty Property { get; }
    public Keyframe[] Keys { get; }

    /// <summary>The value at a time: linear between keys, held before the first and after the last; Active steps.</summary>
    public Vector4 Evaluate(float time)
    {
        if (time <= Keys[0].Time) return Keys[0].Value;
        for (var i = 1; i < Keys.Length; i++)
        {
            var b = Keys[i];
            if (time > b.Time) continue;
            var a = Keys[i - 1];
            if (Property == AnimatedProperty.Active) return time >= b.Time ? b.Value : a.Value;
            var span = b.Time - a.Time;
            return span <= 0 ? b.Value : Vector4.Lerp(a.Value, b.Value, (time - a.Time) / span);
        }
        return Keys[^1].Value;
    }
}

/// <summary>An event of a clip: raised by the player when playback passes its time, in either direction.</summary>
public readonly record struct AnimationEvent(float Time, string Name);

public enum AnimationWrap { Once, Loop }

/// <summary>A named set of keyframed tracks and timed events; built in code with the fluent helpers.</summary>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> tracks = new();
    private readonly List<AnimationEvent> events = new();
    private float? length;

    public AnimationClip(string name) => Name = name;

    public string Name { get; }
    public AnimationWrap Wrap { get; set; } = AnimationWrap.Once;
    public IReadOnlyList<AnimationTrack> Tracks => tracks;
    public IReadOnlyList<AnimationEvent> Events => events;

    /// <summary>The clip's length: as set, else the time of its last key or event.</summary>
    public float Length
    {
        get
        {
            if (length is { } set) return set;
            // Read every frame while the clip plays: a plain loop, no enumerator.
            float lastKey = tracks.Count == 0 ? 0 : float.MinValue, lastEvent = events.Count == 0 ? 0 : float.MinValue;
            foreach (var t in tracks) lastKey = Math.Max(lastKey, t.Keys[^1].Time);
            foreach (var e in events) lastEvent = Math.Max(lastEvent, e.Time);
            return Math.Max(lastKey, lastEvent);
        }
        set => length = value;
    }

    public AnimationClip Track(string path, AnimatedProperty property, params Keyframe[] keys)
    {
        tracks.Add(new AnimationTrack(path, property, keys));
        return this;
    }

    public AnimationClip Position(string path, params (float Time, Vector3 Value)[] keys) =>
        Track(path, AnimatedProperty.Position, keys.Select(k => new Keyframe(k.Time, new Vector4(k.Value, 0))).ToArray());

    public AnimationClip Scale(string path, params (float Time, Vector3 Value)[] keys) =>
        Track(path, AnimatedProperty.Scale, keys.Select(k => new Keyframe(k.Time, new Vector4(k.Value, 0))).ToArray());

    public AnimationClip AnchoredPosition(string path, params (float Time, Vector2 Value)[] keys) =>
        Track(path, AnimatedProperty.AnchoredPosition, keys.Select(k => new Keyframe(k.Time, new Vector4(k.Value, 0, 0))).ToArray());

    public AnimationClip Color(string path, params (float Time, Color Value)[] keys) =>
        Track(path, AnimatedProperty.Color, keys.Select(k => new Keyframe(k.Time, new Vector4(k.Value.R, k.Value.G, k.Value.B, k.Value.A))).ToArray());

    public AnimationClip Alpha(string path, params (float Time, float Value)[] keys) =>
        Track(path, AnimatedProperty.Alpha, keys.Select(k => new Keyframe(k.Time, new Vector4(k.Value, 0, 0, 0))).ToArray());

    public AnimationClip Active(string path, params (float Time, bool Value)[] keys) =>
        Track(path, AnimatedProperty.Active, keys.Select(k => new Keyframe(k.Time, new Vector4(k.Value ? 1 : 0, 0, 0, 0))).ToArray());

    // Tracks bound to nodes: for clips built by the code that builds their nodes, so a renamed node
    // cannot leave a track pointing at nothing.

    public AnimationClip Track(Node target, AnimatedProperty property, params Keyframe[] keys)
    {
        tracks.Add(new AnimationTrack(target, property, keys));
        return this;
    }

    public AnimationClip Position(Node target, params (float Time, Vector3 Value)[] keys) =>
        Track(target, AnimatedProperty.Position, keys.Select(k => new Keyframe(k.Time, new Vector4(k.Value, 0))).ToArray());

    public AnimationClip Scale(Node target, params (float Time, Vector3 Value)[] keys) =>
        Track(target, AnimatedProperty.Scale, keys.Select(k => new Keyframe(k.Time, new Vector4(k.Value, 0))).ToArray());

    public AnimationClip Alpha(Node target, params (float Time, float Value)[] keys) =>
        Track(target, AnimatedProperty.Alpha, keys.Select(k => new Keyframe(k.Time, new Vector4(k.Value, 0, 0, 0))).ToArray());

    public AnimationClip Active(Node target, params (float Time, bool Value)[] keys) =>
        Track(target, AnimatedProperty.Active, keys.Select(k => new Keyframe(k.Time, new Vector4(k.Value ? 1 : 0, 0, 0, 0))).ToArray());

    public AnimationClip Event(float time, string name)
    {
        events.Add(new AnimationEvent(time, name));
        return this;
    }
}
