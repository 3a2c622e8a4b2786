/*
 * Assembles the miniature from child nodes in a single pass over the model's nut, fret and string
 * positions. Build works out the board's measures first, then adds parts through two helpers:
 * Shape for flat coloured forms and Sprite for the neck's pictures. Overlap is settled by the
 * order number given to each part, from 0 for the backdrop to 7 for the strings, not by the
 * sequence of calls. No reference to the parts is kept, so a later change in the model does not
 * move them.
 */
using ZentharGUI.Kit;
using System.Numerics;
using Fretwork.Engine;

namespace Guitar.Art;

/// <summary>
/// The whole guitar in miniature for the overview strip, laid out in playfield units under a scaled
/// node: the neck's own wood and body pictures, with frets, dots and strings drawn a little bolder
/// than true scale so they still read a few pixels tall.
/// </summary>
public static class SmallGuitarPicture
{
    private const string Layer = "UI";
    /// <summary>
    /// Added to each part's own order of 0 to 7, so the picture takes sorting orders 20 to 27 of
    /// the layer.
    /// </summary>
    private const int BaseOrder = 20;
    private static readonly Color Backdrop = Color.FromBytes(18, 13, 11);
    private static readonly Color Fret = Color.FromBytes(190, 188, 186, 200);
    private static readonly Color Pearl = Color.FromBytes(236, 232, 222);
    private static readonly Color Steel = Color.FromBytes(226, 228, 232, 120);
    private static readonly Color Binding = Theme.Instrument.Binding;
    private static readonly Color Chrome = Color.FromBytes(200, 202, 208);

    /// <summary>
    /// The model's nut and fret positions must be filled in before this runs. Earlier parts are not
    /// looked for or removed, so a second call on the same root adds a second set.
    /// </summary>
    public static void Build(Node root, GuitarModel model, NeckTextures art)
    {
        var nut = model.nutPositionX;
        var boardLength = NeckGeometry.BoardEndX - nut;
        var boardMidX = (nut + NeckGeometry.BoardEndX) / 2f;
        // The board is drawn as a plain rectangle, so its taper is replaced by the mean of its two
        // end widths. The frets further down still use the true width at their own position.
        var boardWidth = (NeckGeometry.BoardWidthAtNut + NeckGeometry.BoardWidthAtEnd) / 2f;

        Shape(root, "Backdrop", Vector2.Zero, new Vector2(61.42f, 6.83f), Backdrop, 0, ShapeKind.RoundedRectangle, 0.8f);
        Shape(root, "Headstock", new Vector2(nut - 1.9f, 0), new Vector2(3.8f, NeckGeometry.BoardWidthAtNut + 0.9f), Color.FromBytes(44, 32, 27), 1, ShapeKind.RoundedRectangle, 0.6f);
        // The factor 1.12 spreads the posts a little wider than the strings at the nut: a string
        // at height 1 gets its post at 1.12.
        for (var i = 0; i < NeckGeometry.StringsCount; i++)
            Shape(root, $"Post{i}", new Vector2(nut - 1.4f, NeckGeometry.StringY(model, i, nut) * 1.12f), new Vector2(0.42f, 0.42f), Chrome, 2, ShapeKind.Ellipse);

        // Takes a band 683 pixels high from the middle of the body picture, at full width. The
        // halving is in whole numbers, so an odd remainder loses half a pixel.
        var bodySource = new PixelRect(0, (NeckTextures.BodyHeight - 683) / 2, NeckTextures.BodyWidth, 683);
        var body = new Sprite(art.Body, NeckTextures.BodyPixelsPerUnit, source: bodySource);
        // Positions are centres, so half the body's width is added to bring its left edge 0.35
        // units inside the board's end. The fingerboard, at a higher order, covers that overlap
        // and no gap shows.
        Sprite(root, "Body", body, new Vector2(NeckGeometry.BoardEndX - 0.35f + body.WorldSize.X / 2f, 0), body.WorldSize, 1);
        Shape(root, "Pickup", new Vector2(29.75f, 0), new Vector2(1.5f, 5.2f), Theme.Instrument.Pickup, 2, ShapeKind.RoundedRectangle, 0.3f);

        Sprite(root, "Fingerboard", NeckTextures.SpriteOf(art.Fingerboard), new Vector2(boardMidX, 0), new Vector2(boardLength, boardWidth), 3);
        Shape(root, "BindingTop", new Vector2(boardMidX, boardWidth / 2f), new Vector2(boardLength, 0.16f), Binding, 4);
        Shape(root, "BindingBottom", new Vector2(boardMidX, -boardWidth / 2f), new Vector2(boardLength, 0.16f), Binding, 4);
        Shape(root, "Nut", new Vector2(nut - NeckGeometry.NutThickness / 2f, 0), new Vector2(0.4f, boardWidth + 0.1f), Binding, 5);

        foreach (var fret in NeckGeometry.SingleDotFrets) Dot(root, model, fret, 0f);
        foreach (var fret in NeckGeometry.DoubleDotFrets)
        {
            // The spacing is measured at this fret because the strings fan out along the neck; the
            // pair sits one spacing above and one below the middle.
            var spread = NeckGeometry.StringSpacing(model, NeckGeometry.FretMiddleX(model, fret));
            Dot(root, model, fret, spread);
            Dot(root, model, fret, -spread);
        }
        var lines = model.FretsScreenPositionsX;
        for (var i = 0; i < lines.Length; i++)
            Shape(root, $"Fret{i + 1}", new Vector2(lines[i], 0), new Vector2(0.2f, NeckGeometry.BoardWidth(model, lines[i]) - 0.1f), Fret, 6);

        for (var s = 0; s < NeckGeometry.StringsCount; s++) StringLine(root, model, s);
    }

    /// <summary>
    /// The height is part of the name, which keeps the two dots of a double-dot fret apart.
    /// </summary>
    private static void Dot(Node root, GuitarModel model, int fret, float y) =>
        Shape(root, $"Dot{fret}_{y:0.0}", new Vector2(NeckGeometry.FretMiddleX(model, fret), y), new Vector2(0.62f, 0.62f), Pearl, 5, ShapeKind.Ellipse);

    /// <summary>A string from the nut to the body, tilted to follow the fan of the strings.</summary>
    private static void StringLine(Node root, GuitarModel model, int index)
    {
        var a = new Vector2(model.nutPositionX, NeckGeometry.StringY(model, index, model.nutPositionX));
        var b = new Vector2(NeckGeometry.StringsEndX, NeckGeometry.StringY(model, index, NeckGeometry.StringsEndX));
        // The bar is centred between both ends and as long as their distance, so turning it about
        // its centre puts its ends on them. Thickness grows with the index, from 0.08 for string 0
        // to 0.205 for string 5.
        var node = Shape(root, $"String{index}", (a + b) / 2f, new Vector2(Vector2.Distance(a, b), 0.08f + 0.025f * index), Steel, 7);
        // Atan2 gives radians and the rotation is set in degrees: a rise of 1 over a run of 20
        // gives about 2.9.
        node.Transform.LocalRotation = MathF.Atan2(b.Y - a.Y, b.X - a.X) * 180f / MathF.PI;
    }

    private static ShapeRenderer Shape(Node parent, string name, Vector2 at, Vector2 size, Color color, int order, ShapeKind kind = ShapeKind.Rectangle, float corner = 0.1f) =>
        Widgets.Shape(parent, name, at, size, color, null, Layer, BaseOrder + order, kind, corner);

    /// <summary>
    /// The size is passed apart from the sprite because the fingerboard is drawn to the board's
    /// measures, while the body passes its own world size.
    /// </summary>
    private static void Sprite(Node parent, string name, Sprite sprite, Vector2 at, Vector2 size, int order)
    {
        var node = new Node(name, parent.Transform);
        node.Transform.LocalPosition = new Vector3(at, 0);
        node.AddComponent<SpriteRenderer>(s =>
        {
            s.Sprite = sprite;
            s.Size = size;
            s.SortingLayerName = Layer;
            s.SortingOrder = BaseOrder + order;
        });
    }
}
