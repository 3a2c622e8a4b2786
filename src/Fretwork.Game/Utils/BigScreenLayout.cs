using Fretwork.Engine;
using Fretwork.Engine.UI;

namespace GuitarGame.UI;

/// <summary>
/// The rhythm game's big-screen flag as the layout helpers read it. The rhythm game's manager decides
/// it (a short side of at least 11 cm) and writes it here; it is false until then.
/// </summary>
public static class BigScreenFlag
{
    private static readonly RuntimeLocal<bool> isBigScreen = new();

    public static bool IsBigScreen
    {
        get => isBigScreen.Value;
        set => isBigScreen.Value = value;
    }
}

/// <summary>On a big screen, moves its interface element to <see cref="bigPosition"/>.</summary>
public class BigScreenPositionUI : Behaviour
{
    public System.Numerics.Vector2 bigPosition;

    protected override void Awake()
    {
        if (!BigScreenFlag.IsBigScreen) return;
        var rect = GetComponent<LayoutRect>();
        if (rect == null) return;
        rect.AnchoredPosition = bigPosition;
        rect.Apply();
    }
}

/// <summary>On a big screen, multiplies its object's scale by <see cref="bigScreenScale"/>.</summary>
public class BigScreenScaleUI : Behaviour
{
    public float bigScreenScale = 1f;

    protected override void Awake()
    {
        if (BigScreenFlag.IsBigScreen) Transform.LocalScale *= bigScreenScale;
    }
}
