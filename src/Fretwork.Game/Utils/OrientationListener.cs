using System.Collections;
using Fretwork.Engine;

namespace Utils;

/// <param name="isPortrait">True when the screen is at least as tall as it is wide.</param>
public delegate void OrientationChangeAction(bool isPortrait);

/// <summary>
/// Lets the screen rotate freely and reports, every frame it happens, that the screen size changed
/// (the first check always reports, as no size has been seen yet).
/// </summary>
public sealed class OrientationListener : Behaviour
{
    private static readonly RuntimeEvent<OrientationChangeAction> orientationChange = new();

    /// <summary>Class-wide; the listener list belongs to the running game.</summary>
    public static event OrientationChangeAction OrientationChange
    {
        add => orientationChange.Add(value);
        remove => orientationChange.Remove(value);
    }

    public float Screen_width;
    public float Screen_height;
    private Routine checkOrientation;

    protected override void Awake() => Screen.Orientation = ScreenOrientation.AutoRotation;

    protected override void OnEnable() => checkOrientation = StartRoutine(CheckEveryFrame());

    protected override void OnDisable()
    {
        checkOrientation?.Stop();
        checkOrientation = null;
    }

    /// <summary>Runs the size check once now.</summary>
    public void CheckOrientationManual()
    {
        if (Screen.Width == Screen_width && Screen.Height == Screen_height) return;
        Screen_width = Screen.Width;
        Screen_height = Screen.Height;
        orientationChange.Handlers?.Invoke(Screen_height >= Screen_width);
    }

    private IEnumerator CheckEveryFrame()
    {
        while (true)
        {
            CheckOrientationManual();
            yield return null;
        }
    }
}
