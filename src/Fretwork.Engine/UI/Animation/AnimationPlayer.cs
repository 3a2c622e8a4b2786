using System.Numerics;

namespace Fretwork.Engine.UI;

/// <summary>Playback state of one clip on a player.</summary>
public sealed class AnimationState
{
    internal AnimationState(AnimationClip clip)
    {
        Clip = clip;
        Targets = new Node[clip.Tracks.Count];
    }

    /// <summary>The node each track drives, resolved once (again if it was destroyed).</summary>
    internal Node[] Targets { get; }

    public AnimationClip Clip { get; }
    public string Name => Clip.Name;
    public float Length => Clip.Length;
    public float Time { get; set; }

    /// <summary>1 plays forwards, -1 backwards; any factor works.</summary>
    public float Speed { get; set; } = 1f;

    public bool IsPlaying { get; internal set; }
}

/// <summary>
/// Plays named clips on the node and its descendants. One clip plays at a time: starting a clip stops
/// the others. A clip plays forwards or backwards (negative speed) in game time, fires its events when
/// the time passes them, and stops at its end (or start, going backwards) unless it loops. A track
/// whose path matches no node is reported as a warning when the player wakes (or the clip is added
/// later) and skipped.
/// </summary>
public sealed class AnimationPlayer : Behaviour
{
    private readonly Dictionary<string, AnimationState> states = new(StringComparer.Ordinal);
    private readonly List<AnimationState> playOrder = new();

    public string DefaultClip { get; set; }

    /// <summary>Plays on unscaled frame time, so the clips run while the game's time is frozen (menus, banners).</summary>
    public bool UnscaledTime { get; set; }
    public bool PlayAutomatically { get; set; }

    /// <summary>Raised with the event name when playback passes a clip event.</summary>
    public event Action<string> EventFired;

    /// <summary>Raised with the clip name when a clip reaches its end and stops.</summary>
    public event Action<string> Finished;

    public IEnumerable<AnimationState> States => states.Values;

    public AnimationState this[string name] => states.TryGetValue(name ?? "", out var s) ? s : null;

    public bool IsPlaying(string name) => this[name]?.IsPlaying == true;

    public bool IsPlayingAny => states.Values.Any(s => s.IsPlaying);

    public AnimationPlayer AddClip(AnimationClip clip)
    {
        if (states.TryGetValue(clip.Name, out var replaced)) playOrder.Remove(replaced);
        var state = new AnimationState(clip);
        states[clip.Name] = state;
        playOrder.Add(state);
        if (Awoken) Resolve(state);
        DefaultClip ??= clip.Name;
        return this;
    }

    protected override void Awake()
    {
        foreach (var state in playOrder) Resolve(state);
    }

    /// <summary>Finds the node of every track once; a path that matches nothing is a broken screen, so it is logged.</summary>
    private void Resolve(AnimationState state)
    {
        var tracks = state.Clip.Tracks;
        for (var i = 0; i < tracks.Count; i++)
        {
            state.Targets[i] = Target(tracks[i]);
            if (state.Targets[i] == null)
                Log.Warning($"Animation clip '{state.Name}' on '{Node.Name}': track '{tracks[i].Path}' matches no node");
        }
    }

    private Node Target(AnimationTrack track)
    {
        if (track.Target != null) return Node.IsAlive(track.Target) ? track.Target : null;
        return track.Path.Length == 0 ? Node : Node.Find(track.Path);
    }

    protected override void Start()
    {
        if (PlayAutomatically && DefaultClip != null) Play(DefaultClip);
    }

    /// <summary>
    /// Plays a clip from <paramref name="time"/> (default: its start going forwards, its end going
    /// backwards) and stops every other clip. Returns false for an unknown clip.
    /// </summary>
    public bool Play(string name, float speed = 1f, float? time = null)
    {
        var state = this[name];
        if (state == null)
        {
            Log.Warning($"Animation clip '{name}' not found on '{Node.Name}'");
            return false;
        }
        foreach (var other in states.Values) other.IsPlaying = false;
        state.Speed = speed;
        state.Time = time ?? (speed < 0 ? state.Length : 0f);
        state.IsPlaying = true;
        Apply(state);
        return true;
    }

    public void Stop()
    {
        foreach (var s in states.Values) s.IsPlaying = false;
    }

    /// <summary>Shows the clip at a time without playing it.</summary>
    public void Sample(string name, float time)
    {
        var state = this[name];
        if (state == null) return;
        state.Time = time;
        Apply(state);
    }

    protected override void Update()
    {
        // By index: a clip event may start another clip or add one while the clips advance.
        var dt = UnscaledTime ? Fretwork.Engine.Time.UnscaledDeltaTime : Fretwork.Engine.Time.DeltaTime;
        for (var i = 0; i < playOrder.Count; i++)
        {
            var state = playOrder[i];
            if (state.IsPlaying) Advance(state, dt);
        }
    }

    private void Advance(AnimationState state, float dt)
    {
        var from = state.Time;
        var to = from + dt * state.Speed;
        var length = state.Length;
        var ended = false;
        if (state.Clip.Wrap == AnimationWrap.Loop && length > 0)
        {
            FireEvents(state, from, to);
            to %= length;
            if (to < 0) to += length;
        }
        else
        {
            if (to >= length && state.Speed > 0) { to = length; ended = true; }
            else if (to <= 0 && state.Speed < 0) { to = 0; ended = true; }
            else if (state.Speed == 0) ended = false;
            FireEvents(state, from, to);
        }
        state.Time = to;
        Apply(state);
        if (!ended) return;
        state.IsPlaying = false;
        Finished?.Invoke(state.Name);
    }

    private void FireEvents(AnimationState state, float from, float to)
    {
        if (from == to) return;
        var lo = Math.Min(from, to);
        var hi = Math.Max(from, to);
        var events = state.Clip.Events;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            var inside = from < to ? e.Time > lo && e.Time <= hi : e.Time >= lo && e.Time < hi;
            if (inside) EventFired?.Invoke(e.Name);
        }
    }

    private void Apply(AnimationState state)
    {
        var tracks = state.Clip.Tracks;
        for (var i = 0; i < tracks.Count; i++)
        {
            var node = state.Targets[i];
            if (!Node.IsAlive(node)) node = state.Targets[i] = Target(tracks[i]);
            if (node == null) continue;
            ApplyValue(node, tracks[i].Property, tracks[i].Evaluate(state.Time));
        }
    }

    private void ApplyValue(Node node, AnimatedProperty property, Vector4 v)
    {
        switch (property)
        {
            case AnimatedProperty.Position:
                node.Transform.LocalPosition = new Vector3(v.X, v.Y, v.Z);
                break;
            case AnimatedProperty.Scale:
                node.Transform.LocalScale = new Vector3(v.X, v.Y, v.Z);
                break;
            case AnimatedProperty.AnchoredPosition:
                var rect = node.GetComponent<LayoutRect>();
                if (rect != null) rect.AnchoredPosition = new Vector2(v.X, v.Y);
                else node.Transform.LocalPosition = new Vector3(v.X, v.Y, node.Transform.LocalPosition.Z);
                break;
            case AnimatedProperty.Color:
                SetColor(node, v, alphaOnly: false);
                break;
            case AnimatedProperty.Alpha:
                SetColor(node, v, alphaOnly: true);
                break;
            case AnimatedProperty.Active:
                node.SetActive(v.X >= 0.5f);
                break;
        }
    }

    // Colours are animated every frame: no delegate or array is made per change.
    private readonly List<Renderer> renderers = new();

    private void SetColor(Node node, Vector4 v, bool alphaOnly)
    {
        Color Changed(Color c) => alphaOnly ? c.WithAlpha(v.X) : new Color(v.X, v.Y, v.Z, v.W);
        var graphic = node.GetComponent<Graphic>();
        if (graphic != null)
        {
            graphic.Color = Changed(graphic.Color);
            return;
        }
        node.GetComponents(renderers);
        foreach (var r in renderers) r.Color = Changed(r.Color);
        renderers.Clear();
    }
}
