namespace Fretwork.Engine.Gestures;

/// <summary>
/// A node carrying an enabled input source lets touches reach the gestures (and the interface's pointer
/// events). Each source says which pointers it feeds.
/// </summary>
public abstract class InputSource : Behaviour
{
    /// <summary>When set, the source switches itself off on platforms it does not belong to.</summary>
    public bool DisableOnOtherPlatforms { get; set; } = true;

    public abstract bool Accepts(int pointerId);

    protected abstract bool BelongsToPlatform { get; }

    protected override void OnEnable()
    {
        if (DisableOnOtherPlatforms && !BelongsToPlatform)
        {
            Enabled = false;
            return;
        }
        Node.Runtime.Input.AddSource(this);
    }

    protected override void OnDisable() => Node.Runtime.Input.RemoveSource(this);
}

/// <summary>The mouse as one touch (pointer 0); belongs to machines without a touch screen.</summary>
public sealed class MouseInputSource : InputSource
{
    public const int MousePointerId = 0;

    public override bool Accepts(int pointerId) => pointerId == MousePointerId;

    protected override bool BelongsToPlatform => !Node.Runtime.Platform.Device.SupportsTouch;
}

/// <summary>Every touch point of a touch screen; belongs to machines that report touch support.</summary>
public sealed class TouchInputSource : InputSource
{
    public override bool Accepts(int pointerId) => true;

    protected override bool BelongsToPlatform => Node.Runtime.Platform.Device.SupportsTouch;
}
