namespace Fretwork.Engine.Audio;

/// <summary>
/// Where a voice's main clip stood after the last render: <see cref="PositionSeconds"/> of the clip,
/// reached at <see cref="RenderTime"/> (wall clock, NaN before the first render); while
/// <see cref="Advancing"/> it moves on at <see cref="Rate"/> clip seconds per second.
/// </summary>
public readonly record struct PlayheadSnapshot(double PositionSeconds, double RenderTime, bool Advancing, float Rate);

/// <summary>
/// One playable source in the mixer: a main clip with scheduling, looping, pitch and volume, plus
/// overlapping one-shots. Anything that would cut a sounding waveform (stop, pause, clip change,
/// restart, seek) leaves a short fade-out tail instead, so nothing clicks. All members are called
/// from the game thread; the mixer renders the voice on the audio thread under its lock.
/// </summary>
public sealed class AudioSourceVoice : IDisposable
{
    public const float MinPitch = 0f;
    public const float MaxPitch = 8f;
    /// <summary>Length of the fades that replace abrupt cuts.</summary>
    public const float FadeSeconds = 0.004f;

    private const int MaxOneShots = 8;
    private const int MaxTails = 6;
    private const long StartAsap = long.MinValue;
    private const long NoEnd = long.MaxValue;

    private enum MainState { Stopped, Scheduled, Playing }

    private readonly AudioMixer mixer;
    private readonly object gate;
    private readonly float fadeStep;
    private readonly ClipPlayhead main = new();
    private readonly ClipPlayhead[] oneShots = new ClipPlayhead[MaxOneShots];
    private readonly ClipPlayhead[] tails = new ClipPlayhead[MaxTails];

    private MixerGroup output;
    private AudioClip clip;
    private float volume = 1f;
    private float pitch = 1f;
    private bool loop;
    private bool mute;
    private bool ignoreGlobalPause;

    private MainState state;
    private long startFrame;
    private long endFrame = NoEnd;
    private bool userPaused;
    private bool frozenLastChunk;
    private bool seekedSinceStart;
    private bool released;
    private long sequence;

    // Rate and level reached at the end of the last chunk; the next chunk ramps from them.
    private float renderedPitch = 1f;
    private float renderedGain = 1f;

    internal AudioSourceVoice(AudioMixer mixer, MixerGroup output)
    {
        this.mixer = mixer;
        this.output = output;
        gate = mixer.SyncRoot;
        fadeStep = 1f / Math.Max(1, (int)(FadeSeconds * mixer.SampleRate));
        for (int i = 0; i < oneShots.Length; i++)
            oneShots[i] = new ClipPlayhead();
        for (int i = 0; i < tails.Length; i++)
            tails[i] = new ClipPlayhead();
    }

    public AudioMixer Mixer => mixer;

    /// <summary>The group this voice feeds; null routes it to the master.</summary>
    public MixerGroup Output
    {
        get { lock (gate) return output; }
        set
        {
            if (value != null && value.Mixer != mixer)
                throw new ArgumentException("The group belongs to another mixer.", nameof(value));
            lock (gate) output = value ?? mixer.Master;
        }
    }

    /// <summary>The main clip. Changing it while playing stops the old sound (with a short fade).</summary>
    public AudioClip Clip
    {
        get { lock (gate) return clip; }
        set
        {
            lock (gate)
            {
                if (value == clip)
                    return;
                if (state != MainState.Stopped)
                    StopMain();
                clip = value;
                main.Position = 0;
            }
        }
    }

    /// <summary>0..1; changes ramp across one block.</summary>
    public float Volume
    {
        get { lock (gate) return volume; }
        set { lock (gate) volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); }
    }

    /// <summary>Playback-rate factor (1 = normal, 2 = an octave up). Changes glide across one block.</summary>
    public float Pitch
    {
        get { lock (gate) return pitch; }
        set { lock (gate) pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, MinPitch, MaxPitch); }
    }

    public bool Loop
    {
        get { lock (gate) return loop; }
        set { lock (gate) loop = value; }
    }

    /// <summary>Silences the voice (ramped) while it keeps playing.</summary>
    public bool Mute
    {
        get { lock (gate) return mute; }
        set { lock (gate) mute = value; }
    }

    /// <summary>Keeps playing while the mixer is globally paused.</summary>
    public bool IgnoreGlobalPause
    {
        get { lock (gate) return ignoreGlobalPause; }
        set { lock (gate) ignoreGlobalPause = value; }
    }

    /// <summary>True from Play (or a scheduled start) until the sound ends or is stopped, and while one-shots sound; false while paused.</summary>
    public bool IsPlaying
    {
        get
        {
            lock (gate)
            {
                if (userPaused)
                    return false;
                if (state != MainState.Stopped)
                    return true;
                foreach (var shot in oneShots)
                {
                    if (shot.Active)
                        return true;
                }
                return false;
            }
        }
    }

    /// <summary>Play position in seconds of the main clip.</summary>
    public float Time
    {
        get
        {
            lock (gate)
                return clip == null || clip.SampleRate <= 0 ? 0f : (float)(main.Position / clip.SampleRate);
        }
        set
        {
            lock (gate)
                Seek(clip == null ? 0 : value * (double)clip.SampleRate);
        }
    }

    /// <summary>Play position in the main clip's own sample frames.</summary>
    public int TimeSamples
    {
        get { lock (gate) return (int)main.Position; }
        set { lock (gate) Seek(value); }
    }

    /// <summary>
    /// The main clip's play position together with the wall-clock time of the render that left it
    /// there and whether it is moving, read in one go so that the three agree.
    /// </summary>
    public PlayheadSnapshot Snapshot()
    {
        lock (gate)
        {
            double seconds = clip == null || clip.SampleRate <= 0 ? 0 : main.Position / clip.SampleRate;
            bool frozen = userPaused || (mixer.PausedUnlocked && !ignoreGlobalPause);
            bool advancing = state == MainState.Playing && !frozen;
            return new PlayheadSnapshot(seconds, mixer.LastRenderTimeUnlocked, advancing, pitch);
        }
    }

    /// <summary>Starts the main clip now from the current position; restarts from the beginning if already playing, unless Time was set since.</summary>
    public void Play()
    {
        lock (gate) StartMain(StartAsap);
    }

    /// <summary>Starts the main clip <paramref name="delaySeconds"/> from now on the audio clock.</summary>
    public void PlayDelayed(float delaySeconds)
    {
        lock (gate) StartMain(mixer.FramesRendered + ToFrames(Math.Max(0, delaySeconds)));
    }

    /// <summary>Starts the main clip on the exact sample of <paramref name="dspTime"/> (audio clock seconds); a past time starts at once.</summary>
    public void PlayScheduled(double dspTime)
    {
        lock (gate) StartMain(ToFrames(dspTime));
    }

    /// <summary>Moves the start of a scheduled, not yet started sound.</summary>
    public void SetScheduledStartTime(double dspTime)
    {
        lock (gate)
        {
            if (state == MainState.Scheduled)
                startFrame = ToFrames(dspTime);
        }
    }

    /// <summary>Ends the main sound on the exact sample of <paramref name="dspTime"/>, fading out from there.</summary>
    public void SetScheduledEndTime(double dspTime)
    {
        lock (gate)
        {
            if (state != MainState.Stopped)
                endFrame = ToFrames(dspTime);
        }
    }

    /// <summary>Plays <paramref name="oneShotClip"/> once on top of whatever this voice plays; one-shots overlap.</summary>
    public void PlayOneShot(AudioClip oneShotClip, float volumeScale = 1f)
    {
        if (oneShotClip == null)
            return;
        lock (gate)
        {
            var slot = FreeOrOldest(oneShots);
            if (slot.Active)
                SpawnTail(slot);
            slot.Clip = oneShotClip;
            slot.Position = 0;
            slot.Loop = false;
            slot.Active = true;
            slot.VolumeScale = Math.Max(0f, volumeScale);
            slot.Envelope = 1f;
            slot.EnvelopeStep = 0f;
            slot.Sequence = ++sequence;
        }
    }

    /// <summary>Stops the main sound and all one-shots, fading them over a few milliseconds; the position returns to 0.</summary>
    public void Stop()
    {
        lock (gate)
        {
            StopMain();
            foreach (var shot in oneShots)
            {
                if (shot.Active && !frozenLastChunk)
                    SpawnTail(shot);
                shot.Active = false;
            }
            userPaused = false;
        }
    }

    /// <summary>Freezes playback where it is (fading out); <see cref="UnPause"/> fades back in from there.</summary>
    public void Pause()
    {
        lock (gate) userPaused = true;
    }

    public void UnPause()
    {
        lock (gate) userPaused = false;
    }

    /// <summary>Stops the voice and takes it out of the mixer once its fade-out has finished.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            Stop();
            released = true;
        }
    }

    // ---- game-thread helpers (lock held) ------------------------------------------------------

    private long ToFrames(double seconds) => (long)Math.Round(seconds * mixer.SampleRate);

    private bool MainIsSounding => state == MainState.Playing && !frozenLastChunk;

    private float TargetGain => mute ? 0f : volume;

    private void StartMain(long start)
    {
        if (clip == null)
            return;
        if (state != MainState.Stopped)
        {
            if (MainIsSounding)
                SpawnTail(main);
            if (!seekedSinceStart)
                main.Position = 0;
        }
        state = MainState.Scheduled;
        startFrame = start;
        endFrame = NoEnd;
        userPaused = false;
        seekedSinceStart = false;
        main.Clip = clip;
        main.Active = true;
        main.VolumeScale = 1f;
        main.Sequence = ++sequence;
        // A start from the clip's beginning keeps its attack intact; a start inside the clip fades in.
        main.Envelope = main.Position > 0 ? fadeStep : 1f;
        main.EnvelopeStep = main.Position > 0 ? fadeStep : 0f;
        // A new sound starts at its own level and rate instead of gliding from the last one.
        renderedGain = TargetGain;
        renderedPitch = pitch;
    }

    private void StopMain()
    {
        if (MainIsSounding)
            SpawnTail(main);
        FinishMain();
    }

    private void Seek(double clipFrames)
    {
        clipFrames = double.IsNaN(clipFrames) ? 0 : Math.Max(0, clipFrames);
        if (MainIsSounding)
        {
            // Crossfade: the old position fades out while the new one fades in.
            SpawnTail(main);
            main.Envelope = fadeStep;
            main.EnvelopeStep = fadeStep;
        }
        main.Position = clipFrames;
        seekedSinceStart = state != MainState.Stopped;
    }

    /// <summary>Leaves a copy of <paramref name="source"/> that fades out from where it is now.</summary>
    private void SpawnTail(ClipPlayhead source)
    {
        SpawnTail(source, renderedGain, renderedPitch);
    }

    private ClipPlayhead SpawnTail(ClipPlayhead source, float gain, float atPitch)
    {
        var tail = FreeOrOldest(tails);
        tail.CopyFrom(source);
        tail.Active = true;
        tail.Loop = source == main ? loop : source.Loop;
        tail.FrozenGain = gain;
        tail.FrozenStep = atPitch * source.RateRatio(mixer.SampleRate);
        tail.EnvelopeStep = -fadeStep;
        return tail;
    }

    private static ClipPlayhead FreeOrOldest(ClipPlayhead[] pool)
    {
        ClipPlayhead oldest = pool[0];
        foreach (var p in pool)
        {
            if (!p.Active)
                return p;
            if (p.Sequence < oldest.Sequence)
                oldest = p;
        }
        return oldest;
    }

    // ---- rendering (audio thread, mixer lock held) --------------------------------------------

    internal bool CanBeRemoved
    {
        get
        {
            if (!released)
                return false;
            foreach (var t in tails)
            {
                if (t.Active)
                    return false;
            }
            return true;
        }
    }

    internal void Render(long chunkStart, int n, bool globallyPaused)
    {
        float[] buffer = output.Buffer;
        float p0 = renderedPitch, p1 = pitch;
        float g0 = renderedGain, g1 = TargetGain;
        float dp = (p1 - p0) / n;
        float dg = (g1 - g0) / n;
        renderedPitch = p1;
        renderedGain = g1;

        bool frozen = userPaused || (globallyPaused && !ignoreGlobalPause);
        if (frozen != frozenLastChunk)
        {
            // Resuming needs nothing here: the envelopes were left at 0 with a rising step.
            if (frozen)
                FadeOutForPause(g0, p0);
            frozenLastChunk = frozen;
        }

        foreach (var tail in tails)
        {
            if (tail.Active)
                tail.Mix(buffer, 0, n, tail.FrozenStep, 0, tail.FrozenGain, 0);
        }
        if (frozen)
            return;

        RenderMain(buffer, chunkStart, n, p0, dp, g0, dg);

        foreach (var shot in oneShots)
        {
            if (shot.Active)
            {
                double ratio = shot.RateRatio(mixer.SampleRate);
                shot.Mix(buffer, 0, n, p0 * ratio, dp * ratio, g0, dg);
            }
        }
    }

    private void RenderMain(float[] buffer, long chunkStart, int n, float p0, float dp, float g0, float dg)
    {
        int offset = 0;
        if (state == MainState.Scheduled)
        {
            if (startFrame != StartAsap && startFrame >= chunkStart + n)
                return;
            offset = startFrame == StartAsap ? 0 : (int)Math.Max(0, startFrame - chunkStart);
            state = MainState.Playing;
            if (endFrame <= chunkStart + offset)
            {
                // Ended before it began: nothing may sound, not even a fade.
                FinishMain();
                return;
            }
        }
        if (state != MainState.Playing)
            return;

        int end = n;
        bool endsInChunk = endFrame < chunkStart + n;
        if (endsInChunk)
            end = (int)Math.Clamp(endFrame - chunkStart, offset, n);

        main.Loop = loop;
        main.Clip = clip;
        double ratio = main.RateRatio(mixer.SampleRate);
        int count = end - offset;
        if (count > 0)
        {
            int mixed = main.Mix(buffer, offset, count, (p0 + dp * offset) * ratio, dp * ratio, g0 + dg * offset, dg);
            if (mixed < count)
            {
                FinishMain();
                return;
            }
        }

        if (endsInChunk)
        {
            // The scheduled end falls inside this chunk: fade out from that exact frame.
            var tail = SpawnTail(main, g0 + dg * end, p0 + dp * end);
            tail.Mix(buffer, end, n - end, tail.FrozenStep, 0, tail.FrozenGain, 0);
            FinishMain();
        }
    }

    private void FinishMain()
    {
        state = MainState.Stopped;
        main.Active = false;
        main.Position = 0;
        endFrame = NoEnd;
        seekedSinceStart = false;
    }

    private void FadeOutForPause(float gain, float atPitch)
    {
        if (state == MainState.Playing)
        {
            SpawnTail(main, gain, atPitch);
            main.Envelope = 0f;
            main.EnvelopeStep = fadeStep;
        }
        foreach (var shot in oneShots)
        {
            if (!shot.Active)
                continue;
            SpawnTail(shot, gain, atPitch);
            shot.Envelope = 0f;
            shot.EnvelopeStep = fadeStep;
        }
    }
}
