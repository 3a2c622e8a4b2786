/*
 * Draws a small guitar neck as child shapes of a picture node. Build makes one pass: it takes the
 * nut and fret positions from the guitar model and the board's end from NeckGeometry, then adds
 * the headstock, board, trim, inlays, frets and strings. Overlap is settled by sorting orders
 * counted from Order, not by the sequence of calls. Nothing is kept between calls, and Build
 * removes nothing, so a second call on the same node adds a second set of shapes.
 */
using System.Numerics;
using Fretwork.Engine;
using Guitar;
using Guitar.Art;
using ZentharGUI.Kit;
using static ZentharGUI.Kit.Widgets;

namespace Fretwork.Game.Scenes.ChordMode;

/// <summary>
/// The neck of chord mode's small chord picture, in the guitar model's units: headstock, fingerboard,
/// frets and inlays, and six strings on the rows the finger markers use (lowest string on top).
/// </summary>
public static class MiniNeck
{
    /// <summary>
    /// The fingerboard's sorting order. The neck occupies Order - 2 (shadow) to Order + 4
    /// (strings), so anything meant to cover the strings needs a higher value.
    /// </summary>
    public const int Order = Theme.Orders.Bar + 20;
    public const float BoardHalfHeight = 2.5f;
    /// <summary>Half the picture's height: the headstock stands a little above and below the board.</summary>
    public const float HalfHeight = BoardHalfHeight + 0.3f;

    private static readonly Color Fret = Color.FromBytes(206, 204, 200);
    private static readonly Color Pearl = Color.FromBytes(236, 232, 222);
    private static readonly Color Binding = Color.FromBytes(232, 222, 192);
    private static readonly Color Steel = Color.FromBytes(232, 232, 236);
    private static readonly Color Nickel = Color.FromBytes(222, 210, 186);

    public static void Build(Node picture, GuitarModel model)
    {
        var art = NeckTextures.ForCurrentRuntime();
        var nut = model.nutPositionX;
        var end = NeckGeometry.BoardEndX;
        var length = end - nut;
        var mid = (nut + end) / 2f;
        var height = BoardHalfHeight * 2f;
        const string ui = Theme.Layers.UI;

        Shape(picture, "Shadow", new Vector2(mid - 2.6f, -0.35f), new Vector2(length + 5.2f, height + 0.5f), Theme.Shadow, null, ui, Order - 2, ShapeKind.RoundedRectangle, 0.8f);
        // Spans nut - 5.4 to nut + 0.2; the board, one order higher, hides the overlap so no gap
        // shows at the joint. The extra 0.6 of height is the 0.3 per side that HalfHeight counts,
        // so change them together.
        Shape(picture, "Headstock", new Vector2(nut - 2.6f, 0), new Vector2(5.6f, height + 0.6f), Color.FromBytes(44, 32, 27), Color.FromBytes(28, 20, 17), ui, Order - 1,
            ShapeKind.RoundedRectangle, 0.7f);
        var board = Child(picture, "Fingerboard", new Vector2(mid, 0));
        board.AddComponent<SpriteRenderer>(s =>
        {
            s.Sprite = NeckTextures.SpriteOf(art.Fingerboard);
            s.Size = new Vector2(length, height);
            s.SortingLayerName = ui;
            s.SortingOrder = Order;
        });
        Shape(picture, "BindingTop", new Vector2(mid, BoardHalfHeight), new Vector2(length, 0.2f), Binding, null, ui, Order + 1);
        Shape(picture, "BindingBottom", new Vector2(mid, -BoardHalfHeight), new Vector2(length, 0.2f), Binding, null, ui, Order + 1);
        Shape(picture, "Nut", new Vector2(nut - 0.25f, 0), new Vector2(0.5f, height + 0.2f), Binding, null, ui, Order + 2);

        foreach (var fret in NeckGeometry.SingleDotFrets) Dot(picture, model, fret, 0f);
        foreach (var fret in NeckGeometry.DoubleDotFrets)
        {
            Dot(picture, model, fret, 1.2f);
            Dot(picture, model, fret, -1.2f);
        }
        var lines = model.FretsScreenPositionsX;
        for (var i = 0; i < lines.Length; i++)
            Shape(picture, $"Fret{i + 1}", new Vector2(lines[i], 0), new Vector2(0.28f, height), Fret, null, ui, Order + 2);

        for (var r = 0; r < ChordsModeSmallGuitar.startYPositions.Length; r++)
        {
            // Row 0 is the lowest, thickest string.
            var width = 0.12f + (5 - r) * 0.045f;
            // Shifting the centre by 1.2 and adding 2.4 to the length moves only the left end:
            // strings run from nut - 2.4, over the headstock, to the board's end. Widths fall from
            // 0.345 at row 0 to 0.12 at row 5.
            Shape(picture, $"String{r}", new Vector2(mid - 1.2f, ChordsModeSmallGuitar.startYPositions[r] * 2f), new Vector2(length + 2.4f, width),
                r < 3 ? Nickel : Steel, null, ui, Order + 4);
        }
    }

    /// <summary>
    /// The height is part of the name, which keeps the two dots of a double-dot fret distinct.
    /// </summary>
    private static void Dot(Node picture, GuitarModel model, int fret, float y) =>
        Shape(picture, $"Dot{fret}_{y:0.0}", new Vector2(NeckGeometry.FretMiddleX(model, fret), y), new Vector2(0.8f, 0.8f), Pearl, null, Theme.Layers.UI, Order + 1,
            ShapeKind.Ellipse);
}
