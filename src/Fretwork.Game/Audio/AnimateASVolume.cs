using System.Collections;
using Fretwork.Engine;
using Fretwork.Engine.Audio;

namespace Audio;

/// <summary>Fades an audio source's volume to a target over a time, one step per frame.</summary>
public class AnimateASVolume : Behaviour
{
    public delegate void AnimateASVolumeDelegate();

    private Routine fade;

    public bool IsAnimate { get; set; }

    /// <summary>Starts a fade; a fade already running on this fader stops where it is.</summary>
    public void AnimateVolume(AudioSource source, float targetVolume, float time, AnimateASVolumeDelegate callbackOnEnd)
    {
        StopAnimate();
        fade = StartRoutine(Fade(source, targetVolume, time, callbackOnEnd));
    }

    public void StopAnimate()
    {
        StopRoutine(fade);
        fade = null;
        IsAnimate = false;
    }

    private IEnumerator Fade(AudioSource source, float targetVolume, float time, AnimateASVolumeDelegate callbackOnEnd)
    {
        IsAnimate = true;
        var startVolume = source.Volume;
        var t = 0f;
        while (t <= 1f)
        {
            source.Volume = startVolume + (targetVolume - startVolume) * t;
            t += Time.DeltaTime / time;
            yield return null;
        }
        source.Volume = targetVolume;
        IsAnimate = false;
        fade = null;
        callbackOnEnd?.Invoke();
    }
}
