using System.Numerics;
using Fretwork.Engine;

namespace GuitarGame.UI;

/// <summary>
/// Platform switches for scene objects. This build counts as the Android-style platform: the
/// <c>isActiveOnAndroid</c> and <c>androidScale</c> values apply; the iOS values apply on the other one.
/// </summary>
public static class BuildPlatform
{
    public const bool IsIOS = false;
}

/// <summary>Keeps its object active only on the platforms it is meant for.</summary>
public class PlatformActive : Behaviour
{
    public bool isActiveOnAndroid = true;
    public bool isActiveOnIOS = true;

    protected override void Awake() => Node.SetActive(BuildPlatform.IsIOS ? isActiveOnIOS : isActiveOnAndroid);
}

/// <summary>Gives its object the platform's uniform scale.</summary>
public class PlatformScale : Behaviour
{
    public float androidScale = 1f;
    public float iOSScale = 1f;

    protected override void Awake() => Transform.LocalScale = Vector3.One * (BuildPlatform.IsIOS ? iOSScale : androidScale);
}
