using System.Numerics;
using BenchmarkDotNet.Attributes;
using Fretwork.Desktop.Rendering;
using Fretwork.Engine;
using Fretwork.Game;
using Guitar;
using Guitar.SoloMode;

namespace Fretwork.Bench.Rendering;

/// <summary>
/// Building the draw list of one solo-mode frame with all six strings vibrating, without a GPU: the
/// scene is stepped outside the measurement and only the composing is timed. With kept meshes only
/// the strings and their sparks are tessellated again; without, every renderer is (as the renderer
/// did before it kept meshes).
/// </summary>
[MemoryDiagnoser]
public class SoloDrawListBenchmark
{
    private const double Frame = 1.0 / 60.0;

    private HeadlessHost host;
    private FrameComposer composer;
    private GuitarString[] strings;
    private SoloModeCamera camera;
    private int frame;

    [Params(true, false)]
    public bool KeepMeshes { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(width: 1280, height: 720);
        GameSetup.Install(host.Runtime);
        host.Runtime.Scenes.LoadScene(GameSetup.FirstScene);
        host.Step(3, Frame);
        GameManager.Instance.LoadScene(GameManager.Scenes.SoloModeScene, false);
        host.Step(240, Frame);
        camera = host.Runtime.Scenes.FindObjectOfType<SoloModeCamera>();
        strings = host.Runtime.Scenes.FindObjectsOfType<GuitarString>();
        composer = new FrameComposer(host.Runtime, new DrawContext(new AnyTexture(), new BoxFonts(), host.Runtime.Platform.Quality))
        {
            RetainMeshes = KeepMeshes,
            CacheLayers = KeepMeshes,
        };
        StrikeAll();
        for (var i = 0; i < 30; i++) StepAndCompose();
    }

    [IterationSetup]
    public void Step()
    {
        if (++frame % 120 == 0) StrikeAll();
        host.Step(1, Frame);
    }

    [Benchmark]
    public DrawList ComposeFrameWithSixVibratingStrings() => composer.Compose(1280, 720);

    private void StepAndCompose()
    {
        host.Step(1, Frame);
        composer.Compose(1280, 720);
    }

    private void StrikeAll()
    {
        var x = camera.Transform.Position.X;
        foreach (var s in strings) s.SoloModeTouch(new Vector2(x, s.RestY(x)));
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    private sealed class AnyTexture : ITextureSource
    {
        public bool IsAvailable(ImageSource image, int mipLimit) => image != null;
    }

    /// <summary>Printable ASCII as 12 × 20 pixel boxes in a 24-pixel atlas.</summary>
    private sealed class BoxFonts : IFontSource
    {
        public BoxFonts()
        {
            var glyphs = new Dictionary<int, GlyphMetrics>();
            for (var c = 32; c < 127; c++) glyphs[c] = new GlyphMetrics(new Raylib_cs.Rectangle(c % 16 * 16, c / 16 * 24, 12, 20), new Vector2(0, 2), 13);
            Regular = Bold = new FontFace(new[] { new AtlasFont(1, new Vector2(256, 256), 24, glyphs) });
        }

        public FontFace Regular { get; }
        public FontFace Bold { get; }
    }
}
