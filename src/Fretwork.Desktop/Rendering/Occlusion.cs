namespace Fretwork.Desktop.Rendering;

/// <summary>Which part of a box stays visible under opaque boxes drawn over it.</summary>
internal static class Occlusion
{
    /// <summary>
    /// Cuts from <paramref name="box"/> every edge band that one of the occluders drawn later (index
    /// above <paramref name="after"/>) covers across the box's whole width or height, until none does;
    /// what is left is a box again. An empty box means all of it is hidden.
    /// </summary>
    public static PixelBox Trim(PixelBox box, List<(int Index, PixelBox Box)> occluders, int after)
    {
        var cut = true;
        while (cut && box.Width > 0 && box.Height > 0)
        {
            cut = false;
            foreach (var (index, o) in occluders)
            {
                if (index <= after) continue;
                int left = box.X, top = box.Y, right = box.X + box.Width, bottom = box.Y + box.Height;
                int oLeft = o.X, oTop = o.Y, oRight = o.X + o.Width, oBottom = o.Y + o.Height;
                var spansWidth = oLeft <= left && oRight >= right;
                var spansHeight = oTop <= top && oBottom >= bottom;
                if (spansWidth && oTop <= top && oBottom > top) top = Math.Min(oBottom, bottom);
                else if (spansWidth && oBottom >= bottom && oTop < bottom) bottom = Math.Max(oTop, top);
                else if (spansHeight && oLeft <= left && oRight > left) left = Math.Min(oRight, right);
                else if (spansHeight && oRight >= right && oLeft < right) right = Math.Max(oLeft, left);
                else continue;
                box = new PixelBox(left, top, right - left, bottom - top);
                cut = true;
            }
        }
        return box.Width > 0 && box.Height > 0 ? box : default;
    }
}
