/*
 * Checks the renderer's geometry by comparing it with the engine's camera or with figures worked
 * out by hand, without opening a window. The tests cover portrait window sizes, world-to-pixel
 * mapping, partial fills, text wrapping, rounded corners and the skipping of shapes out of view.
 * Those that need nodes create a HeadlessHost first and keep it until the test ends. Area,
 * Centroid and Cross measure the polygons that the fill tests get back.
 */
using System.Numerics;
using Fretwork.Desktop.Rendering;
using Fretwork.Engine;

namespace Fretwork.EndToEnd.Tests;

/// <summary>The window-free math of the desktop renderer: where things land and how much of them shows.</summary>
public class DesktopGeometryTests
{
    /// <summary>
    /// The expected sizes are 9:16, held to nine tenths of the monitor and cut to whole pixels. For
    /// 1080 on a 1920x1080 monitor the height is 0.9 * 1080 = 972 and the width 972 * 9 / 16 =
    /// 546.75, so 546. On the 600 wide monitor the width is held to 540, which gives a height of
    /// 960.
    /// </summary>
    [Theory]
    [InlineData(720, 0, 0, 405, 720)]            // a monitor reporting no size: the window keeps its height
    [InlineData(1080, 1920, 1080, 546, 972)]     // as tall as the screen allows
    [InlineData(600, 2560, 1440, 337, 600)]      // a small window stays small
    [InlineData(1200, 600, 2000, 540, 960)]      // a narrow monitor limits the width first
    public void Portrait_keeps_the_window_height_within_the_screen(int windowHeight, int monitorWidth, int monitorHeight, int width, int height)
    {
        Assert.Equal((width, height), Fretwork.Desktop.Window.WindowShaper.PortraitSize(windowHeight, monitorWidth, monitorHeight));
    }

    /// <summary>
    /// The cases vary window shape, viewport, zoom and camera position, so that an error in one of
    /// them cannot hide behind a centred full-window view.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0f, 0f, 1f, 1f, 5f, 0f, 0f)]
    [InlineData(1280, 720, 0.25f, 0.1f, 0.5f, 0.6f, 3f, 2f, -1f)]
    [InlineData(405, 720, 0f, 0.5f, 1f, 0.5f, 7.5f, -3f, 4f)]
    public void Camera_view_maps_world_points_exactly_as_the_camera_does(int width, int height, float vx, float vy, float vw, float vh, float size, float cx, float cy)
    {
        // The host and the CameraView below get the same size, since the two mappings are compared
        // pixel for pixel.
        using var host = new HeadlessHost(width: width, height: height);
        var camera = new Node("Camera").AddComponent<Camera>(c =>
        {
            c.OrthographicSize = size;
            c.Viewport = new ViewportRect(vx, vy, vw, vh);
            c.Transform.Position = new Vector3(cx, cy, -10);
        });
        var view = new CameraView(camera, width, height);
        // The list holds the camera's own centre and also points outside the view, where the
        // mapping must still agree.
        foreach (var world in new[] { new Vector2(0, 0), new Vector2(cx, cy), new Vector2(-7.25f, 3.5f), new Vector2(12f, -9f) })
        {
            var expected = camera.WorldToScreen(world);
            var actual = Vector2.Transform(world, view.WorldToScreen);
            Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"{world}: camera {expected}, renderer {actual}");
            // The renderer's pixel goes back through the camera, so here the tolerance is in world
            // units, not pixels.
            Assert.True(Vector2.Distance(world, camera.ScreenToWorld(actual)) < 1e-3f);
        }
        Assert.Equal(camera.PixelsPerUnit, view.PixelsPerUnit, 4);
    }

    [Fact]
    public void Local_to_screen_follows_the_node_transform()
    {
        using var host = new HeadlessHost();
        var camera = new Node("Camera").AddComponent<Camera>();
        var parent = new Node("Parent");
        parent.Transform.Position = new Vector3(2, 1, 0);
        parent.Transform.LocalRotation = 90;
        var child = new Node("Child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        child.Transform.LocalScale = new Vector3(2, 2, 1);
        var view = new CameraView(camera, 1280, 720);

        // The parent's quarter turn carries the child's offset (1, 0) to (0, 1), which puts the
        // child's origin at (2, 2) in the world.
        var screen = Vector2.Transform(new Vector2(0.5f, 0), view.LocalToScreen(child.Transform));

        // Rotated a quarter turn: the child's +x points up; 0.5 local units at scale 2 is one more unit up.
        Assert.True(Vector2.Distance(camera.WorldToScreen(new Vector2(2, 3)), screen) < 1e-3f);
    }

    /// <summary>
    /// A centroid follows from the part that is kept: a horizontal quarter spans x from -1 to -0.5,
    /// so its middle is -0.75. For the radial 0.75 the missing quarter is centred on x = -0.5,
    /// which leaves (0 * 4 + 0.5 * 1) / 3 = 1/6. FillMethod.None ignores the amount. NaN marks the
    /// empty fill, whose centroid is not compared.
    /// </summary>
    public static TheoryData<FillMethod, float, bool, float, float> Fills => new()
    {
        // method, amount, from end, expected area share, expected centroid x (square from -1 to 1)
        { FillMethod.None, 0.3f, false, 1f, 0f },
        { FillMethod.Horizontal, 0.25f, false, 0.25f, -0.75f },
        { FillMethod.Horizontal, 0.25f, true, 0.25f, 0.75f },
        { FillMethod.Vertical, 0.5f, false, 0.5f, 0f },
        { FillMethod.Radial360, 0.25f, false, 0.25f, 0.5f },
        { FillMethod.Radial360, 0.25f, true, 0.25f, -0.5f },
        { FillMethod.Radial360, 0.75f, false, 0.75f, 1f / 6f },
        { FillMethod.Horizontal, 0f, false, 0f, float.NaN },
        { FillMethod.Radial360, 1f, false, 1f, 0f },
    };

    [Theory]
    [MemberData(nameof(Fills))]
    public void Partial_fills_keep_the_right_share_on_the_right_side(FillMethod method, float amount, bool fromEnd, float share, float centroidX)
    {
        var square = new List<Vector2> { new(-1, -1), new(1, -1), new(1, 1), new(-1, 1) };

        var pieces = ConvexClip.Fill(square, method, amount, fromEnd, new Vector2(-1, -1), new Vector2(1, 1));

        var area = pieces.Sum(Area);
        // The square is 2 by 2, so a share of 1 is an area of 4.
        Assert.Equal(share * 4f, area, 3);
        if (area > 0)
        {
            // A fill may come back as several convex pieces, so their centroids are averaged by
            // area. An empty fill would divide by zero here, hence the check above.
            var cx = pieces.Sum(p => Area(p) * Centroid(p).X) / area;
            Assert.Equal(centroidX, cx, 3);
        }
    }

    /// <summary>
    /// A quarter of the height is a band 0.5 high, from -1 to -0.5 or from 0.5 to 1, so the
    /// centroids lie at -0.75 and 0.75. Assert.Single also requires the band to be one piece.
    /// </summary>
    [Fact]
    public void Vertical_fill_grows_from_the_bottom_unless_from_the_end()
    {
        var square = new List<Vector2> { new(-1, -1), new(1, -1), new(1, 1), new(-1, 1) };
        var fromBottom = Assert.Single(ConvexClip.Fill(square, FillMethod.Vertical, 0.25f, false, new Vector2(-1, -1), new Vector2(1, 1)));
        var fromTop = Assert.Single(ConvexClip.Fill(square, FillMethod.Vertical, 0.25f, true, new Vector2(-1, -1), new Vector2(1, 1)));
        Assert.Equal(-0.75f, Centroid(fromBottom).Y, 3);
        Assert.Equal(0.75f, Centroid(fromTop).Y, 3);
    }

    [Fact]
    public void Text_wraps_between_words_and_keeps_line_breaks()
    {
        // Each character measures 1, so the limit of 7 just admits "one two". The space at the
        // break belongs to neither line, or the first width would be 8.
        var lines = TextLayout.Lines("one two three\nfour", 7, s => s.Length);
        Assert.Equal(new[] { "one two", "three", "four" }, lines.Select(l => l.Text));
        Assert.Equal(new[] { 7f, 5f, 4f }, lines.Select(l => l.Width));
        // A word wider than the limit is not split: it keeps a line to itself.
        Assert.Equal(new[] { "averyverylongword", "x" }, TextLayout.Lines("averyverylongword x", 5, s => s.Length).Select(l => l.Text));
    }

    [Theory]
    // width, height, corner radius, outline width (world units; 72 pixels a unit)
    [InlineData(2.1f, 0.42f, 0.21f, 0f)]      // a pill: the corners meet at its sides
    [InlineData(2.1f, 0.42f, 0.21f, 0.03f)]   // an outlined pill
    [InlineData(0.6f, 0.6f, 0.3f, 0.04f)]     // a circle made of four corners
    [InlineData(2f, 1f, 0.2f, 0.05f)]         // ordinary rounded corners
    [InlineData(1f, 2f, 0.6f, 0f)]            // a radius larger than the width allows
    public void Rounded_shapes_reach_no_further_than_their_smoothing_edge(float width, float height, float radius, float outline)
    {
        // The 72 pixels a unit come from 720 / (2 * 5): the orthographic size is half the visible
        // height.
        using var host = new HeadlessHost(width: 1280, height: 720);
        var camera = new Node("Camera").AddComponent<Camera>(c => { c.OrthographicSize = 5f; c.Transform.Position = new Vector3(0, 0, -10); });
        var node = new Node("Shape");
        node.Transform.LocalPosition = new Vector3(1.3f, -0.7f, 0);
        var shape = node.AddComponent<ShapeRenderer>(s =>
        {
            s.Kind = ShapeKind.RoundedRectangle;
            s.Size = new Vector2(width, height);
            s.CornerRadius = radius;
            s.OutlineWidth = outline;
            s.OutlineColor = Color.White;
        });
        var view = new CameraView(camera, 1280, 720);
        var ctx = new DrawContext(null, null, new QualitySettings());
        var mesh = new Mesh();
        // Sends the batch's vertices into the mesh, where they can be read back without a window.
        ctx.Batch.Into(mesh);
        ShapeDrawer.Draw(ctx, shape, view);
        ctx.Batch.End();

        Assert.True(Matrix3x2.Invert(view.LocalToScreen(shape.Transform), out var toLocal));
        var half = new Vector2(width, height) / 2;
        // The radius cannot exceed half the shorter side: in the 1 by 2 case 0.6 becomes 0.5.
        var r = MathF.Min(radius, MathF.Min(half.X, half.Y));
        var worst = 0f;
        foreach (var v in mesh.Vertices)
        {
            // Distance outside the ideal rounded rectangle, in pixels.
            var p = Vector2.Abs(Vector2.Transform(v.Position, toLocal));
            var q = p - (half - new Vector2(r, r));
            // Negative inside, positive outside. For the 2 by 1 shape with radius 0.2, the point
            // (1.01, 0) gives q = (0.21, -0.3), so 0.21 + 0 - 0.2 = 0.01 units, or 0.72 pixels.
            var outside = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - r;
            worst = MathF.Max(worst, outside * view.PixelsPerUnit);
        }
        Assert.True(worst <= 1.05f, $"a vertex lies {worst:0.00} px outside the shape (its fading edge is 1 px)");
    }

    /// <summary>
    /// Shoelace formula: the cross products of neighbouring corners add up to twice the signed
    /// area. The 2 by 2 square gives 4 * 2 / 2 = 4. The absolute value makes the winding
    /// irrelevant, and the modulo joins the last corner to the first.
    /// </summary>
    private static float Area(List<Vector2> p)
    {
        var a = 0f;
        for (var i = 0; i < p.Count; i++) a += Cross(p[i], p[(i + 1) % p.Count]);
        return MathF.Abs(a) / 2;
    }

    /// <summary>
    /// Here a is twice the signed area, so the usual divisor of six areas becomes 3 * a. The sign
    /// cancels between sum and divisor, so either winding works, but a polygon without area yields
    /// NaN.
    /// </summary>
    private static Vector2 Centroid(List<Vector2> p)
    {
        float a = 0, x = 0, y = 0;
        for (var i = 0; i < p.Count; i++)
        {
            var q = p[i];
            var r = p[(i + 1) % p.Count];
            var c = Cross(q, r);
            a += c;
            x += (q.X + r.X) * c;
            y += (q.Y + r.Y) * c;
        }
        return new Vector2(x / (3 * a), y / (3 * a));
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>
    /// The view reaches x = 4.5 * 16 / 9 = 8. Lying flat, the shape extends 1 to each side, so it
    /// leaves the view once x passes 9. Turned upright it extends only 0.5, and at 8.7 its near
    /// edge is at 8.2.
    /// </summary>
    [Theory]
    // a 2 × 1 shape at x, rotated by deg, against a 16 × 9 view centred on the origin
    [InlineData(0f, 0f, false)]
    [InlineData(8.9f, 0f, false)]    // overlaps the right edge
    [InlineData(9.1f, 0f, true)]     // wholly right of it
    [InlineData(-9.1f, 0f, true)]
    [InlineData(8.7f, 0f, false)]    // lying flat it reaches into the view
    [InlineData(8.7f, 90f, true)]    // turned upright it is only 1 wide and stays outside
    public void Shapes_outside_the_view_are_skipped(float x, float degrees, bool skipped)
    {
        using var host = new HeadlessHost(width: 1600, height: 900);
        var camera = new Node("Camera").AddComponent<Camera>(c => { c.OrthographicSize = 4.5f; c.Transform.Position = new Vector3(0, 0, -10); });
        var node = new Node("Shape");
        node.Transform.LocalPosition = new Vector3(x, 0, 0);
        node.Transform.LocalRotation = degrees;
        var shape = node.AddComponent<ShapeRenderer>(s => s.Size = new Vector2(2f, 1f));
        Assert.Equal(skipped, FrameComposer.OutsideView(shape, shape.Transform.LocalToWorld, FrameComposer.VisibleArea(camera)));
    }
}
