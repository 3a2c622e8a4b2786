/*
 * Checks the components that fit objects to the visible area: edge placement, edge constraints,
 * camera scaling for tall screens, backdrop filling and relative scale. Host supplies a tagged
 * main camera with a known view and Box an object of known size, so the expected numbers follow
 * from plain arithmetic. The camera has to exist before the component under test is added. Where a
 * test calls Step, the result is read after that frame; the camera scaler and the backdrop are
 * checked straight after being added.
 */
using System.Numerics;
using Fretwork.Engine;
using Utils;
using static Utils.ScreenRelativePosition;

namespace Fretwork.Game.Tests.Layout;

public class ScreenRelativeTests
{
    /// <summary>Camera of size 5 at the origin on a 1000×500 screen (aspect 2): the view runs ±10 by ±5.</summary>
    private static HeadlessHost Host(int width = 1000, int height = 500, float size = 5f)
    {
        // The view's half height is the orthographic size and its half width is that size times
        // width / height, here 5 and 5 × 1000 / 500 = 10.
        var host = new HeadlessHost(width: width, height: height);
        var cam = new Node("Main Camera") { Tag = "MainCamera" };
        cam.Transform.LocalPosition = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>(c => c.OrthographicSize = size);
        return host;
    }

    private static Node Box(Vector2 size, Vector3 at = default)
    {
        var n = new Node("box");
        n.Transform.LocalPosition = at;
        n.AddComponent<ShapeRenderer>(s => s.Size = size);
        return n;
    }

    /// <summary>
    /// HorizontalEdge decides Y and VerticalEdge decides X; an axis set to NONE keeps its starting
    /// value of 7 or 1.5. The box is 2 by 1, so TOP with margin 0.5 gives 5 - 0.5 - 0.5 = 4, and a
    /// banner of 0.8 lowers that to 3.2. BOTTOM moves inwards by the same amount, to -3.2. CENTER
    /// expects 1 - 0.8 / 2 = 0.6, so only half the banner counts there. LEFT with margin 0.5 gives
    /// -10 + 0.5 + 1 = -8.5.
    /// </summary>
    [Theory]
    [InlineData(HorizontalEdge.TOP, VerticalEdge.NONE, 0.5f, 0f, 0f, 7f, 4.0f)]
    [InlineData(HorizontalEdge.TOP, VerticalEdge.NONE, 0.5f, 0f, 0.8f, 7f, 3.2f)]
    [InlineData(HorizontalEdge.BOTTOM, VerticalEdge.NONE, 0.5f, 0f, 0.8f, 7f, -3.2f)]
    [InlineData(HorizontalEdge.CENTER, VerticalEdge.NONE, 1f, 0f, 0.8f, 7f, 0.6f)]
    [InlineData(HorizontalEdge.NONE, VerticalEdge.RIGHT, 0f, 0f, 0f, 9.0f, 1.5f)]
    [InlineData(HorizontalEdge.NONE, VerticalEdge.LEFT, 0f, 0.5f, 0f, -8.5f, 1.5f)]
    [InlineData(HorizontalEdge.NONE, VerticalEdge.NONE, 0.5f, 0.5f, 0.8f, 7f, 1.5f)]
    public void PlacesTheObjectsEdgeAtTheMarginFromTheViewEdge(HorizontalEdge h, VerticalEdge v, float hMargin, float vMargin, float banner,
        float expectedX, float expectedY)
    {
        using var host = Host();
        var ads = host.Runtime.Platform.Advertising;
        // 40 of 500 pixels in a view 10 units high make 40 / 500 × 10 = 0.8 units, the banner
        // value in the data rows.
        ads.BannerPixelHeight = 40f;
        if (banner > 0) ads.ShowBanner();
        var box = Box(new Vector2(2, 1), new Vector3(7f, 1.5f, 3f));
        var place = box.AddComponent<ScreenRelativePosition>(p =>
        {
            p.horizontalEdge = h; p.verticalEdge = v; p.horizontalMargin = hMargin; p.verticalMargin = vMargin; p.moveWithBannerActive = true;
        });
        host.Step();
        Assert.Equal(banner, place.bannerMargin, 4);
        Assert.Equal(new Vector3(expectedX, expectedY, 3f), box.Transform.Position);
        // Without enabledWhilePlaying the component places the object once and then switches
        // itself off, so later camera moves do not reach it.
        Assert.False(place.Enabled);
    }

    [Fact]
    public void FollowsTheCameraWhileEnabledWhilePlaying()
    {
        using var host = Host();
        var box = Box(new Vector2(2, 1));
        box.AddComponent<ScreenRelativePosition>(p => { p.horizontalEdge = HorizontalEdge.TOP; p.verticalEdge = VerticalEdge.RIGHT; p.enabledWhilePlaying = true; });
        host.Step();
        Assert.Equal(new Vector2(9f, 4.5f), new Vector2(box.Transform.Position.X, box.Transform.Position.Y));
        // With the camera at (3, 1) and size 4 the view reaches 8 to the side and 4 up, so the 2
        // by 1 box ends at (3 + 8 - 1, 1 + 4 - 0.5) = (10, 4.5).
        Camera.Main.Transform.LocalPosition = new Vector3(3, 1, -10);
        Camera.Main.OrthographicSize = 4f;
        host.Step();
        Assert.Equal(new Vector2(3 + 8 - 1, 1 + 4 - 0.5f), new Vector2(box.Transform.Position.X, box.Transform.Position.Y));
    }

    /// <summary>
    /// The first value is the offset of the box's centre from the view top at 5. In the first row
    /// the centre is at 4 and the box top at 4.5, only 0.5 below the edge and within the margin of
    /// 1, so it stays. In the second the centre is at 1.5 and the top 3 below the edge, so the box
    /// rises to 3.5, where its top is exactly 1 below.
    /// </summary>
    [Theory]
    [InlineData(-0.5f - 0.5f, -1f)]
    [InlineData(-3f - 0.5f, -1f - 0.5f)]
    public void ConstraintKeepsTheObjectAtMostTheMarginBelowTheTop(float topBelowEdge, float expectedTopBelowEdge)
    {
        using var host = Host();
        // object 1 unit tall: its top is 0.5 above its centre
        var startY = 5f + topBelowEdge;
        var box = Box(new Vector2(1, 1), new Vector3(0, startY, 0));
        box.AddComponent<ScreenRelativeConstraints>(p => { p.horizontalEdge = HorizontalEdge.TOP; p.verticalEdge = VerticalEdge.NONE; p.horizontalMargin = 1f; });
        host.Step();
        var expected = topBelowEdge == -1f ? startY : 5f + expectedTopBelowEdge;
        Assert.Equal(expected, box.Transform.Position.Y, 4);
    }

    /// <summary>
    /// 900 / 1950 is about 0.46, narrower than 9 / 16 = 0.5625, so the size grows to 5.12 × 0.5625
    /// / 0.4615 = 6.24 to keep the width. 900 / 1200 = 0.75 is wider, so the size stays.
    /// </summary>
    [Theory]
    [InlineData(900, 1950, 6.24f)]
    [InlineData(900, 1200, 5.12f)]
    public void TallScreensKeepTheWidthOfANineBySixteenScreen(int width, int height, float expectedSize)
    {
        using var host = new HeadlessHost(width: width, height: height);
        var camera = new Node("cam").AddComponent<Camera>(c => c.OrthographicSize = 5.12f);
        camera.Node.AddComponent<TallScreenCameraScaler>();
        Assert.Equal(expectedSize, camera.OrthographicSize, 2);
        // The log line is expected only when the size was changed.
        Assert.Equal(expectedSize != 5.12f, host.LogSink.Contains(LogLevel.Info, "baseSize: "));
    }

    /// <summary>
    /// The view is 20 by 10, and the larger of the two ratios wins, but never less than 1. A 12 by
    /// 5 box needs 20 / 12 = 1.67 and 10 / 5 = 2, so it is scaled by 2; a 30 by 12 box already
    /// covers the view.
    /// </summary>
    [Theory]
    [InlineData(30f, 12f, 1f)]
    [InlineData(12f, 5f, 2f)]
    [InlineData(4f, 5f, 5f)]
    [InlineData(4f, 20f, 5f)]
    public void BackdropIsOnlyEverEnlargedUniformlyToCoverTheView(float w, float h, float expectedScale)
    {
        using var host = Host();
        var back = Box(new Vector2(w, h), new Vector3(3, 2, 5));
        back.AddComponent<ScaleSpriteToFillCamera>();
        // X and Y move to the camera's centre while the depth of 5 is kept, so the backdrop stays
        // behind what it stood behind.
        Assert.Equal(new Vector3(0, 0, 5), back.Transform.Position);
        Assert.Equal(new Vector3(expectedScale, expectedScale, 1), back.Transform.LocalScale);
    }

    [Fact]
    public void RelativeScaleFollowsTheVisibleHalfWidth()
    {
        using var host = Host();
        var n = Box(Vector2.One);
        n.Transform.LocalScale = new Vector3(2, 2, 1);
        n.AddComponent<ScreenRelativeScale>();
        host.Step();
        Assert.Equal(2f * 10f / 10.24f, n.Transform.LocalScale.X, 4);
        Assert.False(IOS.IOSDevice.IsIPhoneX);
    }
}
