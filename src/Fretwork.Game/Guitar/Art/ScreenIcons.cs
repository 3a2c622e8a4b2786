/*
 * Paints the whole set in the private constructor, which ForCurrentRuntime runs when the cache is
 * empty. Each glyph is a function from a point to a signed distance; Glyph calls it at every pixel
 * centre and turns the result into alpha. Shapes are combined by arithmetic: the larger value
 * joins two, the smaller keeps their overlap, and a negated shape cuts a hole. Face works directly
 * in pixels and uses no shape function. A new shape must return unit-square distances, positive
 * inside, or its edge will be too hard or too soft.
 */
using System.Numerics;
using Fretwork.Engine;

namespace Guitar.Art;

/// <summary>
/// The solo-mode screen's pictures, drawn in code from distance fields (so edges are smooth at any
/// size): white glyphs the renderers tint, plus the button faces. Made once per runtime.
/// </summary>
public sealed class ScreenIcons
{
    public const int GlyphPixels = 128;

    private static readonly RuntimeLocal<ScreenIcons> cache = new();

    private ScreenIcons()
    {
        Menu = Glyph("Menu", p => Union(Bar(p, 0.28f), Bar(p, 0.5f), Bar(p, 0.72f)));
        ChevronLeft = Glyph("ChevronLeft", p => Chevron(p, 0.56f, -1));
        ChevronRight = Glyph("ChevronRight", p => Chevron(p, 0.44f, 1));
        DoubleLeft = Glyph("DoubleLeft", p => Union(Chevron(p, 0.45f, -1, 0.16f), Chevron(p, 0.7f, -1, 0.16f)));
        DoubleRight = Glyph("DoubleRight", p => Union(Chevron(p, 0.3f, 1, 0.16f), Chevron(p, 0.55f, 1, 0.16f)));
        Expand = Glyph("Expand", p => Corners(p, outwards: true));
        Collapse = Glyph("Collapse", p => Corners(p, outwards: false));
        Drum = Glyph("Drum", DrumShape);
        Slash = Glyph("Slash", p => Segment(p, new(0.2f, 0.8f), new(0.8f, 0.2f), 0.055f));
        Note = Glyph("Note", NoteShape);
        Gear = Glyph("Gear", GearShape);
        ChordGrid = Glyph("ChordGrid", ChordGridShape);
        SoloNeck = Glyph("SoloNeck", SoloNeckShape);
        Numbers = Glyph("Numbers", p => Union(Segment(p, new(0.38f, 0.2f), new(0.44f, 0.8f), 0.05f), Segment(p, new(0.58f, 0.2f), new(0.64f, 0.8f), 0.05f),
            Segment(p, new(0.22f, 0.39f), new(0.8f, 0.39f), 0.05f), Segment(p, new(0.2f, 0.61f), new(0.78f, 0.61f), 0.05f)));
        Rotate = Glyph("Rotate", RotateShape);
        RotateOff = Glyph("RotateOff", p => Math.Max(RotateShape(p), Segment(p, new(0.18f, 0.82f), new(0.82f, 0.18f), 0.05f)));
        Info = Glyph("Info", p => Math.Max(Math.Max(Ring(p, new(0.5f, 0.5f), 0.36f, 0.05f), Segment(p, new(0.5f, 0.45f), new(0.5f, 0.7f), 0.055f)), Disc(p, new(0.5f, 0.31f), 0.06f)));
        Apps = Glyph("Apps", p => Union(Box(p, new(0.33f, 0.33f), new(0.11f, 0.11f), 0.04f), Box(p, new(0.67f, 0.33f), new(0.11f, 0.11f), 0.04f),
            Box(p, new(0.33f, 0.67f), new(0.11f, 0.11f), 0.04f), Box(p, new(0.67f, 0.67f), new(0.11f, 0.11f), 0.04f)));
        Gamepad = Glyph("Gamepad", GamepadShape);
        Star = Glyph("Star", StarShape);
        Tick = Glyph("Tick", p => Math.Max(Segment(p, new(0.24f, 0.52f), new(0.43f, 0.71f), 0.07f), Segment(p, new(0.43f, 0.71f), new(0.78f, 0.3f), 0.07f)));
        Cross = Glyph("Cross", p => Math.Max(Segment(p, new(0.28f, 0.28f), new(0.72f, 0.72f), 0.06f), Segment(p, new(0.72f, 0.28f), new(0.28f, 0.72f), 0.06f)));
        Circle = Glyph("Circle", p => Disc(p, new(0.5f, 0.5f), 0.48f));
        // Radius 48 is half the height of 96, so both ends are full half circles.
        Pill = Face("Pill", 256, 96, 48f);
        Rounded = Face("Rounded", 192, 192, 40f);
    }

    public Sprite Menu { get; }
    public Sprite ChevronLeft { get; }
    public Sprite ChevronRight { get; }
    public Sprite DoubleLeft { get; }
    public Sprite DoubleRight { get; }
    public Sprite Expand { get; }
    public Sprite Collapse { get; }
    public Sprite Drum { get; }
    public Sprite Slash { get; }
    public Sprite Note { get; }
    public Sprite Gear { get; }
    public Sprite ChordGrid { get; }
    public Sprite SoloNeck { get; }
    public Sprite Numbers { get; }
    public Sprite Rotate { get; }
    public Sprite RotateOff { get; }
    public Sprite Info { get; }
    public Sprite Apps { get; }
    public Sprite Gamepad { get; }
    public Sprite Star { get; }
    public Sprite Tick { get; }
    public Sprite Cross { get; }
    public Sprite Circle { get; }

    /// <summary>A white capsule (2.67 : 1) and a white rounded square, for button faces tinted by their renderers.</summary>
    public Sprite Pill { get; }
    public Sprite Rounded { get; }

    public static ScreenIcons ForCurrentRuntime() => cache.Value ??= new ScreenIcons();

    // --- painting --------------------------------------------------------------------------------

    /// <summary>A glyph from a coverage function over the unit square (x right, y down), one pixel of soft edge.</summary>
    private static Sprite Glyph(string name, Func<Vector2, float> shape)
    {
        const int n = GlyphPixels;
        var px = new byte[n * n * 4];
        for (var y = 0; y < n; y++)
            for (var x = 0; x < n; x++)
            {
                var p = new Vector2((x + 0.5f) / n, (y + 0.5f) / n);
                // Multiplying by n turns the distance into pixels, and 0.5 puts half coverage on
                // the outline: distance 0 gives alpha 0.5, half a pixel inside (1/256) gives 1,
                // half a pixel outside gives 0.
                var a = Math.Clamp(shape(p) * n + 0.5f, 0f, 1f);
                var i = (y * n + x) * 4;
                // The colour is white even where alpha is 0, so the shape lives in alpha alone and
                // the renderer's tint sets the colour.
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)(a * 255);
            }
        // With n pixels to the unit, a glyph measures one unit square.
        return new Sprite(ImageSource.FromPixels(n, n, px), n) { Name = name };
    }

    private static Sprite Face(string name, int w, int h, float radius)
    {
        var px = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                // How far the pixel centre lies inside a corner band, or 0 between the bands,
                // which keeps straight sides opaque up to the edge. In Rounded, pixel (0, 0) has
                // dx and dy of 39.5, a distance of about 55.9 against a radius of 40, and comes
                // out clear.
                var dx = MathF.Max(MathF.Max(radius - (x + 0.5f), x + 0.5f - (w - radius)), 0);
                var dy = MathF.Max(MathF.Max(radius - (y + 0.5f), y + 0.5f - (h - radius)), 0);
                var a = Math.Clamp(radius + 0.5f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                var i = (y * w + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)(a * 255);
            }
        return new Sprite(ImageSource.FromPixels(w, h, px), h) { Name = name };
    }

    // Shapes return a signed inside distance (positive inside) in unit-square units.

    private static float Union(params float[] d) => d.Max();

    /// <summary>
    /// A thick line with round ends: p is projected onto the line, the clamp holds the projection
    /// between a and b, and r is half the thickness. The points a and b must differ, or the
    /// division is 0 by 0.
    /// </summary>
    private static float Segment(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return r - Vector2.Distance(p, a + ab * t);
    }

    private static float Disc(Vector2 p, Vector2 c, float r) => r - Vector2.Distance(p, c);

    /// <summary>
    /// Here w is half the band's thickness: radius 0.36 with w 0.05 fills from 0.31 to 0.41.
    /// </summary>
    private static float Ring(Vector2 p, Vector2 c, float r, float w) => w - MathF.Abs(Vector2.Distance(p, c) - r);

    /// <summary>
    /// The half size includes the rounding, so r must not exceed its smaller side. With half 0.11
    /// and r 0.04, a point 0.11 right of the centre gives q (0.04, -0.07), outside 0.04 and a
    /// result of 0, on the outline.
    /// </summary>
    private static float Box(Vector2 p, Vector2 c, Vector2 half, float r)
    {
        var q = Vector2.Abs(p - c) - half + new Vector2(r);
        var outside = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f);
        return r - outside;
    }

    private static float Bar(Vector2 p, float y) => Segment(p, new(0.24f, y), new(0.76f, y), 0.055f);

    private static float Chevron(Vector2 p, float tipX, int direction, float depth = 0.2f)
    {
        // The arms start behind the tip: tip 0.44 with direction 1 starts them at 0.24, tip 0.56
        // with direction -1 at 0.76.
        var back = tipX - direction * depth;
        return Math.Max(Segment(p, new(back, 0.27f), new(tipX, 0.5f), 0.06f), Segment(p, new(tipX, 0.5f), new(back, 0.73f), 0.06f));
    }

    private static float Corners(Vector2 p, bool outwards)
    {
        var best = float.MinValue;
        foreach (var sx in new[] { -1f, 1f })
            foreach (var sy in new[] { -1f, 1f })
            {
                // Outwards puts the corners at 0.2 and 0.8 with arms running back towards the
                // centre; otherwise they sit at 0.4 and 0.6 with arms running away from it.
                var corner = new Vector2(0.5f + sx * (outwards ? 0.3f : 0.1f), 0.5f + sy * (outwards ? 0.3f : 0.1f));
                var arm = outwards ? -0.17f : 0.17f;
                best = Math.Max(best, Segment(p, corner, corner + new Vector2(sx * arm, 0), 0.05f));
                best = Math.Max(best, Segment(p, corner, corner + new Vector2(0, sy * arm), 0.05f));
            }
        return best;
    }

    private static float DrumShape(Vector2 p)
    {
        var body = Box(p, new(0.5f, 0.63f), new(0.28f, 0.15f), 0.05f);
        var q = new Vector2((p.X - 0.5f) / 0.28f, (p.Y - 0.47f) / 0.09f);
        // The ellipse is measured as a unit circle and scaled back by its short half axis, so the
        // distance is exact only straight above and below its centre.
        var head = (1f - q.Length()) * 0.09f;
        var drum = Math.Max(body, head);
        var rim = 0.018f - MathF.Abs(head);
        // Below the head's centre line, a band reaching 0.018 to either side of the ellipse is cut
        // away, which parts the head from the shell. The sticks are joined afterwards so that this
        // cut cannot reach them.
        if (p.Y > 0.47f) drum = Math.Min(drum, -rim);
        var sticks = Math.Max(Segment(p, new(0.28f, 0.14f), new(0.5f, 0.42f), 0.032f), Segment(p, new(0.74f, 0.14f), new(0.52f, 0.42f), 0.032f));
        return Math.Max(drum, sticks);
    }

    private static float NoteShape(Vector2 p)
    {
        var headP = p - new Vector2(0.38f, 0.72f);
        // Turns the point by about 30 degrees; the next step squeezes it by 1.3 along the new x,
        // giving a slanted oval with half axes 0.169 and 0.13.
        var rotated = new Vector2(headP.X * 0.87f + headP.Y * 0.5f, -headP.X * 0.5f + headP.Y * 0.87f);
        var head = 0.13f - new Vector2(rotated.X / 1.3f, rotated.Y).Length();
        var stem = Segment(p, new(0.5f, 0.7f), new(0.5f, 0.18f), 0.04f);
        var flag = Segment(p, new(0.5f, 0.18f), new(0.72f, 0.38f), 0.045f);
        return Union(head, stem, flag);
    }

    private static float GearShape(Vector2 p)
    {
        var c = new Vector2(0.5f, 0.5f);
        var d = p - c;
        var angle = MathF.Atan2(d.Y, d.X);
        // The cosine of eight times the angle makes eight teeth, and the floor at 0 leaves round
        // valleys between them. A tooth's tip reaches 0.3 + 0.035 * 1.3 = 0.3455.
        var teeth = 0.035f * MathF.Max(0f, MathF.Cos(angle * 8f) * 1.6f - 0.3f);
        var outer = 0.3f + Math.Min(teeth, 0.06f) - d.Length();
        var hole = d.Length() - 0.11f;
        return Math.Min(outer, hole);
    }

    private static float ChordGridShape(Vector2 p)
    {
        var best = float.MinValue;
        for (var i = 0; i < 4; i++) best = Math.Max(best, Segment(p, new(0.22f + i * 0.187f, 0.22f), new(0.22f + i * 0.187f, 0.8f), 0.025f));
        for (var j = 0; j < 4; j++) best = Math.Max(best, Segment(p, new(0.22f, 0.22f + j * 0.193f), new(0.78f, 0.22f + j * 0.193f), j == 0 ? 0.045f : 0.025f));
        // The dots sit in the middle of grid cells: x 0.31 is about halfway between the lines at
        // 0.22 and 0.407.
        best = Math.Max(best, Disc(p, new(0.31f, 0.51f), 0.07f));
        best = Math.Max(best, Disc(p, new(0.5f, 0.32f), 0.07f));
        best = Math.Max(best, Disc(p, new(0.69f, 0.7f), 0.07f));
        return best;
    }

    private static float SoloNeckShape(Vector2 p)
    {
        var best = Math.Max(Segment(p, new(0.14f, 0.34f), new(0.86f, 0.3f), 0.025f), Segment(p, new(0.14f, 0.66f), new(0.86f, 0.7f), 0.025f));
        for (var i = 0; i < 4; i++) best = Math.Max(best, Segment(p, new(0.24f + i * 0.19f, 0.3f), new(0.24f + i * 0.19f, 0.7f), 0.02f));
        return Math.Max(best, Disc(p, new(0.525f, 0.5f), 0.085f));
    }

    private static float RotateShape(Vector2 p)
    {
        var c = new Vector2(0.5f, 0.5f);
        var d = p - c;
        var angle = MathF.Atan2(d.Y, d.X);
        var ring = Ring(p, c, 0.27f, 0.05f);
        // With y running down, -1.57 points straight up, so this opens a gap at the top, where the
        // arrowhead goes. A distance of -0.01 is more than a pixel outside, which makes alpha 0.
        if (angle > -1.9f && angle < -1.0f) ring = Math.Min(ring, -0.01f);
        var head = Math.Max(Segment(p, new(0.58f, 0.2f), new(0.44f, 0.23f), 0.045f), Segment(p, new(0.58f, 0.2f), new(0.55f, 0.34f), 0.045f));
        return Math.Max(ring, head);
    }

    private static float GamepadShape(Vector2 p)
    {
        var body = Box(p, new(0.5f, 0.55f), new(0.34f, 0.18f), 0.15f);
        // The negated shapes are positive outside the cross and buttons, so taking the smallest
        // value punches them out of the body as clear holes.
        var cutCross = -Math.Max(Box(p, new(0.33f, 0.55f), new(0.1f, 0.03f), 0.01f), Box(p, new(0.33f, 0.55f), new(0.03f, 0.1f), 0.01f));
        var cutButtons = -Math.Max(Disc(p, new(0.65f, 0.5f), 0.04f), Disc(p, new(0.73f, 0.6f), 0.04f));
        return Math.Min(body, Math.Min(cutCross, cutButtons));
    }

    private static float StarShape(Vector2 p)
    {
        var d = p - new Vector2(0.5f, 0.54f);
        var angle = MathF.Atan2(d.X, -d.Y);
        var sector = MathF.Tau / 5f;
        // C# remainders keep their sign, so sector is added to bring negative angles into 0 to 72
        // degrees. Straight up gives 36 degrees from the middle and radius 0.4, a point; 36
        // degrees further round gives 0 and radius 0.17, a notch.
        var fromMiddle = MathF.Abs(((angle % sector) + sector) % sector - sector / 2f);
        var radius = Lerp(0.17f, 0.4f, fromMiddle / (sector / 2f));
        // The radial gap overstates the distance to a slanted side; 0.7 reduces it without moving
        // the outline.
        return (radius - d.Length()) * 0.7f;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
