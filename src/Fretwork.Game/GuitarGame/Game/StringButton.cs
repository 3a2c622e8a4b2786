using System.Numerics;
using Fretwork.Engine;

namespace GuitarGame.Game;

/// <summary>The pressed look of a string's button: its icon shrinks a little while touched.</summary>
public sealed class StringButton : Behaviour
{
    public Transform iconTransform;
    public Vector3 baseScale = new(1, 1, 1);
    public Vector3 downScale = new(0.9f, 0.9f, 1);

    protected override void Awake() => iconTransform = Node.Find("Icon")?.Transform;

    public void BtnDown()
    {
        if (iconTransform != null) iconTransform.LocalScale = downScale;
    }

    public void BtnUp()
    {
        if (iconTransform != null) iconTransform.LocalScale = baseScale;
    }
}
