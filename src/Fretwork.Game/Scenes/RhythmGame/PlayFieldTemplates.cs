/*
 * Describes the play field's objects as templates, each pairing a name with a function that builds
 * a node tree. The four note templates go through BuildNote, which differs only by controller type
 * and by whether there is a tail; String goes through BuildString, which stacks stripes, wire,
 * button and effects along one lane. Shape makes the drawn pieces other than the lines, and Effect
 * adds a FlashEffect to one. Heights derive from NoteController's START_Y and HIT_LINE_Y, and draw
 * order comes from sorting layer plus order number.
 */
using System.Numerics;
using Fretwork.Engine;
using GuitarGame.Game;
using Guitar.Art;

namespace Fretwork.Game.Scenes.RhythmGame;

/// <summary>
/// The play field's object templates: a string (its metal line, the button at the hit line, the hit
/// and slide effects, the scrolling stripes) and the four note kinds. Notes are gems coloured per
/// string; a long note trails a tail as long as its hold lasts on screen.
/// </summary>
public static class PlayFieldTemplates
{
    /// <summary>
    /// A note is 1.5 wide against the button's 1.7, so 0.1 of the button shows on either side when
    /// a gem is centred on it.
    /// </summary>
    public const float ButtonSize = 1.7f;
    public const float NoteWidth = 1.5f;
    public const float NoteHeight = 0.95f;

    /// <summary>Per string: red, amber, green, blue, like the lanes of the gem colours players know.</summary>
    public static readonly NoteArt[] NoteArts =
    {
        Gem(Color.FromBytes(214, 52, 44)),
        Gem(Color.FromBytes(238, 170, 32)),
        Gem(Color.FromBytes(58, 178, 84)),
        Gem(Color.FromBytes(52, 120, 222)),
    };

    public static readonly NoteArt BonusArt = new(Color.FromBytes(255, 196, 40), Color.FromBytes(255, 246, 200), Color.FromBytes(255, 255, 255));

    /// <summary>
    /// Entry i is the darkened form of NoteArts[i], so the two arrays share one order. Static
    /// fields initialise from top to bottom, so this must stay below NoteArts, which would
    /// otherwise still be null here.
    /// </summary>
    public static readonly NoteArt[] ButtonShadows =
        NoteArts.Select(a => new NoteArt(a.Fill * new Color(0.3f, 0.3f, 0.3f, 0.9f), a.Fill * new Color(0.45f, 0.45f, 0.45f, 0.9f), a.Fill)).ToArray();

    private static readonly Color Steel = Color.FromBytes(232, 234, 240);
    private static readonly Color Glow = new(0.75f, 0.9f, 1f, 0.55f);

    /// <summary>
    /// Derives the two lighter tones by moving the fill 45% and 80% of the way to white: the red
    /// gem's green channel goes from 52 to about 143 and 214.
    /// </summary>
    private static NoteArt Gem(Color fill) =>
        new(fill, Color.Lerp(fill, Color.White, 0.45f), Color.Lerp(fill, Color.White, 0.8f));

    /// <summary>
    /// The function captures both arguments, so strings built from one template share the same
    /// textures and hit flash.
    /// </summary>
    public static Template String(NeckTextures art, Template hitForce) => new("RhythmGame/String", () => BuildString(art, hitForce));

    public static Template SingleNote(Template bonusFx) => new("RhythmGame/NoteSingle", () => BuildNote<NoteController>("NoteSingle", bonusFx, tail: false));

    public static Template LongNote(Template bonusFx) => new("RhythmGame/NoteLong", () => BuildNote<NoteLongController>("NoteLong", bonusFx, tail: true));

    public static Template JumpStartNote(Template bonusFx) => new("RhythmGame/NoteJumpStart", () => BuildNote<NoteJumpStartController>("NoteJumpStart", bonusFx, tail: true));

    public static Template JumpEndNote(Template bonusFx) => new("RhythmGame/NoteJumpEnd", () => BuildNote<NoteJumpEndController>("NoteJumpEnd", bonusFx, tail: false));

    /// <summary>The ring that circles the bonus note.</summary>
    public static Template BonusRing() => new("RhythmGame/BonusRing", () =>
    {
        var node = new Node("BonusRing");
        // Half a unit larger than a note in both directions, leaving a margin of 0.25 all round.
        // Order 0 puts it beneath the note's icon, which has order 2 in the same layer.
        Shape(node, "Ring", Vector2.Zero, new Vector2(NoteWidth + 0.5f, NoteHeight + 0.5f), BonusArt.Fill.WithAlpha(0.35f), null, "Foreground", 0, ShapeKind.Ellipse, outline: 0.08f, outlineColor: BonusArt.Highlight);
        return node;
    });

    /// <summary>The flash where clear way strikes a note.</summary>
    public static Template HitForce() => new("RhythmGame/HitForce", () =>
    {
        var node = new Node("HitForce");
        // Order 5 draws the flash over the string's own effects, which use order 1 in the same
        // layer.
        Shape(node, "Flash", Vector2.Zero, new Vector2(2.2f, 2.2f), Glow, null, "Effects", 5, ShapeKind.Ellipse);
        node.AddComponent<FlashEffect>(f => f.duration = 0.3f);
        return node;
    });

    /// <summary>
    /// Builds the shared body of a note. The controller type T decides the behaviour, while tail
    /// adds the "Path" branch with its line and electric effect.
    /// </summary>
    private static Node BuildNote<T>(string name, Template bonusFx, bool tail) where T : NoteController, new()
    {
        var node = new Node(name);
        if (tail)
        {
            var path = new Node("Path", node.Transform);
            var line = new Node("Line", path.Transform);
            line.AddComponent<LineRenderer>(l =>
            {
                // First point at the top of the tail (set per note), last at the head.
                l.Positions = new[] { new Vector3(0, NoteController.START_Y - NoteController.HIT_LINE_Y, 0), Vector3.Zero };
                // Takes the width from the controller's constant, so the drawn tail and the code
                // that works with BaseTailWidth agree.
                l.StartWidth = l.EndWidth = NoteLongController.BaseTailWidth;
                l.StartColor = Color.FromBytes(220, 236, 255);
                l.EndColor = Color.FromBytes(220, 236, 255);
                l.SortingLayerName = "Foreground";
                l.SortingOrder = 0;
            });
            var fx = Shape(path, "ElectricFX", Vector2.Zero, new Vector2(0.88f, 1), Glow, null, "Effects", 0);
            // Hidden at first, so a fresh note shows only its plain tail.
            fx.SetActive(false);
        }
        // Order 2 keeps the gem above its own tail, which has order 0 in the same layer.
        Shape(node, "Icon", Vector2.Zero, new Vector2(NoteWidth, NoteHeight), Color.White, Color.White, "Foreground", 2, ShapeKind.Ellipse, outline: 0.07f);
        // Added after the children, so Path and Icon already exist when the controller joins the
        // node.
        node.AddComponent<T>(n => n.strikeBonusFxPrefab = bonusFx);
        return node;
    }

    private static Node BuildString(NeckTextures art, Template hitForce)
    {
        var node = new Node("String");
        // The height of the fall, from where notes start down to the hit line; the stripes and the
        // long effects are sized by it.
        var length = NoteController.START_Y - NoteController.HIT_LINE_Y;

        // Nine stripes run from one full length above the origin (k = -4, "Stripe0") to one below
        // (k = 4, "Stripe8"). Moving the group by a quarter of the length lays each stripe on its
        // neighbour's place.
        var stripes = new Node("Stripes", node.Transform);
        // Stripes a quarter of the fall apart, above and below the scroll origin, so the wrap is seamless.
        for (var k = -4; k <= 4; k++)
            Shape(stripes, "Stripe" + (k + 4), new Vector2(0, -k * length / 4), new Vector2(StringController.STRING_WIDTH * 0.9f, 0.08f), Steel.WithAlpha(0.25f), null, "Default", 1);
        // Sits on the string node rather than on the stripes, so switching the stripes off does
        // not switch this component off.
        node.AddComponent<StringPathAnimation>();
        stripes.SetActive(false);

        var wire = new Node("Wire", node.Transform);
        wire.AddComponent<LineRenderer>(l =>
        {
            // The wire begins one unit above the notes' start height, so its upper end lies beyond
            // the point where they appear.
            l.Positions = new[] { new Vector3(0, NoteController.START_Y + 1, 0), new Vector3(0, NoteController.HIT_LINE_Y, 0) };
            l.StartWidth = l.EndWidth = 0.09f;
            // Without neck textures the wire gets no texture and is drawn from its colours alone.
            l.Texture = art?.WoundString;
            // The far end is fainter, rising from 55% opacity to full at the hit line.
            l.StartColor = Steel.WithAlpha(0.55f);
            l.EndColor = Steel;
            l.SortingLayerName = "Default";
            l.SortingOrder = 2;
        });

        new Node("Path", node.Transform);

        var button = new Node("Button", node.Transform);
        button.Transform.LocalPosition = new Vector3(0, NoteController.HIT_LINE_Y, 0);
        // The touch area is 1.7 + 0.6 = 2.3 high, 0.3 more than the drawn disc above and below,
        // and as wide as the lane.
        button.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(StringController.STRING_WIDTH, ButtonSize + 0.6f));
        var icon = new Node("Icon", button.Transform);
        // Positions are relative to the button node, which already stands on the hit line. The
        // orders run stripes 1, wire 2, shadow 3, icon 4, so the button covers the end of the
        // wire.
        Shape(icon, "Shadow", new Vector2(0, -0.08f), new Vector2(ButtonSize, ButtonSize), Color.White, Color.White, "Default", 3, ShapeKind.Ellipse, outline: 0.12f);
        Shape(icon, "Icon", Vector2.Zero, new Vector2(ButtonSize * 0.62f, ButtonSize * 0.62f), Color.White, Color.White, "Default", 4, ShapeKind.Ellipse, outline: 0.05f);
        button.AddComponent<StringButton>();

        Effect(node, "ElectricityBall", new Vector2(0, NoteController.HIT_LINE_Y), new Vector2(ButtonSize * 1.25f, ButtonSize * 1.25f), Glow, ShapeKind.Ellipse, loop: true);
        // The height follows the length of the fall but the centre is a fixed 1.3, so check it,
        // here and for FXShot, whenever START_Y or HIT_LINE_Y changes.
        Effect(node, "ElectricityBoltLoop", new Vector2(0, 1.3f), new Vector2(0.5f, length), Glow.WithAlpha(0.3f), ShapeKind.RoundedRectangle, loop: true);
        // Centred 1.2 above the hit line with a height of 3.2, so it reaches from 0.4 below the
        // line to 2.8 above it.
        Effect(node, "ElectricityBolt", new Vector2(0, NoteController.HIT_LINE_Y + 1.2f), new Vector2(0.34f, 3.2f), new Color(0.9f, 0.97f, 1f, 0.9f), ShapeKind.RoundedRectangle);
        Effect(node, "ElectricityBoltRed", new Vector2(0, NoteController.HIT_LINE_Y), new Vector2(ButtonSize * 1.3f, ButtonSize * 1.3f), new Color(1f, 0.2f, 0.15f, 0.55f), ShapeKind.Ellipse);
        var shot = Effect(node, "FXShot", new Vector2(0, 1.3f), new Vector2(1.2f, length), new Color(1f, 0.85f, 0.35f, 0.35f), ShapeKind.RoundedRectangle);
        // Effect sets only the loop flag, so a different duration has to be set on the finished
        // node.
        shot.GetComponent<FlashEffect>().duration = 0.45f;

        // Added last, when the children it works with exist. It gets the hidden stripes by
        // reference, so it needs no lookup by name.
        node.AddComponent<StringController>(s =>
        {
            s.strikeBonusNoteSprite = BonusArt;
            s.hitForceFXPrefab = hitForce;
            s.stripes = stripes;
        });
        return node;
    }

    private static Node Effect(Node parent, string name, Vector2 at, Vector2 size, Color color, ShapeKind kind, bool loop = false)
    {
        var node = Shape(parent, name, at, size, color, null, "Effects", 1, kind);
        node.AddComponent<FlashEffect>(f => f.loop = loop);
        return node;
    }

    /// <summary>
    /// Places the shape relative to its parent, with z left at 0 so that sorting layer and order
    /// decide what covers what.
    /// </summary>
    internal static Node Shape(Node parent, string name, Vector2 at, Vector2 size, Color top, Color? bottom, string layer, int order,
        ShapeKind kind = ShapeKind.Rectangle, float outline = 0, Color? outlineColor = null)
    {
        var node = new Node(name, parent.Transform);
        node.Transform.LocalPosition = new Vector3(at, 0);
        node.AddComponent<ShapeRenderer>(s =>
        {
            s.Kind = kind;
            s.Size = size;
            // The radius follows the shorter side, so thin strips stay in proportion: a bolt 0.34
            // wide gets about 0.1.
            s.CornerRadius = Math.Min(size.X, size.Y) * 0.3f;
            s.Color = top;
            s.BottomColor = bottom;
            s.OutlineWidth = outline;
            // An outline given without a colour is white; it only matters when the width is above
            // its default of 0.
            s.OutlineColor = outlineColor ?? Color.White;
            s.SortingLayerName = layer;
            s.SortingOrder = order;
        });
        return node;
    }
}
