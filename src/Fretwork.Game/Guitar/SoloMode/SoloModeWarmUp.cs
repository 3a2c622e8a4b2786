using System.Collections;
using System.Numerics;
using Audio;
using Fretwork.Engine;
using Fretwork.Engine.Audio;

namespace Guitar.SoloMode;

/// <summary>
/// The first press on a fresh neck pays once for everything on its way (hit testing, the gestures,
/// the string and note-name code, the voice start and its first mix), enough to miss an audio block.
/// While the scene opens under the loading screen and the splash, this presses a string once through the
/// real input queue with the guitar muted (a rehearsal press, which looks through the splash's modal hold),
/// then stops the string and restores the level, so the player's first
/// note starts as fast as every later one.
/// </summary>
public class SoloModeWarmUp : Behaviour
{
    public const string DoneMessage = "Solo mode warmed up: the first press is rehearsed";
    private const int WarmUpString = 2;

    public SoloModeStringsTouch touch;

    protected override void Start()
    {
        if (touch != null && GameManager.Instance?.GuitarAudioManager != null && Node.Runtime.Input.Accepts(0))
            StartRoutine(Rehearse());
    }

    private IEnumerator Rehearse()
    {
        yield return null;   // the neck and its camera are laid out after the first frame
        var camera = Camera.Main;
        if (camera == null || touch.Strings.Count <= WarmUpString) yield break;
        AudioManager.Instance?.AudioMixerSetParameter(AudioManager.AudioMixerParameters.GuitarVolume, Decibels.Silence);
        var target = touch.Strings[WarmUpString];
        var x = (target.startPosition.X + target.endPosition.X) / 2f;
        var point = camera.WorldToScreen(new Vector2(x, target.RestY(x)));
        var input = Node.Runtime.Input;
        input.QueuePointer(new PointerEvent(0, PointerPhase.Down, point, Rehearsal: true));
        yield return null;
        input.QueuePointer(new PointerEvent(0, PointerPhase.Up, point, Rehearsal: true));
        yield return null;
        GameManager.Instance?.GuitarAudioManager.StopString(WarmUpString);
        touch.RecallFretInfo();
        for (var i = 0; i < 4; i++) yield return null;   // the stop fades over two frames; the mixer renders meanwhile
        GuitarAudioManager.InitVolumes();
        Log.Info(DoneMessage);
    }
}
