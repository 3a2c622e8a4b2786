using System.Collections;
using Audio;
using Fretwork.Engine;

namespace Guitar;

/// <summary>Fades one string voice out, a fixed step per frame.</summary>
public class StringCoroutine : Behaviour
{
    public AudioManager audioManager;
    public AudioSourceNames stringAudioSource;

    private Routine fade;

    protected override void Awake() => audioManager ??= AudioManager.Instance;

    /// <summary>Lowers the voice's volume by <paramref name="speed"/> every frame from the next one until it is silent; replaces a running fade.</summary>
    public void Mute(float speed)
    {
        StopRoutine(fade);
        var source = audioManager?.FindAudioSource(stringAudioSource);
        fade = source == null ? null : StartRoutine(FadeOut(source, speed));
    }

    private static IEnumerator FadeOut(Fretwork.Engine.Audio.AudioSource source, float speed)
    {
        while (true)
        {
            yield return null;
            if (source.Volume <= 0f) yield break;
            source.Volume -= speed;
        }
    }
}
