using System.Collections;
using System.Numerics;
using Fretwork.Engine;

namespace ZentharGUI;

/// <summary>
/// A scrolling grid: items in rows of <see cref="columnNumber"/>, left to right, top to bottom, with the
/// list's dragging, flinging and bouncing. Its limits come from the first item and the last item
/// (vertical) or item <see cref="columnNumber"/> (horizontal).
/// </summary>
public class UIGridList : UIListView
{
    public int columnNumber = 2;
    public float boxSizeX = 3f;
    public float boxSizeY = 3f;

    public override void ListSecondSetupCalculate()
    {
        var (upperOrLeft, lowerOrRight) = EdgesBeforeLayout();
        setup();
        AddGridRows();
        listHeight = lastRowLocalPositionConst = IsVertical ? MathF.Abs(upperOrLeft + lowerOrRight) : -(upperOrLeft + lowerOrRight);
    }

    /// <summary>Lays the items out in the grid.</summary>
    public void setup()
    {
        var children = listObject.Transform.Children;
        var y = startYLocal;
        for (var i = 0; i < children.Count; i++)
        {
            var k = i % Math.Max(1, columnNumber);
            if (i > 0 && k == 0) y -= rowSize.Y - boxSizeY;
            var row = children[i];
            row.LocalPosition = new Vector3(startXLocal + k * (rowSize.X + boxSizeX), y, row.LocalPosition.Z);
        }
    }

    private (float, float) EdgesBeforeLayout()
    {
        var first = Measure(0);
        var second = Measure(IsVertical ? listObject.Transform.ChildCount - 1 : Math.Min(columnNumber, listObject.Transform.ChildCount - 1));
        return IsVertical ? (first.boundsMax.Y, second.boundsMin.Y) : (first.boundsMin.X, second.boundsMax.X);
    }

    private UIRow Measure(int index)
    {
        var node = listObject.Transform.GetChild(index).Node;
        return node.GetComponent<UIRow>() ?? node.AddComponent<UIRow>();
    }

    private void AddGridRows()
    {
        var count = listObject.Transform.ChildCount;
        firstRowParams = Measure(0);
        lastRowParams = Measure(IsVertical ? count - 1 : Math.Min(columnNumber, count - 1));
        RefreshEdgeBounds();
    }

    public override void UnblockListMoving(Vector2 touch, bool onTouch) => base.UnblockListMoving(touch, false);

    protected override IEnumerator WatchBounds()
    {
        while (true)
        {
            if (listObject != null && listObject.Transform.ChildCount > 0) AddGridRows();
            yield return Wait.Seconds(BoundsRefreshSeconds);
        }
    }
}
