/*
 * Build is the way in and calls the private builders, which hang the parts of the neck under root
 * as nodes. Positions come from the model's nut position and fret lines through NeckGeometry, so
 * both must be filled in before Build runs. Stacking follows layer name and sorting order, not the
 * order of the calls. The lines use world space while sprites take local positions, so the two
 * line up only when the root sits unscaled at the world origin.
 */
using ZentharGUI.Kit;
using System.Globalization;
using System.Numerics;
using Fretwork.Engine;

namespace Guitar.Art;

/// <summary>
/// Lays out the drawn solo-mode guitar under a root: backdrop, headstock with tuner posts, the
/// tapered fingerboard with binding, pearl dots, nickel frets and their shadows, the bone nut, the
/// fret numbers below the board ("FretsInfoNumbers"), and the body with its neck pickup.
/// Back to front: Background (backdrop, headstock, body), Default (board and what sits on it),
/// Foreground (strings, placed elsewhere), Effects, UI.
/// </summary>
public static class NeckDrawing
{
    public const string FretNumbersName = "FretsInfoNumbers";

    private static readonly Color Backdrop = Color.FromBytes(24, 19, 17);
    private static readonly Color BackdropBottom = Color.FromBytes(10, 8, 8);
    private static readonly Color Binding = Theme.Instrument.Binding;
    private static readonly Color Chrome = Color.FromBytes(214, 216, 220);
    private static readonly Color NumberInk = Color.FromBytes(196, 186, 164, 215);
    private static readonly Color InlayNumberInk = Color.FromBytes(238, 226, 196);

    public static void Build(Node root, GuitarModel model, NeckTextures art)
    {
        var nut = model.nutPositionX;
        Widgets.Shape(root, "Backdrop", new Vector2(0, 0), new Vector2(61.42f + 2f, 6.83f + 2f), Backdrop, BackdropBottom, "Background", 0);
        BuildHeadstock(root, model);
        BuildBody(root, model, art);

        var board = new Node("Fingerboard", root.Transform);
        // The wood is one thick line whose width grows evenly from 4.6 at the nut to 5.5 at
        // BoardEndX. NeckGeometry.BoardWidth interpolates between the same constants, which is why
        // the fret wires fit the taper.
        board.AddComponent<LineRenderer>(l =>
        {
            l.UseWorldSpace = true;
            l.Positions = new[] { new Vector3(nut, 0, 0), new Vector3(NeckGeometry.BoardEndX, 0, 0) };
            l.StartWidth = NeckGeometry.BoardWidthAtNut;
            l.EndWidth = NeckGeometry.BoardWidthAtEnd;
            l.Texture = art.Fingerboard;
            l.StartColor = l.EndColor = Color.White;
            l.SortingLayerName = "Default";
            // Orders on the board: wood 0, binding 1, dots 2, fret shadows 3, wires 4, nut 6,
            // numbers 7. A new part has to find its place in this sequence.
            l.SortingOrder = 0;
        });
        foreach (var side in new[] { 1f, -1f })
        {
            var edge = new Node(side > 0 ? "BindingTop" : "BindingBottom", board.Transform);
            edge.AddComponent<LineRenderer>(l =>
            {
                l.UseWorldSpace = true;
                // The strip's centre runs 0.03 inside the board edge and its half width is 0.035.
                // At the nut it covers y from 2.235 to 2.305 and so hides the wood's edge at 2.3.
                l.Positions = new[]
                {
                    new Vector3(nut, side * (NeckGeometry.BoardWidthAtNut / 2f - 0.03f), 0),
                    new Vector3(NeckGeometry.BoardEndX, side * (NeckGeometry.BoardWidthAtEnd / 2f - 0.03f), 0),
                };
                l.StartWidth = l.EndWidth = 0.07f;
                l.StartColor = l.EndColor = Binding;
                l.SortingOrder = 1;
            });
        }

        BuildInlays(board, model, art);
        BuildFrets(board, model, art);

        // nutPositionX marks the nut's face on the fret side, so the sprite is moved back by half
        // its thickness.
        var nutNode = AddSprite(board, "Nut", art.Nut,
            new Vector2(nut - NeckGeometry.NutThickness / 2f, 0),
            new Vector2(NeckGeometry.NutThickness, NeckGeometry.BoardWidthAtNut + 0.06f), "Default", 6);
        nutNode.Name = "Nut";

        BuildFretNumbers(model);
    }

    private static void BuildInlays(Node board, GuitarModel model, NeckTextures art)
    {
        var inlays = new Node("Inlays", board.Transform);
        var dot = NeckTextures.SpriteOf(art.PearlDot);
        void Dot(int fret, float y)
        {
            // A dot takes half the fret's length, up to 0.58: a fret 1.0 long gets 0.5, one of
            // 1.16 or more gets the full size. This keeps dots clear of the wires where frets are
            // short.
            var size = MathF.Min(0.58f, NeckGeometry.FretLength(model, fret) * 0.5f);
            var node = new Node($"Dot{fret}", inlays.Transform);
            node.Transform.LocalPosition = new Vector3(NeckGeometry.FretMiddleX(model, fret), y, 0);
            node.AddComponent<SpriteRenderer>(s => { s.Sprite = dot; s.Size = new Vector2(size, size); s.SortingOrder = 2; });
        }
        foreach (var fret in NeckGeometry.SingleDotFrets) Dot(fret, 0f);
        // Both dot lists are drawn in full whatever fretsCount says, so FretsScreenPositionsX
        // needs at least 24 entries: fret 24 reads index 23.
        foreach (var fret in NeckGeometry.DoubleDotFrets)
        {
            // Strings lie at 2.5, 1.5, 0.5 and so on times the spacing, so one spacing off centre
            // puts a dot midway between strings 1 and 2, and its twin between 3 and 4.
            var spread = NeckGeometry.StringSpacing(model, NeckGeometry.FretMiddleX(model, fret)) * 1f;
            Dot(fret, spread);
            Dot(fret, -spread);
        }
    }

    private static void BuildFrets(Node board, GuitarModel model, NeckTextures art)
    {
        var frets = new Node("Frets", board.Transform);
        var wire = NeckTextures.SpriteOf(art.FretWire);
        var shade = NeckTextures.SpriteOf(art.FretShadow);
        var lines = model.FretsScreenPositionsX;
        for (var i = 0; i < lines.Length; i++)
        {
            var x = lines[i];
            var height = NeckGeometry.BoardWidth(model, x) - 0.1f;
            // The shadow covers x + 0.04 to x + 0.20 and the wire x - 0.06 to x + 0.06. The wire's
            // higher order hides the overlap, and the shadow texture is darkest at its left, next
            // to the wire.
            AddSprite(frets, $"FretShadow{i + 1}", shade.Image, new Vector2(x + 0.12f, -0.02f), new Vector2(0.16f, height), "Default", 3, shade);
            AddSprite(frets, $"Fret{i + 1}", wire.Image, new Vector2(x, 0), new Vector2(0.12f, height), "Default", 4, wire);
        }
    }

    private static void BuildFretNumbers(GuitarModel model)
    {
        // The numbers hang under the model's node instead of the root passed to Build, so look for
        // them there.
        var numbers = new Node(FretNumbersName, model.Node.Transform);
        for (var fret = 1; fret <= model.fretsCount; fret++)
        {
            var marked = Array.IndexOf(NeckGeometry.SingleDotFrets, fret) >= 0 || Array.IndexOf(NeckGeometry.DoubleDotFrets, fret) >= 0;
            var node = new Node($"Fret{fret}", numbers.Transform);
            node.Transform.LocalPosition = new Vector3(NeckGeometry.FretMiddleX(model, fret), NeckGeometry.FretNumbersY, 0);
            node.AddComponent<TextRenderer>(t =>
            {
                t.Text = fret.ToString(CultureInfo.InvariantCulture);
                t.FontSize = marked ? 0.34f : 0.28f;
                t.Bold = marked;
                t.Color = marked ? InlayNumberInk : NumberInk;
                t.SortingLayerName = "Default";
                t.SortingOrder = 7;
            });
        }
    }

    private static void BuildHeadstock(Node root, GuitarModel model)
    {
        var head = new Node("Headstock", root.Transform);
        var nut = model.nutPositionX;
        Widgets.Shape(head, "Face", new Vector2(nut - 1.9f, 0), new Vector2(3.8f, NeckGeometry.BoardWidthAtNut + 0.9f),
            Color.FromBytes(30, 22, 20), Color.FromBytes(12, 9, 9), "Background", 1, ShapeKind.RoundedRectangle, 0.5f);
        for (var i = 0; i < NeckGeometry.StringsCount; i++)
        {
            // The factor 1.12 spreads the posts wider than the strings: string 0 leaves the nut at
            // y 1.85 and meets its post at about 2.07.
            var y = NeckGeometry.StringY(model, i, nut) * 1.12f;
            // The posts form a shallow V: strings 0 and 5 end at nut - 1.6, strings 2 and 3 at nut
            // - 1.4.
            var postX = nut - 1.35f - 0.1f * MathF.Abs(2.5f - i);
            Widgets.Shape(head, $"Washer{i}", new Vector2(postX, y), new Vector2(0.42f, 0.42f), Chrome * 0.75f, Chrome * 0.45f, "Background", 2, ShapeKind.Ellipse);
            Widgets.Shape(head, $"Post{i}", new Vector2(postX, y), new Vector2(0.24f, 0.24f), Chrome, Chrome * 0.6f, "Background", 3, ShapeKind.Ellipse);
            var stringEnd = new Node($"HeadString{i}", head.Transform);
            stringEnd.AddComponent<LineRenderer>(l =>
            {
                l.UseWorldSpace = true;
                l.Positions = new[] { new Vector3(nut - NeckGeometry.NutThickness, NeckGeometry.StringY(model, i, nut), 0), new Vector3(postX, y, 0) };
                l.StartWidth = l.EndWidth = NeckGeometry.StringWidth(i);
                l.StartColor = l.EndColor = Chrome * 0.85f;
                l.SortingLayerName = "Background";
                l.SortingOrder = 4;
            });
        }
    }

    private static void BuildBody(Node root, GuitarModel model, NeckTextures art)
    {
        var body = new Node("Body", root.Transform);
        var size = new Vector2(NeckTextures.BodyWidth, NeckTextures.BodyHeight) / NeckTextures.BodyPixelsPerUnit;
        // The body's left edge falls at BoardEndX - 0.35, so it runs under the end of the board,
        // which is in a nearer layer, and no gap shows between them.
        AddSprite(body, "Top", art.Body, new Vector2(NeckGeometry.BoardEndX - 0.35f + size.X / 2f, 0), size, "Background", 1,
            new Sprite(art.Body, NeckTextures.BodyPixelsPerUnit));

        var pickupX = 29.75f;
        Widgets.Shape(body, "PickupRing", new Vector2(pickupX, 0), new Vector2(1.5f, 5.7f), Theme.Instrument.Pickup, Color.FromBytes(8, 8, 8),
            "Background", 2, ShapeKind.RoundedRectangle, 0.25f);
        for (var coil = 0; coil < 2; coil++)
        {
            var coilX = pickupX - 0.29f + coil * 0.58f;
            Widgets.Shape(body, $"Bobbin{coil}", new Vector2(coilX, 0), new Vector2(0.54f, 5.1f), Color.FromBytes(236, 226, 196), Color.FromBytes(196, 184, 150),
                "Background", 3, ShapeKind.RoundedRectangle, 0.2f);
            for (var s = 0; s < NeckGeometry.StringsCount; s++)
            {
                // StringSpacing carries on past BoardEndX in a straight line, so each pole sits
                // under its string at this coil's own x.
                var y = NeckGeometry.StringY(model, s, coilX);
                Widgets.Shape(body, $"Pole{coil}{s}", new Vector2(coilX, y), new Vector2(0.2f, 0.2f), Chrome, Chrome * 0.55f, "Background", 4, ShapeKind.Ellipse);
            }
        }
    }

    private static Node AddSprite(Node parent, string name, ImageSource image, Vector2 at, Vector2 size, string layer, int order, Sprite sprite = null)
    {
        var node = new Node(name, parent.Transform);
        node.Transform.LocalPosition = new Vector3(at, 0);
        // A sprite passed in is used as it is, which lets many nodes share one, and image is then
        // ignored; without one, this node gets a new sprite.
        sprite ??= NeckTextures.SpriteOf(image);
        node.AddComponent<SpriteRenderer>(s =>
        {
            s.Sprite = sprite;
            s.Size = size;
            s.SortingLayerName = layer;
            s.SortingOrder = order;
        });
        return node;
    }
}
