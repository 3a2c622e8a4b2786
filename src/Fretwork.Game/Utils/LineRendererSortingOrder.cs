using Fretwork.Engine;

namespace Utils;

/// <summary>Puts the polyline on its node into a sorting layer and order when the object is created.</summary>
public sealed class LineRendererSortingOrder : Behaviour
{
    public string sortingLayerName = "Default";
    public int sortingOrder;

    protected override void Awake()
    {
        var line = GetComponent<LineRenderer>();
        if (line == null) return;
        line.SortingLayerName = sortingLayerName;
        line.SortingOrder = sortingOrder;
    }
}
