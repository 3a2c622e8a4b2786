/*
 * Builds small scenes in a headless runtime, composes frames from them and checks the resulting
 * draw list without a window or GPU. Most tests go through Frame, which steps the host and then
 * composes, so a test alters a renderer first and reads the effect from the next DrawList. How
 * long a renderer has been at rest decides whether it appears as a mesh step or inside a cached
 * layer, so the number of frames composed is part of each scenario. A second group calls the
 * geometry helpers directly, with pixel boxes worked out by hand. The two fakes at the end supply
 * textures and font metrics to the draw context.
 */
using System.Numerics;
using Fretwork.Desktop.Rendering;
using Fretwork.Engine;
using Fretwork.Game;
using Guitar;

namespace Fretwork.EndToEnd.Tests;

/// <summary>
/// The window-free half of the renderer: which meshes are rebuilt, which frames count as changed and
/// which renderers are drawn through cached layers.
/// </summary>
public sealed class FrameComposerTests : IDisposable
{
    /// <summary>
    /// The host and Compose get the same size, so screen points from the camera and the pixel boxes
    /// in the draw list can be compared directly.
    /// </summary>
    private const int Width = 640, Height = 360;
    /// <summary>
    /// xUnit creates a new instance of the class per test, so each test has its own runtime and
    /// starts with no renderers from another test.
    /// </summary>
    private readonly HeadlessHost host = new(width: Width, height: Height);
    private readonly FrameComposer composer;
    private readonly Camera camera;

    /// <summary>
    /// The field initializer has already created the host when this body runs, which the composer
    /// needs for its Runtime. The background colour is kept on the camera so that a test can
    /// compare it with the opaque layer's.
    /// </summary>
    public FrameComposerTests()
    {
        composer = NewComposer(host.Runtime);
        camera = new Node("Camera").AddComponent<Camera>(c => c.BackgroundColor = Color.FromBytes(20, 20, 30));
    }

    public void Dispose() => host.Dispose();

    internal static FrameComposer NewComposer(Runtime runtime) =>
        new(runtime, new DrawContext(new AllTextures(), new MonospaceFonts(), new QualitySettings()));

    /// <summary>
    /// Stepping comes before composing, so changes made and input queued by a test beforehand are
    /// handled in the frame that is returned.
    /// </summary>
    private DrawList Frame()
    {
        host.Step();
        return composer.Compose(Width, Height);
    }

    /// <summary>
    /// A one-by-one box at height 0. Layer and order set its place in the drawing order, which
    /// decides what can share a layer with what.
    /// </summary>
    private ShapeRenderer Box(string name, float x, string layer = "Default", int order = 0) =>
        new Node(name).AddComponent<ShapeRenderer>(s =>
        {
            s.Transform.Position = new Vector3(x, 0, 0);
            s.Size = new Vector2(1, 1);
            s.SortingLayerName = layer;
            s.SortingOrder = order;
        });

    /// <summary>
    /// These are factories rather than ready renderers because the theory data is static, while the
    /// nodes have to be made inside a running test that has its own host.
    /// </summary>
    private static Renderer MakeShape() => new Node("Shape").AddComponent<ShapeRenderer>();
    private static Renderer MakeText() => new Node("Text").AddComponent<TextRenderer>(t => t.Text = "Fret");
    private static Renderer MakeLine() =>
        new Node("Line").AddComponent<LineRenderer>(l => l.Positions = new[] { new Vector3(-2, 0, 0), new Vector3(2, 0, 0) });

    /// <summary>
    /// Each row pairs a factory with one edit. The new text has as many letters as the old one, so
    /// a check on length alone would miss it, and the parent row changes the drawn shape without
    /// touching the renderer's own properties.
    /// </summary>
    public static TheoryData<string, Func<Renderer>, Action<Renderer>> Changes => new()
    {
        { "shape moved", MakeShape, r => r.Transform.Position += new Vector3(0.1f, 0, 0) },
        { "shape parent scaled", MakeShape, r => { var p = new Node("Parent"); r.Transform.SetParent(p.Transform); p.Transform.LocalScale = new Vector3(2, 2, 1); } },
        { "shape recoloured", MakeShape, r => r.Color = Color.Red },
        { "shape resized", MakeShape, r => ((ShapeRenderer)r).Size = new Vector2(2, 1) },
        { "shape clipped", MakeShape, r => r.ClipRect = new WorldRect(-1, -1, 1, 1) },
        { "shape hidden", MakeShape, r => r.Node.SetActive(false) },
        { "text changed", MakeText, r => ((TextRenderer)r).Text = "Free" },
        { "line point moved", MakeLine, r => ((LineRenderer)r).SetPosition(1, new Vector3(2, 1, 0)) },
        { "line thickened", MakeLine, r => ((LineRenderer)r).EndWidth = 0.3f },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void An_unchanged_frame_counts_as_unchanged_and_any_change_to_what_is_drawn_counts_once(string change, Func<Renderer> make, Action<Renderer> apply)
    {
        var renderer = make();
        // A second renderer keeps something on screen even in the row that hides the first one.
        Box("Other", 3);
        // The first frame introduces the renderers, so its result is dropped and the second frame
        // is the first that can count as unchanged.
        Frame();
        Assert.False(Frame().Changed, "nothing changed, yet the frame counts as changed");

        // The edit must show up in exactly one frame: the next one is changed, and the one after
        // it, with no further edit, is not.
        apply(renderer);
        Assert.True(Frame().Changed, $"{change}: not counted as a change");
        Assert.False(Frame().Changed, $"{change}: the next, unchanged frame still counts as changed");
    }

    [Fact]
    public void Only_the_changed_renderer_rebuilds_its_mesh()
    {
        var still = Box("Still", -2);
        var moving = Box("Moving", 2);
        Frame();
        // Only a few frames are composed here, so both boxes are still separate mesh steps, with
        // the still one at index 1 and the moving one at index 2.
        var stillMesh = MeshOf(Frame(), 1);
        // The vertices are copied out because the same Mesh object is expected back later, and
        // comparing it with itself would hide a rebuild in place.
        var vertices = stillMesh.Vertices.ToArray();
        moving.Transform.Position += new Vector3(0.5f, 0, 0);
        var frame = Frame();
        Assert.Same(stillMesh, MeshOf(frame, 1));
        Assert.Equal(vertices, MeshOf(frame, 1).Vertices.ToArray());
        // Index 2 really is the moved box if its left edge lies right of the still box's rightmost
        // vertex.
        Assert.True(MeshOf(frame, 2).Min.X > vertices.Max(v => v.Position.X));
    }

    [Fact]
    public void Settled_art_is_drawn_through_layers_around_what_keeps_moving()
    {
        // Three groups are stacked: boards behind, a line in the middle, buttons in front. The
        // line separates the two settled groups in drawing order, so they cannot share one layer.
        for (var i = 0; i < 4; i++) Box($"Board{i}", -3 + i * 0.5f, "Background", i);
        var moving = new Node("String").AddComponent<LineRenderer>(l =>
        {
            l.Positions = new[] { new Vector3(-3, 0, 0), new Vector3(3, 0, 0) };
            l.SortingLayerName = "Foreground";
        });
        for (var i = 0; i < 3; i++) Box($"Button{i}", i, "UI", i);

        DrawList frame = null;
        // The bound is inclusive, so this composes SettleFrames + 2 frames. The line's end rises
        // by 0.01 in each of them, so the line never comes to rest while the boxes do.
        for (var f = 0; f <= FrameComposer.SettleFrames + 1; f++)
        {
            moving.SetPosition(1, new Vector3(3, 0.01f * f, 0));
            frame = Frame();
        }

        var kinds = frame.All.Select(s => s.Kind).ToArray();
        Assert.Equal(new[] { DrawStepKind.Layer, DrawStepKind.Mesh, DrawStepKind.Layer }, kinds);
        var board = frame.All[0].Layer;
        var buttons = frame.All[2].Layer;
        // The bottom layer takes in the camera's background and fills the view, so it can be
        // opaque. The buttons' layer must let the line show through and is bounded to the small
        // area it needs.
        Assert.True(board.Opaque);
        Assert.Equal(new PixelBox(0, 0, Width, Height), board.Bounds);
        Assert.Equal(camera.BackgroundColor, board.Background);
        Assert.False(buttons.Opaque);
        Assert.True(buttons.Bounds.Width < Width / 2 && buttons.Bounds.Height < Height / 2, $"{buttons.Bounds}");

        // No layer is really drawn in this test, so the flags are cleared by hand. A flag found
        // set afterwards was therefore set by the next Compose.
        foreach (var layer in composer.Layers) layer.Stale = false;
        moving.SetPosition(1, new Vector3(3, 0.5f, 0));
        frame = Frame();
        Assert.True(frame.Changed);
        // Mesh steps have no layer and are filtered out first.
        Assert.All(frame.All.Where(s => s.Layer != null), s => Assert.False(s.Layer.Stale, "a layer was redrawn though none of its art changed"));
        // Reusing the layers has to cost fewer pixels than drawing the same art directly, or
        // caching would gain nothing.
        Assert.True(frame.PixelsDrawn < frame.PixelsDirect);
    }

    [Fact]
    public void Settled_art_clear_of_what_moves_joins_the_opaque_layer_and_stays_put_while_a_string_swings()
    {
        // The line has a middle point that can swing. The Over boxes lie across it at height 0,
        // Far spans heights 2.5 to 3.5 and Near spans 0.5 to 1.5, so a large swing reaches Near
        // but not Far.
        for (var i = 0; i < 4; i++) Box($"Board{i}", -3 + i * 0.5f, "Background", i);
        var line = new Node("String").AddComponent<LineRenderer>(l =>
        {
            l.Positions = new[] { new Vector3(-3, 0, 0), new Vector3(0, 0, 0), new Vector3(3, 0, 0) };
            l.SortingLayerName = "Foreground";
        });
        for (var i = 0; i < 3; i++) Box($"Over{i}", i, "UI", i);
        var far = Box("Far", 0, "UI", 10);
        far.Transform.Position = new Vector3(0, 3, 0);
        var near = Box("Near", -2, "UI", 11);
        near.Transform.Position = new Vector3(-2, 1, 0);
        // Assert.Single also proves that the frame has exactly one opaque layer; the pattern skips
        // steps whose layer is null.
        CachedLayer Base(DrawList f) => Assert.Single(f.All, s => s.Layer is { Opaque: true }).Layer;
        // Counts the layer's parts whose bounds contain the renderer's centre on screen. The
        // centres of Far and Near lie outside the other boxes, so a count of 1 means that box is
        // in the layer and 0 that it is not.
        int PartsOf(CachedLayer layer, Renderer r)
        {
            var at = camera.WorldToScreen(new Vector2(r.Transform.Position.X, r.Transform.Position.Y));
            return layer.Parts.ToArray().Count(p => p.Mesh.Min.X <= at.X && at.X <= p.Mesh.Max.X && p.Mesh.Min.Y <= at.Y && at.Y <= p.Mesh.Max.Y);
        }
        DrawList Swing(float y)
        {
            line.SetPosition(1, new Vector3(0, y, 0));
            return Frame();
        }

        DrawList frame = null;
        // Alternating between 0 and 0.01 moves the line in each frame while keeping it well below
        // Near's lower edge at 0.5.
        for (var f = 0; f <= FrameComposer.SettleFrames + 1; f++) frame = Swing(0.01f * (f % 2));
        Assert.Equal(new[] { DrawStepKind.Layer, DrawStepKind.Mesh, DrawStepKind.Layer }, frame.All.Select(s => s.Kind));
        // Both boxes come later in the drawing order than the line, yet they may join the layer
        // beneath it because nothing that moves touches them. The three Over boxes do touch it and
        // stay in the upper layer.
        Assert.Equal(1, PartsOf(Base(frame), far));
        Assert.Equal(1, PartsOf(Base(frame), near));
        Assert.Equal(3, frame.All[2].Layer.Parts.Length);

        // At 0.9 the line's extent passes Near's lower edge at 0.5. Near has to leave the opaque
        // layer, or the line would be drawn over it, and losing a part makes that layer stale. Far
        // stays where it is.
        frame = Swing(0.9f);
        Assert.True(Base(frame).Stale);
        Assert.Equal(0, PartsOf(Base(frame), near));
        Assert.Equal(1, PartsOf(frame.All[2].Layer, near));
        Assert.Equal(1, PartsOf(Base(frame), far));

        foreach (var layer in composer.Layers) layer.Stale = false;
        // The line swings between rest and 0.9 for twice the settle time. Near must not rejoin
        // whenever the line drops back, since each move in or out would force the full-view layer
        // to be redrawn.
        for (var f = 0; f < 2 * FrameComposer.SettleFrames; f++)
        {
            frame = Swing(f % 2 == 0 ? 0 : 0.9f);
            Assert.False(Base(frame).Stale, $"frame {f}: the opaque layer was drawn again while the string only swung back");
            Assert.Equal(0, PartsOf(Base(frame), near));
        }

        // With the line at rest for long enough, everything merges into one layer: 4 boards, 1
        // line, 3 Over boxes, and Far with Near make 10 parts.
        for (var f = 0; f <= FrameComposer.RestlessSettleFrames; f++) frame = Frame();
        Assert.Equal(4 + 1 + 3 + 2, Assert.Single(frame.All).Layer.Parts.Length);
    }

    /// <summary>
    /// The same scene runs with a fully opaque bar, which hides the spark beneath it, and with one
    /// at alpha 0.9, through which the spark still shows.
    /// </summary>
    [Theory]
    [InlineData(1f, true)]
    [InlineData(0.9f, false)]
    public void Art_over_a_moving_mesh_joins_the_opaque_layer_only_where_it_hides_it(float barAlpha, bool hides)
    {
        for (var i = 0; i < 4; i++) Box($"Board{i}", -3 + i * 0.5f, "Background", i);
        var spark = Box("Spark", 0, "Foreground");
        var bar = new Node("Bar").AddComponent<ShapeRenderer>(s =>
        {
            s.Transform.Position = new Vector3(0, 4, 0);
            s.Size = new Vector2(30, 1.4f);
            s.Color = new Color(0.3f, 0.2f, 0.1f, barAlpha);
            s.SortingLayerName = "UI";
        });
        // A rule along the bar's lower edge, as under a top bar: it covers the bar's soft bottom edge.
        var rule = new Node("Rule").AddComponent<ShapeRenderer>(s =>
        {
            s.Transform.Position = new Vector3(0, 3.3f, 0);
            s.Size = new Vector2(30, 0.1f);
            s.Color = new Color(0.9f, 0.5f, 0.1f, barAlpha);
            s.SortingLayerName = "UI";
            s.SortingOrder = 2;
        });
        var icon = Box("Icon", 0, "UI", 1);
        icon.Transform.Position = new Vector3(0, 4, 0);
        icon.Size = new Vector2(0.6f, 0.6f);

        DrawList frame = null;
        for (var f = 0; f <= FrameComposer.SettleFrames + 1; f++)
        {
            // The spark's top third reaches under the bar.
            spark.Transform.Position = new Vector3(0.01f * (f % 2), 3.4f, 0);
            frame = Frame();
        }

        // Screen heights grow downwards, so the rule's lower edge at 3.25 (3.3 less half of 0.1)
        // gives the largest row the strips reach. The spark's top is 3.4 + 0.5 = 3.9.
        var ruleBottom = (int)MathF.Floor(camera.WorldToScreen(new Vector2(0, 3.25f)).Y);
        var sparkTop = camera.WorldToScreen(new Vector2(0, 3.9f)).Y;
        // The spark's step is recognised by its top edge, within two pixels of the computed
        // height.
        var sparkStep = Assert.Single(frame.All, s => s.Kind == DrawStepKind.Mesh && s.Mesh.Min.Y <= sparkTop + 2 && s.Mesh.Min.Y >= sparkTop - 2);
        var opaque = Assert.Single(frame.All, s => s.Layer is { Opaque: true }).Layer;
        // The bar and the rule are equally wide and reach past the view, so parts wider than the
        // view count how many of the two have joined.
        var joined = opaque.Parts.ToArray().Count(p => p.Mesh.Max.X - p.Mesh.Min.X > Width);
        if (hides)
        {
            // Just one of the two strips joins, and the total of 6 parts is the 4 boards, that
            // strip and one narrow part. As the layer is drawn before the spark, the spark is
            // clipped to start near the rule's lower edge, or it would paint over the bar.
            Assert.Equal(1, joined);
            Assert.True(sparkStep.Scissor.Y >= ruleBottom - 1, $"the spark is still drawn under the bar: {sparkStep.Scissor}");
            Assert.True(sparkStep.Scissor.Y < sparkStep.Mesh.Max.Y, "the spark's visible part was cut as well");
            Assert.Equal(4 + 2, opaque.Parts.Length);
        }
        else
        {
            // A translucent bar has to blend over the spark, so neither strip joins and the spark
            // keeps the whole view as its scissor.
            Assert.Equal(0, joined);
            Assert.Equal(new PixelBox(0, 0, Width, Height), sparkStep.Scissor);
        }
    }

    /// <summary>
    /// A pixel counts when its centre, at index + 0.5, lies strictly inside. Edges at 10.2 and 29.8
    /// take in centres 10.5 to 29.5, so the box starts at 10 and is 20 wide; edges at 10.5 and 12.5
    /// leave only 11.5, so one pixel. Shapes that are not axis-aligned rectangles with corners in
    /// order give the empty box.
    /// </summary>
    public static TheoryData<string, Vector2[], PixelBox> Rectangles => new()
    {
        { "pixel-aligned", new[] { V(10, 20), V(30, 20), V(30, 25), V(10, 25) }, new PixelBox(10, 20, 20, 5) },
        { "edges between centres", new[] { V(10.2f, 20.7f), V(29.8f, 20.7f), V(29.8f, 25.4f), V(10.2f, 25.4f) }, new PixelBox(10, 21, 20, 4) },
        { "edges on centres", new[] { V(10.5f, 20.5f), V(12.5f, 20.5f), V(12.5f, 22.5f), V(10.5f, 22.5f) }, new PixelBox(11, 21, 1, 1) },
        { "any winding", new[] { V(30, 25), V(30, 20), V(10, 20), V(10, 25) }, new PixelBox(10, 20, 20, 5) },
        { "too thin for a centre", new[] { V(10, 20.1f), V(30, 20.1f), V(30, 20.4f), V(10, 20.4f) }, default },
        { "triangle (repeated corner)", new[] { V(10, 20), V(30, 20), V(30, 25), V(30, 25) }, default },
        { "corners out of order", new[] { V(10, 20), V(30, 25), V(30, 20), V(10, 25) }, default },
        { "rotated", new[] { V(20, 10), V(30, 20), V(20, 30), V(10, 20) }, default },
    };

    [Theory]
    [MemberData(nameof(Rectangles))]
    public void An_opaque_quad_covers_the_pixels_whose_centres_lie_inside_it(string shape, Vector2[] corners, PixelBox expected) =>
        Assert.True(expected == Mesh.OpaquePixels(corners[0], corners[1], corners[2], corners[3]), $"{shape}: {Mesh.OpaquePixels(corners[0], corners[1], corners[2], corners[3])}");

    /// <summary>
    /// Only the first quad qualifies. The others have alpha 254, a texture object or additive
    /// blending, and each is larger than the one before, so counting one wrongly would have a
    /// bigger area to report.
    /// </summary>
    [Fact]
    public void Only_plain_colour_quads_at_full_alpha_count_as_opaque()
    {
        var mesh = new Mesh();
        var builder = new MeshBuilder();
        void Rect(float x, float y, float w, float h, byte alpha)
        {
            var c = new Rgba(200, 100, 50, alpha);
            builder.Quad(new Vertex(V(x, y), c), new Vertex(V(x + w, y), c), new Vertex(V(x + w, y + h), c), new Vertex(V(x, y + h), c));
        }
        builder.Into(mesh);
        builder.Begin();
        Rect(0, 0, 10, 10, 255);
        Rect(0, 0, 40, 40, 254);
        builder.Begin(new object());
        Rect(0, 0, 50, 50, 255);
        builder.Begin(additive: true);
        Rect(0, 0, 60, 60, 255);
        builder.End();
        Assert.Equal(new PixelBox(0, 0, 10, 10), mesh.OpaqueBox);
    }

    /// <summary>
    /// The box under test spans x 10 to 60 and y 20 to 60. In "one above another" the band at 25 to
    /// 35 cuts nothing until the other has removed rows up to 26; then it cuts on to 35, so list
    /// order must not matter. A cover starting at x 11 misses column 10, and one in the middle
    /// would split the box, so neither trims it.
    /// </summary>
    public static TheoryData<string, PixelBox[], PixelBox> Covers => new()
    {
        { "top band", new[] { new PixelBox(0, 0, 100, 30) }, new PixelBox(10, 30, 50, 30) },
        { "bottom band", new[] { new PixelBox(0, 50, 100, 30) }, new PixelBox(10, 20, 50, 30) },
        { "left band", new[] { new PixelBox(0, 0, 25, 100) }, new PixelBox(25, 20, 35, 40) },
        { "one above another", new[] { new PixelBox(0, 25, 100, 10), new PixelBox(0, 0, 100, 26) }, new PixelBox(10, 35, 50, 25) },
        { "short of the width", new[] { new PixelBox(11, 0, 100, 30) }, new PixelBox(10, 20, 50, 40) },
        { "inside only", new[] { new PixelBox(0, 30, 100, 10) }, new PixelBox(10, 20, 50, 40) },
        { "all of it", new[] { new PixelBox(0, 0, 100, 100) }, default },
    };

    [Theory]
    [MemberData(nameof(Covers))]
    public void Opaque_boxes_drawn_later_cut_whole_edge_bands_of_a_box(string cover, PixelBox[] boxes, PixelBox visible)
    {
        var box = new PixelBox(10, 20, 50, 40);
        // Covers are numbered from 1, after step 0, so they may hide the box. The same covers
        // numbered 0 are not later than it and must leave it whole.
        var later = boxes.Select((b, i) => (i + 1, b)).ToList();
        Assert.True(visible == Occlusion.Trim(box, later, after: 0), $"{cover}: {Occlusion.Trim(box, later, after: 0)}");
        var earlier = boxes.Select(b => (0, b)).ToList();
        Assert.Equal(box, Occlusion.Trim(box, earlier, after: 0));
    }

    private static Vector2 V(float x, float y) => new(x, y);

    [Fact]
    public void A_layer_goes_stale_when_one_of_its_meshes_changes_and_settles_again()
    {
        // The boxes share one sorting layer and order, and the last one made is the one expected
        // as the final step once it changes.
        var boxes = Enumerable.Range(0, 4).Select(i => Box($"Box{i}", -2 + i)).ToArray();
        for (var f = 0; f <= FrameComposer.SettleFrames; f++) Frame();
        var layer = Frame().All.Single().Layer;
        layer.Stale = false;

        // The recoloured box leaves the layer and is drawn as a mesh on top, so the layer must be
        // redrawn without it.
        boxes[3].Color = Color.Green;
        var frame = Frame();
        Assert.Equal(DrawStepKind.Mesh, frame.All[^1].Kind);
        Assert.True(frame.All[0].Layer.Stale, "the layer lost a member but was not redrawn");

        // SettleFrames was enough the first time, but a renderer that has left a layer has to rest
        // longer. It is still a mesh after this loop and rejoins only after the loop that runs on
        // to RestlessSettleFrames.
        for (var f = 0; f <= FrameComposer.SettleFrames; f++) frame = Frame();
        Assert.Equal(DrawStepKind.Mesh, frame.All[^1].Kind);
        for (var f = FrameComposer.SettleFrames; f <= FrameComposer.RestlessSettleFrames; f++) frame = Frame();
        Assert.Single(frame.All);
        Assert.Equal(4, frame.All[0].Layer.Parts.Length);
    }

    [Fact]
    public void A_tap_on_an_idle_solo_mode_changes_the_very_next_frame()
    {
        GameSetup.Install(host.Runtime);
        host.Runtime.Scenes.LoadScene(GameSetup.FirstScene);
        host.Step(3);
        GameManager.Instance.LoadScene(GameManager.Scenes.SoloModeScene, false);
        // The scene gets time to come to rest, and the 30 composed frames after it let the
        // composer settle too. Without a quiet last frame, the change seen after the tap would
        // prove nothing.
        host.Step(240);
        var soloCamera = host.Runtime.Scenes.FindObjectOfType<Guitar.SoloMode.SoloModeCamera>();
        var strings = host.Runtime.Scenes.FindObjectsOfType<GuitarString>().OrderBy(s => s.Id).ToArray();
        var frames = Enumerable.Range(0, 30).Select(_ => Frame()).ToArray();
        Assert.False(frames[^1].Changed, "solo mode at rest still changes every frame");

        var x = soloCamera.Transform.Position.X + 0.3f;
        // The tap is aimed at the rest height of the third string by Id, slightly right of the
        // camera's centre.
        var point = soloCamera.Camera.WorldToScreen(new Vector2(x, strings[2].RestY(x)));
        host.Runtime.Input.QueuePointer(new PointerEvent(0, PointerPhase.Down, point));
        Assert.True(Frame().Changed, "the tap was not drawn in the frame that handled it");
        // Releasing the pointer must not silence the string, so the next frame still differs.
        host.Runtime.Input.QueuePointer(new PointerEvent(0, PointerPhase.Up, point));
        Assert.True(Frame().Changed, "the struck string stopped moving at once");
    }

    [Fact]
    public void Composing_a_frame_with_a_moving_line_allocates_nothing()
    {
        for (var i = 0; i < 6; i++) Box($"Box{i}", i - 3);
        var line = new Node("String").AddComponent<LineRenderer>(l => l.Positions = Enumerable.Range(0, 200).Select(i => new Vector3(i / 20f - 5, 0, 0)).ToArray());
        // Moves all 200 points in each frame, so the line's mesh has to be rebuilt while the boxes
        // rest.
        void Wiggle(int f)
        {
            for (var i = 0; i < line.PositionCount; i++) line.SetPosition(i, new Vector3(i / 20f - 5, MathF.Sin(i * 0.3f + f) * 0.2f, 0));
        }
        // The warm-up lets buffers grow and the boxes settle before measuring. Compose is called
        // without stepping the host, so the runtime's own allocations stay out of the count.
        for (var f = 0; f < 200; f++) { Wiggle(f); composer.Compose(Width, Height); }

        // The counter covers this thread alone, so tests running in parallel do not disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 0; f < 100; f++) { Wiggle(f); composer.Compose(Width, Height); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static Mesh MeshOf(DrawList frame, int step) => frame.All[step].Mesh;
}

/// <summary>Every image exists (the GPU is not asked).</summary>
internal sealed class AllTextures : ITextureSource
{
    /// <summary>
    /// Only a null image counts as missing; the mip limit plays no part.
    /// </summary>
    public bool IsAvailable(ImageSource image, int mipLimit) => image != null;
}

/// <summary>A made-up 24-pixel font where every printable ASCII glyph is 12 by 20 pixels.</summary>
internal sealed class MonospaceFonts : IFontSource
{
    public MonospaceFonts()
    {
        var glyphs = new Dictionary<int, GlyphMetrics>();
        // Glyphs sit in cells of 16 by 24 pixels, 16 to a row, indexed by character code. 'A' is
        // 65, so column 1 and row 4 put it at (16, 96). The last row ends at 7 * 24 + 20 = 188,
        // inside the 256-pixel atlas.
        for (var c = 32; c < 127; c++) glyphs[c] = new GlyphMetrics(new Raylib_cs.Rectangle(c % 16 * 16, c / 16 * 24, 12, 20), new Vector2(0, 2), 13);
        Regular = Bold = new FontFace(new[] { new AtlasFont(1, new Vector2(256, 256), 24, glyphs) });
    }

    public FontFace Regular { get; }
    public FontFace Bold { get; }
}
