using System.Collections;
using System.Numerics;
using Audio;
using Fretwork.Engine;
using Guitar.SoloMode;
using Utils;

namespace Guitar;

/// <summary>
/// One drawn string: a polyline of evenly spaced points between its two ends. A strike bends it and
/// lets it vibrate for <see cref="shakeLength"/> seconds; a pull follows the finger and trembles; a
/// release snaps it back. In chord mode it can be choked: its mixer level glides to silence until it
/// is played again. Per-frame work covers only the points the neck camera shows.
/// </summary>
public class GuitarString : Behaviour
{
    private const int ChordModePointsCount = 15;
    private const int SoloModePointsCount = 50;
    private const float ChordModeTailLength = 0.5f;
    private const float VibrationSpeed = 1.5f;
    private const float ReleaseMaxDisplacement = 0.1f;
    private const float ChokeDelay = 0.1f;
    private const float ChokeTargetDb = -80f;
    private const float ChokeSilentDb = -75f;

    public int id;
    public AudioManager.AudioMixerParameters volumeParameter = AudioManager.AudioMixerParameters.String0Volume;
    public Vector3 startPosition;
    public Vector3 endPosition;
    public bool hasStripes;

    private AudioManager audioManager;
    private float outVolume;
    private float volumeSmoothTime = 0.2f;
    private float volumeVelocity;

    private LineRenderer line;
    private readonly List<Vector3> initPoints = new();
    private readonly List<Vector3> points = new();
    private float alpha;
    private float beta;
    private float factorY;
    private float factorX;
    private float stepX;
    private float yValue;
    private Vector2 lastTouchPosition;
    private float pullShakeDirection = 1f;
    private int movingPointsCount = ChordModePointsCount;
    private int firstMovingStringIndex;
    private float shakeLength = 2.5f;
    private bool pullActive;
    private StringEffect stringEffect;
    private SoloModeCamera soloModeCamera;
    private bool isCameraMoving;
    private bool isShaking;
    private bool vibrating;
    private int vibrationStrikeFrame;
    private float vibrationElapsed;
    private float vibrationSpeed;
    private bool isSuppress;
    private bool chokeListening;
    private Routine chokeRoutine;
    private bool initialized;

    public int Id
    {
        get => id;
        set
        {
            id = value;
            volumeParameter = AudioManager.AudioMixerParameters.String0Volume + value;
        }
    }

    public IReadOnlyList<Vector3> Points => points;
    public IReadOnlyList<Vector3> InitPoints => initPoints;
    public LineRenderer Line => line;
    public StringEffect Effect => stringEffect;
    public GuitarModel.GuitarModes Mode => soloModeCamera != null ? GuitarModel.GuitarModes.SoloMode : GuitarModel.GuitarModes.ChordMode;
    public bool IsShaking => isShaking;
    public bool IsPulled => pullActive;
    public bool IsSuppressed => isSuppress;
    public bool IsCameraMoving => isCameraMoving;

    protected override void Awake() => Initialize();

    protected override void OnEnable()
    {
        SoloModeCamera.OnCameraStartMoving += StartCameraMoving;
        SoloModeCamera.OnCameraStopMoving += StopCameraMoving;
    }

    protected override void OnDisable()
    {
        SoloModeCamera.OnCameraStartMoving -= StartCameraMoving;
        SoloModeCamera.OnCameraStopMoving -= StopCameraMoving;
        StringPlayEvents.OnPlayString -= PlaySuppressedString;
        chokeListening = false;
        vibrating = false;
    }

    /// <summary>Finds its partners, lays out its points and takes its spark; runs once.</summary>
    private void Initialize()
    {
        if (initialized) return;
        initialized = true;
        soloModeCamera = Node.Runtime.Scenes.FindObjectOfType<SoloModeCamera>(includeInactive: true);
        InitString();
        RedrawLine();
        SpawnEffect();
    }

    private void InitString()
    {
        line = GetComponent<LineRenderer>() ?? AddComponent<LineRenderer>();
        line.UseWorldSpace = true;
        int vertexCount;
        if (Mode == GuitarModel.GuitarModes.ChordMode)
        {
            movingPointsCount = ChordModePointsCount;
            vertexCount = ChordModePointsCount + 1;
            firstMovingStringIndex = 0;
            factorY = 1f;
            line.TextureScale = new Vector2(0.5f, 1f);
            line.TextureOffset = Vector2.Zero;
        }
        else
        {
            movingPointsCount = SoloModePointsCount;
            vertexCount = SoloModePointsCount;
            firstMovingStringIndex = 1;
            factorY = 0.5f;
        }

        var n = movingPointsCount;
        line.Positions = new Vector3[vertexCount];
        stepX = (endPosition.X - startPosition.X) / (n - 1);
        var stepY = (endPosition.Y - startPosition.Y) / (n - 1);
        points.Clear();
        initPoints.Clear();
        for (var i = 0; i < n; i++)
        {
            var p = new Vector3(startPosition.X + stepX * i, startPosition.Y + stepY * i, startPosition.Z);
            points.Add(p);
            initPoints.Add(p);
            line.SetPosition(i, p);
        }
        if (vertexCount > n) line.SetPosition(n, endPosition + new Vector3(ChordModeTailLength, 0, 0));

        alpha = (startPosition.Y - endPosition.Y) / (startPosition.X - endPosition.X);
        beta = startPosition.Y - startPosition.X * alpha;
    }

    private void SpawnEffect()
    {
        var model = Node.Runtime.Scenes.FindObjectOfType<GuitarModel>(includeInactive: true);
        if (model?.stringEffect == null) return;
        stringEffect = model.stringEffect.Spawn(Transform)?.GetComponent<StringEffect>();
    }

    // --- Shape -------------------------------------------------------------------------------------

    /// <summary>Rest-line y at x.</summary>
    public float RestY(float x) => alpha * x + beta;

    public int currentPointIndex(float positionX) => (int)((positionX - startPosition.X) / stepX);

    /// <summary>First point index of the per-frame range (inclusive).</summary>
    public int firstVisibleMovingPointIndex()
    {
        if (soloModeCamera == null || isCameraMoving) return firstMovingStringIndex;
        var rect = soloModeCamera.CameraRect();
        return Math.Clamp(currentPointIndex(rect.X) - 2, firstMovingStringIndex, movingPointsCount);
    }

    /// <summary>End of the per-frame range (exclusive).</summary>
    public int lastVisibleMovingPointIndex()
    {
        if (soloModeCamera == null || isCameraMoving) return movingPointsCount - 1;
        var rect = soloModeCamera.CameraRect();
        return Math.Clamp(currentPointIndex(rect.X + rect.Width) + 2, firstMovingStringIndex, movingPointsCount);
    }

    /// <summary>Every movable point back to rest, redrawn.</summary>
    public void ResetString()
    {
        for (var i = firstMovingStringIndex; i < points.Count; i++)
        {
            points[i] = initPoints[i];
            line.SetPosition(i, points[i]);
        }
    }

    /// <summary>Copies the points of the per-frame range to the polyline.</summary>
    public void RedrawLine()
    {
        var last = Math.Min(lastVisibleMovingPointIndex(), points.Count);
        for (var i = firstVisibleMovingPointIndex(); i < last; i++) line.SetPosition(i, points[i]);
    }

    private void SetPointY(int i, float y)
    {
        var p = points[i];
        p.Y = y;
        points[i] = p;
        line.SetPosition(i, p);
    }

    // --- Strikes -----------------------------------------------------------------------------------

    /// <summary>Chord-mode strike; a strike from a held press bends less.</summary>
    public void ChordModeTouch(Vector2 touchPosition, bool press)
    {
        StopMotion();
        factorY = press ? 0.66f : 1f;
        var nearStringLength = MathF.Abs(endPosition.X - startPosition.X - touchPosition.X) < 5f;
        int first = firstVisibleMovingPointIndex(), last = lastVisibleMovingPointIndex();
        for (var i = first; i < last; i++)
        {
            var x = points[i].X;
            var bend = nearStringLength
                ? MathF.Sin((x - touchPosition.X + 8f) / 6f) / 6f
                : MathF.Sin((x - touchPosition.X + 14f) * 0.125f) / 7f;
            SetPointY(i, initPoints[i].Y - bend * factorY);
        }
        Shake(VibrationSpeed);
        stringEffect?.Touch(currentPointIndex(touchPosition.X));
    }

    public void SoloModeTouch(Vector2 touchPosition)
    {
        StopMotion();
        ResetString();
        int first = firstVisibleMovingPointIndex(), last = lastVisibleMovingPointIndex();
        for (var i = first; i < last; i++)
            SetPointY(i, initPoints[i].Y - MathF.Sin((points[i].X - touchPosition.X + 25f) / 320f));
        stringEffect?.Touch(currentPointIndex(touchPosition.X));
        Shake(VibrationSpeed);
    }

    /// <summary>
    /// Vibrates from the next frame on: the displacement flips sign every frame and shrinks by
    /// (1 − frame time × speed); after <see cref="shakeLength"/> seconds, or once a pull begins, the
    /// string is put exactly at rest. The frame steps it (no routine), so a strike costs no allocation.
    /// </summary>
    private void Shake(float speed)
    {
        vibrating = true;
        vibrationStrikeFrame = Time.FrameCount;
        vibrationElapsed = 0f;
        vibrationSpeed = speed;
    }

    /// <summary>Ends what the string is doing: its vibration and its routines (tremble, choke).</summary>
    private void StopMotion()
    {
        StopAllRoutines();
        vibrating = false;
    }

    protected override void Update()
    {
        if (!vibrating || Time.FrameCount <= vibrationStrikeFrame) return;
        isShaking = true;
        var dt = Time.DeltaTime;
        vibrationElapsed += dt;
        if (vibrationElapsed >= shakeLength || pullActive)
        {
            vibrating = false;
            isShaking = false;
            ResetString();
            return;
        }
        int first = firstVisibleMovingPointIndex(), last = lastVisibleMovingPointIndex();
        for (var i = first; i < last; i++)
        {
            var y = points[i].Y;
            var d = y - initPoints[i].Y;
            SetPointY(i, y - d * (2f - dt * vibrationSpeed));
        }
    }

    // --- Pull --------------------------------------------------------------------------------------

    /// <summary>Bends the string through the finger; returns the finger's distance from the rest line.</summary>
    public float StringPull(Vector2 touchPosition)
    {
        if (!pullActive)
        {
            ResetString();
            StopMotion();
            pullActive = true;
            isShaking = false;
            StartRoutine(PullTremble());
        }
        yValue = RestY(touchPosition.X);
        factorY = touchPosition.Y - yValue;
        Pull(touchPosition);
        stringEffect?.Touch(currentPointIndex(touchPosition.X));
        return MathF.Abs(factorY);
    }

    /// <summary>Bends by <see cref="factorY"/>, most under the finger; near the nut the run to the finger is straight.</summary>
    private void Pull(Vector2 touchPosition)
    {
        var halfLength = (endPosition.X - startPosition.X) * 0.5f;
        int first = firstVisibleMovingPointIndex(), last = lastVisibleMovingPointIndex();
        for (var i = first; i < last; i++)
        {
            factorX = Math.Max(0f, halfLength - MathF.Abs(touchPosition.X - points[i].X)) / 35f;
            SetPointY(i, initPoints[i].Y + factorY * factorX * factorX);
        }
        if (touchPosition.X < -15f)
        {
            var k = Math.Min(currentPointIndex(touchPosition.X), points.Count - 1);
            if (k > 0)
            {
                // A straight run from the nut end to the bent point under the finger.
                var rise = (points[k].Y - startPosition.Y) / k;
                for (var i = Math.Max(first, 0); i <= k; i++) SetPointY(i, startPosition.Y + rise * i);
            }
        }
        lastTouchPosition = touchPosition;
    }

    /// <summary>While pulled the shape alternates every frame between two positions around the bend.</summary>
    private IEnumerator PullTremble()
    {
        while (pullActive)
        {
            yield return null;
            if (!pullActive) yield break;
            pullShakeDirection = -pullShakeDirection;
            int first = firstVisibleMovingPointIndex(), last = lastVisibleMovingPointIndex();
            for (var i = first; i < last; i++)
            {
                var x = points[i].X;
                var f = MathF.Min(MathF.Sin((lastTouchPosition.X - x) / 130f), (x - startPosition.X) / 130f);
                SetPointY(i, points[i].Y + pullShakeDirection * f);
            }
        }
    }

    /// <summary>Lets go: the string vibrates from a small bend at the last touch.</summary>
    public void Release()
    {
        pullActive = false;
        StopMotion();
        var d = lastTouchPosition.Y - RestY(lastTouchPosition.X);
        factorY = MathF.Sign(d) * MathF.Min(MathF.Abs(d), ReleaseMaxDisplacement);
        Pull(lastTouchPosition);
        Shake(VibrationSpeed);
    }

    // --- Neck camera -------------------------------------------------------------------------------

    public void StartCameraMoving()
    {
        isCameraMoving = true;
        if (!isShaking) ResetString();
    }

    public void StopCameraMoving() => isCameraMoving = false;

    // --- Choke -------------------------------------------------------------------------------------

    /// <summary>Chokes (true) or frees (false) the string; a choked string glides to silence.</summary>
    public void Suppress(bool value)
    {
        if (!value)
        {
            isSuppress = false;
            return;
        }
        isSuppress = true;
        SetLevel(0f);
        StopRoutine(chokeRoutine);
        chokeRoutine = StartRoutine(ChokeGlide());
        if (!chokeListening)
        {
            StringPlayEvents.OnPlayString += PlaySuppressedString;
            chokeListening = true;
        }
    }

    /// <summary>Reopens a choked string when that string is played.</summary>
    public void PlaySuppressedString(Vector3 touchPos, FretTouchResult fret)
    {
        if (fret.StringIndex != id) return;
        SetLevel(0f);
        if (isSuppress || !chokeListening) return;
        StringPlayEvents.OnPlayString -= PlaySuppressedString;
        chokeListening = false;
    }

    /// <summary>After a short delay the level follows critically damped smoothing toward −80 dB until −75 dB.</summary>
    private IEnumerator ChokeGlide()
    {
        yield return Wait.Seconds(ChokeDelay);
        volumeVelocity = 0f;
        while (TryGetLevel(out outVolume) && outVolume > ChokeSilentDb)
        {
            SetLevel(CriticalDamping.Step(outVolume, ChokeTargetDb, ref volumeVelocity, volumeSmoothTime, Time.DeltaTime));
            yield return null;
        }
    }

    // The audio manager is taken when the level is first touched: only a choke needs it.
    private void SetLevel(float decibels)
    {
        audioManager ??= AudioManager.Instance;
        audioManager?.AudioMixerSetParameter(volumeParameter, decibels);
    }

    private bool TryGetLevel(out float decibels)
    {
        decibels = 0f;
        audioManager ??= AudioManager.Instance;
        return audioManager != null && audioManager.AudioMixerGetParameterValue(volumeParameter, out decibels);
    }
}

/// <summary>
/// Class-wide notice that a string is about to be played in chord mode (position of the touch and the
/// string and fret). Choked strings listen to it to open again.
/// </summary>
public static class StringPlayEvents
{
    private static readonly RuntimeEvent<Action<Vector3, FretTouchResult>> onPlayString = new();

    public static event Action<Vector3, FretTouchResult> OnPlayString
    {
        add => onPlayString.Add(value);
        remove => onPlayString.Remove(value);
    }

    public static void RaisePlayString(Vector3 touchPosition, FretTouchResult fret) => onPlayString.Handlers?.Invoke(touchPosition, fret);
}
