using System.Collections;
using System.Numerics;
using Audio;
using Fretwork.Engine;
using Utils;
using ZentharGUI.Kit;

namespace Guitar;

/// <summary>
/// Chord mode's player: the active chord gives every string its fret, and a string index becomes a
/// sound, the string's strike and a class-wide <see cref="OnPlayString"/>. It also keeps the picking
/// voices of the pattern player and runs the strum-then-damp action. Sits on the main camera.
/// Every play can be given an audio-clock time, so strums and patterns start on their exact sample.
/// </summary>
public class ChordsModeController : Behaviour
{
    public const float SuppressStringDelay = 0.02f;
    public const float SuppressDelay = 0.1f;
    private const int FretNamePoolSize = 6;

    /// <summary>The six strings, top string on screen first (set by the scene builder).</summary>
    public GuitarString[] strings = Array.Empty<GuitarString>();
    public GuitarModel guitarModel;

    private readonly FretTouchResult[] fretResultArray = new FretTouchResult[GuitarSounds.StringsCount];
    private readonly FretTouchResult[] fingeringResultArray = new FretTouchResult[GuitarSounds.StringsCount];
    private FretTouchResult fretEmptyString;
    private Vector3[] stringsTouchPos = Array.Empty<Vector3>();
    private ChordsManager chordsManager;
    private GuitarAudioManager guitarAudioManager;
    private Template fretNameInfo;
    private FretNameInfo spawnedFretNameInfo;
    private bool vibrationsEnabled;
    private bool soundNamesEnabled;
    private Routine suppressRoutine;
    private bool strikingAtOnce;

    /// <summary>A string is about to sound (where, and the string and fret); choked strings listen to open again.</summary>
    public static event Action<Vector3, FretTouchResult> OnPlayString
    {
        add => StringPlayEvents.OnPlayString += value;
        remove => StringPlayEvents.OnPlayString -= value;
    }

    /// <summary>A message for the player from the chord library, already translated.</summary>
    public event Action<string> MessageShown;

    public IReadOnlyList<FretTouchResult> FretResults => fretResultArray;
    public IReadOnlyList<FretTouchResult> FingeringResults => fingeringResultArray;
    public IReadOnlyList<Vector3> StringsTouchPositions => stringsTouchPos;
    public FretNameInfo SpawnedFretNameInfo => spawnedFretNameInfo;
    public ChordsManager ChordsManager => chordsManager;
    public int StringsCount => Math.Min(strings.Length, GuitarSounds.StringsCount);

    protected override void Awake()
    {
        Wiring.RequireAll(this, (strings.Length == GuitarSounds.StringsCount ? strings : null, "six strings"), (guitarModel, nameof(guitarModel)));
        for (var i = 0; i < fretResultArray.Length; i++)
        {
            fretResultArray[i] = new FretTouchResult(i, 0);
            fingeringResultArray[i] = new FretTouchResult(i, 0);
        }
        stringsTouchPos = strings.Select((s, i) => new Vector3(i * 1.7f - 5f, s.Transform.LocalPosition.Y, s.Transform.LocalPosition.Z)).ToArray();
        fretEmptyString = new FretTouchResult(0, 0);
        chordsManager = GameManager.Instance?.ChordsManager;
        guitarAudioManager = GameManager.Instance?.GuitarAudioManager;
    }

    protected override void Start()
    {
        UpdateChord();
        fretNameInfo = guitarModel?.fretNameInfo;
        fretNameInfo?.CreatePool(FretNamePoolSize);
    }

    protected override void OnEnable()
    {
        RefreshSettings();
        Settings.OnSettingsChange += RefreshSettings;
        ChordsManager.OnActiveChordChange += UpdateChord;
        ChordsManager.OnShowUIMessage += SpawnMessageInfo;
    }

    protected override void OnDisable()
    {
        Settings.OnSettingsChange -= RefreshSettings;
        ChordsManager.OnActiveChordChange -= UpdateChord;
        ChordsManager.OnShowUIMessage -= SpawnMessageInfo;
        OnPlayString -= VibrateDevice;
        OnPlayString -= SpawnFretInfo;
    }

    // ---- playing ------------------------------------------------------------------------------

    /// <summary>Plays string <paramref name="stringID"/> of the active chord; a chord-muted string sounds open only when <paramref name="playInactiveString"/>.</summary>
    public void PlayString(int stringID, Vector2 touchPosition, bool playInactiveString, bool press, double? dspTime = null, double? endTime = null)
    {
        if (stringID < 0 || stringID >= StringsCount) return;
        var r = fretResultArray[stringID];
        var position = new Vector3(touchPosition, 0f);
        if (r.FretIndex < 0)
        {
            if (!playInactiveString) return;
            StringPlayEvents.RaisePlayString(position, r);
            fretEmptyString = new FretTouchResult(stringID, 0);
            Sound(fretEmptyString, dspTime, endTime);
        }
        else
        {
            StringPlayEvents.RaisePlayString(position, r);
            Sound(r, dspTime, endTime);
        }
        Strike(stringID, touchPosition, press, dspTime);
    }

    /// <summary>As a press at the string's own touch position; <paramref name="endTime"/> chokes the note on that audio-clock time.</summary>
    public void PlayString(int stringID, bool playInactiveString, double? dspTime = null, double? endTime = null)
    {
        if (stringID < 0 || stringID >= StringsCount) return;
        var p = stringsTouchPos[stringID];
        PlayString(stringID, new Vector2(p.X, p.Y), playInactiveString, true, dspTime, endTime);
    }

    /// <summary>Plays picking voice <paramref name="stringID"/>: the string and fret the picking map gives it.</summary>
    public void PlayStringFingering(int stringID, double? dspTime = null)
    {
        if (stringID < 0 || stringID >= StringsCount) return;
        var q = fingeringResultArray[stringID];
        var at = stringsTouchPos[q.StringIndex];
        StringPlayEvents.RaisePlayString(at, q);
        if (q.FretIndex < 0)
        {
            fretEmptyString = new FretTouchResult(stringID, 0);
            Sound(fretEmptyString, dspTime);
            Strike(stringID, new Vector2(at.X, at.Y), true, dspTime);
            return;
        }
        Sound(q, dspTime);
        Strike(q.StringIndex, new Vector2(at.X, at.Y), true, dspTime);
    }

    /// <summary>The string's visible strike, on the frame its sound begins when that lies ahead.</summary>
    private void Strike(int stringIndex, Vector2 at, bool press, double? dspTime)
    {
        if (!strikingAtOnce && dspTime is { } t && t - AudioClock.Now > AudioClock.LookAhead) StartRoutine(StrikeWhenDue(stringIndex, at, press, t));
        else strings[stringIndex].ChordModeTouch(at, press);
    }

    private IEnumerator StrikeWhenDue(int stringIndex, Vector2 at, bool press, double dspTime)
    {
        while (AudioClock.Now < dspTime) yield return null;
        strings[stringIndex].ChordModeTouch(at, press);
    }

    private void Sound(FretTouchResult result, double? dspTime, double? endTime = null)
    {
        if (guitarAudioManager == null) return;
        if (dspTime is { } t) guitarAudioManager.PlayScheduled(result, t, endTime ?? double.PositiveInfinity);
        else guitarAudioManager.Play(result);
    }

    public void StopString(int stringID) => guitarAudioManager?.StopString(stringID);

    public void PlayRandomStrummingEffect(double? dspTime = null)
    {
        if (guitarAudioManager == null) return;
        if (dspTime is { } t) guitarAudioManager.PlayRandomStrummingEffect(t);
        else guitarAudioManager.PlayRandomStrummingEffect();
    }

    /// <summary>
    /// Strums the strings in <paramref name="order"/>, <paramref name="spacing"/> seconds apart on the
    /// audio clock, through the touch path (chord-muted strings ring open). Every note is handed to the
    /// mixer at once with its own start, one frame and an output block from now, so a late frame cannot
    /// bend the strum's timing.
    /// </summary>
    public void Strum(IReadOnlyList<int> order, double spacing, bool firstIsPress = true)
    {
        var start = AudioClock.Now + AudioClock.LookAhead;
        // A hand strum strikes every string at once: a strike coming after the mute button's choke
        // would restart the string and cut the choke short.
        strikingAtOnce = true;
        try
        {
            for (var k = 0; k < order.Count; k++)
            {
                var s = order[k];
                if (s < 0 || s >= StringsCount) continue;
                PlayString(s, StrumPoint(s), true, firstIsPress && k == 0, start + k * spacing);
            }
        }
        finally
        {
            strikingAtOnce = false;
        }
    }

    /// <summary>Where a strum crosses string s: the middle of the strings area, on the string.</summary>
    public Vector2 StrumPoint(int s)
    {
        var str = strings[s];
        var x = (str.startPosition.X + str.endPosition.X) / 2f;
        return new Vector2(x, str.RestY(x));
    }

    /// <summary>True: strum every string top first, 0.02 s apart, and choke them all 0.1 s after the press. False: free them.</summary>
    public void SuppressStrings(bool value)
    {
        if (!value)
        {
            // A release inside the first 0.1 s cancels the pending choke: the strings ring on.
            StopRoutine(suppressRoutine);
            suppressRoutine = null;
            foreach (var s in strings) s.Suppress(false);
            return;
        }
        StopAllRoutines();
        Strum(Enumerable.Range(0, StringsCount).ToArray(), SuppressStringDelay);
        suppressRoutine = StartRoutine(SuppressAfterDelay());
    }

    private IEnumerator SuppressAfterDelay()
    {
        yield return Wait.Seconds(SuppressDelay);
        suppressRoutine = null;
        foreach (var s in strings) s.Suppress(true);
    }

    // ---- chord --------------------------------------------------------------------------------

    /// <summary>Frets of the active chord per string (entry k of the chord belongs to string 5 − k), and the picking voices.</summary>
    public void UpdateChord()
    {
        var chord = chordsManager?.ActiveChord;
        if (chord == null)
        {
            for (var i = 0; i < fretResultArray.Length; i++)
            {
                fretResultArray[i] = fretResultArray[i] with { FretIndex = 0 };
                fingeringResultArray[i] = fingeringResultArray[i] with { FretIndex = 0 };
            }
        }
        else
        {
            for (var i = 0; i < fretResultArray.Length; i++)
            {
                var fret = chord.FretPositions[5 - i];
                fretResultArray[i] = new FretTouchResult(i, fret);
                fingeringResultArray[i] = new FretTouchResult(i, fret);
            }
        }
        ApplyPickingMap(fretResultArray, fingeringResultArray);
    }

    /// <summary>
    /// Moves the picking voices off strings the chord leaves out: the three upper voices shift onto
    /// the three strings below the highest muted one, and the two bass voices fall back on the lowest
    /// strings that sound. Voice 3 never moves.
    /// </summary>
    public static void ApplyPickingMap(FretTouchResult[] f, FretTouchResult[] p)
    {
        static bool Muted(FretTouchResult r) => r.FretIndex == Chord.INACTIVE_STRING;
        var a = 2;
        foreach (var k in new[] { 2, 1, 0 })
        {
            if (!Muted(f[k])) continue;
            p[0] = f[k + 1];
            p[1] = f[k + 2];
            p[2] = f[k + 3];
            a = k + 3;
            break;
        }
        if (Muted(f[3])) p[4] = p[5] = f[2];
        else if (Muted(f[4])) p[4] = p[5] = f[3];
        else if (Muted(f[5]))
        {
            p[5] = f[4];
            if (a == 2) p[4] = f[3];
        }
        else if (a >= 4) p[4] = f[5];
    }

    // ---- settings and pop-ups -----------------------------------------------------------------

    public void RefreshSettings()
    {
        var settings = Settings.Instance;
        if (settings == null) return;
        vibrationsEnabled = settings.GetBoolValue(Settings.SettingsValuesNames.Vibrations);
        soundNamesEnabled = settings.GetBoolValue(Settings.SettingsValuesNames.FretSoundNames);
        OnPlayString -= SpawnFretInfo;
        OnPlayString -= VibrateDevice;
        if (soundNamesEnabled) OnPlayString += SpawnFretInfo;
        if (vibrationsEnabled) OnPlayString += VibrateDevice;
    }

    /// <summary>Floats the name of the note that sounds (the open string for a chord-muted one).</summary>
    public void SpawnFretInfo(Vector3 position, FretTouchResult result)
    {
        if (fretNameInfo == null) return;
        spawnedFretNameInfo = fretNameInfo.Spawn<FretNameInfo>(null, position, 0f);
        spawnedFretNameInfo?.Init(result.FretIndex < 0 ? result with { FretIndex = 0 } : result);
    }

    public void VibrateDevice(Vector3 position, FretTouchResult result) => Node.Runtime.Platform.Vibrate();

    public void SpawnMessageInfo(string message)
    {
        Log.Info("Chord mode message: " + message);
        MessageShown?.Invoke(message);
    }
}
