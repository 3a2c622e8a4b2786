using System.Numerics;
using Fretwork.Engine;
using Fretwork.Engine.Gestures;
using Utils;

namespace Guitar.SoloMode;

/// <summary>
/// Touch on the whole solo-mode neck. A press plays the fret under the finger; a drag that starts on a
/// string pulls (bends) it, one semitone per world unit away from its line, until the finger leaves the
/// string's reach; a drag that is not pulling plays every newly reached string once; while pulling,
/// moving along the string slides onto other frets with slide noises. Sits on the object whose children
/// are the six strings, next to its press, pan and release gestures and its touch area.
/// </summary>
public class SoloModeStringsTouch : Behaviour
{
    /// <summary>A finger this far along the string (world units) counts as a slide step.</summary>
    private const float SlideStepLength = 1.5f;
    /// <summary>Each slide step sounds this fraction as loud as the one before.</summary>
    private const float SlideVolumeFactor = 0.7f;
    /// <summary>A pulled string lets go when the finger is farther than this many string spacings from its line.</summary>
    private const float PullReachSpacings = 1.2f;
    private const int FretNamePoolSize = 6;
    /// <summary>Share of the string spacing a note name rises: it stays beside its own string.</summary>
    private const float LaneRise = 0.4f;

    private GuitarString[] strings;
    private int stringsCount;
    private GuitarModel guitarModel;
    private GuitarAudioManager guitarAudioManager;
    private FretTouchResult? fretTouchResult;

    private float startTouchSizeY;
    private float yRatio;
    private float stringsRatio;
    private float touchSizeY;
    private float touchAreaStartX;
    private float touchAreaEndX;
    private float emptyStringTouchEndX;

    private int pulledStringIndex = -1;
    private int lastPulledPlayed = -1;

    private float slideStartX;
    private float slideStartTime;
    private float slideLength;
    private float slideVolume = 1f;
    private int slideStartFretIndex;
    private bool isSlidePitchRunning;

    private bool vibrationsEnabled;
    private bool stringPullEnabled = true;
    private bool soundNamesEnabled = true;
    private bool stringSlideSoundsEnabled = true;

    private Template fretNameInfo;
    private SoloModeGUIManager guiManager;
    private FretNameInfo spawnedFretNameInfo;

    private PressGesture pressGesture;
    private PanGesture panGesture;
    private ReleaseGesture releaseGesture;

    /// <summary>The world point of the touch being handled; null before the first touch.</summary>
    private Vector2? touchPoint;
    /// <summary>Touches a press has already played, so a second finger does not replay the first.</summary>
    private readonly HashSet<TouchPoint> pressedTouches = new();

    public int PulledStringIndex => pulledStringIndex;
    public float TouchSizeY => touchSizeY;
    public bool IsSlidePitchRunning => isSlidePitchRunning;
    public FretNameInfo SpawnedFretNameInfo => spawnedFretNameInfo;
    public IReadOnlyList<GuitarString> Strings => strings;

    protected override void Awake()
    {
        pressGesture = GetComponent<PressGesture>();
        panGesture = GetComponent<PanGesture>();
        releaseGesture = GetComponent<ReleaseGesture>();
        if (pressGesture != null) pressGesture.Pressed += PressedHandler;
        if (panGesture != null)
        {
            panGesture.CombineTouches = false;
            panGesture.PanStarted += PanStartedHandler;
            panGesture.Panned += PannedHandler;
            panGesture.PanCompleted += PannedCompletedHandler;
        }
        if (releaseGesture != null)
        {
            releaseGesture.CombineTouches = false;
            releaseGesture.Released += ReleasedHandler;
        }

        strings = GetComponentsInChildren<GuitarString>(true);
        stringsCount = strings.Length;
        guitarModel = GetComponentInParent<GuitarModel>() ?? Node.Runtime.Scenes.FindObjectOfType<GuitarModel>(includeInactive: true);
        guitarAudioManager = GameManager.Instance?.GuitarAudioManager;
        ComputeTouchArea();
        fretNameInfo = guitarModel?.fretNameInfo;
        fretNameInfo?.CreatePool(FretNamePoolSize);
    }

    private void ComputeTouchArea()
    {
        if (stringsCount < 2 || guitarModel == null) return;
        var first = strings[0];
        var last = strings[stringsCount - 1];
        startTouchSizeY = first.startPosition.Y - last.startPosition.Y;
        yRatio = (first.endPosition.Y - last.endPosition.Y) / startTouchSizeY / (first.endPosition.X - first.startPosition.X);
        stringsRatio = stringsCount / (stringsCount - 1f);
        touchAreaStartX = guitarModel.nutPositionX - 1f;
        touchAreaEndX = guitarModel.FretsScreenPositionsX[^1] + 1f;
        emptyStringTouchEndX = touchAreaStartX + GuitarModel.emptyStringAreaWidth;
    }

    protected override void OnEnable()
    {
        RefreshSettings();
        Settings.OnSettingsChange += RefreshSettings;
    }

    protected override void OnDisable() => Settings.OnSettingsChange -= RefreshSettings;

    protected override void OnDestroy()
    {
        if (pressGesture != null) pressGesture.Pressed -= PressedHandler;
        if (panGesture != null)
        {
            panGesture.PanStarted -= PanStartedHandler;
            panGesture.Panned -= PannedHandler;
            panGesture.PanCompleted -= PannedCompletedHandler;
        }
        if (releaseGesture != null) releaseGesture.Released -= ReleasedHandler;
    }

    public void RefreshSettings()
    {
        var settings = Settings.Instance;
        if (settings == null) return;
        vibrationsEnabled = settings.GetBoolValue(Settings.SettingsValuesNames.Vibrations);
        stringPullEnabled = settings.GetBoolValue(Settings.SettingsValuesNames.StringPull);
        soundNamesEnabled = settings.GetBoolValue(Settings.SettingsValuesNames.FretSoundNames);
        stringSlideSoundsEnabled = settings.GetBoolValue(Settings.SettingsValuesNames.StringSlideSounds);
    }

    // --- Geometry ----------------------------------------------------------------------------------

    /// <summary>Height of the strings' touch band at x: it widens from the nut toward the body.</summary>
    private float BandHeight(float x) => startTouchSizeY - yRatio * (strings[0].startPosition.X - x);

    /// <summary>The string and fret under a world point, or null when the point is off the neck.</summary>
    public FretTouchResult? GetCurrentTouchStringResult(Vector2 hit, bool includeOutsideAreaTouches)
    {
        if (stringsCount < 2) return fretTouchResult = null;
        var x = hit.X;
        var y = hit.Y;
        if (!includeOutsideAreaTouches && (x <= touchAreaStartX || x >= touchAreaEndX)) return fretTouchResult = null;

        var h = stringsRatio * BandHeight(x);
        touchSizeY = h;
        if (!includeOutsideAreaTouches && MathF.Abs(y) > h / 2f) return fretTouchResult = null;
        var stringIndex = Math.Clamp((int)((h / 2f - y) / h * stringsCount), 0, stringsCount - 1);

        int fretIndex;
        if (x < emptyStringTouchEndX)
        {
            fretIndex = 0;
        }
        else
        {
            var linesLeft = 0;
            foreach (var line in guitarModel.FretsScreenPositionsX)
                if (line < x) linesLeft++;
            fretIndex = Math.Min(1 + linesLeft, guitarModel.fretsCount);
        }

        fretTouchResult = new FretTouchResult(stringIndex, fretIndex);
        return fretTouchResult;
    }

    /// <summary>True while the point is within <see cref="PullReachSpacings"/> string spacings of string p's line.</summary>
    public bool checkIfStillPulled(Vector2 hit, int pulledString)
    {
        var x = hit.X;
        if (x <= touchAreaStartX || x >= touchAreaEndX) return false;
        var spacing = BandHeight(x) / (stringsCount - 1);
        var lineY = ((stringsCount - 1) / 2f - pulledString) * spacing;
        return MathF.Abs(lineY - hit.Y) <= PullReachSpacings * spacing;
    }

    // --- Gestures ----------------------------------------------------------------------------------

    public void PressedHandler(object sender, EventArgs e)
    {
        var gesture = (Gesture)sender;
        pressedTouches.RemoveWhere(t => t.IsEnded);
        foreach (var touch in gesture.ActiveTouches.ToArray())
        {
            if (!pressedTouches.Add(touch)) continue;
            if (!TryGetPoint(touch, out var point)) continue;
            if (GetCurrentTouchStringResult(point, false) is not { } result) continue;
            ResetSlide();
            strings[result.StringIndex].SoloModeTouch(point);
            guitarAudioManager?.ResetPitch(result.StringIndex);
            PlaySound();
        }
    }

    public void PanStartedHandler(object sender, EventArgs e)
    {
        if (!TryGetFirstPoint(sender, out var point)) return;
        if (GetCurrentTouchStringResult(point, false) is not { } result) return;
        slideStartX = point.X;
        slideStartTime = Time.TimeSinceStart;
        PullString(result.StringIndex);
    }

    public void PannedHandler(object sender, EventArgs e)
    {
        if (!TryGetFirstPoint(sender, out var point)) return;

        if (pulledStringIndex < 0)
        {
            if (GetCurrentTouchStringResult(point, false) is not { } result) return;
            slideStartX = point.X;
            slideStartTime = Time.TimeSinceStart;
            strings[result.StringIndex].SoloModeTouch(point);
            if (result.StringIndex != lastPulledPlayed)
            {
                lastPulledPlayed = result.StringIndex;
                PlaySound();
            }
            return;
        }

        if (!checkIfStillPulled(point, pulledStringIndex) || !stringPullEnabled)
        {
            ReleaseString();
            return;
        }

        if (stringSlideSoundsEnabled) SlideStep(point);

        if (!isSlidePitchRunning) guitarAudioManager?.SetPitch(pulledStringIndex, PullString(pulledStringIndex));
    }

    /// <summary>Once the finger has gone <see cref="SlideStepLength"/> along the string, a slide onto the fret under it sounds.</summary>
    private void SlideStep(Vector2 point)
    {
        slideLength = MathF.Abs(slideStartX - point.X);
        if (slideLength <= SlideStepLength) return;
        isSlidePitchRunning = true;
        var now = Time.TimeSinceStart;
        if (GetCurrentTouchStringResult(point, false) is { } result && result.FretIndex != slideStartFretIndex)
        {
            slideVolume *= SlideVolumeFactor;
            guitarAudioManager?.PlayFretsSlide(result, slideVolume);
            strings[result.StringIndex].SoloModeTouch(point);
            if (soundNamesEnabled) SpawnFretInfo(point, result);
        }
        guitarAudioManager?.PlayStringSlide(slideLength / Math.Max(now - slideStartTime, float.Epsilon));
        slideStartX = point.X;
        slideStartTime = now;
    }

    public void PannedCompletedHandler(object sender, EventArgs e)
    {
        if (pulledStringIndex >= 0) ReleaseString();
    }

    public void ReleasedHandler(object sender, EventArgs e)
    {
        if (((Gesture)sender).LastTouch is { } touch && TryGetPoint(touch, out var point)) touchPoint = point;
        if (pulledStringIndex >= 0) ReleaseString();
    }

    // --- Actions -----------------------------------------------------------------------------------

    /// <summary>Bends the string through the touch point; returns the bend in semitones (its distance from the line).</summary>
    public float PullString(int stringIndex)
    {
        pulledStringIndex = stringIndex;
        return touchPoint is { } point ? strings[stringIndex].StringPull(point) : 0f;
    }

    public void ReleaseString()
    {
        ResetSlide();
        if (pulledStringIndex >= 0)
        {
            guitarAudioManager?.ResetPitch(pulledStringIndex);
            strings[pulledStringIndex].Release();
        }
        pulledStringIndex = -1;
        lastPulledPlayed = -1;
    }

    public void ResetSlide()
    {
        if (touchPoint is not { } point || fretTouchResult is not { } result) return;
        isSlidePitchRunning = false;
        slideStartX = point.X;
        slideStartTime = Time.TimeSinceStart;
        slideVolume = 1f;
        slideStartFretIndex = result.FretIndex;
    }

    public void PlaySound()
    {
        if (fretTouchResult is not { } result) return;
        guitarAudioManager ??= GameManager.Instance?.GuitarAudioManager;
        guitarAudioManager?.Play(result);
        if (soundNamesEnabled && touchPoint is { } point) SpawnFretInfo(point, result);
        if (vibrationsEnabled) Node.Runtime.Platform.Vibrate();
    }

    /// <summary>Plays a string and fret as a press at <paramref name="point"/> would (keyboard play).</summary>
    public void PlayAt(FretTouchResult result, Vector2 point)
    {
        if (result.StringIndex < 0 || result.StringIndex >= stringsCount) return;
        if (pulledStringIndex >= 0) ReleaseString();
        touchPoint = point;
        fretTouchResult = result;
        ResetSlide();
        strings[result.StringIndex].SoloModeTouch(point);
        guitarAudioManager?.ResetPitch(result.StringIndex);
        PlaySound();
    }

    /// <summary>Takes back the note name of the last press at once (used after a rehearsed press).</summary>
    public void RecallFretInfo()
    {
        if (spawnedFretNameInfo != null && ObjectPool.IsSpawned(spawnedFretNameInfo.Node)) ObjectPool.Recycle(spawnedFretNameInfo);
        spawnedFretNameInfo = null;
    }

    public void SpawnFretInfo(Vector2 position, FretTouchResult result)
    {
        if (fretNameInfo == null) return;
        // The name starts on its string's rest line and keeps to that string's lane.
        var s = Math.Clamp(result.StringIndex, 0, stringsCount - 1);
        var start = new Vector2(position.X, strings[s].RestY(position.X));
        spawnedFretNameInfo = fretNameInfo.Spawn<FretNameInfo>(null, new Vector3(start, 0f), 0f);
        guiManager ??= Node.Runtime.Scenes.FindObjectOfType<SoloModeGUIManager>(includeInactive: true);
        spawnedFretNameInfo?.Init(result, LaneRise * StringSpacingAt(s, position.X), guiManager?.PlayfieldTop() ?? float.PositiveInfinity);
    }

    /// <summary>Distance from string s to its nearest neighbour at x.</summary>
    private float StringSpacingAt(int s, float x)
    {
        var y = strings[s].RestY(x);
        var spacing = float.PositiveInfinity;
        if (s > 0) spacing = Math.Min(spacing, MathF.Abs(strings[s - 1].RestY(x) - y));
        if (s < stringsCount - 1) spacing = Math.Min(spacing, MathF.Abs(strings[s + 1].RestY(x) - y));
        return float.IsFinite(spacing) ? spacing : FretNameInfo.DefaultRise / LaneRise;
    }

    // --- Touch points ------------------------------------------------------------------------------

    /// <summary>The touch's world point when it lies on a 2D touch area; it becomes the touch being handled.</summary>
    private bool TryGetPoint(TouchPoint touch, out Vector2 point)
    {
        point = default;
        if (touch?.Hit is not { Is2DCollider: true } hit) return false;
        point = hit.Point;
        touchPoint = point;
        return true;
    }

    private bool TryGetFirstPoint(object sender, out Vector2 point)
    {
        point = default;
        var touches = ((Gesture)sender).ActiveTouches;
        return touches.Count > 0 && TryGetPoint(touches[0], out point);
    }
}
