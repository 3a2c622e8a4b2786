using System.Numerics;
using Fretwork.Engine;
using Fretwork.Engine.Gestures;
using Fretwork.Game.Scenes.SharedWindows;
using Fretwork.Game.Scenes.Strings;
using Guitar;
using Guitar.Art;
using Guitar.SoloMode;
using ZentharGUI.Kit;

namespace Fretwork.Game.Scenes.SoloMode;

/// <summary>
/// The solo-mode scene: the whole drawn 24-fret neck on its 61.42 × 6.83 playfield, six strings with
/// their sparks and wound-string stripes, and the neck camera that shows about 12 units of it at
/// 16:9, with the solo-mode screen over it.
/// </summary>
public static class SoloModeSceneBuilder
{
    public const string GuitarNodeName = "Guitar";
    public const string StringsNodeName = "Strings";

    /// <summary>Taller than the playfield so a string pulled toward the screen's edge keeps reporting the finger.</summary>
    private const float StringsTouchAreaHeight = 8f;


    /// <summary>What the scene is made of.</summary>
    public sealed record Parts(SoloModeCamera Camera, GuitarModel Model, IReadOnlyList<GuitarString> Strings, SoloModeStringsTouch Touch,
        SoloModeScreenBuilder.Parts Screen);

    public static Parts Build()
    {
        var art = NeckTextures.ForCurrentRuntime();

        var cameraNode = new Node("Main Camera") { Tag = "MainCamera" };
        cameraNode.AddComponent<Camera>(c =>
        {
            c.OrthographicSize = 3.485f;
            c.BackgroundColor = Theme.NeckBackground;
        });
        var soloCamera = cameraNode.AddComponent<SoloModeCamera>();

        var guitar = new Node(GuitarNodeName);
        var model = guitar.AddComponent<GuitarModel>(m =>
        {
            m.stringEffect = SparkTemplate();
            m.fretNameInfo = FretNameInfoTemplate.Create();
        });
        soloCamera.guitarModel = model;
        NeckDrawing.Build(guitar, model, art);
        soloCamera.fretNumbers = Wiring.Require(guitar, NeckDrawing.FretNumbersName);

        var strings = new Node(StringsNodeName, guitar.Transform);
        var guitarStrings = Enumerable.Range(0, NeckGeometry.StringsCount).Select(i => BuildString(strings, model, art, i)).ToArray();
        strings.AddComponent<SoloModeBassStripes>();
        var touch = AddStringsTouch(strings);

        var screen = SoloModeScreenBuilder.Build(soloCamera, model);
        return new Parts(soloCamera, model, guitarStrings, touch, screen);
    }

    /// <summary>The whole neck is one touch area; the strings' touch handler turns its gestures into notes.</summary>
    private static SoloModeStringsTouch AddStringsTouch(Node strings)
    {
        strings.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(SoloModeCamera.backgroundWidth, StringsTouchAreaHeight));
        strings.AddComponent<PressGesture>();
        strings.AddComponent<PanGesture>();
        strings.AddComponent<ReleaseGesture>();
        var touch = strings.AddComponent<SoloModeStringsTouch>();
        strings.AddComponent<SoloModeStringKeys>();
        strings.AddComponent<SoloModeSoundsLoader>();
        strings.AddComponent<SoloModeWarmUp>(w => w.touch = touch);
        return touch;
    }

    private static readonly GuitarStringBuilder.Look StringLook = new(1f, 1.5f, 0.42f);

    private static GuitarString BuildString(Node parent, GuitarModel model, NeckTextures art, int index) =>
        GuitarStringBuilder.Build(parent, art, index,
            new Vector3(model.nutPositionX, NeckGeometry.StringY(model, index, model.nutPositionX), 0),
            new Vector3(NeckGeometry.StringsEndX, NeckGeometry.StringY(model, index, NeckGeometry.StringsEndX), 0),
            StringLook);

    /// <summary>The spark of a string: warm sparks thrown up and falling, left behind as the emitter runs.</summary>
    internal static Template SparkTemplate() => new("Guitar/StringEffect", () =>
    {
        var node = new Node("StringEffect");
        node.AddComponent<ParticleSystem>(p =>
        {
            p.PlayOnAwake = false;
            p.SimulationSpace = ParticleSimulationSpace.World;
            p.MaxParticles = 240;
            p.EmissionRate = 70f;
            p.StartLifetime = new FloatRange(0.25f, 0.6f);
            p.StartSpeed = new FloatRange(0.4f, 1.8f);
            p.StartSize = new FloatRange(0.05f, 0.12f);
            p.StartColorMin = Color.FromBytes(255, 244, 200);
            p.StartColorMax = Color.FromBytes(255, 170, 70);
            p.LifetimeEndColor = Color.FromBytes(255, 90, 20, 0);
            p.LifetimeEndSizeFactor = 0.3f;
            p.Gravity = new Vector2(0, -2.5f);
            p.ShapeRadius = 0.04f;
            p.SortingLayerName = Theme.Layers.Effects;
        });
        node.AddComponent<StringEffect>();
        return node;
    });
}
