using System.Numerics;
using Fretwork.Engine;
using Fretwork.Engine.Gestures;
using Fretwork.Game.Scenes.SharedWindows;
using Fretwork.Game.Scenes.SoloMode;
using Fretwork.Game.Scenes.Strings;
using Guitar;
using Guitar.Art;
using ZentharGUI;
using ZentharGUI.Kit;

namespace Fretwork.Game.Scenes.ChordMode;

/// <summary>
/// The chord-mode scene: six strings across the guitar's body where a strumming hand meets them, the
/// strings' touch area, the chord-mode controller, pattern player and camera fit on the main camera,
/// and the chord-mode screen over them.
/// </summary>
public static class ChordModeSceneBuilder
{
    public const string StringsNodeName = "Strings";
    public const string PatternButtonsName = UIStrummingMenuButton.ButtonsGroupName;

    /// <summary>Camera centre and the smallest half height that shows the whole playfield at 16:9.</summary>
    public static readonly Vector3 CameraPosition = new(0, -2, -100);
    public const float MinOrthographicSize = 5.7f;
    public const float PlayfieldHalfWidth = 10.24f;

    public const float TopStringY = 1.0f;
    public const float StringSpacing = 1.2f;


    public static void Build()
    {
        var art = NeckTextures.ForCurrentRuntime();

        var cameraNode = new Node("Main Camera") { Tag = "MainCamera" };
        cameraNode.Transform.LocalPosition = CameraPosition;
        var camera = cameraNode.AddComponent<Camera>(c =>
        {
            c.OrthographicSize = MinOrthographicSize;
            c.BackgroundColor = Color.FromBytes(14, 10, 9);
        });
        cameraNode.AddComponent<ChordModeCamera>();

        var guitar = new Node("Guitar");
        var model = guitar.AddComponent<GuitarModel>(m =>
        {
            m.stringEffect = SoloModeSceneBuilder.SparkTemplate();
            m.fretNameInfo = FretNameInfoTemplate.Create();
        });
        BuildBody(guitar, art);

        var stringsNode = new Node(StringsNodeName, guitar.Transform);
        var strings = Enumerable.Range(0, GuitarSounds.StringsCount).Select(i => BuildString(stringsNode, art, i)).ToArray();

        var controller = cameraNode.AddComponent<ChordsModeController>(c =>
        {
            c.strings = strings;
            c.guitarModel = model;
        });
        var strumming = cameraNode.AddComponent<StrummingController>(s => s.controller = controller);
        cameraNode.AddComponent<ChordModeKeys>(k =>
        {
            k.controller = controller;
            k.strumming = strumming;
        });
        cameraNode.AddComponent<ChordModeSoundsLoader>();

        stringsNode.AddComponent<PressGesture>();
        stringsNode.AddComponent<PanGesture>();
        stringsNode.AddComponent<ChordModeStrumPad>(p => p.controller = controller);

        ChordModeScreenBuilder.Build(camera, model, strumming);
    }

    /// <summary>String i's rest line: the top string (high E) first, thinner to thicker downwards.</summary>
    public static float StringY(int i) => TopStringY - i * StringSpacing;

    /// <summary>The band of wood the strings cross (the fingerboard's end and the sound hole), top and bottom.</summary>
    public static float BandTop => StringY(0) + 1.1f;
    public static float BandBottom => StringY(GuitarSounds.StringsCount - 1) - 1.1f;

    // Seen close up, so a little thicker than on the neck.
    private static readonly GuitarStringBuilder.Look StringLook = new(1.6f, 1.3f, 0.3f, new Vector2(0.04f, -0.08f));

    private static GuitarString BuildString(Node parent, NeckTextures art, int index)
    {
        var y = StringY(index);
        return GuitarStringBuilder.Build(parent, art, index, new Vector3(-PlayfieldHalfWidth, y, 0), new Vector3(PlayfieldHalfWidth, y, 0),
            StringLook, new Vector3(0, y, 0));
    }

    /// <summary>The end of the fingerboard on the left, the guitar's top with its sound hole under the strings.</summary>
    private static void BuildBody(Node guitar, NeckTextures art)
    {
        var bandCenter = (BandTop + BandBottom) / 2f;
        var bandHeight = BandTop - BandBottom;

        // The top reaches far past the strings, so wide and tall windows show wood all round them:
        // lightest along the strings, darker towards the window's edges.
        const float topWidth = PlayfieldHalfWidth * 6f, shade = 11f;
        Shape(guitar, "Top", new Vector2(0, bandCenter + shade / 2f), new Vector2(topWidth, shade),
            Color.FromBytes(112, 62, 26), Color.FromBytes(196, 132, 62), ShapeKind.Rectangle, -21);
        Shape(guitar, "TopLower", new Vector2(0, bandCenter - shade / 2f), new Vector2(topWidth, shade),
            Color.FromBytes(196, 132, 62), Color.FromBytes(112, 62, 26), ShapeKind.Rectangle, -21);
        Shape(guitar, "TopFar", new Vector2(0, bandCenter), new Vector2(topWidth, 80f),
            Color.FromBytes(112, 62, 26), null, ShapeKind.Rectangle, -22);
        Shape(guitar, "SoundHoleRing", new Vector2(3.4f, bandCenter), new Vector2(7.6f, 7.6f),
            Color.FromBytes(62, 36, 20), Color.FromBytes(42, 24, 14), ShapeKind.Ellipse, -19);
        Shape(guitar, "SoundHoleInlay", new Vector2(3.4f, bandCenter), new Vector2(7.0f, 7.0f),
            Color.FromBytes(232, 206, 160), Color.FromBytes(200, 170, 120), ShapeKind.Ellipse, -18);
        Shape(guitar, "SoundHole", new Vector2(3.4f, bandCenter), new Vector2(6.6f, 6.6f),
            Color.FromBytes(20, 12, 8), Color.FromBytes(8, 5, 4), ShapeKind.Ellipse, -17);

        var board = new Node("Fingerboard", guitar.Transform);
        board.Transform.LocalPosition = new Vector3(-PlayfieldHalfWidth + 2.6f, bandCenter, 0);
        board.AddComponent<SpriteRenderer>(s =>
        {
            s.Sprite = new Sprite(art.Fingerboard);
            s.Size = new Vector2(8.2f, bandHeight - 0.6f);
            s.SortingLayerName = Theme.Layers.Background;
            s.SortingOrder = -16;
        });
        Shape(guitar, "BoardEdge", new Vector2(-PlayfieldHalfWidth + 6.7f, bandCenter), new Vector2(0.14f, bandHeight - 0.6f),
            Color.FromBytes(40, 26, 18), null, ShapeKind.Rectangle, -15);
    }

    private static void Shape(Node parent, string name, Vector2 at, Vector2 size, Color color, Color? bottom, ShapeKind kind, int order) =>
        Widgets.Shape(parent, name, at, size, color, bottom, Theme.Layers.Background, order, kind);
}

/// <summary>When chord mode starts: the permanent sounds, the string voices and the clean fret samples.</summary>
public class ChordModeSoundsLoader : Behaviour
{
    protected override void Start()
    {
        var bank = GameManager.Instance?.GuitarAudioManager;
        if (bank == null) return;
        GuitarAudioManager.LoadSounds();
        bank.LoadGuitarSoundsPackage(GuitarAudioManager.GuitarSoundsPackage.LIGHT);
    }
}
