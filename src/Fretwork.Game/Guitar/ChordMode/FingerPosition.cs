using System.Numerics;
using Fretwork.Engine;

namespace Guitar;

/// <summary>The marker of one finger on the small chord picture; the row it stands for is given by its owner.</summary>
public class FingerPosition : Behaviour
{
    public int StringIndex { get; private set; } = -1;

    public bool IsShown => Node.ActiveSelf;

    /// <summary>Shows the marker at <paramref name="position"/> (local, in the picture's units).</summary>
    public void SetUp(int stringIndex, Vector2 position)
    {
        StringIndex = stringIndex;
        Node.SetActive(true);
        Transform.LocalPosition = new Vector3(position, Transform.LocalPosition.Z);
    }

    public void Hide() => Node.SetActive(false);
}
