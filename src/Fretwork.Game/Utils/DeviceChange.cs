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
    public static Vector2 resolution;
    public static DeviceOrientation orientation;
    public static bool isAlive = true;

    public static event Action<Vector2> OnResolutionChange;
    public static event Action<DeviceOrientation> OnOrientationChange;

    protected override void Awake() => isAlive = true;

    protected override void Start() => StartRoutine(CheckForChange());

    protected override void OnDestroy() => isAlive = false;

    private static Vector2 ScreenSize => new(Screen.Width, Screen.Height);

    private IEnumerator CheckForChange()
    {
        resolution = ScreenSize;
        orientation = Node.Runtime.Platform.Device.Orientation;

        while (isAlive)
        {
            var size = ScreenSize;
            if (size != resolution)
            {
                resolution = size;
                OnResolutionChange?.Invoke(size);
            }

            var reading = Node.Runtime.Platform.Device.Orientation;
            if (IsLandscape(reading) && reading != orientation)
            {
                orientation = reading;
                OnOrientationChange?.Invoke(reading);
            }

            yield return Wait.Seconds(CheckDelay);
        }
    }

    private static bool IsLandscape(DeviceOrientation o) =>
        o == DeviceOrientation.LandscapeLeft || o == DeviceOrientation.LandscapeRight;
}
