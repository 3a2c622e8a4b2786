using System.Collections;
using Audio;
using Fretwork.Engine;

using ZentharGUI.Kit;

namespace Guitar;

/// <summary>
/// Plays a strumming pattern with the active chord while its button is held. Steps follow the audio
/// clock: a step is handled on a frame before it is due (the next frame, one output block and a
/// margin for a stalled frame ahead) and its sound starts on the exact sample of its due time, so the
/// pattern stays on the tempo grid however frames fall. Sits on the main camera next to the
/// chord-mode controller.
/// </summary>
public class StrummingController : Behaviour
{
    public const string Strumming1Button = "Strumming1Button";
    public const string Strumming2Button = "Strumming2Button";
    public const string Strumming3Button = "Strumming3Button";
    public const string Strumming4Button = "Strumming4Button";
    public const string Strumming5Button = "Strumming5Button";

    private const int StepIndex = 2;
    private const int LengthIndex = 1;
    private const int DelayIndex = 0;
    private const double Nothing = -1;
    private const double StrummingEffect = -2;

    public ChordsModeController controller;

    private List<double[]> activeStrummingPattern;
    private int currentStrummingIndex;
    private double nextTime;
    private bool playInactiveStrings;
    private bool dampNotes;
    private Settings settings;
    private StrummingModel strummingModel;

    public bool IsPlaying { get; private set; }
    public int CurrentStrummingIndex => currentStrummingIndex;
    public bool PickingMode => playInactiveStrings;
    public IReadOnlyList<double[]> ActivePattern => activeStrummingPattern;
    public StrummingModel Model => strummingModel;

    protected override void Awake()
    {
        Wiring.Require(this, controller, nameof(controller));
        settings = Settings.Instance;
        strummingModel = GameManager.Instance?.StrummingModel;
        if (settings != null) UpdateTempo(settings.GetIntValue(Settings.SettingsValuesNames.Tempo));
    }

    protected override void OnEnable() => Settings.OnSettingsChange += OnSettingsChange;

    protected override void OnDisable()
    {
        Settings.OnSettingsChange -= OnSettingsChange;
        IsPlaying = false;
    }

    private void OnSettingsChange()
    {
        if (settings == null || strummingModel == null) return;
        var tempo = settings.GetIntValue(Settings.SettingsValuesNames.Tempo);
        if (tempo != strummingModel.Tempo) UpdateTempo(tempo);
    }

    public void UpdateTempo(double tempo) => strummingModel?.UpdateTempo(tempo);

    /// <summary>What a pattern button does when pressed, by the button's name.</summary>
    public void ButtonClick(string buttonName)
    {
        switch (buttonName)
        {
            case Strumming1Button:
                playInactiveStrings = false;
                PlayStrumming(0, damp: true);
                break;
            case Strumming2Button:
                playInactiveStrings = false;
                PlayStrumming(1, damp: false);
                break;
            case Strumming3Button:
                playInactiveStrings = true;
                PlayStrumming(2, damp: false);
                break;
            case Strumming4Button:
                controller?.SuppressStrings(true);
                break;
        }
    }

    /// <summary>Stops the pattern (and the notes it handed over that have not begun) and frees choked strings; a mute strum plays out.</summary>
    public void ButtonReleased()
    {
        StopAllRoutines();
        if (IsPlaying) GameManager.Instance?.GuitarAudioManager.CancelPendingStarts();
        IsPlaying = false;
        controller?.SuppressStrings(false);
    }

    /// <summary>Starts slot <paramref name="slot"/>; with <paramref name="damp"/> each note is choked after its length.</summary>
    public void PlayStrumming(int slot, bool damp)
    {
        StopAllRoutines();
        var steps = strummingModel?.GetStrummingPattern(slot);
        if (steps == null || steps.Count == 0) throw new InvalidOperationException("No strumming pattern in slot " + slot);
        activeStrummingPattern = steps;
        currentStrummingIndex = 0;
        dampNotes = damp;
        nextTime = AudioClock.Now;
        IsPlaying = true;
        StartRoutine(playInactiveStrings ? Picking() : Strumming());
    }

    private double CurrentDelay => Math.Max(0, activeStrummingPattern[currentStrummingIndex][DelayIndex]);

    /// <summary>
    /// Steps are handed to the mixer this much earlier than the next frame strictly needs, so a frame
    /// that stalls longer than the recent ones still finds its steps already scheduled (releasing the
    /// button cancels them; the strings' strikes wait for their sound).
    /// </summary>
    public const double StallMargin = 0.1;

    /// <summary>Audio-clock time up to which steps are handed to the mixer this frame.</summary>
    private static double Horizon => AudioClock.Now + AudioClock.LookAhead + StallMargin;

    private IEnumerator Strumming()
    {
        while (true)
        {
            if (Horizon >= nextTime)
            {
                // A full turn of the pattern at most per frame, so a pattern of zero length cannot hang the loop.
                var budget = activeStrummingPattern.Count;
                PlayStrummingStep(nextTime);
                Advance();
                while (--budget > 0 && Horizon >= nextTime + CurrentDelay)
                {
                    nextTime += CurrentDelay;
                    PlayStrummingStep(nextTime);
                    Advance();
                }
                nextTime += CurrentDelay;
            }
            yield return null;
        }
    }

    private IEnumerator Picking()
    {
        while (true)
        {
            if (Horizon >= nextTime)
            {
                var budget = activeStrummingPattern.Count;
                do
                {
                    var what = activeStrummingPattern[currentStrummingIndex][StepIndex];
                    if (what >= 0) controller?.PlayStringFingering((int)what, nextTime);
                    Advance();
                } while (--budget > 0 && CurrentDelay == 0);
                nextTime += CurrentDelay;
            }
            yield return null;
        }
    }

    private void PlayStrummingStep(double at)
    {
        var step = activeStrummingPattern[currentStrummingIndex];
        var what = step[StepIndex];
        if (what == StrummingEffect) controller?.PlayRandomStrummingEffect(at);
        else if (what != Nothing)
        {
            var length = step[LengthIndex];
            controller?.PlayString((int)what, false, at, dampNotes && length > 0 ? at + length : null);
        }
    }

    private void Advance()
    {
        currentStrummingIndex++;
        if (currentStrummingIndex >= activeStrummingPattern.Count) currentStrummingIndex = 0;
    }
}
