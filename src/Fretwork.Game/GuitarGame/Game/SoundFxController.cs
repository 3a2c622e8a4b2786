using Fretwork.Engine;
using Fretwork.Engine.Audio;

namespace GuitarGame.Game;

/// <summary>The game scene's effect sounds (crowd at a streak bonus, a mistake at a miss) played through the scene's source pool.</summary>
public class SoundFxController : Behaviour
{
    public AudioClip[] mistakeAudio = Array.Empty<AudioClip>();
    public AudioClip[] crowdAudio = Array.Empty<AudioClip>();
    /// <summary>The scene's pool, wired by the scene builder.</summary>
    public AudioSourcePool audioSourcePool;

    /// <summary>Random source for the choice of variation; tests seed it.</summary>
    public Random random = new();

    protected override void Awake()
    {
        if (audioSourcePool == null) Log.Error("Missing AudioSourcePool");
    }

    public void PlayOneShotPool(AudioClip clip)
    {
        if (audioSourcePool == null || clip == null) return;
        var source = audioSourcePool.PoolAudioSource();
        source.Clip = clip;
        source.Play();
    }

    public void PlayMistakeSound() => PlayRandom(mistakeAudio);

    public void PlayCrowdSound() => PlayRandom(crowdAudio);

    public void StopAllAudioSources() => audioSourcePool?.StopAllAudioSources();

    /// <summary>Effects follow the game's speed: 1 normally, slower and lower under slow time.</summary>
    public void SetPitchForAllAudioSource(float pitch)
    {
        if (audioSourcePool == null) return;
        foreach (var source in audioSourcePool.AsList) source.Pitch = pitch;
    }

    private void PlayRandom(AudioClip[] clips)
    {
        if (clips == null || clips.Length == 0) return;
        PlayOneShotPool(clips[random.Next(clips.Length)]);
    }
}
