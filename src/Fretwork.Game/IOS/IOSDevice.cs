using Fretwork.Engine;

namespace IOS;

/// <summary>Notch detection for phones with a screen cut-out; no device of this build has one.</summary>
public static class IOSDevice
{
    public static bool IsIPhoneX => false;
}

/// <summary>Marks objects meant for notched screens; it has no behaviour of its own.</summary>
public class IPhoneXEnabler : Behaviour
{
}

/// <summary>Marks the notch margins of an edge-placed object; it has no behaviour of its own.</summary>
public class IPhoneXScreenRelativePosition : Behaviour
{
    public float horizontalMargin;
    public float verticalMargin;
}
