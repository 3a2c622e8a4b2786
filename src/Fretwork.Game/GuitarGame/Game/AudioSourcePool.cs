using Audio;
using Fretwork.Engine;
using Fretwork.Engine.Audio;

namespace GuitarGame.Game;

/// <summary>
/// A fixed set of effect sources handed out in strict rotation: the oldest sound is cut when the pool
/// wraps, so a burst of effects never stacks up more voices than the pool holds.
/// </summary>
public class AudioSourcePool : Behaviour
{
    public int initPoolSize = 4;
    public int poolSize;
    public int currentIndex;

    public List<AudioSource> AsList { get; } = new();

    protected override void Awake()
    {
        poolSize = Math.Max(1, initPoolSize);
        for (var i = 0; i < poolSize; i++)
            AsList.Add(AddComponent<AudioSource>(s => { s.PlayOnAwake = false; s.Loop = false; }));
    }

    protected override void Start()
    {
        var drums = AudioManager.Instance?.GetAudioMixerGroup(AudioMixerGroupsNames.Drums);
        if (drums == null) return;
        foreach (var source in AsList) source.OutputAudioMixerGroup = drums;
    }

    public AudioSource PoolAudioSource()
    {
        var source = AsList[currentIndex];
        currentIndex = currentIndex >= poolSize - 1 ? 0 : currentIndex + 1;
        return source;
    }

    public void StopAllAudioSources()
    {
        foreach (var source in AsList) source.Stop();
    }
}
