namespace Utils;

/// <summary>
/// Keeps its object within a margin of the top edge instead of exactly at it: <c>LESS</c> moves it up
/// when it is more than the margin below the top, <c>MORE</c> moves it down when it is closer.
/// </summary>
public class ScreenRelativeConstraints : ScreenRelativePosition
{
    public enum AlignType { LESS = 0, MORE = 1 }

    public float currentMargin;
    public AlignType horizontalAlign = AlignType.LESS;
    public AlignType verticalAlign = AlignType.LESS;

    public override void TransformPosition()
    {
        if (!CacheAndMeasure(out var c, out var s, out _)) return;
        var p = Transform.Position;
        if (horizontalEdge == HorizontalEdge.TOP)
            currentMargin = c.Y + s - bannerMargin - (p.Y + topY - centerY);
        if (horizontalEdge != HorizontalEdge.NONE)
        {
            var outside = horizontalAlign == AlignType.LESS ? currentMargin > horizontalMargin : currentMargin < horizontalMargin;
            if (outside) p.Y = PlacedY(p.Y, c, s);
        }
        MoveTo(p);
    }
}
