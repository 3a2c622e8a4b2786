namespace Fretwork.Engine.Audio;

/// <summary>
/// The software mixer: voices sum into a tree of <see cref="MixerGroup"/>s, then into the master bus
/// with a safety limiter, producing interleaved stereo float blocks.
/// </summary>
/// <remarks>
/// Threading: the game thread calls the voice, group, parameter and snapshot API; one audio thread
/// calls <see cref="Render"/>. Both sides share one lock. API calls hold it only for a few field
/// writes, and Render holds it for one chunk of at most <see cref="MaxChunkFrames"/> frames at a time,
/// so neither side waits long. Changes made by the game thread take effect at the next chunk boundary
/// (scheduled starts and ends are still placed on their exact sample). Render does not allocate.
/// </remarks>
public sealed class AudioMixer
{
    public const int DefaultSampleRate = 48000;
    public const int MaxChunkFrames = 512;
    public const string MasterGroupName = "Master";

    private readonly List<MixerGroup> groups = new();
    private readonly List<MixerGroup> groupsLeavesFirst = new();
    private readonly List<ExposedParameter> parameters = new();
    private readonly List<MixerSnapshot> snapshots = new();
    private readonly List<AudioSourceVoice> voices = new();
    private readonly float[] masterOut = new float[MaxChunkFrames * 2];
    private readonly PeakLimiter limiter;
    private IAudioTap[] taps = Array.Empty<IAudioTap>();

    private long framesRendered;
    private double renderStamp = double.NaN;
    private long transitionFrames;
    private long transitionElapsed;
    private bool paused;

    internal object SyncRoot { get; } = new();

    public int SampleRate { get; }
    public MixerGroup Master { get; }

    /// <summary>The output times its callbacks here (<see cref="AudioCallbackMeter.Began"/>, <see cref="AudioCallbackMeter.Ended"/>).</summary>
    public AudioCallbackMeter Callbacks { get; } = new();
    public IReadOnlyList<MixerGroup> Groups => groups;
    public IReadOnlyList<MixerSnapshot> Snapshots => snapshots;

    /// <summary>
    /// Frames rendered since the mixer was made: the audio clock. Read under the render lock, so a reading
    /// taken while a chunk renders waits for it: a voice started right after the reading then begins at the
    /// frame read, not one chunk later.
    /// </summary>
    public long FramesRendered
    {
        get { lock (SyncRoot) return framesRendered; }
    }

    /// <summary>The audio clock in seconds (frames rendered / sample rate).</summary>
    public double DspTime => (double)FramesRendered / SampleRate;

    /// <summary>Wall clock (seconds) read after every render, so the game can tell when the clock last moved.</summary>
    public Func<double> WallClock { get; set; }

    /// <summary>
    /// How long a rendered sample takes to reach the listener (the output's buffering), in seconds;
    /// set by whoever attaches an output. Renders run that far ahead of what is heard.
    /// </summary>
    public double OutputLatencySeconds { get; set; }

    /// <summary>Wall-clock time of the end of the last render (NaN before the first one).</summary>
    public double LastRenderTime
    {
        get { lock (SyncRoot) return renderStamp; }
    }

    /// <summary>Wall-clock time of the last render, read under the lock a voice snapshot holds.</summary>
    internal double LastRenderTimeUnlocked => renderStamp;

    internal bool PausedUnlocked => paused;

    /// <summary>Pauses every voice except those with <see cref="AudioSourceVoice.IgnoreGlobalPause"/>.</summary>
    public bool Paused
    {
        get { lock (SyncRoot) return paused; }
        set { lock (SyncRoot) paused = value; }
    }

    public AudioMixer(int sampleRate = DefaultSampleRate)
    {
        if (sampleRate < 8000 || sampleRate > 384000)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Unsupported mixer sample rate.");
        SampleRate = sampleRate;
        limiter = new PeakLimiter(sampleRate);
        Master = new MixerGroup(this, MasterGroupName, null);
        groups.Add(Master);
    }

    // ---- groups -------------------------------------------------------------------------------

    /// <summary>Adds a group under <paramref name="parent"/> (the master when null).</summary>
    public MixerGroup CreateGroup(string name, MixerGroup parent = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        parent ??= Master;
        if (parent.Mixer != this)
            throw new ArgumentException("The parent group belongs to another mixer.", nameof(parent));
        lock (SyncRoot)
        {
            var group = new MixerGroup(this, name, parent);
            groups.Add(group);
            groupsLeavesFirst.Clear();
            AddLeavesFirst(Master);
            return group;
        }
    }

    /// <summary>The first group with this name, or null.</summary>
    public MixerGroup FindGroup(string name)
    {
        lock (SyncRoot)
            return groups.Find(g => g.Name == name);
    }

    private void AddLeavesFirst(MixerGroup group)
    {
        foreach (var child in group.Children)
            AddLeavesFirst(child);
        if (group != Master)
            groupsLeavesFirst.Add(group);
    }

    // ---- exposed parameters -------------------------------------------------------------------

    /// <summary>Exposes the level of <paramref name="group"/> as a float parameter; its default is the group's current level.</summary>
    public void ExposeParameter(string name, MixerGroup group)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(group);
        if (group.Mixer != this)
            throw new ArgumentException("The group belongs to another mixer.", nameof(group));
        lock (SyncRoot)
        {
            if (parameters.Exists(p => p.Name == name))
                throw new ArgumentException($"Parameter '{name}' is already exposed.", nameof(name));
            parameters.Add(new ExposedParameter(name, group, group.VolumeDb));
        }
    }

    public IReadOnlyList<string> ParameterNames
    {
        get { lock (SyncRoot) return parameters.ConvertAll(p => p.Name); }
    }

    /// <summary>Holds a parameter at <paramref name="decibels"/> until <see cref="ClearFloat"/>. False when the name is unknown.</summary>
    public bool SetFloat(string name, float decibels)
    {
        if (float.IsNaN(decibels))
            return false;
        lock (SyncRoot)
        {
            var p = FindParameter(name);
            if (p == null)
                return false;
            p.HasOverride = true;
            p.OverrideDb = decibels;
            p.Group.SetLevelUnlocked(p.CurrentDb);
            return true;
        }
    }

    public bool GetFloat(string name, out float decibels)
    {
        lock (SyncRoot)
        {
            var p = FindParameter(name);
            decibels = p?.CurrentDb ?? 0f;
            return p != null;
        }
    }

    /// <summary>Returns a parameter to the snapshots' control. False when the name is unknown.</summary>
    public bool ClearFloat(string name)
    {
        lock (SyncRoot)
        {
            var p = FindParameter(name);
            if (p == null)
                return false;
            p.HasOverride = false;
            p.Group.SetLevelUnlocked(p.CurrentDb);
            return true;
        }
    }

    private ExposedParameter FindParameter(string name)
    {
        foreach (var p in parameters)
        {
            if (p.Name == name)
                return p;
        }
        return null;
    }

    // ---- snapshots ----------------------------------------------------------------------------

    public MixerSnapshot CreateSnapshot(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (SyncRoot)
        {
            var snapshot = new MixerSnapshot(this, name);
            snapshots.Add(snapshot);
            return snapshot;
        }
    }

    public MixerSnapshot FindSnapshot(string name)
    {
        lock (SyncRoot)
            return snapshots.Find(s => s.Name == name);
    }

    /// <summary>
    /// Blends the snapshot-driven parameters towards the weighted average of the snapshots' values
    /// over <paramref name="seconds"/> of audio time (0 = at the next block).
    /// </summary>
    public void TransitionToSnapshots(IReadOnlyList<MixerSnapshot> targets, IReadOnlyList<float> weights, float seconds)
    {
        ArgumentNullException.ThrowIfNull(targets);
        ArgumentNullException.ThrowIfNull(weights);
        if (targets.Count != weights.Count)
            throw new ArgumentException("Each snapshot needs one weight.", nameof(weights));
        float total = 0f;
        for (int i = 0; i < weights.Count; i++)
            total += Math.Max(0f, weights[i]);
        if (total <= 0f)
            return;

        lock (SyncRoot)
        {
            foreach (var p in parameters)
            {
                float blended = 0f;
                for (int i = 0; i < targets.Count; i++)
                    blended += Math.Max(0f, weights[i]) * targets[i].ValueOr(p.Name, p.DefaultDb);
                p.TransitionStartDb = p.SnapshotDb;
                p.TransitionTargetDb = blended / total;
            }
            transitionElapsed = 0;
            transitionFrames = Math.Max(0, (long)Math.Round(seconds * (double)SampleRate));
            if (transitionFrames == 0)
                AdvanceTransition(0);
        }
    }

    private void AdvanceTransition(int frames)
    {
        bool done = transitionFrames == 0;
        if (!done)
        {
            transitionElapsed += frames;
            done = transitionElapsed >= transitionFrames;
        }
        float f = done ? 1f : (float)((double)transitionElapsed / transitionFrames);
        foreach (var p in parameters)
        {
            p.SnapshotDb = p.TransitionStartDb + (p.TransitionTargetDb - p.TransitionStartDb) * f;
            if (done)
                p.TransitionStartDb = p.TransitionTargetDb;
            p.Group.SetLevelUnlocked(p.CurrentDb);
        }
        if (done)
            transitionFrames = transitionElapsed = 0;
    }

    // ---- voices and taps ----------------------------------------------------------------------

    /// <summary>A new silent voice routed to <paramref name="output"/> (the master when null).</summary>
    public AudioSourceVoice CreateVoice(MixerGroup output = null)
    {
        lock (SyncRoot)
        {
            var voice = new AudioSourceVoice(this, output ?? Master);
            voices.Add(voice);
            return voice;
        }
    }

    internal int VoiceCount
    {
        get { lock (SyncRoot) return voices.Count; }
    }

    public void AddTap(IAudioTap tap)
    {
        ArgumentNullException.ThrowIfNull(tap);
        lock (SyncRoot)
            taps = [.. taps, tap];
    }

    public void RemoveTap(IAudioTap tap)
    {
        lock (SyncRoot)
            taps = Array.FindAll(taps, t => t != tap);
    }

    // ---- rendering (audio thread) -------------------------------------------------------------

    /// <summary>Renders <paramref name="frames"/> interleaved stereo frames and advances the clock by exactly that much.</summary>
    public void Render(Span<float> interleavedStereo, int frames)
    {
        if (frames < 0 || interleavedStereo.Length < frames * 2)
            throw new ArgumentException("The buffer is smaller than the frames asked for.", nameof(interleavedStereo));
        for (int done = 0; done < frames;)
        {
            int n = Math.Min(MaxChunkFrames, frames - done);
            lock (SyncRoot)
                RenderChunk(n);
            masterOut.AsSpan(0, n * 2).CopyTo(interleavedStereo.Slice(done * 2));
            done += n;
        }
        var clock = WallClock;
        if (clock != null)
        {
            var now = clock();
            lock (SyncRoot) renderStamp = now;
        }

        var current = Volatile.Read(ref taps);
        foreach (var tap in current)
            tap.OnAudioRendered(interleavedStereo.Slice(0, frames * 2), frames, SampleRate);
    }

    private void RenderChunk(int n)
    {
        AdvanceTransition(n);
        foreach (var group in groups)
            Array.Clear(group.Buffer, 0, n * 2);

        long chunkStart = framesRendered;
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var voice = voices[i];
            voice.Render(chunkStart, n, paused);
            if (voice.CanBeRemoved)
                voices.RemoveAt(i);
        }

        foreach (var group in groupsLeavesFirst)
            group.MixInto(group.Parent.Buffer, n);
        Array.Clear(masterOut, 0, n * 2);
        Master.MixInto(masterOut, n);
        limiter.Process(masterOut, n);
        Interlocked.Add(ref framesRendered, n);
    }
}
