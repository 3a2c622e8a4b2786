using System.Numerics;
using Fretwork.Engine;

namespace Fretwork.Desktop.Rendering;

/// <summary>Draws a line renderer: width and colour run from start to end along the line's length.</summary>
public static class LineDrawer
{
    public static void Draw(DrawContext ctx, LineRenderer r, in CameraView view)
    {
        var count = r.PositionCount;
        if (count < 2) return;
        var world = new Vector2[count];
        var along = new float[count];
        for (var i = 0; i < count; i++)
        {
            world[i] = r.WorldPoint(i);
            if (i > 0) along[i] = along[i - 1] + Vector2.Distance(world[i - 1], world[i]);
        }
        var length = along[^1];

        var mesher = ctx.Mesher;
        mesher.Clear();
        for (var i = 0; i < count; i++)
        {
            var t = length > 0 ? along[i] / length : (float)i / (count - 1);
            var width = (r.StartWidth + (r.EndWidth - r.StartWidth) * t) * view.PixelsPerUnit;
            var color = Color.Lerp(r.StartColor, r.EndColor, t) * r.Color;
            mesher.Add(Vector2.Transform(world[i], view.WorldToScreen), width, Rgba.From(color));
        }
        ctx.Batch.Begin();
        mesher.Draw(ctx.Batch, r.Loop);
    }
}
