using System.Numerics;
using Fretwork.Engine;

namespace Guitar.Art;

/// <summary>The soft shadow a string casts on the board: a darker copy of its line, offset, following every bend.</summary>
public sealed class StringShadow : Behaviour
{
    public LineRenderer source;
    public Vector2 offset = new(0.05f, -0.07f);

    private LineRenderer shadow;

    protected override void Awake() => shadow = GetComponent<LineRenderer>();

    protected override void LateUpdate()
    {
        if (source == null || shadow == null) return;
        var from = source.Positions;
        if (shadow.Positions.Length != from.Length) shadow.Positions = new Vector3[from.Length];
        var to = shadow.Positions;
        var shift = new Vector3(offset, 0);
        for (var i = 0; i < from.Length; i++) to[i] = from[i] + shift;
    }
}
