/*
 * Checks the solo-mode camera: where the fret lines lie, which fret counts as in view, where
 * buttons and strip touches send the view, and how its size follows the layout and the banner.
 * Tests place the camera by hand or give it a move, step frames until it arrives and compare
 * positions with the playfield, which runs from -30.71 to 30.71. The camera events are static, so
 * handlers are removed in finally blocks and cannot leak into another test.
 */
using Guitar;
using Guitar.SoloMode;
using static Guitar.SoloMode.SoloModeCamera;

namespace Fretwork.Game.Tests.Guitar;

public class SoloModeCameraTests
{
    [Fact]
    public void FretLinesFollowTheGeometricSeries()
    {
        using var f = new NeckFixture(soloMode: false);
        var frets = f.Model.FretsScreenPositionsX;
        Assert.Equal(24, frets.Length);
        Assert.Equal(-24.75f, frets[0], 3);
        Assert.Equal(8.32f, frets[11], 2);
        Assert.Equal(26.96f, frets[23], 2);
        // Lines must rise strictly, while their spacing shrinks: the first 11 gaps cover about
        // 33.07 units, the next 12 only 18.64.
        for (var i = 1; i < frets.Length; i++) Assert.True(frets[i] > frets[i - 1]);
        // The same array instance has to come back, so callers share it and must not change its
        // contents.
        Assert.Same(frets, f.Model.FretsScreenPositionsX);
    }

    [Fact]
    public void ViewStaysOnThePlayfieldForHalfWidthTen()
    {
        using var f = new NeckFixture(soloMode: true);
        f.Step();
        var camera = f.Camera;
        // Half the width is the orthographic size times the aspect, so this division gives exactly
        // 10 whatever the screen shape.
        camera.Camera.OrthographicSize = 10f / camera.Camera.Aspect;
        camera.smallGuitarSizeX = 1f;
        Assert.Equal(10f, camera.HalfWidth, 4);

        // Several inputs aim well outside the playfield: strip points 5 units off a strip 1 unit
        // wide, and fret 40 where only 24 lines exist.
        var inputs = new Action[]
        {
            () => camera.MoveByButton(CameraMovesTypes.BigJump, CameraMoveDirection.Left),
            () => camera.MoveByButton(CameraMovesTypes.SingleStep, CameraMoveDirection.Left),
            () => camera.MoveToStripPoint(camera.Transform.Position.X - 5f),
            () => camera.MoveByButton(CameraMovesTypes.BigJump, CameraMoveDirection.Right),
            () => camera.MoveByButton(CameraMovesTypes.BigJump, CameraMoveDirection.Right),
            () => camera.MoveByButton(CameraMovesTypes.SingleStep, CameraMoveDirection.Right),
            () => camera.MoveToStripPoint(camera.Transform.Position.X + 5f),
            () => camera.MoveToFret(1),
            () => camera.MoveToFret(40),
        };
        foreach (var input in inputs)
        {
            input();
            for (var frame = 0; frame < 90; frame++)
            {
                f.Step();
                // 30.71 - 10 = 20.71 is the farthest the centre may go. It is checked on every
                // frame, so passing the edge briefly fails as well.
                Assert.InRange(camera.Transform.Position.X, -20.71f, 20.71f);
            }
        }
    }

    [Theory]
    [InlineData(CameraMovesTypes.BigJump, CameraMoveDirection.Right, 11, 12)]
    [InlineData(CameraMovesTypes.BigJump, CameraMoveDirection.Right, 12, 23)]
    [InlineData(CameraMovesTypes.BigJump, CameraMoveDirection.Left, 13, 12)]
    [InlineData(CameraMovesTypes.BigJump, CameraMoveDirection.Left, 12, 1)]
    [InlineData(CameraMovesTypes.SingleStep, CameraMoveDirection.Right, 7, 8)]
    [InlineData(CameraMovesTypes.SingleStep, CameraMoveDirection.Left, 7, 6)]
    [InlineData(CameraMovesTypes.SingleStep, CameraMoveDirection.Left, 1, 1)]
    [InlineData(CameraMovesTypes.SingleStep, CameraMoveDirection.Right, 23, 23)]
    public void ArrowButtonsGoFromTheFretInView(CameraMovesTypes type, CameraMoveDirection direction, int fromFret, int expectedFret)
    {
        using var f = new NeckFixture(soloMode: true);
        f.Step();
        var camera = f.Camera;
        // A move still running would carry the camera away from the position set on the next line.
        camera.StopMove();
        camera.Transform.Position = camera.Transform.Position with { X = FretMiddle(f.Model, fromFret) };
        Assert.Equal(fromFret, camera.CurrentFretIndex());
        var starts = 0;
        OnCameraStartMoving += Count;
        try { camera.MoveByButton(type, direction); }
        finally { OnCameraStartMoving -= Count; }

        // One start event is expected even when the target is the fret already in view, as with a
        // left step from fret 1.
        Assert.Equal(1, starts);
        Assert.Equal(expectedFret, camera.targetFretIndex);
        var w = camera.HalfWidth;
        // Fret 1 goes to the left limit and not to its middle; other frets are centred unless that
        // would show space beyond the right edge.
        var expectedX = expectedFret == 1 ? w - 30.71f : Math.Min(FretMiddle(f.Model, expectedFret), 30.71f - w);
        Assert.Equal(Math.Clamp(expectedX, w - 30.71f, 30.71f - w), camera.targetX, 4);
        Assert.True(f.Host.StepUntil(() => !camera.IsMoving));
        Assert.Equal(camera.targetX, camera.Transform.Position.X);
        return;

        void Count() => starts++;
    }

    [Fact]
    public void AViewExactlyOnAFretLineCountsAsTheFretOnItsLeft()
    {
        using var f = new NeckFixture(soloMode: true);
        f.Step();
        f.Camera.StopMove();
        // Index 4 is the line that closes fret 5 on the right, so a view exactly on it still
        // belongs to fret 5.
        f.Camera.Transform.Position = f.Camera.Transform.Position with { X = f.Model.FretsScreenPositionsX[4] };
        Assert.Equal(5, f.Camera.CurrentFretIndex());
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 15.355f)]
    [InlineData(0.5f, 99f)]
    [InlineData(-0.5f, -99f)]
    public void StripTouchMapsTheStripOntoThePlayfield(float offsetFromCentre, float expectedX)
    {
        using var f = new NeckFixture(soloMode: true);
        f.Step();
        var camera = f.Camera;
        camera.smallGuitarSizeX = 1f;
        camera.StopMove();
        // The strip moves with the camera, so the touch is measured from x = 4 and not from the
        // world origin.
        camera.Transform.Position = camera.Transform.Position with { X = 4f };

        camera.MoveToStripPoint(4f + offsetFromCentre);

        var limit = 30.71f - camera.HalfWidth;
        // The strip is 1 wide and the playfield 61.42, so an offset of 0.25 gives 15.355. The
        // values of 99 lie beyond any limit and leave the clamp to decide.
        Assert.Equal(Math.Clamp(expectedX, -limit, limit), camera.targetX, 3);
    }

    [Theory]
    [InlineData(true, true, 3.485f, 3.8f)]
    [InlineData(true, false, 3.485f, 3.8f)]
    [InlineData(false, false, 3.485f, 3.415f)]
    [InlineData(true, true, 1.5f, 3.415f / (1f - 50f / 720f))] // 3.415 plus half the banner's height in that view
    public void FullScreenHeightFollowsTheBanner(bool bannerAllowed, bool bannerShown, float previousHalfHeight, float expectedHalfHeight)
    {
        using var f = new NeckFixture(soloMode: true);
        var ads = f.Host.Runtime.Platform.Advertising;
        ads.BannerEnabled = bannerAllowed;
        if (bannerShown) ads.ShowBanner();
        f.Step();
        var camera = f.Camera;
        // The previous half height is an input to the result, so it is set before the state
        // changes and the refresh runs.
        camera.Camera.OrthographicSize = previousHalfHeight;
        var sizeEvents = 0;
        OnCameraSizeChange += Count;
        camera.CurrentGuiState = GuiStates.FullScreen;
        try { camera.RefreshCameraState(); }
        finally { OnCameraSizeChange -= Count; }

        // The handler is attached before the state is assigned, so the single event covers the
        // assignment and the refresh together.
        Assert.Equal(1, sizeEvents);
        Assert.Equal(expectedHalfHeight, camera.Camera.OrthographicSize, 4);
        Assert.InRange(camera.Transform.Position.X, camera.HalfWidth - 30.71f, 30.71f - camera.HalfWidth);
        return;

        void Count() => sizeEvents++;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void NormalLayoutShowsTheWholePlayfieldHeightBelowTheBanner(bool bannerShown)
    {
        using var f = new NeckFixture(soloMode: true);
        if (bannerShown) f.Host.Runtime.Platform.Advertising.ShowBanner();
        f.Step();
        var rect = f.Camera.CameraRect();
        // The banner is 50 of the 720 screen pixels high; scaling by the view height turns that
        // into world units.
        var banner = bannerShown ? 50f * rect.Height / 720f : 0f;
        Assert.Equal(-3.415f, rect.Y, 4);
        // The bottom edge stays at -3.415, so the interface strip and the banner both add height
        // at the top.
        Assert.Equal(3.415f + f.Model.soloModeNormalUIHeight + banner, rect.Y + rect.Height, 4);
        if (!bannerShown) Assert.InRange(rect.Width, 12f, 12.5f); // about twelve units across at 16:9
        Assert.Equal(rect.Width / 12.14222f, f.Camera.CameraScaleFactor, 4);
    }

    [Fact]
    public void SmoothMoveEndsExactlyOnTargetWithOneStopEvent()
    {
        using var f = new NeckFixture(soloMode: true);
        f.Step();
        var camera = f.Camera;
        // Lets an earlier move finish first, or its stop event could be counted with the one under
        // test.
        Assert.True(f.Host.StepUntil(() => !camera.IsMoving));
        var stops = 0;
        OnCameraStopMoving += Count;
        try
        {
            camera.MoveToFret(5);
            var target = camera.targetX;
            var previous = camera.Transform.Position.X;
            for (var frame = 0; frame < 120; frame++)
            {
                f.Step();
                var x = camera.Transform.Position.X;
                // Equal positions are allowed because the camera rests on the target for the
                // remaining frames.
                Assert.True(x <= previous && x >= target); // no overshoot while moving left
                previous = x;
            }
            Assert.Equal(target, camera.Transform.Position.X);
            // The 120 frames run on past the arrival, so a stop event repeated while idle would be
            // counted too.
            Assert.Equal(1, stops);
        }
        finally { OnCameraStopMoving -= Count; }
        return;

        void Count() => stops++;
    }

    /// <summary>
    /// Works out the middle independently of the camera. Fret n lies between lines[n - 2] and
    /// lines[n - 1], so fret 5 uses indexes 3 and 4; fret 1 has no line on its left and uses the
    /// nut. Valid frets are 1 to 24.
    /// </summary>
    private static float FretMiddle(GuitarModel model, int fret)
    {
        var lines = model.FretsScreenPositionsX;
        var left = fret == 1 ? model.nutPositionX : lines[fret - 2];
        return (left + lines[fret - 1]) / 2f;
    }
}
