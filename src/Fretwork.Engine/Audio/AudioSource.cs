namespace Fretwork.Engine.Audio;

/// <summary>
/// A sound player on a node: one <see cref="AudioSourceVoice"/> in the runtime's mixer, made when the
/// component is attached and released when it is removed or its node is destroyed. With
/// <see cref="PlayOnAwake"/> (the default) a source that has a clip starts when it wakes up.
/// Disabling the source stops it.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private AudioSourceVoice voice;

    /// <summary>Starts the clip when the object wakes up; set it to false before then to keep a source silent.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>The mixer voice, made on first use (an AddComponent configure step may already set it up).</summary>
    public AudioSourceVoice Voice => voice ??= Node.Runtime.Audio.CreateVoice();

    public AudioClip Clip
    {
        get => Voice.Clip;
        set => Voice.Clip = value;
    }

    /// <summary>The mixer group this source plays into; null is the master bus.</summary>
    public MixerGroup OutputAudioMixerGroup
    {
        get => Voice.Output == Voice.Mixer.Master ? null : Voice.Output;
        set => Voice.Output = value;
    }

    public float Volume
    {
        get => Voice.Volume;
        set => Voice.Volume = value;
    }

    public float Pitch
    {
        get => Voice.Pitch;
        set => Voice.Pitch = value;
    }

    public bool Loop
    {
        get => Voice.Loop;
        set => Voice.Loop = value;
    }

    public bool Mute
    {
        get => Voice.Mute;
        set => Voice.Mute = value;
    }

    public bool IgnoreGlobalPause
    {
        get => Voice.IgnoreGlobalPause;
        set => Voice.IgnoreGlobalPause = value;
    }

    public bool IsPlaying => Voice.IsPlaying;

    /// <summary>Play position in seconds; set it before <see cref="Play"/> to start from an offset.</summary>
    public float Time
    {
        get => Voice.Time;
        set => Voice.Time = value;
    }

    /// <summary>Play position in the clip's sample frames.</summary>
    public int TimeSamples
    {
        get => Voice.TimeSamples;
        set => Voice.TimeSamples = value;
    }

    /// <summary>The play position with the moment it was rendered (see <see cref="PlayheadSnapshot"/>).</summary>
    public PlayheadSnapshot Snapshot() => Voice.Snapshot();

    public void Play() => Voice.Play();

    public void PlayDelayed(float delaySeconds) => Voice.PlayDelayed(delaySeconds);

    /// <summary>Starts on the exact sample of <paramref name="dspTime"/> seconds of the audio clock.</summary>
    public void PlayScheduled(double dspTime) => Voice.PlayScheduled(dspTime);

    public void SetScheduledStartTime(double dspTime) => Voice.SetScheduledStartTime(dspTime);

    public void SetScheduledEndTime(double dspTime) => Voice.SetScheduledEndTime(dspTime);

    public void PlayOneShot(AudioClip clip, float volumeScale = 1f) => Voice.PlayOneShot(clip, volumeScale);

    public void Stop() => Voice.Stop();

    public void Pause() => Voice.Pause();

    public void UnPause() => Voice.UnPause();

    internal override void OnAttached() => _ = Voice;

    protected override void Awake()
    {
        if (PlayOnAwake && Voice.Clip != null) Voice.Play();
    }

    protected override void OnDisable() => voice?.Stop();

    internal override void OnRemoved() => voice?.Dispose();
}
