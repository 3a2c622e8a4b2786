/*
 * Polls the screen size and device orientation from a routine begun in Start and raises the
 * matching static event when a value differs from the last one stored. The stored values, the
 * alive flag and the listeners are kept per runtime. OnDestroy clears the flag, which ends the
 * loop at its next test.
 */
using System.Collections;
using System.Numerics;
using Fretwork.Engine;

namespace Utils;

/// <summary>
/// Watches the screen size and the device's landscape side every <see cref="CheckDelay"/> seconds and
/// reports changes. Only landscape-left and landscape-right readings count; portrait, upside-down,
/// face-up, face-down and unknown readings are ignored.
/// </summary>
public sealed class DeviceChange : Behaviour
{
    public static float CheckDelay = 0.5f;

    // Class-wide state and listeners belong to the running game, so two runtimes never share them.
    private static readonly RuntimeLocal<Vector2> lastResolution = new();
    private static readonly RuntimeLocal<DeviceOrientation> lastOrientation = new();
    private static readonly RuntimeLocal<bool> alive = new(() => true);
    private static readonly RuntimeEvent<Action<Vector2>> resolutionChange = new();
    private static readonly RuntimeEvent<Action<DeviceOrientation>> orientationChange = new();

    public static Vector2 resolution { get => lastResolution.Value; set => lastResolution.Value = value; }
    public static DeviceOrientation orientation { get => lastOrientation.Value; set => lastOrientation.Value = value; }
    public static bool isAlive { get => alive.Value; set => alive.Value = value; }

    public static event Action<Vector2> OnResolutionChange
    {
        add => resolutionChange.Add(value);
        remove => resolutionChange.Remove(value);
    }

    public static event Action<DeviceOrientation> OnOrientationChange
    {
        add => orientationChange.Add(value);
        remove => orientationChange.Remove(value);
    }

    protected override void Awake() => isAlive = true;

    protected override void Start() => StartRoutine(CheckForChange());

    protected override void OnDestroy() => isAlive = false;

    private static Vector2 ScreenSize => new(Screen.Width, Screen.Height);

    private IEnumerator CheckForChange()
    {
        // The first readings are stored without raising events, so listeners hear of later changes
        // and not of the starting state.
        resolution = ScreenSize;
        orientation = Node.Runtime.Platform.Device.Orientation;
        var check = Wait.Seconds(CheckDelay);

        while (isAlive)
        {
            var size = ScreenSize;
            if (size != resolution)
            {
                // Stored before the handlers run, so a handler that reads resolution sees the new
                // size.
                resolution = size;
                resolutionChange.Handlers?.Invoke(size);
            }

            var reading = Node.Runtime.Platform.Device.Orientation;
            // An ignored reading leaves the stored side alone: LandscapeLeft, then FaceUp, then
            // LandscapeLeft raises nothing, while LandscapeLeft, FaceUp, LandscapeRight raises one
            // event. If the first reading was Portrait, the first landscape one is reported.
            if (IsLandscape(reading) && reading != orientation)
            {
                orientation = reading;
                orientationChange.Handlers?.Invoke(reading);
            }

            yield return check;
        }
    }

    private static bool IsLandscape(DeviceOrientation o) =>
        o == DeviceOrientation.LandscapeLeft || o == DeviceOrientation.LandscapeRight;
}
